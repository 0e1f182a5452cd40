namespace Quorvel.Import.Model;

/// <summary>A named animation clip.</summary>
public sealed class ImportedAnimation
{
    /// <summary>The clip name as written in the file; empty when unnamed.</summary>
    public string Name { get; set; } = "";

    /// <summary>Length of the clip in seconds.</summary>
    public float Duration { get; set; }

    public List<ImportedChannel> Channels { get; } = [];
}
