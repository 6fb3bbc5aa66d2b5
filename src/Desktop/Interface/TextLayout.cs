namespace Sitework.Desktop.Interface;

/// <summary>Measures a run of text in pixels.</summary>
public delegate float TextMeasure(ReadOnlySpan<char> text);

/// <summary>
/// Breaks text into lines: at every newline, and, when wrapping, before a word that would pass the
/// width. A single word longer than the width is broken between letters rather than overflowing.
/// </summary>
public static class TextLayout
{
    public static List<string> Lines(string text, float maxWidth, bool wrap, TextMeasure measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }

            WrapParagraph(paragraph, maxWidth, measure, lines);
        }

        return lines;
    }

    private static void WrapParagraph(string paragraph, float maxWidth, TextMeasure measure, List<string> lines)
    {
        var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var line = "";
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (measure(candidate) <= maxWidth)
            {
                line = candidate;
                continue;
            }

            if (line.Length > 0)
            {
                lines.Add(line);
            }

            line = word;
            // A word wider than the whole line is cut into pieces that fit.
            while (line.Length > 1 && measure(line) > maxWidth)
            {
                int fit = FittingPrefix(line, maxWidth, measure);
                lines.Add(line[..fit]);
                line = line[fit..];
            }
        }

        if (line.Length > 0 || lines.Count == 0)
        {
            lines.Add(line);
        }
    }

    /// <summary>The longest prefix (at least one letter) that fits the width.</summary>
    private static int FittingPrefix(string word, float maxWidth, TextMeasure measure)
    {
        int lo = 1, hi = word.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (measure(word.AsSpan(0, mid)) <= maxWidth)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }
}
