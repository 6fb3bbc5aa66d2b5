using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;
using Sitework.Game.Replays;

namespace Sitework.Game.Storage;

/// <summary>
/// What a copy of the game killed in the middle of a write or a replay leaves behind: temporary
/// files of its writes in the game's folders (the save, the preferences, the settings, a replay, a
/// report) and the private folder of a replay it was playing. Removed at every start; whatever a
/// copy still running holds is left alone.
/// </summary>
public static class LeftoverFiles
{
    /// <summary>
    /// Tidies the folders of <paramref name="folders"/> and the replay folders in
    /// <paramref name="scratchParent"/> (the system's temporary folder unless told otherwise).
    /// </summary>
    public static int RemoveAtStart(AppFolders folders, string? scratchParent = null)
    {
        int removed = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in new[] { folders.Data, folders.Config, folders.State })
        {
            if (folder.IsAvailable && seen.Add(folder.Path))
            {
                removed += FileStore.RemoveStaleTemporariesIn(folder.Path);
            }
        }

        if (folders.Data.IsAvailable)
        {
            removed += FileStore.RemoveStaleTemporariesIn(folders.Data.File(ReplayStore.FolderName));
            removed += FileStore.RemoveStaleTemporariesIn(folders.Data.File(BugReport.FolderName));
        }

        removed += ScratchFolder.RemoveLeftovers(scratchParent);
        if (removed > 0)
        {
            Log.Info($"Removed {removed} files and folders that an earlier run of the game left half written.");
        }

        return removed;
    }
}
