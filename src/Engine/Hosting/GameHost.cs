using Sitework.Engine.Audio;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.Tweens;
using Sitework.Engine.UI;

namespace Sitework.Engine.Hosting;

/// <summary>
/// Runs the game one frame at a time, in a fixed order: input, per-frame hooks, due timed calls and
/// routines, the physics steps that are due, after-frame hooks. The desktop draws after each frame;
/// tests step it with a chosen frame time and never draw.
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

    public GameClock Clock { get; } = new();

    public InputState Input { get; } = new();

    public SceneLoader Scenes { get; }

    public AudioSystem Audio { get; } = new();

    public TweenRunner Tweens { get; } = new();

    public UiPointer Ui { get; } = new();

    public Scene? ActiveScene => Scenes.Active;

    public bool QuitRequested { get; private set; }

    /// <summary>True while <see cref="Step"/> runs a frame.</summary>
    public bool InFrame { get; private set; }

    public event Action<Scene>? SceneStarted;

    /// <summary>Raised as a frame begins, before anything of it runs: its real length, the clock and the input are as the frame will find them.</summary>
    public event Action<float>? FrameStarting;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs one frame that lasted <paramref name="frameTime"/> seconds of real time.</summary>
    public void Step(float frameTime)
    {
        FrameStarting?.Invoke(frameTime);
        InFrame = true;
        try
        {
            RunFrame(frameTime);
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunFrame(float frameTime)
    {
        Clock.BeginFrame(frameTime);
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
        }

        Scenes.AdvanceAsyncLoad();
        Input.EndFrame();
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
        Clock.DropPhysicsBacklog();
        next.Host = this;
        SceneStarted?.Invoke(next);
    }
}
