using Sitework.Game.Play;

namespace Sitework.Game.Scenes.Levels;

/// <summary>
/// The earthworks levels that ship with the game: level files of their own folder beside the
/// campaign's, played and listed as custom levels are (their progress in the custom levels'
/// progress file), in a section of their own, in the order they teach the work. Their records are
/// kept under "earthworks-NAME", wherever the game is installed.
/// </summary>
public static class EarthworksLevels
{
    public const string FolderName = "earthworks";

    public const string KeyPrefix = "earthworks-";

    /// <summary>The levels in the order they are played: a pit, a backfill, a pad, a load, and a job of two.</summary>
    public static readonly IReadOnlyList<string> Order = ["cellar-pit", "backfill-the-trench", "level-the-slab-pad", "load-the-truck", "footing-and-load"];

    /// <summary>The folder the game's earthworks levels are read from; tests may point it elsewhere.</summary>
    public static string Folder { get; set; } = Path.Combine(LevelCatalog.ShippedFolder, FolderName);

    /// <summary>Whether a level is one of the shipped earthworks levels (a file of their folder).</summary>
    public static bool Holds(LevelId level) => level.File is { } file && KeyOf(file) is not null;

    /// <summary>The record key of a file of the earthworks folder, or null for any other file.</summary>
    public static string? KeyOf(string file)
    {
        var full = Path.GetFullPath(file);
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        bool inFolder = string.Equals(Path.GetDirectoryName(full), Path.TrimEndingDirectorySeparator(Path.GetFullPath(Folder)), comparison);
        return inFolder && Path.GetExtension(full) == ".json" ? KeyPrefix + Path.GetFileNameWithoutExtension(full).ToLowerInvariant() : null;
    }

    /// <summary>The earthworks levels as they are on disk: those of <see cref="Order"/> first, any others by name.</summary>
    public static LevelCatalog Catalog()
    {
        var files = Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*.json") : [];
        int Rank(string file)
        {
            int at = Order.ToList().IndexOf(Path.GetFileNameWithoutExtension(file));
            return at < 0 ? Order.Count : at;
        }

        var entries = new List<LevelEntry>();
        foreach (var file in files.OrderBy(Rank).ThenBy(f => f, StringComparer.Ordinal))
        {
            var (id, definition, error) = LevelOpening.Custom(file);
            if (error is not null)
            {
                Sitework.Engine.Diagnostics.Log.Warning(error.Message);
            }

            entries.Add(new LevelEntry(id ?? LevelId.Custom(file, PlayMode.Destruction), definition, error));
        }

        return new LevelCatalog(entries);
    }
}
