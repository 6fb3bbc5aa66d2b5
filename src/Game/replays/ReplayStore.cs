using System.Globalization;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Replays;
using Sitework.Engine.Storage;

namespace Sitework.Game.Replays;

/// <summary>
/// The replays folder in the data folder: every run as "run-TIME-levelNN.swreplay", the newest
/// <see cref="KeptRuns"/> kept, and each level's fastest win as "best-levelNN.swreplay".
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "replays";
    public const int KeptRuns = 20;

    public static string Folder => AppFolders.Current.Data.File(FolderName);

    public static string BestOf(int level) => Path.Combine(Folder, $"best-level{level:00}{ReplayFile.Extension}");

    /// <summary>Writes a finished run (and, for a faster win, the level's best); returns its path, or null when it could not be written (logged).</summary>
    public static string? Keep(Replay replay, bool won, DateTime now)
    {
        if (!AppFolders.Current.Data.IsAvailable || !FileStore.EnsureFolder(Folder))
        {
            return null;
        }

        string stamp = now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = Path.Combine(Folder, $"run-{stamp}-level{replay.Level:00}{ReplayFile.Extension}");
        if (!ReplayFile.Write(path, replay))
        {
            Log.Warning($"The replay of level {replay.Level} could not be written to {LogText.Quote(Folder)}.");
            return null;
        }

        Prune();
        if (won && IsFasterThanBest(replay))
        {
            ReplayFile.Write(BestOf(replay.Level), replay);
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
        foreach (var old in Runs().Skip(KeptRuns))
        {
            FileStore.Delete(old);
        }
    }

    private static bool IsFasterThanBest(Replay replay)
    {
        var best = BestOf(replay.Level);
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
