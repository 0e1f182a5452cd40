using System.IO.Compression;
using System.Xml;
using Quorvel.Import.Archive;

namespace Quorvel.Import.ThreeMf;

/// <summary>
/// Opens a 3MF file's ZIP package and finds its model part: the one the package's relationships name as the 3D
/// model, else the usual "3D/3dmodel.model", else the first ".model" entry. Parts are read through a counter, so
/// they cannot unpack past the archive limit whatever their entries claim.
/// </summary>
internal static class ThreeMfPackage
{
    private const string ModelRelationship = "/3dmodel";

    /// <summary>A relationships part is a few hundred bytes; more is not one worth reading.</summary>
    private const long MaxRelationshipBytes = 1 << 20;

    public static ZipArchive Open(string path, ImportOptions options)
    {
        ZipArchive archive;
        try
        {
            archive = ZipFile.OpenRead(path);
        }
        catch (InvalidDataException error)
        {
            throw new ModelImportException(ImportFailureKind.Corrupt, "The 3MF file is corrupt: it is not a readable ZIP package.", error);
        }

        if (archive.Entries.Count > options.MaxArchiveEntries)
        {
            archive.Dispose();
            throw new ModelImportException(ImportFailureKind.Limit, $"The 3MF file has too many entries ({archive.Entries.Count:N0}; at most {options.MaxArchiveEntries:N0} are accepted).");
        }

        return archive;
    }

    /// <summary>The name of the package's model part, without a leading slash.</summary>
    public static string MainPart(ZipArchive archive)
    {
        var target = RelationshipTarget(archive)?.TrimStart('/');
        return (target is null ? null : archive.GetEntry(target)?.FullName)
            ?? archive.GetEntry("3D/3dmodel.model")?.FullName
            ?? archive.Entries.FirstOrDefault(e => e.FullName.EndsWith(".model", StringComparison.OrdinalIgnoreCase))?.FullName
            ?? throw new ModelImportException(ImportFailureKind.Corrupt, "The 3MF file is corrupt: its package holds no 3D model part.");
    }

    /// <summary>A part read through a counter that stops at <paramref name="limit"/> bytes, whatever its entry claims.</summary>
    public static Stream OpenPart(ZipArchive archive, string name, long limit)
    {
        var entry = archive.GetEntry(name)
            ?? throw new ModelImportException(ImportFailureKind.Corrupt, $"The 3MF file is corrupt: it refers to the part '{name}', which its package does not hold.");
        if (entry.Length > limit)
        {
            throw LimitedCopy.TooLarge(limit);
        }

        return new LimitedReadStream(Opened(entry), limit);
    }

    private static string? RelationshipTarget(ZipArchive archive)
    {
        if (archive.GetEntry("_rels/.rels") is not { } rels)
        {
            return null;
        }

        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new LimitedReadStream(Opened(rels), MaxRelationshipBytes), settings);
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element && reader.LocalName == "Relationship"
                    && reader.GetAttribute("Type")?.EndsWith(ModelRelationship, StringComparison.Ordinal) == true)
                {
                    return reader.GetAttribute("Target");
                }
            }
        }
        catch (Exception error) when (error is XmlException or ModelImportException)
        {
            // A broken relationships part still leaves the model where packages put it.
        }

        return null;
    }

    private static Stream Opened(ZipArchiveEntry entry)
    {
        try
        {
            return entry.Open();
        }
        catch (Exception error) when (error is InvalidDataException or NotSupportedException)
        {
            throw new ModelImportException(ImportFailureKind.UnsupportedFormat, $"The 3MF file's part '{entry.FullName}' uses an unsupported compression method or is corrupt.", error);
        }
    }
}
