/*
 * Checks the string tables in the strings folder against English, level files, source code and
 * fonts, then the code that reads and chooses between them. The first tests read the JSON files
 * through StringFiles and gather the offending entries into a list, so a failure names them all at
 * once. Later ones build small StringTable objects by hand, giving the language, its own texts and
 * the English ones to fall back on. Tests of what the game shows make a HostInLanguage first,
 * because static code such as LevelTexts.Shown takes its strings from the current host. The last
 * tests cover the choice of language and the names of keys and buttons.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Sitework.Desktop.Interface;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Text;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Settings;
using Sitework.Tests.FrontEnd;

namespace Sitework.Tests.Languages;

/// <summary>The shipped string tables: complete in every language, readable, and what happens when one is not.</summary>
public sealed partial class StringTableTests
{
    /// <summary>
    /// The folder beside the resources: with resources at /x/assets/Resources this is
    /// /x/assets/strings. HostInLanguage reads its tables from here too.
    /// </summary>
    public static string Folder => Path.Combine(Path.GetDirectoryName(FrontEndBed.ShippedResources)!, "strings");

    /// <summary>
    /// Two levels up from the resources and down into src: /x/assets/Resources gives /x/src.
    /// </summary>
    private static string SourceFolder => Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(FrontEndBed.ShippedResources)!)!, "src");

    /// <summary>
    /// English is left out because it is the yardstick the others are measured against.
    /// </summary>
    public static TheoryData<string> Translations => [.. GameLanguages.All.Where(l => l.Code != "en").Select(l => l.Code)];

    [Theory]
    [MemberData(nameof(Translations))]
    public void EveryLanguageHasEveryEnglishTextAndNoOther(string language)
    {
        var english = StringFiles.Read(Folder, "en")!;
        var texts = StringFiles.Read(Folder, language);
        Assert.NotNull(texts);

        var missing = english.Keys.Where(k => !texts.ContainsKey(k)).Order(StringComparer.Ordinal).ToList();
        var unknown = texts.Keys.Where(k => !english.ContainsKey(k)).Order(StringComparer.Ordinal).ToList();
        // A blank translation counts as a fault only where the English text is not blank itself.
        var empty = texts.Where(t => string.IsNullOrWhiteSpace(t.Value) && !string.IsNullOrWhiteSpace(english[t.Key])).Select(t => t.Key).ToList();
        Assert.True(missing.Count == 0, $"{language} lacks {missing.Count} texts:\n" + string.Join("\n", missing));
        Assert.True(unknown.Count == 0, $"{language} has texts English has not:\n" + string.Join("\n", unknown));
        Assert.True(empty.Count == 0, $"{language} has empty texts:\n" + string.Join("\n", empty));
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void ATranslationFillsTheSamePlacesAsTheEnglish(string language)
    {
        var english = StringFiles.Read(Folder, "en")!;
        var texts = StringFiles.Read(Folder, language)!;
        // Places are compared as sets, so a translation may reorder or repeat them: "{1} von {0}"
        // matches "{0} of {1}". A key the translation lacks is passed over here, as the test above
        // reports it.
        var wrong = english.Where(e => texts.TryGetValue(e.Key, out var t) && !Places(t).SetEquals(Places(e.Value)))
            .Select(e => $"{e.Key}: \"{texts[e.Key]}\"").ToList();
        Assert.True(wrong.Count == 0, $"{language} fills other places than English:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void TheEnglishTableHoldsEveryShippedLevelsTextsAsItsFileWritesThem()
    {
        // A level file's text changed without its table entry would leave the translations behind.
        var english = StringFiles.Read(Folder, "en")!;
        var shipped = LevelCatalog.Load(LevelCatalog.ShippedFolder).Entries.Concat(EarthworksLevels.Catalog().Entries).ToList();
        // An entry whose file could not be read has no Definition and would drop out of the
        // comparison unseen; the count makes that a failure.
        Assert.Equal(30 + EarthworksLevels.Order.Count, shipped.Count(e => e.Definition is not null));
        var wrong = shipped
            .Where(e => e.Definition is not null)
            .SelectMany(e => LevelTexts.Of(e.Definition!))
            .Where(t => english.GetValueOrDefault(t.Key) != t.Text)
            .Select(t => $"{t.Key}: the file says \"{t.Text}\", en.json \"{english.GetValueOrDefault(t.Key)}\"").ToList();
        Assert.True(wrong.Count == 0, "level texts out of step with en.json:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void ACampaignLevelIsShownInThePlayersLanguageAndACustomOneAsItsFileHasIt()
    {
        var level = LevelCatalog.Load(LevelCatalog.ShippedFolder).Entry(1)!.Definition!;
        // Makes the German host the current one until the test ends, which is what
        // LevelTexts.Shown goes by.
        using var speaking = new HostInLanguage("de");

        var shown = LevelTexts.Shown(level)!;
        Assert.Equal(speaking.Host.Strings.Get("level.01.summary"), shown.Summary);
        // Without this, a table that fell back to English would pass the comparison above.
        Assert.NotEqual(level.Summary, shown.Summary);
        Assert.Equal(speaking.Host.Strings.Get("level.01.objective.1"), shown.Objectives[0].Instruction);
        Assert.Equal(speaking.Host.Strings.Get("level.01.title"), shown.Title);

        // Only the Id differs from the campaign level, so it is the Id that decides: the very same
        // object must come back, untranslated.
        var custom = level with { Id = LevelId.Custom("/tmp/mine.json", PlayMode.Construction) };
        Assert.Same(custom, LevelTexts.Shown(custom));

        // The game's own earthworks levels are translated too, though they are filed as custom levels.
        var pit = EarthworksLevels.Catalog().Entries.First(e => e.Definition is not null).Definition!;
        var shownPit = LevelTexts.Shown(pit)!;
        Assert.NotEqual(pit.Summary, shownPit.Summary);
        // The key is found through the English summary, so the test does not depend on how these
        // levels' keys are formed.
        Assert.Equal(speaking.Host.Strings.Get(LevelTexts.Of(pit).First(t => t.Text == pit.Summary).Key), shownPit.Summary);
    }

    [Fact]
    public void EveryWordOfTheMachinePanelsHasItsEnglishEntry()
    {
        // Their keys are made from the English words, so a changed word needs its entry changed too.
        var english = StringFiles.Read(Folder, "en")!;
        // KeyOf derives the key from the word, and the entry must hold exactly that word; a
        // missing entry gives null and is listed too.
        var wrong = RigTexts.All.Where(w => english.GetValueOrDefault(RigTexts.KeyOf(w)) != w).ToList();
        Assert.True(wrong.Count == 0, "panel words without their entry in en.json:\n" + string.Join("\n", wrong));
    }

    [Fact]
    // A key the code puts together ("action." + name) stands for every key it starts.
    public void EveryKeyTheCodeAsksForIsInTheEnglishTable()
    {
        var english = StringFiles.Read(Folder, "en")!;
        // Searches the source as text instead of running it, so calls no test reaches are covered
        // as well. A key passed in a variable is not seen, only a literal straight after the
        // bracket.
        var asked = Directory.EnumerateFiles(SourceFolder, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => AskedKey().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Key: m.Groups[1].Value)))
            .Where(a => a.Key.EndsWith('.') ? !english.Keys.Any(k => k.StartsWith(a.Key, StringComparison.Ordinal)) : !english.ContainsKey(a.Key)).Select(a => $"{a.File}: {a.Key}").Distinct().ToList();
        Assert.True(asked.Count == 0, "asked for but not in en.json:\n" + string.Join("\n", asked));
    }

    [Fact]
    public void EveryLetterOfEveryLanguageIsInTheFontsAndLoadedIntoTheirAtlas()
    {
        // Goes by runes, not chars, so a character outside the basic plane counts as one code
        // point. Those below 32, such as line breaks, are control characters and need no glyph.
        var letters = GameLanguages.All.SelectMany(l => StringFiles.Read(Folder, l.Code)!.Values)
            .SelectMany(t => t.EnumerateRunes()).Select(r => r.Value).Where(c => c >= 32).ToHashSet();
        // What the number formats write between thousands and before decimals.
        foreach (var language in GameLanguages.All)
        {
            // Empty tables will do, since the number format follows from the language code.
            // 1234567.5 with one decimal brings out both separators, such as the no-break space of
            // French.
            letters.UnionWith(new StringTable(language.Code, new Dictionary<string, string>(), new Dictionary<string, string>()).Number(1234567.5, 1).EnumerateRunes().Select(r => r.Value));
        }

        var notLoaded = letters.Where(c => !FontLibrary.Codepoints.Contains(c)).Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'").ToList();
        Assert.True(notLoaded.Count == 0, "letters the font atlas is not given: " + string.Join(", ", notLoaded));

        var fonts = Path.Combine(Path.GetDirectoryName(FrontEndBed.ShippedResources)!, "fonts");
        foreach (var face in new[] { FontLibrary.RegularFile, FontLibrary.BoldFile })
        {
            // Clamping keeps the cast honest: U+10020 cast straight to char would turn into
            // U+0020, a space, and be left out. Clamped to U+FFFF it is no white space and gets
            // checked.
            var missing = FontLibrary.MissingGlyphs(Path.Combine(fonts, face), [.. letters.Where(c => !char.IsWhiteSpace((char)Math.Min(c, 0xFFFF)))]);
            Assert.True(missing.Count == 0, $"{face} has no glyph for " + string.Join(", ", missing.Select(c => $"U+{c:X4}")));

            // A space has no picture to compare; one the face lacks takes no room, and the words run together.
            var measures = FontLibrary.MeasureOnly(Path.Combine(fonts, face), 24)!;
            // The width is measured at size 24, where less than 3 units counts as no room.
            var narrow = letters.Where(c => char.IsWhiteSpace((char)Math.Min(c, 0xFFFF)) && measures.Measure(char.ConvertFromUtf32(c), 24) < 3f).ToList();
            Assert.True(narrow.Count == 0, $"{face} gives no room to " + string.Join(", ", narrow.Select(c => $"U+{c:X4}")));
        }

        // A fixed sample, which tests the regular face whatever letters the tables happen to use.
        Assert.Empty(FontLibrary.MissingGlyphs(Path.Combine(fonts, FontLibrary.RegularFile), "äöüßéèêàçñãõáíóú¿¡…".Select(c => (int)c).ToList()));
    }

    [Fact]
    public void AMissingTextFallsBackToEnglishAndIsLoggedOnce()
    {
        using var log = new LogRecorder();
        var table = new StringTable("de", new Dictionary<string, string> { ["a"] = "Eins" }, new Dictionary<string, string> { ["a"] = "One", ["b"] = "Two" });

        // "a" has its German text, "b" only an English one, and "c" none, so its key is shown.
        // Asking twice for "b" and "c" sets up the check that each is logged once.
        Assert.Equal(["Eins", "Two", "Two", "c", "c"], new[] { "a", "b", "b", "c", "c" }.Select(table.Get));
        // Compares the whole list of warnings, so a repeated or additional one fails.
        Assert.Equal(
            ["The text \"b\" is missing in de; it is shown in English.", "The text \"c\" is missing in de and in English; its key is shown."],
            log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Each row is the content of fr.json with the reason to be logged; null means the file is not
    /// written at all. A key given twice counts as invalid JSON rather than letting one of the two
    /// win.
    /// </summary>
    [Theory]
    [InlineData("{", "it is not valid JSON")]
    [InlineData("[\"a\"]", "it does not hold a JSON object")]
    [InlineData("{\"menu.play\": 3}", "the text of \"menu.play\" is not a string")]
    [InlineData("{\"a\": \"x\", \"a\": \"y\"}", "it is not valid JSON")]
    [InlineData(null, "is missing")]
    public void ADamagedOrMissingLanguageFileGivesEnglishWithTheReason(string? text, string reason)
    {
        using var folder = new Storage.TempDataFolder();
        // The fallback is read from the same folder, so English has to be there and intact.
        File.Copy(Path.Combine(Folder, "en.json"), Path.Combine(folder.Root, "en.json"));
        if (text is not null)
        {
            File.WriteAllText(Path.Combine(folder.Root, "fr.json"), text);
        }

        using var log = new LogRecorder();
        var table = StringFiles.Load("fr", folder.Root);

        // The table calls itself English: a damaged file is dropped whole, not used for the
        // entries that could still be read.
        Assert.Equal("en", table.Language);
        Assert.Equal("PLAY", table.Get("menu.play"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("fr.json") && m.Contains(reason));
        Assert.Contains("The texts of language fr could not be used; the game is shown in English.", log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ANoticeMadeBeforeTheLanguageIsChosenReadsInTheLanguageItIsShownIn()
    {
        var english = new StringTable("en", new Dictionary<string, string> { ["n"] = "Kept as {0}." }, new Dictionary<string, string>());
        var german = new StringTable("de", new Dictionary<string, string> { ["n"] = "Liegt als {0}." }, english.Find("n") is { } e ? new Dictionary<string, string> { ["n"] = e } : []);
        // Holds the key and the value to fill in, not finished words, so the language is settled
        // only when In is called.
        var notice = new ShownText("n", "save.1.bad");

        Assert.Equal("Kept as save.1.bad.", notice.In(english));
        Assert.Equal("Liegt als save.1.bad.", notice.In(german));
        // Asking again with the same table must give the same string object, not an equal one made
        // anew.
        Assert.Same(notice.In(german), notice.In(german));
    }

    [Fact]
    public void ATranslationWithWrongPlacesIsShownUnfilledNotThrown()
    {
        var table = new StringTable("de", new Dictionary<string, string> { ["coins"] = "{0} Münzen {1}" }, new Dictionary<string, string>());
        // One value for two places would make string.Format throw; the text comes back with its
        // places unfilled instead.
        Assert.Equal("{0} Münzen {1}", table.Format("coins", 5));
    }

    [Theory]
    [InlineData("en", "1,234,567", "12,345.5")]
    [InlineData("de", "1.234.567", "12.345,5")]
    [InlineData("fr", "1\u00A0234\u00A0567", "12\u00A0345,5")]
    [InlineData("es", "1.234.567", "12.345,5")]
    [InlineData("pt-BR", "1.234.567", "12.345,5")]
    public void NumbersAreWrittenTheLanguagesWay(string language, string whole, string tenths)
    {
        var table = new StringTable(language, new Dictionary<string, string>(), new Dictionary<string, string>());
        Assert.Equal(whole, table.Number(1234567));
        Assert.Equal(tenths, table.Number(12345.5, 1));
        // Clock cuts off the fraction instead of rounding, so 65.9 s is 1:05 and not 1:06. It has
        // no hours: 3660 s is 61:00.
        Assert.Equal("1:05", StringTable.Clock(65.9f));
        Assert.Equal("61:00", StringTable.Clock(3660f));
    }

    /// <summary>
    /// LC_ALL goes before LC_MESSAGES, and that before LANG. "C" names no language and is passed
    /// over, but Italian, which the game lacks, ends the search with English although LANG says
    /// German. Portuguese of either country gives pt-BR. With none of them set, the culture de-AT
    /// gives German.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, null, "de")]
    [InlineData(null, null, "fr_CA.UTF-8", "fr")]
    [InlineData("C", null, "es_MX", "es")]
    [InlineData(null, "pt_PT.UTF-8", "de_DE", "pt-BR")]
    [InlineData("pt_BR", null, null, "pt-BR")]
    [InlineData("it_IT.UTF-8", null, "de_DE", "en")]
    [InlineData(null, null, null, "de")]
    public void TheSystemsLanguageComesFromTheLocaleVariablesInTheirOrder(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, GameLanguages.FromSystem(n => env.GetValueOrDefault(n), CultureInfo.GetCultureInfo("de-AT")).Code);
    }

    [Fact]
    public void ThePickedLanguageIsKeptInTheSettingsAndWinsOverTheSystems()
    {
        var settings = new GameSettings();
        settings.Display.Language = "fr";
        // Goes through the written form and back, so both the writing and the reading of the
        // setting are tested.
        var read = SettingsFile.Parse(SettingsFile.Render(settings), out var problem)!;
        Assert.Null(problem);
        Assert.Equal("fr", read.Display.Language);
        // The system answers German for each variable it is asked about, so French can only come
        // from the setting.
        Assert.Equal("fr", GameLanguages.Chosen(read.Display, _ => "de_DE.UTF-8", CultureInfo.InvariantCulture).Code);

        // With nothing picked the setting stays null through the file, and that null leaves the
        // choice to the system.
        Assert.Null(SettingsFile.Parse(SettingsFile.Render(new GameSettings()), out _)!.Display.Language);
        Assert.Equal("de", GameLanguages.Chosen(new DisplaySettings(), _ => "de_DE.UTF-8", CultureInfo.InvariantCulture).Code);
    }

    [Fact]
    public void ALanguageTheGameHasNotKeepsTheRestOfTheSettings()
    {
        // The swap relies on the exact text Render writes for an unset language; if that changed,
        // nothing would be replaced and the check of the notes would fail.
        var text = SettingsFile.Render(new GameSettings { Audio = { Master = 30 } }).Replace("\"Language\": null", "\"Language\": \"tlh\"", StringComparison.Ordinal);
        var read = SettingsFile.Parse(text, out var problem, out var notes);
        // An unknown language is a note and not a problem: it is read as unset while the volume of
        // 30 survives.
        Assert.Null(problem);
        Assert.Equal(30, read!.Audio.Master);
        Assert.Null(read.Display.Language);
        Assert.Contains(notes, n => n.Contains("\"tlh\"", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryPadButtonAndEveryDigitFKeyAndNumberPadKeyIsNamedInTheTableAndTheLogKeepsItsOwnName()
    {
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        // Ten digits, ten number pad keys and F1 to F12 without F11 make 31 names, each of which
        // must be bindable.
        string[] keys = [.. digits, .. Enumerable.Range(0, 10).Select(i => "Kp" + i.ToString(CultureInfo.InvariantCulture)), .. Enumerable.Range(1, 12).Where(i => i != 11).Select(i => "F" + i.ToString(CultureInfo.InvariantCulture))];
        Assert.All(keys, k => Assert.True(InputNames.IsBindableKey(k), k));
        foreach (var language in GameLanguages.All)
        {
            var texts = StringFiles.Read(Folder, language.Code)!;
            Assert.All(InputNames.BindableButtons, b => Assert.True(texts.ContainsKey("button." + b), $"{language.Code} has no name for the button {b}"));
            Assert.All(keys, k => Assert.True(texts.ContainsKey("key." + k), $"{language.Code} has no name for the key {k}"));
        }

        // The Shown labels follow the current host's language, while ButtonLabel and KeyLabel keep
        // the same words for the log.
        using var french = new HostInLanguage("fr");
        Assert.Equal("Stick G", InputNames.ShownButtonLabel("LeftThumb"));
        Assert.Equal("L-stick", InputNames.ButtonLabel("LeftThumb"));
        Assert.Equal("Pavé 3", InputNames.ShownKeyLabel("Kp3"));
        Assert.Equal("Num 3", InputNames.KeyLabel("Kp3"));
        Assert.Equal("7", InputNames.ShownKeyLabel("Seven"));
    }

    // The numbered places of a format, and the "{Action}" names of the player's keys.
    private static HashSet<string> Places(string text) => [.. Place().Matches(text).Select(m => m.Groups[1].Value)];

    /// <summary>
    /// Captures the number or name alone, so "{0:0.0}" and "{0,5}" both count as place 0. A name
    /// must start with a capital: "{Jump}" is a place, "{jump}" is not.
    /// </summary>
    [GeneratedRegex(@"\{(\d+|[A-Z][A-Za-z0-9]*)(?:[,:][^}]*)?\}")]
    private static partial Regex Place();

    /// <summary>
    /// Captures the first literal argument: Texts.Get("menu.play") gives menu.play, and
    /// Texts.Get("action." + name) gives "action.", whose closing dot marks it as the start of a
    /// key.
    /// </summary>
    [GeneratedRegex(@"Texts\.(?:Get|Format)\(""([^""]+)""")]
    private static partial Regex AskedKey();
}
