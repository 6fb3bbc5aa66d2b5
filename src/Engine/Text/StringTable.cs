using System.Globalization;
using Sitework.Engine.Diagnostics;

namespace Sitework.Engine.Text;

/// <summary>
/// The player's texts in one language, by key, with English under it: a key the language lacks
/// gives the English text, and a key neither has gives the key itself, so a text is never empty
/// and a lookup never throws. Each key found missing is logged once. Numbers, times and coins are
/// written the way the language writes them.
/// </summary>
public sealed class StringTable
{
    private readonly IReadOnlyDictionary<string, string> texts;
    private readonly IReadOnlyDictionary<string, string> english;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>English alone, read from the shipped files when first asked: what a host starts with.</summary>
    public static StringTable English(string folder) => StringFiles.Load(StringFiles.EnglishCode, folder);

    public StringTable(string language, IReadOnlyDictionary<string, string> texts, IReadOnlyDictionary<string, string> english)
    {
        Language = language;
        this.texts = texts;
        this.english = english;
        Culture = CultureOf(language);
    }

    /// <summary>The language's code, as its file is named ("en", "de", "pt-BR").</summary>
    public string Language { get; }

    /// <summary>How the language writes numbers.</summary>
    public CultureInfo Culture { get; }

    /// <summary>Keys looked up that the language did not have, in the order they were first asked for.</summary>
    public IReadOnlyCollection<string> MissedKeys => reported;

    public string this[string key] => Get(key);

    public bool Has(string key) => texts.ContainsKey(key);

    /// <summary>The text of a key that may not be one (a name that has a text only if it is one of ours), quietly.</summary>
    public string? Find(string key) => texts.TryGetValue(key, out var text) ? text : english.GetValueOrDefault(key);

    public string Get(string key)
    {
        if (texts.TryGetValue(key, out var text))
        {
            return text;
        }

        bool inEnglish = english.TryGetValue(key, out var fallback);
        if (reported.Add(key))
        {
            Log.Warning(inEnglish
                ? $"The text \"{key}\" is missing in {Language}; it is shown in English."
                : $"The text \"{key}\" is missing in {Language} and in English; its key is shown.");
        }

        return inEnglish ? fallback! : key;
    }

    /// <summary>
    /// The text with its places ({0}, {1}, …) filled in the language's way. A text whose places do
    /// not match its values (a translation gone wrong) is shown unfilled rather than failing.
    /// </summary>
    public string Format(string key, params object?[] values)
    {
        var text = Get(key);
        try
        {
            return string.Format(Culture, text, values);
        }
        catch (FormatException)
        {
            if (reported.Add(key + "#format"))
            {
                Log.Warning($"The text \"{key}\" in {Language} has places that do not match its values; it is shown unfilled.");
            }

            return text;
        }
    }

    /// <summary>A whole number with the language's thousands separators.</summary>
    public string Number(long value) => value.ToString("N0", Culture);

    /// <summary>A number with <paramref name="decimals"/> places after the language's decimal mark.</summary>
    public string Number(double value, int decimals) => value.ToString("N" + decimals.ToString(CultureInfo.InvariantCulture), Culture);

    /// <summary>A time as minutes and seconds, "m:ss" (hours counted in the minutes).</summary>
    public static string Clock(float seconds)
    {
        int whole = Math.Max(0, (int)MathF.Floor(seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }

    // French groups thousands with a narrow no-break space, which few faces carry: the plain
    // no-break space, which every face has, keeps the digits apart just as well.
    private static CultureInfo CultureOf(string language)
    {
        try
        {
            var culture = (CultureInfo)CultureInfo.GetCultureInfo(language).Clone();
            var numbers = culture.NumberFormat;
            numbers.NumberGroupSeparator = numbers.NumberGroupSeparator.Replace('\u202F', '\u00A0');
            numbers.CurrencyGroupSeparator = numbers.CurrencyGroupSeparator.Replace('\u202F', '\u00A0');
            return CultureInfo.ReadOnly(culture);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }
}
