using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;
using Sitework.Engine.Text;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Settings;

/// <summary>
/// The player's settings for this process: read from <c>settings.json</c> in the settings folder on
/// first use, written whole (atomically) after every change. A file that cannot be read, is not
/// JSON, or is of another version gives the defaults with a warning and is kept beside as
/// <c>settings.json.N.bad</c> (the last five); one the system does not let the game read is left
/// alone. Either way the player is told in the window (<see cref="DamageNotice"/>): the keys they
/// bound are not in force. Whoever applies settings (the window, the sound, the camera) watches
/// <see cref="Revision"/>, which moves on every load and change.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.json";
    public const string SetAsideSuffix = DamagedFile.Suffix;

    /// <summary>The largest settings file that is read; the game writes about 3 KB.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private static GameSettings? current;
    private static AppFolders? loadedFrom;

    // A settings file the system does not let the game read may be fine: it is never written over.
    private static bool writesHeld;

    public static string FilePath => AppFolders.Current.Config.File(FileName);

    /// <summary>The settings in force; they follow the current folders, as a new process would.</summary>
    public static GameSettings Current
    {
        get
        {
            if (current is null || !ReferenceEquals(loadedFrom, AppFolders.Current))
            {
                Load();
            }

            return current!;
        }
    }

    /// <summary>The settings as loaded for one set of folders, kept aside while another game uses its own.</summary>
    internal sealed record Loaded(GameSettings? Settings, AppFolders? From, bool WritesHeld, bool FromFile, ShownText? Notice);

    /// <summary>
    /// Puts another game's settings in place (<c>new Loaded(null, null, false, false, null)</c> for
    /// fresh ones) and gives back those in force, without reading a file or telling anyone: a game
    /// stepped beside the player's keeps its own while it steps.
    /// </summary>
    internal static Loaded Exchange(Loaded next)
    {
        var old = new Loaded(current, loadedFrom, writesHeld, CameFromFile, notice);
        (current, loadedFrom, writesHeld, CameFromFile, notice) = (next.Settings, next.From, next.WritesHeld, next.FromFile, next.Notice);
        return old;
    }

    /// <summary>Moves on with every load and change.</summary>
    public static int Revision { get; private set; }

    /// <summary>True when the settings in force came from a file (false: the defaults of a first start).</summary>
    public static bool CameFromFile { get; private set; }

    /// <summary>
    /// What the player is told when the settings file could not be used and the defaults are in
    /// force: null when the file was fine, and once the player has dismissed the notice.
    /// </summary>
    public static string? DamageNotice => notice?.Text;

    private static ShownText? notice;

    /// <summary>The player has read the damage notice; it shows no more this session.</summary>
    public static void DismissDamageNotice() => notice = null;

    /// <summary>Reads the settings file again (at start; tests).</summary>
    public static GameSettings Load()
    {
        notice = null;
        loadedFrom = AppFolders.Current;
        current = Read(loadedFrom.Config, out bool fromFile);
        CameFromFile = fromFile;
        Publish();
        return current;
    }

    /// <summary>Call after changing <see cref="Current"/>: writes the file and lets everyone apply the change.</summary>
    public static void Changed()
    {
        var settings = Current;
        Publish();
        if (AppFolders.Current.Config.IsAvailable && !writesHeld)
        {
            FileStore.WriteText(FilePath, SettingsFile.Render(settings));
        }
    }

    private static GameSettings Read(AppFolder folder, out bool fromFile)
    {
        fromFile = false;
        writesHeld = false;
        if (!folder.IsAvailable)
        {
            return new GameSettings();
        }

        var path = folder.File(FileName);
        FileStore.RemoveStaleTemporaries(path);
        var read = FileStore.Read(path, MaxFileBytes);
        if (read.Outcome == ReadOutcome.Missing)
        {
            return new GameSettings();
        }

        if (read.Outcome == ReadOutcome.Refused)
        {
            writesHeld = true;
            StorageHealth.Failed(path, new ShownText("storage.reason.3"));
            Log.Warning($"The settings file \"{path}\" cannot be read ({read.Problem}); the default settings are used and it is left as it is.");
            notice = new ShownText(KeptUntilTheEnd);
            return new GameSettings();
        }

        if (read.Text is not { } text)
        {
            SetAside(path, read.Problem);
            return new GameSettings();
        }

        if (SettingsFile.Parse(text, out var problem, out var notes) is not { } settings)
        {
            SetAside(path, problem ?? "it cannot be understood");
            return new GameSettings();
        }

        foreach (var note in notes)
        {
            Log.Info($"Settings file \"{path}\": {note}.");
        }

        fromFile = true;
        return settings;
    }

    private static void SetAside(string path, string problem)
    {
        var kept = DamagedFile.SetAside(path);
        writesHeld = kept is null;
        if (writesHeld)
        {
            StorageHealth.Failed(path, new ShownText("storage.reason.4"));
        }

        Log.Warning($"The settings file \"{path}\" is damaged ({problem}); the default settings are used"
            + (kept is not null ? $" and the file is kept as \"{kept}\"." : " and it is left as it is."));
        notice = kept is null ? new ShownText(KeptUntilTheEnd) : new ShownText("notice.settings.kept", Path.GetFileName(kept));
    }

    private const string KeptUntilTheEnd = "notice.settings.unusable";

    private static void Publish()
    {
        Revision++;
        var camera = current!.Camera;
        CameraPreferences.Current = new CameraPreferences(
            camera.FollowDistance / 100f, camera.Height / 100f, camera.OrbitSensitivity / 100f, camera.InvertOrbit,
            current.Accessibility.ShakeAndFlashes);
    }
}
