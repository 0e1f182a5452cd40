namespace Quorvel.Desktop.Typesetting;

/// <summary>Breaks text into lines: at line breaks, and at spaces where a line would run past the width.</summary>
public static class TextLayout
{
    /// <param name="advance">Width of one code point, in the same unit as <paramref name="maxWidth"/>.</param>
    /// <param name="maxWidth">Null keeps every paragraph on one line.</param>
    public static List<TextLine> Lines(string text, Func<int, float> advance, float? maxWidth)
    {
        var lines = new List<TextLine>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = new List<int>();
            var width = 0f;
            foreach (var word in paragraph.Split(' '))
            {
                var codePoints = CodePoints(word);
                var wordWidth = codePoints.Sum(advance);
                var gap = line.Count > 0 ? advance(' ') : 0f;
                if (maxWidth is { } max && line.Count > 0 && width + gap + wordWidth > max)
                {
                    // A word wider than the whole line still gets a line of its own rather than being cut.
                    lines.Add(new TextLine(line.ToArray(), width));
                    line.Clear();
                    width = 0f;
                }

                if (line.Count > 0)
                {
                    line.Add(' ');
                    width += gap;
                }

                line.AddRange(codePoints);
                width += wordWidth;
            }

            lines.Add(new TextLine(line.ToArray(), width));
        }

        return lines;
    }

    /// <summary>
    /// The line cut in the middle to fit the width, an ellipsis where the cut is; a line that fits comes back as it
    /// was. The end keeps the larger share: of a path, the file's name is what matters most.
    /// </summary>
    public static TextLine CutMiddle(TextLine line, Func<int, float> advance, float maxWidth)
    {
        if (line.Width <= maxWidth)
        {
            return line;
        }

        var budget = maxWidth - advance(Ellipsis);
        var points = line.CodePoints;
        var (head, tail, width) = (0, 0, 0f);
        while (tail < points.Length && width + advance(points[^(tail + 1)]) <= budget * 0.6f)
        {
            width += advance(points[^(tail + 1)]);
            tail++;
        }

        while (head < points.Length - tail && width + advance(points[head]) <= budget)
        {
            width += advance(points[head]);
            head++;
        }

        int[] cut = [.. points[..head], Ellipsis, .. points[^tail..]];
        return new TextLine(cut, width + advance(Ellipsis));
    }

    private const int Ellipsis = 0x2026;

    private static int[] CodePoints(string s)
    {
        var result = new List<int>(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                result.Add(char.ConvertToUtf32(s[i], s[i + 1]));
                i++;
            }
            else
            {
                result.Add(s[i]);
            }
        }

        return result.ToArray();
    }
}
