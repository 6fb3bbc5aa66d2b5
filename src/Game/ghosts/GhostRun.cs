using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Replays;
using Sitework.Engine.Scenes;
using Sitework.Engine.Services;
using Sitework.Engine.Storage;
using Sitework.Game.Play;
using Sitework.Game.Replays;
using Sitework.Game.Scenes;

namespace Sitework.Game.Ghosts;

/// <summary>
/// A level's best win played again beside the player, step for step: a second headless host, its
/// own game state and files (in a private scratch folder), never drawn. The player's game advances
/// it one step of game time at a time; its poses are read after each, and its objectives and time
/// give the splits. It stops where the best run won (the panels, saves and ads after it are not played).
/// </summary>
public sealed class GhostRun : IDisposable
{
    // A long pause in the best run is played through at once, but never more than this in one step of the player's.
    private const int MostStepsAtOnce = 600;

    private readonly GameHost host;
    private readonly GhostWorld world;
    private readonly ScratchFolder scratch;
    private readonly ReplayPlayer player;
    private readonly List<double> objectiveTimes = [];
    private int objectivesLeft = -1;

    private GhostRun(GameHost host, GhostWorld world, ScratchFolder scratch, ReplayPlayer player, string source)
    {
        this.host = host;
        this.world = world;
        this.scratch = scratch;
        this.player = player;
        Source = source;
    }

    /// <summary>The replay file the ghost plays.</summary>
    public string Source { get; }

    public Replay Replay => player.Replay;

    /// <summary>The ghost's scene: read its poses, never change them.</summary>
    public Scene? Scene => host.ActiveScene;

    /// <summary>Seconds of game time the ghost has played (pauses of the best run left out).</summary>
    public double Time { get; private set; }

    /// <summary>The game time at which the best run finished each objective, in order, as far as the ghost has got.</summary>
    public IReadOnlyList<double> ObjectiveTimes => objectiveTimes;

    /// <summary>The best run's time for the level, once the ghost has won it.</summary>
    public double? WonAt { get; private set; }

    /// <summary>The ghost plays no more: it won, or its recording ended.</summary>
    public bool Ended => WonAt is not null || player.Finished;

    /// <summary>Steps of the ghost's host run so far, pauses included.</summary>
    public int Steps => player.Position;

    /// <summary>
    /// Sets the best run up to play from its start; null (logged) when it cannot be (no private
    /// folder, a replay of another level). Call from the player's game; it is left as it was.
    /// </summary>
    public static GhostRun? Start(Replay replay, string source, LevelId level)
    {
        if (RunStart.LevelOf(replay) != level)
        {
            Log.Warning($"The best run {LogText.Quote(source)} is of {RunStart.LevelOf(replay)}, not of {level}; no ghost is shown.");
            return null;
        }

        ScratchFolder scratch;
        try
        {
            scratch = ScratchFolder.Create();
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            Log.Warning($"No ghost is shown: there is no private folder for its files ({e.Message}).");
            return null;
        }

        var playersHost = GameHost.Current;
        var host = new GameHost { LogAside = new LogAside("ghost"), Strings = playersHost.Strings };
        playersHost.MakeCurrent();
        GameScenes.RegisterAll(host.Scenes);
        var world = new GhostWorld(host, AppFolders.Current);
        ReplayPlayer player;
        world.Swap();
        try
        {
            // An ad service of its own: what the best run asked of one is no request of the player's.
            AdService.Create();
            player = ReplayRun.Start(host, replay, scratch);
        }
        finally
        {
            world.Swap();
        }

        Log.Info($"The ghost replays {LogText.Quote(source)}: the best win of {level}, {replay.Frames.Count} steps ({replay.Duration:0.0} s).");
        return new GhostRun(host, world, scratch, player, source);
    }

    /// <summary>
    /// Plays the best run on by one step of game time (its paused steps come along at once), or
    /// not at all once it has ended.
    /// </summary>
    public void Advance()
    {
        if (Ended)
        {
            return;
        }

        world.Swap();
        try
        {
            for (int i = 0; i < MostStepsAtOnce && player.Step(); i++)
            {
                Time += host.Clock.FrameTime;
                Notice(GameManager.Instance);
                if (host.Clock.FrameTime > 0f || WonAt is not null)
                {
                    break;
                }
            }

            // Nobody listens to the ghost.
            host.Audio.TakeRequests();
        }
        finally
        {
            world.Swap();
        }
    }

    /// <summary>The ghost's own folder goes with it.</summary>
    public void Dispose() => scratch.Dispose();

    // The objectives the best run has finished so far, and its win.
    private void Notice(GameManager game)
    {
        if (objectivesLeft < 0 || game.Objectives > objectivesLeft)
        {
            objectivesLeft = game.Objectives;
        }

        while (objectivesLeft > game.Objectives)
        {
            objectivesLeft--;
            objectiveTimes.Add(Time);
        }

        if (game.Objectives == 0 && game.GameStatus is null && objectiveTimes.Count > 0)
        {
            WonAt = Time;
        }
    }
}
