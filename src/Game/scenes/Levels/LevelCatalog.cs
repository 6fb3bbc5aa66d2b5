using System.Globalization;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Resources;
using Sitework.Game.Play;

namespace Sitework.Game.Scenes.Levels;

/// <summary>One level of the catalog: which level it is, its definition, or why its file could not be used.</summary>
public sealed record LevelEntry(LevelId Id, LevelDefinition? Definition, LevelFileError? Error)
{
    public LevelEntry(int number, LevelDefinition? definition, LevelFileError? error)
        : this(LevelId.FromGlobal(number), definition, error)
    {
    }

    /// <summary>Number of the level's entry in the level table: its global level number in the campaign.</summary>
    public int Number => Id.TableNumber;

    public bool Available => Definition is not null;
}

/// <summary>
/// The campaign's levels, found as files in the levels folder, one a slot and named by its global
/// level number (01.json .. 30.json: construction, road and destruction mode, ten each). A file that
/// cannot be used is reported once, naming the file and the field, and only that level is
/// unavailable; so is a level whose kind fails to build it, once a scene has tried. The Next button,
/// the last-level check and the level selection's tiles follow from the entries.
/// </summary>
public sealed class LevelCatalog : ILevelSequence
{
    private static string? folder;
    private static LevelCatalog? current;

    private readonly LevelEntry[] entries;

    public LevelCatalog(IEnumerable<LevelEntry> entries)
    {
        this.entries = [.. entries.OrderBy(e => e.Id.IsCustom).ThenBy(e => e.Number)];
    }

    /// <summary>The levels that ship with the game, copied next to the program.</summary>
    public static string ShippedFolder => Path.Combine(ShippedAssets.Folder, "levels");

    /// <summary>Where the levels are read from; setting it makes the next use read that folder.</summary>
    public static string Folder
    {
        get => folder ?? ShippedFolder;
        set
        {
            folder = value;
            current = null;
        }
    }

    /// <summary>The levels of <see cref="Folder"/>, read on first use.</summary>
    public static LevelCatalog Current => current ??= Load(Folder);

    public IReadOnlyList<LevelEntry> Entries => entries;

    /// <summary>Back to the shipped folder (for tests that point it elsewhere).</summary>
    public static void UseShipped() => Folder = ShippedFolder;

    /// <summary>Reads the campaign's level files of a folder; each broken or missing one is logged as an error.</summary>
    public static LevelCatalog Load(string levelsFolder)
    {
        var read = new List<LevelEntry>();
        foreach (var extra in StrayFiles(levelsFolder))
        {
            Log.Error(new LevelFileError(extra, "file", $"the campaign's levels are named by their slot, {LevelFile.NameOf(1)} to {LevelFile.NameOf(LevelId.CampaignSlots)}; this file has none and is not played (put other levels in the custom levels folder)").Message);
        }

        for (int number = 1; number <= LevelId.CampaignSlots; number++)
        {
            var (level, error) = LevelFile.Load(Path.Combine(levelsFolder, LevelFile.NameOf(number)), number);
            if (error is not null)
            {
                Log.Error(error.Message);
            }

            read.Add(new LevelEntry(number, level, error));
        }

        return new LevelCatalog(read);
    }

    // Level files in the campaign's folder that name no slot of it.
    private static IEnumerable<string> StrayFiles(string levelsFolder)
    {
        if (!Directory.Exists(levelsFolder))
        {
            return [];
        }

        return Directory.EnumerateFiles(levelsFolder, "*.json")
            .Select(Path.GetFileName)
            .OfType<string>()
            .Where(name => !(int.TryParse(Path.GetFileNameWithoutExtension(name), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                             && n >= 1 && n <= LevelId.CampaignSlots && name == LevelFile.NameOf(n)))
            .Order(StringComparer.Ordinal);
    }

    /// <summary>The definition of a level: a campaign level from the current catalog, a custom level read from its file.</summary>
    public static LevelDefinition? Find(LevelId id) =>
        id.IsCustom ? LevelFile.Load(id.File!, id).Level : Current.Entry(id)?.Definition;

    /// <summary>Makes <paramref name="catalog"/> the current one (levels made in code, for tests and tools).</summary>
    public static void Use(LevelCatalog catalog) => current = catalog;

    /// <summary>
    /// Takes a level out of play whose file read well but whose kind could not build it: from now on
    /// it is unavailable with <paramref name="error"/> as its reason, as a broken file would be.
    /// </summary>
    public void MarkBroken(int tableNumber, LevelFileError error)
    {
        int i = Array.FindIndex(entries, e => e.Number == tableNumber);
        if (i >= 0)
        {
            entries[i] = entries[i] with { Definition = null, Error = error };
        }
    }

    /// <summary>A catalog of ready definitions (levels made in code, for tests and tools).</summary>
    public static LevelCatalog Of(IEnumerable<LevelDefinition> levels) =>
        new(levels.Select(l => new LevelEntry(l.Id, l, null)));

    /// <summary>Shown in the instruction box of a level whose file could not be used, before what is wrong with it.</summary>
    public const string UnavailableSummary = "This level is not available.";

    /// <summary>What the instruction box says in each level, entry n - 1 for the level table's entry n; for a broken file, what is wrong with it.</summary>
    public IEnumerable<string> Summaries =>
        entries.Select(e => e switch
        {
            { Definition: { } level } => LevelTexts.Shown(level)!.Summary,
            { Error: { } error } => $"{UnavailableSummary} {error.Message}",
            _ => UnavailableSummary,
        });

    /// <summary>How many entries the level table has: one for each level of the catalog, and every slot of the campaign.</summary>
    public int TableSize => Math.Max(entries.Length == 0 ? 0 : entries.Max(e => e.Number), entries.Any(e => e.Id.IsCustom) ? 0 : LevelId.CampaignSlots);

    /// <summary>The entry of a level table number (the global level number in the campaign), or null outside the catalog.</summary>
    public LevelEntry? Entry(int tableNumber) => entries.FirstOrDefault(e => e.Number == tableNumber);

    /// <summary>The entry of a level, or null when the catalog does not have it.</summary>
    public LevelEntry? Entry(LevelId id) => entries.FirstOrDefault(e => e.Id == id);

    public LevelDefinition? Definition(int tableNumber) => LevelTexts.Shown(Entry(tableNumber)?.Definition);

    /// <summary>The levels of a campaign mode, in order.</summary>
    public IEnumerable<LevelEntry> OfMode(PlayMode mode) => entries.Where(e => e.Id.IsCampaign && e.Id.Mode == mode);

    // ----- the order of play -----

    public LevelId? Next(LevelId level)
    {
        int at = Array.FindIndex(entries, e => e.Id == level);
        if (at < 0 || at + 1 >= entries.Length)
        {
            return null;
        }

        if (level.IsCustom)
        {
            // A broken custom file is passed over, as its tile cannot be pressed either.
            return entries.Skip(at + 1).FirstOrDefault(e => e.Available)?.Id;
        }

        // The campaign goes back to the level selection after each mode's last level.
        var next = entries[at + 1].Id;
        return next.Mode != level.Mode ? null : next;
    }

    public bool IsFinal(LevelId level) => level.IsCampaign && entries.LastOrDefault(e => e.Id.IsCampaign)?.Id == level;

    public string? ChooserScene(LevelId level) => !level.IsCustom ? null : EarthworksLevels.Holds(level) ? FrontEnd.CustomLevelsScene.EarthworksName : FrontEnd.CustomLevelsScene.Name;
}
