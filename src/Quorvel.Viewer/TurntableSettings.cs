using System.Globalization;
using Quorvel.Viewer.Manipulation;

namespace Quorvel.Viewer;

/// <summary>The command line's turntable: turns, speed setting, and the index of the video size in the chooser.</summary>
public sealed record TurntableSettings(int Turns, int Speed, int SizeIndex)
{
    /// <summary>The chooser's index of a size written "WxH"; null when the chooser has no such size.</summary>
    public static int? SizeIndexOf(string size)
    {
        var labels = InterfaceRecording.SizeLabels(CultureInfo.InvariantCulture).Select(l => l.Replace(" × ", "x", StringComparison.Ordinal)).ToList();
        var index = labels.IndexOf(size.Trim().ToLowerInvariant());
        return index < 0 ? null : index;
    }

    public static string KnownSizes() =>
        string.Join(", ", InterfaceRecording.SizeLabels(CultureInfo.InvariantCulture).Select(l => l.Replace(" × ", "x", StringComparison.Ordinal)).Distinct());
}
