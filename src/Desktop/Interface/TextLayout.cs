namespace Sitework.Desktop.Interface;

/// <summary>Measures a run of text in pixels.</summary>
public delegate float TextMeasure(ReadOnlySpan<char> text);

/// <summary>
/// Breaks text into lines: at every newline, and, when wrapping, before a word that would pass the
/// width. A single word longer than the width is broken between letters rather than overflowing.
/// The work grows with the text's length, never with its square, and the result is bounded: no
/// screen shows more than <see cref="MaxLines"/> lines or a line of more than
/// <see cref="MaxLineLength"/> letters, so text from a damaged file cannot stall a frame.
/// </summary>
public static class TextLayout
{
    public const int MaxLines = 200;
    public const int MaxLineLength = 4096;
    public const string Cut = "…";

    public static List<string> Lines(string text, float maxWidth, bool wrap, TextMeasure measure)
    {
        var lines = new List<string>();
        foreach (var range in Paragraphs(text))
        {
            if (lines.Count >= MaxLines)
            {
                break;
            }

            var paragraph = Clip(text, range);
            if (!wrap || maxWidth <= 0 || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }

            WrapParagraph(paragraph, maxWidth, measure, lines);
        }

        if (lines.Count > MaxLines)
        {
            lines.RemoveRange(MaxLines, lines.Count - MaxLines);
        }

        if (lines.Count == MaxLines)
        {
            lines[^1] += Cut;
        }

        return lines;
    }

    // Paragraphs as ranges, so that a huge text is not copied whole before it is cut.
    private static IEnumerable<Range> Paragraphs(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n')
            {
                int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
                yield return start..end;
                start = i + 1;
            }
        }

        yield return start..text.Length;
    }

    private static string Clip(string text, Range range)
    {
        var (offset, length) = range.GetOffsetAndLength(text.Length);
        return length <= MaxLineLength ? text.Substring(offset, length) : string.Concat(text.AsSpan(offset, MaxLineLength), Cut);
    }

    private static void WrapParagraph(string paragraph, float maxWidth, TextMeasure measure, List<string> lines)
    {
        var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var line = "";
        foreach (var word in words)
        {
            if (lines.Count >= MaxLines)
            {
                return;
            }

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

            line = BreakWord(word, maxWidth, measure, lines);
        }

        if (line.Length > 0 || lines.Count == 0)
        {
            lines.Add(line);
        }
    }

    /// <summary>
    /// The size a label's text is drawn at in its box: the largest from <paramref name="wantedPx"/>
    /// down to <paramref name="basePx"/> at which it fits (no word wider than the box, its lines no
    /// taller than the box, with a little room for descenders); when it does not fit even at its base
    /// size, the largest size down to <paramref name="minPx"/> at which it does. Shrinking looks at the
    /// width and at the height of wrapped lines: a single line is as tall as its box was made for.
    /// Text that fits at no size gets <paramref name="minPx"/> (and <see cref="Clamp"/> cuts it).
    /// </summary>
    public static float FitSize(string text, float maxWidth, float maxHeight, bool wrap, float basePx, float wantedPx, Func<float, TextMeasure> measureAt, float minPx = float.MaxValue)
    {
        var words = text.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
        bool Fits(float px, bool growing)
        {
            var measure = measureAt(px);
            var lines = Lines(text, maxWidth, wrap, measure);
            bool tallEnough = (!growing && lines.Count == 1) || lines.Count * LineHeight(px) <= maxHeight + (px * 0.3f);
            return tallEnough && Array.TrueForAll(words, w => measure(w) <= maxWidth) && lines.TrueForAll(l => measure(l) <= maxWidth);
        }

        for (float px = wantedPx; px > basePx; px = MathF.Max(basePx, px * 0.94f))
        {
            if (Fits(px, growing: true))
            {
                return px;
            }
        }

        if (minPx >= basePx || Fits(basePx, growing: false))
        {
            return basePx;
        }

        for (float px = basePx * 0.94f; px > minPx; px *= 0.94f)
        {
            if (Fits(px, growing: false))
            {
                return px;
            }
        }

        return minPx;
    }

    /// <summary>The distance from one line's top to the next one's at a text size.</summary>
    public static float LineHeight(float px) => MathF.Round(px * 1.2f);

    /// <summary>
    /// Keeps laid-out lines inside their box: no more lines than its height holds (the last one kept
    /// ends in "…"), and a line wider than the box cut short with "…". Lines that fit are untouched.
    /// </summary>
    public static List<string> Clamp(List<string> lines, float maxWidth, float maxHeight, float px, TextMeasure measure)
    {
        int room = Math.Max(1, (int)MathF.Floor((maxHeight + (px * 0.3f)) / LineHeight(px)));
        bool cutLines = lines.Count > room;
        if (cutLines)
        {
            lines = lines.GetRange(0, room);
        }

        for (int i = 0; i < lines.Count; i++)
        {
            bool last = cutLines && i == lines.Count - 1;
            if (last || measure(lines[i]) > maxWidth)
            {
                lines[i] = Shorten(lines[i], maxWidth, measure, last);
            }
        }

        return lines;
    }

    // The longest start of the line that fits with "…" after it (the ellipsis alone when nothing does).
    private static string Shorten(string line, float maxWidth, TextMeasure measure, bool always)
    {
        if (!always && measure(line) <= maxWidth)
        {
            return line;
        }

        var text = line.TrimEnd();
        if (always && measure(text + Cut) <= maxWidth)
        {
            return text + Cut;
        }

        float room = maxWidth - measure(Cut);
        if (room <= 0 || text.Length == 0)
        {
            return Cut;
        }

        int fit = FittingLength(text, room, measure);
        return measure(text.AsSpan(0, fit)) <= room ? string.Concat(text.AsSpan(0, fit).TrimEnd(), Cut) : Cut;
    }

    /// <summary>Adds the pieces of a word wider than the line; returns the last piece, which fits.</summary>
    private static string BreakWord(string word, float maxWidth, TextMeasure measure, List<string> lines)
    {
        int start = 0;
        while (lines.Count < MaxLines)
        {
            int fit = FittingLength(word.AsSpan(start), maxWidth, measure);
            if (start + fit >= word.Length)
            {
                return word[start..];
            }

            lines.Add(word.Substring(start, fit));
            start += fit;
        }

        return "";
    }

    /// <summary>
    /// The length of the longest prefix (at least one letter) that fits the width. It doubles the
    /// length until the prefix no longer fits and then halves the step, so it measures only about
    /// as much text as fits, however long the rest is.
    /// </summary>
    private static int FittingLength(ReadOnlySpan<char> text, float maxWidth, TextMeasure measure)
    {
        int fits = 1;
        int tooLong = -1;
        for (int length = 2; length <= text.Length; length *= 2)
        {
            if (measure(text[..length]) > maxWidth)
            {
                tooLong = length;
                break;
            }

            fits = length;
        }

        if (tooLong < 0)
        {
            if (measure(text) <= maxWidth)
            {
                return text.Length;
            }

            tooLong = text.Length;
        }

        while (tooLong - fits > 1)
        {
            int mid = fits + ((tooLong - fits) / 2);
            if (measure(text[..mid]) <= maxWidth)
            {
                fits = mid;
            }
            else
            {
                tooLong = mid;
            }
        }

        return fits;
    }
}
