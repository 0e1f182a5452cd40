using System.Globalization;

using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop.Browser;

/// <summary>How the list writes an entry's name, size and date.</summary>
public static class EntryText
{
    /// <summary>Control characters (a newline in a name, say) would break the row's one line; they show as "?".</summary>
    public static string Name(string name) => string.Create(name.Length, name, (span, s) =>
    {
        for (var i = 0; i < s.Length; i++)
        {
            span[i] = char.IsControl(s[i]) ? '?' : s[i];
        }
    });

    /// <summary>Whole KB below 1 MB (rounded up, so a small file never reads 0 KB), MB with one decimal above.</summary>
    public static string Size(long bytes)
    {
        const long Mb = 1024 * 1024;
        if (bytes < Mb)
        {
            var kb = (bytes + 1023) / 1024;
            return kb.ToString(CultureInfo.InvariantCulture) + " KB";
        }

        return (bytes / (double)Mb).ToString("0.0", CultureInfo.InvariantCulture) + " MB";
    }

    public static string Date(DateTime modified) => modified.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
