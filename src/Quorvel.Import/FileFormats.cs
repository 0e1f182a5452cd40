namespace Quorvel.Import;

/// <summary>
/// Every file type the viewer opens, declared once: the file browser's and picker's filters, the archive's
/// message, the information screen, the detector's fallback by extension and the desktop's MIME registration
/// (through --list-formats) all read these rows, so a new format is one row here.
/// </summary>
public static class FileFormats
{
    public static IReadOnlyList<FileFormat> All { get; } =
    [
        new(".obj", "model/obj", "OBJ", "Wavefront OBJ model", InArchives: true, ModelFormat.Obj),
        new(".fbx", "model/x-fbx", "FBX", "FBX model", InArchives: true, ModelFormat.Fbx),
        // Binary is the common STL; a text one is told by its content before the extension is asked.
        new(".stl", "model/stl", "STL", "STL model", InArchives: true, ModelFormat.BinaryStl),
        new(".glb", "model/gltf-binary", "GLB", "glTF binary model", InArchives: true, ModelFormat.Glb),
        new(".gltf", "model/gltf+json", "glTF", "glTF model", InArchives: true, ModelFormat.Gltf),
        new(".ply", "model/x-ply", "PLY", "PLY model or point cloud", InArchives: true, ModelFormat.Ply),
        new(".3mf", "model/3mf", "3MF", "3MF print model", InArchives: true, ModelFormat.ThreeMf),
        new(".zip", "application/zip", "ZIP", "ZIP archive holding one model", InArchives: false, Format: null),
    ];

    /// <summary>The one archive row.</summary>
    public static FileFormat Archive { get; } = All.Single(format => format.IsArchive);

    /// <summary>The model rows, without the archive.</summary>
    public static IReadOnlyList<FileFormat> Models { get; } = All.Where(format => !format.IsArchive).ToArray();

    /// <summary>The extensions a ZIP archive's model may have.</summary>
    public static IReadOnlyList<string> ArchiveModelExtensions { get; } = All.Where(format => format.InArchives).Select(format => format.Extension).ToArray();

    /// <summary>The row of a file name's extension, ignoring case; null when the viewer does not open it.</summary>
    public static FileFormat? ByExtension(string extension) =>
        All.FirstOrDefault(format => string.Equals(format.Extension, extension, StringComparison.OrdinalIgnoreCase));

    /// <summary>Items joined for a sentence: "OBJ, FBX and STL" with "and" as <paramref name="lastJoin"/>.</summary>
    public static string Enumerate(IEnumerable<string> items, string lastJoin)
    {
        var list = items.ToArray();
        return list.Length < 2 ? string.Concat(list) : string.Join(", ", list[..^1]) + " " + lastJoin + " " + list[^1];
    }

    /// <summary>
    /// One tab-separated line a row: extension, MIME type, "model" or "archive", whether an archive may hold it
    /// ("yes" or "no"), description. Install scripts and packages build their MIME registration from it.
    /// </summary>
    public static IEnumerable<string> Listing() =>
        All.Select(format => string.Join('\t', format.Extension, format.MimeType, format.IsArchive ? "archive" : "model", format.InArchives ? "yes" : "no", format.Description));
}
