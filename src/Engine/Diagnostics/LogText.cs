using System.Globalization;
using System.Text;

namespace Sitework.Engine.Diagnostics;

/// <summary>
/// Text from outside the game (addresses, file contents, names from data files) made safe to log:
/// control and formatting characters are shown as escapes, so a newline cannot forge a log line and
/// a direction override cannot disguise what follows; very long text is cut.
/// </summary>
public static class LogText
{
    public const int MaxLength = 300;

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
            shown.Append(CultureInfo.InvariantCulture, $"… ({text.Length} characters)");
        }

        return shown.ToString();
    }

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
