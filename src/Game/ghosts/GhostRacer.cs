using System.Runtime.CompilerServices;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Replays;
using Sitework.Engine.Storage;
using Sitework.Game.Play;
using Sitework.Game.Replays;

namespace Sitework.Game.Ghosts;

/// <summary>
/// The player's host races ghosts: every level played in it with a best win kept (see
/// <see cref="ReplayStore"/>) gets that win's ghost. A host without one (a ghost's own host, a
/// test's) plays levels plainly. Off while a replay is watched.
/// </summary>
public sealed class GhostRacer
{
    private static readonly ConditionalWeakTable<GameHost, GhostRacer> ByHost = [];

    public GhostRacer(GameHost host) => ByHost.AddOrUpdate(host, this);

    /// <summary>Off while a replay plays in the host: watching a run races nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The racer of a host, if it has one.</summary>
    public static GhostRacer? Of(GameHost host) => ByHost.TryGetValue(host, out var racer) ? racer : null;

    /// <summary>The ghost of <paramref name="level"/>'s best win, or null when there is none to race (or it cannot be read: logged).</summary>
    public GhostRun? GhostFor(LevelId level)
    {
        if (!Enabled || !AppFolders.Current.Data.IsAvailable)
        {
            return null;
        }

        string path = ReplayStore.BestOf(level);
        if (FileStore.KindOf(path) == PathKind.Missing)
        {
            return null;
        }

        Replay best;
        try
        {
            best = ReplayFile.Read(path);
        }
        catch (ReplayFileException e)
        {
            Log.Warning($"The best run {LogText.Quote(path)} cannot be raced: {e.Message}");
            return null;
        }

        if (best.GameVersion != RunRecorder.GameVersion)
        {
            Log.Info($"The best run of {level} was recorded by version {best.GameVersion} of the game; no ghost is shown, as it may play differently now.");
            return null;
        }

        return GhostRun.Start(best, path, level);
    }
}
