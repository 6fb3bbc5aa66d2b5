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

    /// <summary>
    /// The largest size from <paramref name="wantedPx"/> down to <paramref name="basePx"/> at which the
    /// text fits its box: no word wider than the box, and its lines no taller than the box (with a
    /// little room for descenders). Text that does not fit even at its base size keeps the base size.
    /// </summary>
    public static float FitSize(string text, float maxWidth, float maxHeight, bool wrap, float basePx, float wantedPx, Func<float, TextMeasure> measureAt)
    {
        var words = text.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
        for (float px = wantedPx; px > basePx; px = MathF.Max(basePx, px * 0.94f))
        {
            var measure = measureAt(px);
            var lines = Lines(text, maxWidth, wrap, measure);
            bool fits = lines.Count * MathF.Round(px * 1.2f) <= maxHeight + (px * 0.3f)
                && Array.TrueForAll(words, w => measure(w) <= maxWidth)
                && lines.TrueForAll(l => measure(l) <= maxWidth);
            if (fits)
            {
                return px;
            }
        }

        return basePx;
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
