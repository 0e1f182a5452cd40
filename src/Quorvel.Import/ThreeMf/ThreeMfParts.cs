using System.IO.Compression;

namespace Quorvel.Import.ThreeMf;

/// <summary>
/// The model parts of one package, each read once when first named; all of them together may unpack to no more than
/// the archive limit and hold no more than the vertex and triangle limits.
/// </summary>
internal sealed class ThreeMfParts(ZipArchive archive, ImportOptions options, CancellationToken cancellationToken)
{
    private readonly Dictionary<string, ThreeMfDocument> documents = [];
    private long bytesRead;
    private long vertices;
    private long triangles;

    public ThreeMfDocument this[string part]
    {
        get
        {
            if (documents.TryGetValue(part, out var known))
            {
                return known;
            }

            try
            {
                using var stream = ThreeMfPackage.OpenPart(archive, part, options.MaxArchiveBytes - bytesRead);
                var left = options with { MaxVertices = options.MaxVertices - vertices, MaxTriangles = options.MaxTriangles - triangles };
                var document = ThreeMfDocument.Parse(stream, left, cancellationToken);
                bytesRead += stream.Position;
                vertices += document.VertexCount;
                triangles += document.TriangleCount;
                documents[part] = document;
                return document;
            }
            catch (InvalidDataException error)
            {
                throw new ModelImportException(ImportFailureKind.Corrupt, $"The 3MF file is corrupt: its part '{part}' could not be unpacked.", error);
            }
        }
    }
}
