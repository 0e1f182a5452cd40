namespace Quorvel.Viewer.Platform;

/// <summary>What made a load fail, as far as the app treats failures apart: the message it shows is chosen by it.</summary>
public enum LoadFailureKind
{
    /// <summary>One of the limits that protect the app (size, vertices, archive entries, memory); its message says which.</summary>
    Limit,

    /// <summary>The file, or a file it refers to, could not be found or read; trying again may succeed.</summary>
    Unreadable,

    /// <summary>The file is damaged, truncated or contradicts itself.</summary>
    Corrupt,

    /// <summary>The file is of a kind or version the viewer does not read.</summary>
    UnsupportedFormat,

    /// <summary>The file was read but holds nothing to draw.</summary>
    NoGeometry,
}
