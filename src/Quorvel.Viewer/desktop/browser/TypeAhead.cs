using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop.Browser;

/// <summary>
/// Typing over the list: the characters typed within <see cref="Pause"/> seconds of each other make a prefix, and the
/// first name beginning with it, ignoring case, is the match.
/// </summary>
public sealed class TypeAhead
{
    public const double Pause = 1.0;

    private string prefix = "";
    private double lastTyped = double.NegativeInfinity;

    /// <summary>The index of the first entry matching the prefix grown by <paramref name="typed"/>, or -1.</summary>
    public int Find(string typed, double now, IReadOnlyList<FileEntry> entries)
    {
        prefix = now - lastTyped > Pause ? typed : prefix + typed;
        lastTyped = now;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }
}
