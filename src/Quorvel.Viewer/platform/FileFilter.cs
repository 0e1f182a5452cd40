namespace Quorvel.Viewer.Platform;

/// <summary>A named set of extensions (with their dots, e.g. ".obj") that the file browser lists.</summary>
public sealed record FileFilter(string Name, params string[] Extensions)
{
    /// <summary>
    /// Compares the text after the name's last dot, ignoring case, so "Duck.GLB" and "model.ZIP" pass ".glb" and ".zip".
    /// </summary>
    public bool Matches(string fileName)
    {
        var dot = fileName.LastIndexOf('.');
        return dot >= 0 && Extensions.Any(e => string.Equals(e.TrimStart('.'), fileName[(dot + 1)..], StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The name with its extensions, as the filter list shows it.</summary>
    public string Caption => Name + " (" + string.Join(", ", Extensions) + ")";
}
