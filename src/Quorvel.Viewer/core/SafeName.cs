using System.Globalization;
using System.Text;

namespace Quorvel.Viewer.Core;

/// <summary>
/// File names may hold line breaks and other control characters: written to the log as they are they would split
/// or forge its lines, and a copy under such a name could not be listed, so such names are quoted or replaced.
/// </summary>
public static class SafeName
{
    /// <summary>The name in single quotes, each control character written as an escape (\n, \t, \u001b).</summary>
    public static string Quoted(string name)
    {
        var text = new StringBuilder(name.Length + 2).Append('\'');
        foreach (var c in name)
        {
            text.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\\' => "\\\\",
                _ when char.IsControl(c) => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                _ => c.ToString(),
            });
        }

        return text.Append('\'').ToString();
    }

    /// <summary>The path with its control characters escaped as <see cref="Quoted"/> does, but without quotes when it holds none.</summary>
    public static string ForLog(string path) => path.Any(char.IsControl) ? Quoted(path) : path;

    /// <summary>The name for a copy of our own: every control character becomes an underscore.</summary>
    public static string ForCopy(string name) => name.Any(char.IsControl) ? new string(name.Select(c => char.IsControl(c) ? '_' : c).ToArray()) : name;
}
