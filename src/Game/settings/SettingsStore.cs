using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Settings;

/// <summary>
/// The player's settings for this process: read from <c>settings.json</c> in the settings folder on
/// first use, written whole (atomically) after every change. A file that cannot be read, is not
/// JSON, or is of another version gives the defaults with a warning, is kept beside as
/// <c>settings.json.1.bad</c>, <c>.2.bad</c>, … (the last five), and the player is told in the
/// window (<see cref="DamageNotice"/>): the keys they bound are gone until they bind them again.
/// Whoever applies settings (the window, the sound, the camera) watches <see cref="Revision"/>,
/// which moves on every load and change.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.json";
    public const string SetAsideSuffix = DamagedFile.Suffix;

    private static GameSettings? current;
    private static AppFolders? loadedFrom;

    // A damaged file that could not be moved aside: it is never written over, so nothing is lost.
    private static string? heldPath;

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

    /// <summary>Moves on with every load and change.</summary>
    public static int Revision { get; private set; }

    /// <summary>True when the settings in force came from a file (false: the defaults of a first start).</summary>
    public static bool CameFromFile { get; private set; }

    /// <summary>
    /// What the player is told when the settings file was damaged and the defaults are in force:
    /// null when the file was fine, and once the player has dismissed the notice.
    /// </summary>
    public static string? DamageNotice { get; private set; }

    /// <summary>The player has read the damage notice; it shows no more this session.</summary>
    public static void DismissDamageNotice() => DamageNotice = null;

    /// <summary>Reads the settings file again (at start; tests).</summary>
    public static GameSettings Load()
    {
        DamageNotice = null;
        heldPath = null;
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
        if (AppFolders.Current.Config.IsAvailable && heldPath != FilePath)
        {
            FileStore.WriteText(FilePath, SettingsFile.Render(settings));
        }
    }

    private static GameSettings Read(AppFolder folder, out bool fromFile)
    {
        fromFile = false;
        if (!folder.IsAvailable)
        {
            return new GameSettings();
        }

        var path = folder.File(FileName);
        if (!FileStore.TryReadText(path, out var text))
        {
            SetAside(path, "it cannot be read");
            return new GameSettings();
        }

        if (text is null)
        {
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
        Log.Warning($"The settings file \"{path}\" is damaged ({problem}); the default settings are used"
            + (kept is not null ? $" and the file is kept as \"{kept}\"." : " and the file is left as it is."));
        if (kept is null)
        {
            heldPath = path;
            StorageHealth.Failed(path, "the damaged settings file could not be kept aside, so it is not written over");
            DamageNotice = "Your settings file is damaged, so the default settings and keys are in use. Changes you make now last until the game ends.";
            return;
        }

        DamageNotice = $"Your settings file was damaged, so the default settings and keys are in use. The old file is kept as {Path.GetFileName(kept)}; bind your keys again in Settings.";
    }

    private static void Publish()
    {
        Revision++;
        var camera = current!.Camera;
        CameraPreferences.Current = new CameraPreferences(
            camera.FollowDistance / 100f, camera.Height / 100f, camera.OrbitSensitivity / 100f, camera.InvertOrbit);
    }
}
