using System.Globalization;

namespace Sitework.Game.Play;

/// <summary>The three play modes of the campaign; the values are the ones the game state and the save keep.</summary>
public enum PlayMode
{
    Construction = 0,
    Destruction = 1,
    Road = 2,
}

/// <summary>
/// Which level is played: a campaign level (its mode and its place in the mode) or a custom level
/// (its file). Fixed where the player picks a level and carried to everything that needs to know.
/// This is the one place that turns a campaign level into the global level number of the level
/// table (construction 1..10, road 11..20, destruction 21..30) and back.
/// </summary>
public sealed record LevelId
{
    /// <summary>Levels in a campaign mode: the save keeps one counter per mode, and the level selection shows that many tiles.</summary>
    public const int LevelsPerMode = 10;

    /// <summary>The campaign's modes in the order their levels are numbered.</summary>
    public static readonly IReadOnlyList<PlayMode> CampaignModes = [PlayMode.Construction, PlayMode.Road, PlayMode.Destruction];

    /// <summary>Global level numbers the campaign has room for: every mode's levels.</summary>
    public static int CampaignSlots => CampaignModes.Count * LevelsPerMode;

    private LevelId(PlayMode mode, int index, string? file)
    {
        Mode = mode;
        Index = index;
        File = file;
    }

    /// <summary>The campaign mode; for a custom level, the mode whose machines its kind works.</summary>
    public PlayMode Mode { get; }

    /// <summary>The level's place in its campaign mode, 1..10; 0 for a custom level.</summary>
    public int Index { get; }

    /// <summary>The custom level's file; null for a campaign level.</summary>
    public string? File { get; }

    public bool IsCustom => File is not null;

    public bool IsCampaign => File is null;

    public static LevelId Campaign(PlayMode mode, int index) => new(mode, index, null);

    /// <summary>A custom level: its file, and the mode its kind belongs to (which machines and views it gets).</summary>
    public static LevelId Custom(string file, PlayMode setting) => new(setting, 0, Path.GetFullPath(file));

    /// <summary>The campaign level of a global level number.</summary>
    public static LevelId FromGlobal(int global)
    {
        var mode = global <= LevelsPerMode ? PlayMode.Construction : global <= 2 * LevelsPerMode ? PlayMode.Road : PlayMode.Destruction;
        return Campaign(mode, global - FirstOf(mode) + 1);
    }

    /// <summary>
    /// The campaign level the game state names: the mode and the level number, which is the level
    /// within the mode until the gameplay scene starts and the global level number from then on.
    /// </summary>
    public static LevelId FromChoice(int mode, int level)
    {
        var playMode = (PlayMode)mode;
        bool global = playMode switch
        {
            PlayMode.Road => level > LevelsPerMode,
            PlayMode.Destruction => level > 2 * LevelsPerMode,
            _ => false,
        };
        return Campaign(playMode, global ? level - FirstOf(playMode) + 1 : level);
    }

    /// <summary>The global level number of a campaign level; the number of its entry in the level table.</summary>
    public int Global => IsCustom ? 0 : FirstOf(Mode) - 1 + Index;

    /// <summary>
    /// The number the game state's level field holds while this level plays: the global level
    /// number in the campaign; a custom level plays alone in its level table, as its entry 1.
    /// </summary>
    public int TableNumber => IsCustom ? 1 : Global;

    /// <summary>The next campaign level of the same mode (it may be past the mode's end).</summary>
    public LevelId NextInMode => IsCustom ? this : Campaign(Mode, Index + 1);

    /// <summary>
    /// A name for files and records, one per level: "level14" for global level 14; for a custom
    /// level "custom-NAME" when it is the file NAME.json of the data folder's levels folder and its
    /// name is already plain (lower-case letters, digits, '-' and '_'), otherwise
    /// "custom-NAME.DIGEST" with a short digest of where the file is, so that two files of one name
    /// in different folders (or "My Yard.json" beside "my-yard.json") never share a record; one of
    /// the game's own earthworks levels is "earthworks-NAME".
    /// </summary>
    public string Key => IsCustom ? Sitework.Game.Scenes.Levels.EarthworksLevels.KeyOf(File!) ?? CustomKey(File!, CustomLevelFolder()) : "level" + Global.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// The key every custom level of this file name had before keys were made unique per file,
    /// "custom-NAME"; records kept under it are still read (see <see cref="Key"/>). Null for a
    /// campaign level and for a level whose key is this one anyway.
    /// </summary>
    public string? EarlierKey => IsCustom && "custom-" + SafeName(Path.GetFileNameWithoutExtension(File!)) is var earlier && earlier != Key ? earlier : null;

    /// <summary>The key of a custom level's file, given the data folder's levels folder (see <see cref="Key"/>).</summary>
    public static string CustomKey(string file, string dataLevelsFolder)
    {
        var full = Path.GetFullPath(file);
        var stem = Path.GetFileNameWithoutExtension(full);
        var plain = SafeName(stem);
        bool inDataFolder = SameFolder(Path.GetDirectoryName(full), dataLevelsFolder);
        if (inDataFolder && plain == stem && Path.GetExtension(full) == ".json")
        {
            return "custom-" + plain;
        }

        // A file of the data folder is told by its name alone, so a data folder that moves keeps its records.
        var where = inDataFolder ? Path.GetFileName(full) : full;
        var digest = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(where));
        return "custom-" + plain + "." + Convert.ToHexStringLower(digest, 0, 4);
    }

    /// <summary>How the level is written into a run's recorded start, read back by <see cref="Parse"/>.</summary>
    public string Text => IsCustom ? $"custom:{(int)Mode}:{File}" : $"campaign:{(int)Mode}:{Index.ToString(CultureInfo.InvariantCulture)}";

    public static LevelId? Parse(string? text)
    {
        var parts = text?.Split(':', 3);
        if (parts is not { Length: 3 } || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int mode) || !Enum.IsDefined((PlayMode)mode))
        {
            return null;
        }

        return parts[0] switch
        {
            "campaign" when int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) => Campaign((PlayMode)mode, index),
            "custom" when parts[2].Length > 0 => Custom(parts[2], (PlayMode)mode),
            _ => null,
        };
    }

    /// <summary>The mode's name for the player.</summary>
    public static string ModeName(PlayMode mode) => mode switch
    {
        PlayMode.Construction => "Construction",
        PlayMode.Road => "Road",
        _ => "Destruction",
    };

    public override string ToString() => IsCustom ? $"custom level {Path.GetFileName(File)}" : $"level {Global} ({ModeName(Mode).ToLowerInvariant()} {Index})";

    private static int FirstOf(PlayMode mode) => mode switch
    {
        PlayMode.Road => LevelsPerMode + 1,
        PlayMode.Destruction => (2 * LevelsPerMode) + 1,
        _ => 1,
    };

    private static string CustomLevelFolder() => Sitework.Game.Scenes.Levels.CustomLevels.DataFolder;

    private static bool SameFolder(string? a, string b)
    {
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return a is not null && string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), comparison);
    }

    private static string SafeName(string name)
    {
        var chars = name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? char.ToLowerInvariant(c) : '-').ToArray();
        var safe = new string(chars).Trim('-');
        return safe.Length == 0 ? "level" : safe;
    }
}
