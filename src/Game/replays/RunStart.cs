using System.Globalization;
using Sitework.Engine.Storage;
using Sitework.Game.Play;
using Sitework.Game.Settings;
using Sitework.Game.Storage;

namespace Sitework.Game.Replays;

/// <summary>
/// What a level run starts from outside its scene: the player's choices, the progress, the
/// preferences and the settings. Taken as a run begins and put back before it is played again, in a
/// scratch folder so that a replay never touches the real save.
/// </summary>
public static class RunStart
{
    internal const string GameKey = "game";
    internal const string SaveKey = "save";
    internal const string SaveFileKey = "savefile";
    internal const string PrefsKey = "prefs";
    internal const string LevelKey = "level";
    internal const string SettingsKey = "settings";

    /// <summary>The player's own state, kept aside while a replay plays in its place.</summary>
    public sealed record PlayerState(AppFolders Folders, SaveData? Save, GameManager? Game);

    /// <summary>Keeps the player's own state aside before a replay restores a run's.</summary>
    public static PlayerState KeepAside() => new(AppFolders.Current, SaveData.Instance, GameManager.Exchange(null));

    /// <summary>Puts the player's own state back after a replay.</summary>
    public static void PutBack(PlayerState state)
    {
        AppFolders.Current = state.Folders;
        SaveData.Instance = state.Save;
        GameManager.Exchange(state.Game);
    }

    /// <summary>The state the run about to start will find.</summary>
    public static Dictionary<string, string> Take()
    {
        var game = GameManager.Instance;
        var state = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [GameKey] = string.Join(',', new[]
            {
                game.current_mode, game.CurrentLevel, game.CurrentPlayer, game.SessionStatus, game.Hitcount,
                game.SessionAd ? 1 : 0, game.Initialized ? 1 : 0,
            }.Select(v => v.ToString(CultureInfo.InvariantCulture))),
            [LevelKey] = game.Level.Text,
        };

        // Progress already loaded is taken as the game holds it; otherwise the level will load the file.
        if (SaveData.Instance is { } save && game.Initialized)
        {
            state[SaveKey] = SaveFileJson.Render(save);
        }
        else if (AppFolders.Current.Data.IsAvailable && FileStore.ReadText(AppFolders.Current.Data.File(Kesto_SaveLoad.SaveFileName)) is { } file)
        {
            state[SaveFileKey] = file;
        }

        if (AppFolders.Current.Config.IsAvailable && FileStore.ReadText(IntPrefs.FilePath) is { } prefs)
        {
            state[PrefsKey] = prefs;
        }

        state[SettingsKey] = SettingsFile.Render(SettingsStore.Current);
        return state;
    }

    /// <summary>
    /// Makes the process look as it did when the run began: its files in <paramref name="scratchFolder"/>,
    /// a private folder made for the replay (the log stays where it is), the game state fresh with the
    /// recorded choices, the progress as recorded.
    /// </summary>
    public static void Restore(IReadOnlyDictionary<string, string> state, string scratchFolder)
    {
        var viewers = SettingsStore.Current;
        AppFolders.Current = new AppFolders(scratchFolder, scratchFolder, AppFolders.Current.State.Path);
        if (state.TryGetValue(PrefsKey, out var prefs))
        {
            FileStore.WriteText(IntPrefs.FilePath, prefs);
        }

        // The run's keys and camera as its player had them, so the HUD names the keys they pressed;
        // the sound and the window stay as whoever watches has them.
        var settings = state.TryGetValue(SettingsKey, out var recorded) && SettingsFile.Parse(recorded, out _) is { } theirs ? theirs : new GameSettings { Controls = viewers.Controls, Camera = viewers.Camera };
        settings.Audio = viewers.Audio;
        settings.Display = viewers.Display;
        FileStore.WriteText(AppFolders.Current.Config.File(SettingsStore.FileName), SettingsFile.Render(settings));

        if (state.TryGetValue(SaveFileKey, out var file))
        {
            FileStore.WriteText(AppFolders.Current.Data.File(Kesto_SaveLoad.SaveFileName), file);
        }

        GameManager.ResetForTests();
        SaveData.Instance = null;
        var game = GameManager.Instance;
        var values = state.TryGetValue(GameKey, out var text) ? Numbers(text) : [];
        if (values.Length == 7)
        {
            (game.current_mode, game.CurrentLevel, game.CurrentPlayer, game.SessionStatus, game.Hitcount) =
                (values[0], values[1], values[2], values[3], values[4]);
            game.SessionAd = values[5] != 0;
            game.Initialized = values[6] != 0;
        }

        // A custom level is told by its file; a campaign level by the mode and level fields above.
        if (state.TryGetValue(LevelKey, out var level) && LevelId.Parse(level) is { IsCustom: true } custom)
        {
            int number = game.CurrentLevel;
            game.Choose(custom);
            game.CurrentLevel = number;
        }

        if (state.TryGetValue(SaveKey, out var saved))
        {
            var save = new SaveData();
            if (SaveFileJson.TryOverwrite(saved, save, out _))
            {
                SaveData.Instance = save;
            }
            else
            {
                game.Initialized = false;
            }
        }
    }

    /// <summary>Which level a run played: as its start recorded it, or the campaign level of its header's number.</summary>
    public static LevelId LevelOf(Sitework.Engine.Replays.Replay replay) =>
        replay.StartState.TryGetValue(LevelKey, out var text) && LevelId.Parse(text) is { } level ? level : LevelId.FromGlobal(replay.Level);

    private static int[] Numbers(string text)
    {
        var parts = text.Split(',');
        var numbers = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return [];
            }
        }

        return numbers;
    }
}
