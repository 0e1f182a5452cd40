namespace Quorvel.Import;

/// <summary>Why an import failed, in the terms the viewer chooses its message by.</summary>
public enum ImportFailureKind
{
    /// <summary>A limit that protects the app was reached: size, vertex count, archive entries, memory.</summary>
    Limit,

    /// <summary>The file, or a file it needs, could not be found or read.</summary>
    Unreadable,

    /// <summary>The file is damaged, truncated or contradicts itself.</summary>
    Corrupt,

    /// <summary>The file is of a kind or version the importer does not read.</summary>
    UnsupportedFormat,

    /// <summary>The file was read but holds nothing to draw.</summary>
    NoGeometry,
}
