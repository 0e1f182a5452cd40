using Quorvel.Import.Files;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;
using Quorvel.Import.Text;

namespace Quorvel.Import.Wavefront;

/// <summary>
/// Reads Wavefront OBJ with its MTL libraries. Lines are parsed in parallel chunks (a counting pass
/// first sizes the vertex arrays so each chunk knows where its vertices go, which also resolves
/// negative indices), then faces are grouped in file order: one mesh per (object or group, material)
/// pair, with later runs of the same pair joining the first.
/// </summary>
internal static class ObjReader
{
    // The load's progress at the end of each stage, shares of what a typical file's stages take: reading the
    // file, counting its statements, parsing them, building the meshes, binding the materials with their textures.
    private const float FileRead = 0.3f;
    private const float Counted = 0.35f;
    private const float Parsed = 0.6f;
    private const float Built = 0.9f;
    private const float MaterialsBound = 0.98f;

    private const int MinChunkBytes = 256 << 10;

    public static ImportedModel Read(string path, ImportOptions options, ProgressTracker progress, CancellationToken cancellationToken)
    {
        var model = new ImportedModel { Name = Path.GetFileNameWithoutExtension(path) };
        var parallel = new ParallelOptions { CancellationToken = cancellationToken };
        var chunks = ParseChunks(path, options, progress, parallel, out var vertices);
        LargeBuffers.ReleaseAfterParsing(path);

        var grouping = ObjFaceGrouping.Group(chunks, model.Name);
        var invalidFaces = chunks.Sum(chunk => chunk.InvalidFaces);
        if (invalidFaces > 0)
        {
            model.Warnings.Add($"{invalidFaces:N0} faces referred to missing vertices or had fewer than three corners and were skipped.");
        }

        var builders = grouping.Builders;
        var meshes = new ImportedMesh[builders.Count];
        var built = 0;
        Parallel.For(0, builders.Count, parallel, i =>
        {
            meshes[i] = builders[i].Build(vertices);
            progress.Report(Parsed, Built, (float)Interlocked.Increment(ref built) / builders.Count);
        });
        model.Meshes.AddRange(meshes);

        // Lines and points beside faces are mostly construction marks, left out; a file of nothing else shows them.
        if (model.TriangleCount == 0
            && WireSolids.Build(model.Name, vertices.Positions, vertices.Colors, [.. chunks.SelectMany(c => c.Segments)], [.. chunks.SelectMany(c => c.Points)]) is { } wire)
        {
            Handedness.ConvertMesh(wire);
            model.Meshes.Add(wire);
        }

        VertexLimit.Check(model.VertexCount, options);
        ModelAssembly.RequireGeometry(model);

        var locator = ExternalFileLocator.ForModel(path, options);
        ObjMaterialBinder.Bind(model, builders, grouping.MaterialLibraries, locator, cancellationToken);
        progress.Report(MaterialsBound);
        ModelAssembly.AddSingleRootNode(model);
        return model;
    }

    /// <summary>
    /// Reads the file and parses its chunks. The file's bytes live only inside this method so they
    /// can be collected before the meshes are built.
    /// </summary>
    private static List<ObjChunk> ParseChunks(string path, ImportOptions options, ProgressTracker progress, ParallelOptions parallel, out ObjVertexData vertices)
    {
        var data = LineContinuations.Join(Utf16Text.AsUtf8(FileBytes.Read(path, progress, 0, FileRead, parallel.CancellationToken)));
        var chunks = Split(data);
        Parallel.ForEach(chunks, parallel, chunk => chunk.Count(data));
        var totals = default(ObjCounts);
        foreach (var chunk in chunks)
        {
            chunk.Offset = totals;
            totals += chunk.Counts;
        }

        VertexLimit.Check(totals.Positions, options);
        var parsedVertices = new ObjVertexData(totals.Positions, totals.Uvs, totals.Normals);
        var parsed = 0;
        Parallel.ForEach(chunks, parallel, chunk =>
        {
            chunk.Parse(data, parsedVertices, totals);
            progress.Report(Counted, Parsed, (float)Interlocked.Increment(ref parsed) / chunks.Count);
        });
        parsedVertices.FinishColors();
        if (totals.Positions == 0)
        {
            // Text or noise without a single vertex is not a model that happens to be empty.
            throw new ModelImportException(ImportFailureKind.Corrupt, "The OBJ file is corrupt or not an OBJ file: it holds no vertices.");
        }

        vertices = parsedVertices;
        return chunks;
    }

    /// <summary>Cuts the file into chunks that end just after a line break.</summary>
    private static List<ObjChunk> Split(byte[] data)
    {
        var count = (int)Math.Clamp(data.Length / MinChunkBytes, 1, Environment.ProcessorCount * 4);
        var chunks = new List<ObjChunk>(count);
        var start = 0;
        for (var i = 1; i <= count && start < data.Length; i++)
        {
            var end = i == count ? data.Length : (int)((long)data.Length * i / count);
            if (end < data.Length)
            {
                var lineBreak = data.AsSpan(end).IndexOf((byte)'\n');
                end = lineBreak < 0 ? data.Length : end + lineBreak + 1;
            }

            if (end > start)
            {
                chunks.Add(new ObjChunk(start, end));
                start = end;
            }
        }

        return chunks;
    }
}
