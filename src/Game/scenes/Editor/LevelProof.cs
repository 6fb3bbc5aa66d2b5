using System.Globalization;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Storage;
using Sitework.Game.Autoplay;
using Sitework.Game.Play;
using Sitework.Game.Replays;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Storage;

namespace Sitework.Game.Scenes.Editor;

/// <summary>How a proof of a level ended.</summary>
public enum ProofOutcome
{
    Running,
    Won,
    Lost,
    Stalled,
    Failed,
}

/// <summary>
/// "Prove it": the scripted player plays the level being edited, headless, in a game host of its
/// own beside the editor's. The proof steps that host a slice of fixed steps at a time, between the
/// editor's frames, and only while a slice runs does the process's game state (the game manager,
/// the progress, the data folder, the current host) belong to the proof; the player's own is put
/// back after every slice, and the proof's files live in a private scratch folder that goes with it.
/// </summary>
public sealed class LevelProof : IDisposable
{
    /// <summary>Game seconds after which a level still open counts as stalled, whatever the level time.</summary>
    public const float MostSeconds = 600f;

    private readonly GameHost host;
    private readonly ScratchFolder scratch;
    private readonly AppFolders folders;
    private readonly string name;
    private GameManager? game;
    private SaveData? save;
    private Kesto_GameController? controller;
    private ScriptWatchdog? watchdog;
    private bool disposed;
    private string? shownKey;
    private object?[] shownValues = [];

    private LevelProof(LevelDefinition level, ScratchFolder scratch)
    {
        this.scratch = scratch;
        name = level.Name;
        folders = new AppFolders(scratch.Files, scratch.Files, AppFolders.Current.State.Path);
        string file = Path.Combine(scratch.Files, "proof.json");
        var outside = GameHost.HasCurrent ? GameHost.Current : null;
        var aside = RunStart.KeepAside();
        try
        {
            AppFolders.Current = folders;
            SaveData.Instance = null;
            FileStore.WriteText(file, LevelFileWriter.Write(level));
            var id = LevelId.Custom(file, LevelKinds.SettingOf(level.Kind));
            var strings = GameHost.HasCurrent ? GameHost.Current.Strings : null;
            host = new GameHost();
            if (strings is not null)
            {
                host.Strings = strings;
            }

            GameScenes.RegisterAll(host.Scenes, new CustomLevels());
            SaveOnFirstUse.Load();
            GameManager.Instance.Choose(id);
            var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
            controller = scene.FindByTag(GameManager.ControllerTag)?.Get<Kesto_GameController>();
            var player = scene.Create("Autopilot");
            watchdog = player.Add<ScriptWatchdog>();
            player.Add<Autopilot>(a => a.Script = LevelScripts.For(level with { Id = id }));
            if (controller is null || scene.StartFailure is { } failure)
            {
                Finish(ProofOutcome.Failed, $"The level could not be started: {scene.StartFailure ?? "no level controller"}.", "editor.proof.not_started", scene.StartFailure ?? "no level controller");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            host ??= new GameHost();
            Finish(ProofOutcome.Failed, "The level could not be started: " + e.Message, "editor.proof.not_started", e.Message);
        }
        finally
        {
            Leave(aside, outside);
        }
    }

    /// <summary>Starts proving the level; a level that fails its file's checks is refused before it runs.</summary>
    public static LevelProof Start(LevelDefinition level) => new(level, ScratchFolder.Create());

    public ProofOutcome Outcome { get; private set; }

    /// <summary>Game seconds the proof has played.</summary>
    public double Seconds { get; private set; }

    /// <summary>What the proof found, in a line for the player.</summary>
    public string Report { get; private set; } = "";

    /// <summary>What the proof found, in the player's language of the host in use when it is read.</summary>
    public string Shown => shownKey is null ? Report : Texts.Format(shownKey, shownValues);

    public bool Done => Outcome != ProofOutcome.Running;

    /// <summary>Plays up to <paramref name="steps"/> fixed steps of the proof; returns whether it has ended.</summary>
    public bool Advance(int steps)
    {
        if (Done)
        {
            return true;
        }

        var outside = GameHost.HasCurrent ? GameHost.Current : null;
        var aside = RunStart.KeepAside();
        AppFolders.Current = folders;
        SaveData.Instance = save;
        GameManager.Exchange(game);
        host.MakeCurrent();
        try
        {
            for (int i = 0; i < steps && !Done; i++)
            {
                host.RunOneStep();
                Seconds += GameClock.FixedStep;
                Judge();
            }

            host.Audio.TakeRequests();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Finish(ProofOutcome.Failed, "The proof broke off: " + e.Message, "editor.proof.broke_off", e.Message);
            Log.Error($"The proof of \"{name}\" broke off: {e}");
        }
        finally
        {
            Leave(aside, outside);
        }

        return Done;
    }

    /// <summary>Plays the whole proof at once (tests, tools).</summary>
    public ProofOutcome RunToEnd()
    {
        while (!Advance(600))
        {
        }

        return Outcome;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        scratch.Dispose();
    }

    private void Judge()
    {
        if (controller is null)
        {
            return;
        }

        switch (controller.Outcome)
        {
            case LevelOutcome.Won:
                Finish(ProofOutcome.Won, string.Create(CultureInfo.InvariantCulture, $"Proven: the scripted player won it in {controller.PlayedSeconds:0} s."), "editor.proof.won", controller.PlayedSeconds);
                return;
            case LevelOutcome.Lost:
                Finish(ProofOutcome.Lost, string.Create(CultureInfo.InvariantCulture, $"Not proven: the scripted player lost it after {Seconds:0} s ({Reason()}), at objective {OpenObjective()}."), "editor.proof.lost", Seconds, Reason(), OpenNumber(), ObjectiveCount());
                return;
        }

        if (watchdog?.Stall is { } stall)
        {
            Finish(ProofOutcome.Stalled, "Not proven. " + stall, "editor.proof.stalled", stall);
        }
        else if (Seconds >= MostSeconds)
        {
            Finish(ProofOutcome.Stalled, string.Create(CultureInfo.InvariantCulture, $"Not proven: the level was still open after {Seconds:0} s, at objective {OpenObjective()}."), "editor.proof.open", Seconds, OpenNumber(), ObjectiveCount());
        }
    }

    private static string Reason() =>
        (LossCauseText.For(GameManager.Instance.LastLossCause) ?? "the level was lost").TrimEnd('.').ToLowerInvariant();

    private string OpenObjective() => $"{OpenNumber()} of {ObjectiveCount()}";

    private int ObjectiveCount() => controller?.CurrentLevelData?.Objectives.Length ?? 0;

    private int OpenNumber()
    {
        int total = ObjectiveCount();
        return Math.Clamp(total - GameManager.Instance.Objectives + 1, 1, Math.Max(1, total));
    }

    // The report goes to the log in English as it is; the player's line is made from its key when it is shown, in the editor's language.
    private void Finish(ProofOutcome outcome, string report, string shownKey, params object?[] shownValues)
    {
        Outcome = outcome;
        Report = report;
        this.shownKey = shownKey;
        this.shownValues = shownValues;
        Log.Info($"Level editor: proof of \"{name}\": {report}");
    }

    // The process's state back as the editor had it; the proof's kept for its next slice.
    private void Leave(RunStart.PlayerState aside, GameHost? outside)
    {
        save = SaveData.Instance;
        game = GameManager.Exchange(null);
        RunStart.PutBack(aside);
        outside?.MakeCurrent();
    }
}
