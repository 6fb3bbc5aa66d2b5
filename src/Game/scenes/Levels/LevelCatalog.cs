using Sitework.Engine.Diagnostics;

namespace Sitework.Game.Scenes.Levels;

/// <summary>One level of the catalog: its definition, or why its file could not be used.</summary>
public sealed record LevelEntry(int Number, LevelDefinition? Definition, LevelFileError? Error)
{
    public bool Available => Definition is not null;
}

/// <summary>
/// The game's levels, one file each (01.json .. 30.json) in the levels folder. A file that cannot be
/// used is reported once, naming the file and the field, and only that level is unavailable; so is a
/// level whose kind fails to build it, once a scene has tried.
/// </summary>
public sealed class LevelCatalog
{
    /// <summary>Levels 1..10 construction mode, 11..20 road mode, 21..30 destruction mode.</summary>
    public const int Count = 30;

    private static string? folder;
    private static LevelCatalog? current;

    private readonly LevelEntry[] entries;

    public LevelCatalog(IEnumerable<LevelEntry> entries)
    {
        this.entries = [.. entries.OrderBy(e => e.Number)];
    }

    /// <summary>The levels that ship with the game, copied next to the program.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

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

    /// <summary>Reads every level file of a folder; each broken one is logged as an error.</summary>
    public static LevelCatalog Load(string levelsFolder)
    {
        var read = new List<LevelEntry>();
        for (int number = 1; number <= Count; number++)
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

    /// <summary>Makes <paramref name="catalog"/> the current one (levels made in code, for tests and tools).</summary>
    public static void Use(LevelCatalog catalog) => current = catalog;

    /// <summary>
    /// Takes a level out of play whose file read well but whose kind could not build it: from now on
    /// it is unavailable with <paramref name="error"/> as its reason, as a broken file would be.
    /// </summary>
    public void MarkBroken(int globalLevel, LevelFileError error)
    {
        int i = Array.FindIndex(entries, e => e.Number == globalLevel);
        if (i >= 0)
        {
            entries[i] = entries[i] with { Definition = null, Error = error };
        }
    }

    /// <summary>A catalog of ready definitions (levels made in code, for tests and tools).</summary>
    public static LevelCatalog Of(IEnumerable<LevelDefinition> levels) =>
        new(levels.Select(l => new LevelEntry(l.Number, l, null)));

    /// <summary>Shown in the instruction box of a level whose file could not be used, before what is wrong with it.</summary>
    public const string UnavailableSummary = "This level is not available.";

    /// <summary>What the instruction box says in each level, entry n - 1 for level n; for a broken file, what is wrong with it.</summary>
    public IEnumerable<string> Summaries =>
        Enumerable.Range(1, Count).Select(n => Entry(n) switch
        {
            { Definition: { } level } => level.Summary,
            { Error: { } error } => $"{UnavailableSummary} {error.Message}",
            _ => UnavailableSummary,
        });

    /// <summary>The entry of a global level number, or null outside the catalog.</summary>
    public LevelEntry? Entry(int globalLevel) => entries.FirstOrDefault(e => e.Number == globalLevel);

    public LevelDefinition? Definition(int globalLevel) => Entry(globalLevel)?.Definition;
}
