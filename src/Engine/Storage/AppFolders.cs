using Sitework.Engine.Diagnostics;
using Sitework.Engine.Text;

namespace Sitework.Engine.Storage;

/// <summary>
/// One folder the game keeps files in. It is created the first time someone asks whether it is
/// available; when that fails the game logs one error naming the path and from then on keeps in
/// memory what it would have written there.
/// </summary>
public sealed class AppFolder
{
    private readonly object gate = new();
    private bool? available;

    public AppFolder(string path)
    {
        Path = FullPath(path);
    }

    public string Path { get; }

    /// <summary>True when the folder exists or could be created. Asked once; the answer is kept.</summary>
    public bool IsAvailable
    {
        get
        {
            lock (gate)
            {
                return available ??= TryCreate();
            }
        }
    }

    /// <summary>The full path of a file in this folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    // Messages and the help panel show where files really are, even when the folder was given
    // relative to the working folder.
    internal static string FullPath(string path)
    {
        try
        {
            return string.IsNullOrWhiteSpace(path) ? path : System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            return path;
        }
    }

    private bool TryCreate()
    {
        if (string.IsNullOrWhiteSpace(Path))
        {
            Log.Error("The platform gave no folder for the game's files; they are kept in memory until the game ends.");
            StorageHealth.Failed("(no folder)", new ShownText("storage.reason.11"));
            return false;
        }

        try
        {
            Directory.CreateDirectory(Path);
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            Log.Error($"Cannot create the folder {LogText.Quote(Path)} ({e.Message}); the files meant for it are kept in memory until the game ends.");
            StorageHealth.Failed(System.IO.Path.Combine(Path, "."), new ShownText("storage.reason.13"));
            return false;
        }

        ProbeWriting();
        return true;
    }

    // A folder that exists may still refuse every write (read-only, a full disk). The player is
    // told at the start, not after the first level they win; what is there can still be read.
    private void ProbeWriting()
    {
        var probe = System.IO.Path.Combine(Path, FileStore.TemporaryName("write-check"));
        try
        {
            using var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            stream.WriteByte(0);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            Log.Error($"The folder {LogText.Quote(Path)} does not accept files ({e.Message}); what the game changes is kept in memory until it ends.");
            StorageHealth.Failed(System.IO.Path.Combine(Path, "."), new ShownText("storage.reason.15"));
        }
    }
}

/// <summary>
/// The three folders the game writes to: Data (progress and the analytics events), Config (the
/// preference store) and State (the log and crash reports). <c>SITEWORK_DATA_DIR</c> puts all three
/// in one folder; otherwise they follow the freedesktop folders, or the platform's own on Windows and
/// macOS. Tests point <see cref="Current"/> at a folder of their own with <see cref="UseRoot"/>.
/// </summary>
public sealed class AppFolders
{
    public const string DataDirVariable = "SITEWORK_DATA_DIR";

    private const string UnixFolderName = "sitework";
    private const string DesktopFolderName = "Sitework";

    private static AppFolders? current;

    public AppFolders(string data, string config, string state)
    {
        // Folders that resolve to the same path share one AppFolder, so a folder that cannot be
        // created is reported once, not once per role.
        var byPath = new Dictionary<string, AppFolder>(StringComparer.Ordinal);
        Data = Share(byPath, data);
        Config = Share(byPath, config);
        State = Share(byPath, state);
    }

    /// <summary>The folders of this process; resolved from the environment on first use.</summary>
    public static AppFolders Current
    {
        get => current ??= FromEnvironment();
        set => current = value;
    }

    public AppFolder Data { get; }

    public AppFolder Config { get; }

    public AppFolder State { get; }

    /// <summary>Puts all three folders in <paramref name="root"/> (tests, portable installs).</summary>
    public static AppFolders UseRoot(string root) => Current = new AppFolders(root, root, root);

    /// <summary>The folders this process would use, from its environment variables and platform.</summary>
    public static AppFolders FromEnvironment()
    {
        var fromVariable = FromDataDirVariable(Environment.GetEnvironmentVariable);
        if (fromVariable != null)
        {
            return fromVariable;
        }

        if (OperatingSystem.IsWindows())
        {
            var roaming = System.IO.Path.Combine(SpecialFolder(Environment.SpecialFolder.ApplicationData), DesktopFolderName);
            var local = System.IO.Path.Combine(SpecialFolder(Environment.SpecialFolder.LocalApplicationData), DesktopFolderName);
            return new AppFolders(roaming, roaming, local);
        }

        if (OperatingSystem.IsMacOS())
        {
            // On macOS LocalApplicationData is ~/Library/Application Support.
            var support = System.IO.Path.Combine(SpecialFolder(Environment.SpecialFolder.LocalApplicationData), DesktopFolderName);
            var logs = System.IO.Path.Combine(SpecialFolder(Environment.SpecialFolder.UserProfile), "Library", "Logs", DesktopFolderName);
            return new AppFolders(support, support, logs);
        }

        return ForFreedesktop(Environment.GetEnvironmentVariable, SpecialFolder(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>All three folders in the one that <c>SITEWORK_DATA_DIR</c> names, or null when it is not set.</summary>
    internal static AppFolders? FromDataDirVariable(Func<string, string?> variable)
    {
        var root = variable(DataDirVariable);
        return string.IsNullOrWhiteSpace(root) ? null : new AppFolders(root, root, root);
    }

    /// <summary>
    /// The freedesktop rules: each XDG variable when set to an absolute path, otherwise its default
    /// under the home folder; the game's files in a "sitework" folder inside each.
    /// </summary>
    internal static AppFolders ForFreedesktop(Func<string, string?> variable, string home)
    {
        string Base(string name, params string[] fallback)
        {
            var value = variable(name);
            return !string.IsNullOrEmpty(value) && System.IO.Path.IsPathRooted(value)
                ? value
                : System.IO.Path.Combine([home, .. fallback]);
        }

        return new AppFolders(
            System.IO.Path.Combine(Base("XDG_DATA_HOME", ".local", "share"), UnixFolderName),
            System.IO.Path.Combine(Base("XDG_CONFIG_HOME", ".config"), UnixFolderName),
            System.IO.Path.Combine(Base("XDG_STATE_HOME", ".local", "state"), UnixFolderName));
    }

    // The create option matters: without it a fresh machine may answer with an empty path.
    private static string SpecialFolder(Environment.SpecialFolder folder) =>
        Environment.GetFolderPath(folder, Environment.SpecialFolderOption.Create);

    private static AppFolder Share(Dictionary<string, AppFolder> byPath, string path)
    {
        var key = AppFolder.FullPath(path);
        if (!byPath.TryGetValue(key, out var folder))
        {
            folder = new AppFolder(key);
            byPath.Add(key, folder);
        }

        return folder;
    }
}
