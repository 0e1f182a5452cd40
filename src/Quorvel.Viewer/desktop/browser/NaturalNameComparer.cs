using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop.Browser;

/// <summary>
/// Orders names as people read them: ignoring case, and runs of digits by their value, so "part2" comes before
/// "part10". Names that read the same are ordered by their exact characters, so the order is total.
/// </summary>
public sealed class NaturalNameComparer : IComparer<string>
{
    public static readonly NaturalNameComparer Instance = new();

    public int Compare(string? x, string? y)
    {
        if (x is null || y is null)
        {
            return x is null ? (y is null ? 0 : -1) : 1;
        }

        int i = 0, j = 0;
        while (i < x.Length && j < y.Length)
        {
            if (char.IsAsciiDigit(x[i]) && char.IsAsciiDigit(y[j]))
            {
                var byNumber = CompareNumbers(x, ref i, y, ref j);
                if (byNumber != 0)
                {
                    return byNumber;
                }

                continue;
            }

            var byChar = char.ToUpperInvariant(x[i]).CompareTo(char.ToUpperInvariant(y[j]));
            if (byChar != 0)
            {
                return byChar;
            }

            i++;
            j++;
        }

        var byLength = (x.Length - i).CompareTo(y.Length - j);
        return byLength != 0 ? byLength : string.CompareOrdinal(x, y);
    }

    /// <summary>Compares the digit runs at i and j by value (leading zeros aside, the longer run is larger) and steps past them.</summary>
    private static int CompareNumbers(string x, ref int i, string y, ref int j)
    {
        var xStart = Skip(x, i, '0');
        var yStart = Skip(y, j, '0');
        var xEnd = SkipDigits(x, xStart);
        var yEnd = SkipDigits(y, yStart);
        var byLength = (xEnd - xStart).CompareTo(yEnd - yStart);
        var result = byLength != 0 ? byLength : string.CompareOrdinal(x, xStart, y, yStart, xEnd - xStart);
        i = xEnd;
        j = yEnd;
        return result;
    }

    private static int Skip(string s, int k, char c)
    {
        while (k < s.Length && s[k] == c && k + 1 < s.Length && char.IsAsciiDigit(s[k + 1]))
        {
            k++;
        }

        return k;
    }

    private static int SkipDigits(string s, int k)
    {
        while (k < s.Length && char.IsAsciiDigit(s[k]))
        {
            k++;
        }

        return k;
    }
}
