using System.Security.Cryptography;
using Sitework.Engine.Diagnostics;

namespace Sitework.Engine.Storage;

/// <summary>
/// A private folder for files that matter for one task only (a replay's own save and preferences):
/// made fresh under a name nobody can guess, owner-only, never a folder, file or link that already
/// stood at that name, and removed when the task ends. While it lives it holds a lock file; a copy of
/// the game killed in the middle leaves its folder unlocked, and the next start removes it.
/// </summary>
public sealed class ScratchFolder : IDisposable
{
    public const string Prefix = "sitework-replay-";

    private const string LockName = ".in-use";
    private const string FilesName = "files";
    private const int Attempts = 32;

    private FileStream? inUse;

    private ScratchFolder(string root, FileStream inUse)
    {
        Root = root;
        this.inUse = inUse;
        Files = System.IO.Path.Combine(root, FilesName);
    }

    /// <summary>The folder itself, holding its lock and <see cref="Files"/>.</summary>
    public string Root { get; }

    /// <summary>Where the task's files go; emptied by <see cref="Empty"/>.</summary>
    public string Files { get; }

    /// <summary>
    /// Makes a new scratch folder in <paramref name="parent"/> (the system's temporary folder unless
    /// told otherwise). <paramref name="names"/> gives the names to try, random ones unless a test
    /// passes its own; a name at which anything stands already is passed over.
    /// </summary>
    public static ScratchFolder Create(string? parent = null, Func<string>? names = null)
    {
        parent ??= System.IO.Path.GetTempPath();
        names ??= RandomName;
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var root = System.IO.Path.Combine(parent, Prefix + names());
            if (!FileSystemCalls.TryMakePrivateFolder(root))
            {
                continue;
            }

            var lockFile = new FileStream(System.IO.Path.Combine(root, LockName), FileMode.CreateNew, FileAccess.Write, FileShare.None);
            var folder = new ScratchFolder(root, lockFile);
            folder.Empty();
            return folder;
        }

        throw new IOException($"No private folder could be made in {LogText.Quote(parent)}: every name tried was taken.");
    }

    /// <summary>Removes whatever the task left in <see cref="Files"/> and makes it again, empty and private.</summary>
    public void Empty()
    {
        if (Directory.Exists(Files))
        {
            Directory.Delete(Files, recursive: true);
        }

        if (!FileSystemCalls.TryMakePrivateFolder(Files))
        {
            throw new IOException($"The scratch folder {LogText.Quote(Files)} could not be made again.");
        }
    }

    public void Dispose()
    {
        if (inUse is null)
        {
            return;
        }

        inUse.Dispose();
        inUse = null;
        Remove(Root);
    }

    /// <summary>
    /// Removes the scratch folders that copies of the game killed while they played left in
    /// <paramref name="parent"/>. A folder whose lock is held belongs to a copy still running and is
    /// left alone; so is anything that is not a folder of ours (a link, someone else's). Returns how
    /// many were removed.
    /// </summary>
    public static int RemoveLeftovers(string? parent = null)
    {
        parent ??= System.IO.Path.GetTempPath();
        int removed = 0;
        try
        {
            foreach (var root in Directory.EnumerateDirectories(parent, Prefix + "*"))
            {
                if (FileSystemCalls.IsSymbolicLink(root) || !IsAbandoned(root))
                {
                    continue;
                }

                if (Remove(root))
                {
                    removed++;
                }
            }
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            Log.Warning($"Cannot tidy the replay folders in {LogText.Quote(parent)}: {e.Message}");
        }

        return removed;
    }

    private static bool IsAbandoned(string root)
    {
        var lockPath = System.IO.Path.Combine(root, LockName);
        try
        {
            if (FileSystemCalls.IsSymbolicLink(lockPath) || FileStore.KindOf(lockPath) != PathKind.RegularFile)
            {
                // Made by an earlier version of the game, which kept no lock, or killed between
                // making the folder and its lock: the folder is old by now unless it was made just now.
                return DateTime.UtcNow - Directory.GetLastWriteTimeUtc(root) > TimeSpan.FromMinutes(1);
            }

            using var probe = new FileStream(lockPath, FileMode.Open, FileAccess.Read, FileShare.None);
            return true;
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            // Locked by a copy of the game that still plays, or not ours to open.
            return false;
        }
    }

    private static bool Remove(string root)
    {
        try
        {
            // The runtime removes links inside the folder as links; it never follows them.
            Directory.Delete(root, recursive: true);
            return true;
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            Log.Warning($"Cannot remove the replay folder {LogText.Quote(root)}: {e.Message}");
            return false;
        }
    }

    private static string RandomName() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
