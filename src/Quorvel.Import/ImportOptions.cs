namespace Quorvel.Import;

/// <summary>Where to look for files a model refers to, and the limits that protect against hostile input.</summary>
public sealed record ImportOptions
{
    /// <summary>
    /// Folders searched, in order, for files the model refers to (material libraries, buffers, textures),
    /// by file name. A path as written in the file is tried first relative to the model's own folder,
    /// then the file name in the model's folder, then in these folders.
    /// </summary>
    public IReadOnlyList<string> ExternalFileFolders { get; init; } = [];

    /// <summary>
    /// Most vertices a model may have in total. 20 million vertices take roughly 1 GB once
    /// positions, normals and UVs are expanded, which is what a desktop viewer can still handle.
    /// </summary>
    public long MaxVertices { get; init; } = 20_000_000;

    /// <summary>
    /// Most triangles a model may have in total, for formats whose polygons can make many triangles of few vertices
    /// (a face of 255 corners is 253 triangles): twice the vertex limit, as a closed surface has about twice as
    /// many triangles as vertices.
    /// </summary>
    public long MaxTriangles { get; init; } = 40_000_000;

    /// <summary>Most bytes an archive may unpack to, counted as they are written.</summary>
    public long MaxArchiveBytes { get; init; } = 1L << 30;

    /// <summary>Most entries an archive may hold.</summary>
    public int MaxArchiveEntries { get; init; } = 10_000;

    /// <summary>
    /// Most bytes one file the model refers to (material library, texture, buffer) may have: the same 200 MB
    /// the viewer allows the model file itself.
    /// </summary>
    public long MaxReferencedFileBytes { get; init; } = 200L << 20;

    /// <summary>Most bytes all the files one load refers to may have together.</summary>
    public long MaxReferencedBytes { get; init; } = 512L << 20;

    /// <summary>
    /// The folder that counts as the model's own when its references are resolved; null for the folder the file is
    /// in. Lets a file be read where it lies while its references resolve as they would for its copy elsewhere.
    /// </summary>
    public string? ModelFolder { get; init; }

    /// <summary>Set for a model unpacked from an archive: its references resolve only to files below this folder.</summary>
    internal string? ArchiveFolder { get; init; }

    /// <summary>How long the out-of-process importer (FBX) may run before it is killed.</summary>
    public TimeSpan WorkerTimeout { get; init; } = TimeSpan.FromSeconds(120);

    public static ImportOptions Default { get; } = new();
}
