using System.Globalization;
using System.Text;

namespace Sitework.Engine.Diagnostics;

/// <summary>
/// Text from outside the game (addresses, file contents, names from data files) made safe to log:
/// control and formatting characters are shown as escapes, so a newline cannot forge a log line and
/// a direction override cannot disguise what follows; very long text is cut, saying how much was
/// left out.
/// </summary>
public static class LogText
{
    /// <summary>The most of any one outside text that is logged, in characters.</summary>
    public const int MaxLength = 2048;

    /// <summary>The most of one whole log message, in characters; a stack trace fits many times over.</summary>
    public const int MaxMessageLength = 64 * 1024;

    public static string Escape(string? text)
    {
        if (text is null)
        {
            return "(none)";
        }

        var shown = new StringBuilder(Math.Min(text.Length, MaxLength) + 16);
        int length = Math.Min(text.Length, MaxLength);
        for (int i = 0; i < length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\n': shown.Append("\\n"); break;
                case '\r': shown.Append("\\r"); break;
                case '\t': shown.Append("\\t"); break;
                case '\\': shown.Append("\\\\"); break;
                case '"': shown.Append("\\\""); break;
                default:
                    if (NeedsEscape(c, text, i))
                    {
                        shown.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        shown.Append(c);
                    }

                    break;
            }
        }

        if (text.Length > MaxLength)
        {
            shown.Append(LeftOut(text.Length - MaxLength, text.Length));
        }

        return shown.ToString();
    }

    /// <summary>
    /// A whole message made safe for the log: every control character but a line break is shown
    /// as its escape (the log's outputs indent the lines after the first, so a line break cannot
    /// forge an entry), and a message longer than <see cref="MaxMessageLength"/> is cut.
    /// </summary>
    public static string Message(string message)
    {
        int length = Math.Min(message.Length, MaxMessageLength);
        int i = 0;
        while (i < length && !NeedsMessageEscape(message, i))
        {
            i++;
        }

        if (i == message.Length)
        {
            return message;
        }

        var shown = new StringBuilder(length + 32);
        shown.Append(message, 0, i);
        for (; i < length; i++)
        {
            if (NeedsMessageEscape(message, i))
            {
                shown.Append("\\u").Append(((int)message[i]).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                shown.Append(message[i]);
            }
        }

        if (message.Length > MaxMessageLength)
        {
            shown.Append(LeftOut(message.Length - MaxMessageLength, message.Length));
        }

        return shown.ToString();
    }

    private static string LeftOut(int leftOut, int total) =>
        string.Create(CultureInfo.InvariantCulture, $"… ({leftOut} more characters left out, {total} in all)");

    private static bool NeedsMessageEscape(string text, int i) =>
        (char.IsControl(text[i]) && !IsLineBreak(text, i)) || IsLoneSurrogate(text, i);

    private static bool IsLineBreak(string text, int i) => text[i] == '\n' || (text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n');

    /// <summary>The text in double quotes, escaped.</summary>
    public static string Quote(string? text) => "\"" + Escape(text) + "\"";

    /// <summary>Characters that would change how the rest of a line reads: controls, direction and other formatting marks, lone surrogates.</summary>
    public static bool IsHidden(char c) =>
        char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    private static bool NeedsEscape(char c, string text, int i) => IsHidden(c) || IsLoneSurrogate(text, i);

    /// <summary>A surrogate without its partner: it has no UTF-8 form and no glyph.</summary>
    public static bool IsLoneSurrogate(string text, int i) =>
        char.IsHighSurrogate(text[i]) ? i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])
        : char.IsLowSurrogate(text[i]) && (i == 0 || !char.IsHighSurrogate(text[i - 1]));
}
