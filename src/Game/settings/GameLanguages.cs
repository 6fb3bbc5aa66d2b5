using System.Globalization;
using Sitework.Engine.Text;

namespace Sitework.Game.Settings;

/// <summary>A language the game's texts come in: its file's code and its own name for itself.</summary>
public sealed record GameLanguage(string Code, string NativeName);

/// <summary>
/// The languages the game ships texts for, and which one a player gets: the one picked in Settings,
/// otherwise the system's (LC_ALL, LC_MESSAGES, LANG, then the process's culture), otherwise English.
/// </summary>
public static class GameLanguages
{
    public static readonly IReadOnlyList<GameLanguage> All =
    [
        new("en", "English"),
        new("de", "Deutsch"),
        new("fr", "Français"),
        new("es", "Español"),
        new("pt-BR", "Português (Brasil)"),
    ];

    public static GameLanguage English => All[0];

    /// <summary>The language of a code as the settings file or a locale writes it ("de", "pt_BR", "fr-CA"), or null.</summary>
    public static GameLanguage? Find(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            return null;
        }

        var exact = All.FirstOrDefault(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase));
        if (exact is not null)
        {
            return exact;
        }

        // "de_DE.UTF-8@euro" → "de-DE" → "de"; every Portuguese gets the Brazilian texts.
        var tag = code.Split('.', '@')[0].Replace('_', '-');
        var main = tag.Split('-')[0];
        if (string.Equals(main, "pt", StringComparison.OrdinalIgnoreCase))
        {
            return All.First(l => l.Code == "pt-BR");
        }

        return All.FirstOrDefault(l => string.Equals(l.Code, tag, StringComparison.OrdinalIgnoreCase))
            ?? All.FirstOrDefault(l => string.Equals(l.Code, main, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The system's language, from the locale variables in the order the system reads them (the first
    /// one set decides, as it does for every program; "C" and "POSIX" say nothing), then the culture.
    /// </summary>
    public static GameLanguage FromSystem(Func<string, string?> environment, CultureInfo culture)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(name);
            if (string.IsNullOrWhiteSpace(value) || value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal))
            {
                continue;
            }

            return Find(value) ?? English;
        }

        return Find(culture.Name) ?? English;
    }

    /// <summary>The language in force: the settings' pick, otherwise the system's.</summary>
    public static GameLanguage Chosen(DisplaySettings display, Func<string, string?> environment, CultureInfo culture) =>
        Find(display.Language) ?? FromSystem(environment, culture);

    /// <summary>The string table of a language, read from the shipped files.</summary>
    public static StringTable TableOf(GameLanguage language, string? folder = null) =>
        StringFiles.Load(language.Code, folder ?? StringFiles.DefaultFolder);
}
