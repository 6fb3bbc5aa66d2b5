using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Replays;
using Sitework.Engine.Scenes;
using Sitework.Game.Play;
using Sitework.Game.Scenes;

namespace Sitework.Game.Replays;

/// <summary>
/// Records every level run of a host: from the frame the gameplay scene starts until another scene
/// starts or the game ends. A finished run goes to the <see cref="ReplayStore"/> unless the run is
/// itself a replay being watched.
/// </summary>
public sealed class RunRecorder : IDisposable
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, RunRecorder> ByHost = [];
    private readonly GameHost host;
    private readonly ReplayRecorder recorder;
    private RunFacts? run;
    private string lastDigest = "";

    public RunRecorder(GameHost host)
    {
        this.host = host;
        recorder = new ReplayRecorder(host);
        host.SceneStarted += OnSceneStarted;
        host.StepStarting += OnStepStarting;
        ByHost.AddOrUpdate(host, this);
    }

    public static string GameVersion => Play.GameVersion.Text;

    /// <summary>Off while a replay plays: watching a run records nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Where the last finished run was written, if it was.</summary>
    public string? LastPath { get; private set; }

    /// <summary>The last finished run.</summary>
    public Replay? Last { get; private set; }

    /// <summary>Raised when a run has finished and been kept.</summary>
    public event Action<Replay>? RunFinished;

    /// <summary>Raised when the player asks to watch the run just made; the window plays <see cref="Last"/>.</summary>
    public event Action? WatchRequested;

    /// <summary>The log file, for bug reports; the window sets it.</summary>
    public string? LogFile { get; set; }

    /// <summary>The recorder of a host, if it has one.</summary>
    public static RunRecorder? Of(GameHost host) => ByHost.TryGetValue(host, out var recorder) ? recorder : null;

    /// <summary>Ends the run under way and asks the window to play it.</summary>
    public void RequestWatch()
    {
        Finish();
        if (Last is not null)
        {
            WatchRequested?.Invoke();
        }
    }

    /// <summary>Whether a level run is being recorded now.</summary>
    public bool IsRecording() => run is not null;

    /// <summary>The run under way so far, or null when no level is being played.</summary>
    public Replay? RunSoFar() => run is null ? null : recorder.Snapshot(run, host.ActiveScene is { } scene ? PoseDigest.Of(scene) : "");

    /// <summary>Ends the run under way, if any, and keeps it.</summary>
    public void Finish()
    {
        if (run is not { } facts)
        {
            return;
        }

        var game = GameManager.Instance;
        bool won = game.Objectives == 0 && game.GameStatus != GameManager.LooseStatus;

        // Ended by another scene starting, the run's last frame is the one before this; ended between
        // frames (the game closing, a test), the scene as it stands is the end.
        string digest = !host.InFrame && host.ActiveScene is { Name: GamePlayScene.SceneName } scene ? PoseDigest.Of(scene) : lastDigest;
        var replay = recorder.End(facts, digest);
        run = null;
        if (replay is null || replay.Frames.Count == 0)
        {
            return;
        }

        Last = replay;
        LastPath = ReplayStore.Keep(replay, won, DateTime.UtcNow);
        if (LastPath is not null)
        {
            Log.Info($"The run of {RunStart.LevelOf(replay)} was kept as a replay: {LastPath} ({replay.Frames.Count} frames, end state {digest}).");
        }

        RunFinished?.Invoke(replay);
    }

    public void Dispose()
    {
        Finish();
        host.SceneStarted -= OnSceneStarted;
        host.StepStarting -= OnStepStarting;
        ByHost.Remove(host);
        recorder.Dispose();
    }

    private void OnStepStarting()
    {
        // Taken as every step starts: a run can end in the middle of a step (a scene switch, the
        // Replay button), and its last whole step is the one before.
        if (run is not null && host.ActiveScene is { Name: GamePlayScene.SceneName } scene)
        {
            lastDigest = PoseDigest.Of(scene);
        }
    }

    private void OnSceneStarted(Scene scene)
    {
        Finish();
        if (!Enabled || scene.Name != GamePlayScene.SceneName)
        {
            return;
        }

        var game = GameManager.Instance;
        // The header keeps the campaign's global level number (0 for a custom level); the start keeps which level it is.
        run = new RunFacts(GameVersion, game.Level.Global, game.CurrentPlayer, Seed: 0, RunStart.Take());
        recorder.Begin();
    }
}
