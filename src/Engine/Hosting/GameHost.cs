using Sitework.Engine.Audio;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Input;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.Storage;
using Sitework.Engine.Text;
using Sitework.Engine.Tweens;
using Sitework.Engine.UI;

namespace Sitework.Engine.Hosting;

/// <summary>
/// Runs the game in fixed simulation steps, each in a fixed order: input, per-frame hooks, due timed
/// calls and routines, the physics step, after-frame hooks. The desktop hands it each display frame's
/// real length and draws after it, blending between the last two steps; tests step it with a chosen
/// frame time and never draw. The "frame" hooks of components run once per simulation step.
/// </summary>
public sealed class GameHost
{
    private static GameHost? current;

    public GameHost()
    {
        Scenes = new SceneLoader(this);
        current = this;
    }

    /// <summary>The host created last; static game code (the game state, the service facades) reaches the active scene through it.</summary>
    public static GameHost Current => current ?? throw new InvalidOperationException("No game host has been created.");

    public static bool HasCurrent => current is not null;

    /// <summary>The current host, or null before any host was made (the log asks from any thread, at any time).</summary>
    internal static GameHost? CurrentOrNone => current;

    /// <summary>
    /// Makes this host the one static game code reaches, and gives back the one it was: for a host run
    /// beside another in the same process (a ghost run, the level editor's proof of a level), current
    /// only while it steps.
    /// </summary>
    public GameHost? MakeCurrent()
    {
        var old = current;
        current = this;
        return old;
    }

    public GameClock Clock { get; } = new();

    public InputState Input { get; } = new();

    public SceneLoader Scenes { get; }

    public AudioSystem Audio { get; } = new();

    public TweenRunner Tweens { get; } = new();

    public UiPointer Ui { get; } = new();

    /// <summary>
    /// The player's texts in the chosen language. Until the game chooses one, the shipped English,
    /// read when first asked for.
    /// </summary>
    public StringTable Strings
    {
        get => strings ??= StringTable.English(StringFiles.DefaultFolder);
        set => strings = value;
    }

    private StringTable? strings;

    /// <summary>
    /// Set on a host stepped beside the player's (a ghost run): while it is current, the log leaves
    /// out its information and marks its warnings and errors as its own. Null for the player's host.
    /// </summary>
    public LogAside? LogAside { get; set; }

    /// <summary>The damaged files found while this host runs, told to its player one after another.</summary>
    public DamagedFileNotices DamagedFiles { get; } = new();

    /// <summary>This host's integer preferences (what <see cref="IntPrefs"/> reads and writes while it is current).</summary>
    public PreferenceStore Preferences { get; } = new();

    public Scene? ActiveScene => Scenes.Active;

    public bool QuitRequested { get; private set; }

    /// <summary>True while a simulation step runs.</summary>
    public bool InFrame { get; private set; }

    public event Action<Scene>? SceneStarted;

    /// <summary>Raised as a simulation step begins, before anything of it runs (the clock still reads as the step before left it): the input is as the step will find it.</summary>
    public event Action? StepStarting;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Runs one display frame that lasted <paramref name="frameTime"/> seconds of real time: banks the
    /// time and runs the whole simulation steps it covers (none, one or a few); returns how many.
    /// </summary>
    public int Step(float frameTime)
    {
        Clock.Bank(frameTime);
        int steps = 0;
        while (Clock.TakeStep())
        {
            RunOneStep();
            steps++;
        }

        return steps;
    }

    /// <summary>Runs exactly one simulation step, whatever real time is banked (replays and tests).</summary>
    public void RunOneStep()
    {
        StepStarting?.Invoke();
        Clock.BeginStep();
        InFrame = true;
        try
        {
            RunFrame();
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunFrame()
    {
        Input.BeginFrame();
        Scenes.ApplyPendingSwitch();
        var scene = Scenes.Active;
        if (scene is null)
        {
            Input.EndFrame();
            return;
        }

        scene.StartPending();
        Ui.Process(scene, Input);
        scene.RunFrameHooks();
        if (Scenes.Active == scene && !scene.IsUnloaded)
        {
            scene.Calls.Run(Clock.TimeSinceStart);
            scene.Routines.Run(Clock);
            Tweens.Run(Clock.FrameTime);
            while (Clock.TakePhysicsStep())
            {
                scene.RunPhysicsHooks();
                scene.Physics?.Step(GameClock.FixedStep);
            }

            scene.RunAfterFrameHooks();
            HearFrom(scene);
        }

        Scenes.AdvanceAsyncLoad();
        Input.EndFrame();
    }

    // Placed sounds are heard from the main camera as this step leaves it.
    private void HearFrom(Scene scene)
    {
        var camera = Camera.MainOf(scene);
        Audio.Listener = camera is null ? null : new SoundListener(camera.Transform.Position, camera.Transform.Right);
    }

    /// <summary>Steps frames of equal length until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float frameTime = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling((seconds / frameTime) - 1e-4f);
        for (int i = 0; i < frames; i++)
        {
            Step(frameTime);
        }
    }

    /// <summary>Steps frames until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(frameTime);
        }

        return condition();
    }

    internal void OnSceneSwitched(Scene? old, Scene next)
    {
        Tweens.Clear();
        Ui.Reset();
        Audio.WorldHushed = false;
        Clock.DropPhysicsBacklog();
        next.Host = this;
        SceneStarted?.Invoke(next);
    }
}
