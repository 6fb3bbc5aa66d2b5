using System.Globalization;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Replays;
using Sitework.Engine.Storage;

namespace Sitework.Game.Replays;

/// <summary>
/// The replays folder in the data folder: every run as "run-TIME-KEY.swreplay", the newest
/// <see cref="KeptRuns"/> kept, and each level's fastest win as "best-KEY.swreplay", where the key
/// is the level's own ("level14" for global level 14, "custom-NAME" for a custom level's file).
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "replays";
    public const int KeptRuns = 20;

    public static string Folder => AppFolders.Current.Data.File(FolderName);

    public static string BestOf(int level) => BestOf(Play.LevelId.FromGlobal(level));

    public static string BestOf(Play.LevelId level) => Path.Combine(Folder, $"best-{level.Key}{ReplayFile.Extension}");

    /// <summary>Writes a finished run (and, for a faster win, the level's best); returns its path, or null when it could not be written (logged).</summary>
    public static string? Keep(Replay replay, bool won, DateTime now)
    {
        if (!AppFolders.Current.Data.IsAvailable || !FileStore.EnsureFolder(Folder))
        {
            return null;
        }

        string stamp = now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var level = RunStart.LevelOf(replay);
        string path = Path.Combine(Folder, $"run-{stamp}-{level.Key}{ReplayFile.Extension}");
        if (!ReplayFile.Write(path, replay))
        {
            Log.Warning($"The replay of {level} could not be written to {LogText.Quote(Folder)}.");
            return null;
        }

        Prune();
        if (won && IsFasterThanBest(replay, level))
        {
            ReplayFile.Write(BestOf(level), replay);
        }

        return path;
    }

    /// <summary>The kept runs, newest first.</summary>
    public static IReadOnlyList<string> Runs()
    {
        try
        {
            return Directory.Exists(Folder)
                ? [.. Directory.GetFiles(Folder, "run-*" + ReplayFile.Extension).OrderDescending(StringComparer.Ordinal)]
                : [];
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            Log.Warning($"The replays folder {LogText.Quote(Folder)} cannot be listed ({e.Message}).");
            return [];
        }
    }

    private static void Prune()
    {
        // Called after the new run is written: with 20 runs already there it finds 21 and deletes
        // the last in the list. Best files do not match "run-*", so they stay.
        foreach (var old in Runs().Skip(KeptRuns))
        {
            FileStore.Delete(old);
        }
    }

    private static bool IsFasterThanBest(Replay replay, Play.LevelId level)
    {
        var best = BestOf(level);
        if (FileStore.KindOf(best) == PathKind.Missing)
        {
            return true;
        }

        try
        {
            return replay.Duration < ReplayFile.Read(best).Duration;
        }
        catch (ReplayFileException)
        {
            return true;
        }
    }
}
