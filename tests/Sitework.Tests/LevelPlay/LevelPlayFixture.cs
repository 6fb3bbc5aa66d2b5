using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Services;
using Sitework.Engine.Storage;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Services;
using Sitework.Game.Storage;
using Sitework.Game.World;
using Sitework.Tests.Storage;

namespace Sitework.Tests.LevelPlay;

/// <summary>
/// The gameplay scene in a headless host, as the front end would start it: the player's mode,
/// level and vehicle chosen, the progress loaded, the other scenes registered as empty stand-ins so
/// that the controller's scene changes can be seen. Every test gets fresh process-wide state. The
/// scene has no construction rig: its 30 levels are the yard versions of <see cref="TestLevels"/>,
/// so the level controller's flow is tested on bays alone.
/// </summary>
public sealed class LevelPlayFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly TempDataFolder folder = new();

    public LevelPlayFixture()
    {
        ProcessState.Reset();
        Ads = AdService.Create();
        // The player agreed to data use, so the level's events are reported.
        IntPrefs.Set(DataConsent.Key, 1);
        Host = new GameHost();
        foreach (var name in new[] { Scenes.SplashScreen, Scenes.MainMenu, Scenes.LevelSelection, Scenes.PlayerSelection })
        {
            Host.Scenes.Register(name.ToString(), (int)name, _ => { });
        }
    }

    public GameHost Host { get; }

    public AdService Ads { get; }

    public LogRecorder Log { get; } = new();

    public GameplaySceneContext? Context { get; private set; }

    public Kesto_GameController Controller => Context!.Controller;

    public Game_Dialogues Ui => Controller.Game_Elements;

    public GameManager Game => GameManager.Instance;

    public string SaveFile => folder.File(Kesto_SaveLoad.SaveFileName);

    /// <summary>
    /// Starts the gameplay scene for <paramref name="mode"/> and the level chosen within it, with
    /// the saved progress given (or a fresh one); <paramref name="tweak"/> changes the level records
    /// before the controller starts, as a designer would.
    /// </summary>
    public Kesto_GameController Start(int mode, int level, int player = 0, SaveData? save = null, Action<GameplaySceneContext>? tweak = null)
    {
        var game = GameManager.Instance;
        game.current_mode = mode;
        game.CurrentLevel = level;
        game.CurrentPlayer = player;
        game.Initialized = true;
        SaveData.Instance = save ?? new SaveData();

        var gameplay = new GamePlayScene(TestLevels.Parking);
        gameplay.Stages.Add(new GameplayStage(c => Context = c));
        gameplay.Stages.Add(LevelKinds.Stage);
        if (tweak is not null)
        {
            gameplay.Stages.Add(new GameplayStage(tweak));
        }

        gameplay.AddTo(Host.Scenes);
        Host.Scenes.LoadNow(GamePlayScene.SceneName);
        return Controller;
    }

    /// <summary>The level record being played.</summary>
    public Level_Data Level => Controller.CurrentLevelData!;

    public SceneObject Vehicle => Controller.DrivenVehicle!;

    public void Run(float seconds) => Host.Run(seconds, Frame);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, (int)(maxSeconds / Frame) + 1, Frame);

    /// <summary>The finish point of objective <paramref name="index"/> of the played level.</summary>
    public SceneObject Bay(int index) => Level.Objectives[index].FinishPoint!;

    /// <summary>Puts an object (and its body, at rest) at a pose; the physics notices the move at its next step.</summary>
    public static void Place(SceneObject obj, Vector3 position, Quaternion? rotation = null)
    {
        obj.Transform.SetPositionAndRotation(position, rotation ?? obj.Transform.Rotation);
        if (obj.Get<Body>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Puts the driven vehicle in the middle of a trigger volume, facing its way.</summary>
    public void MoveInto(SceneObject volume)
    {
        Assert.True(volume.Get<Collider>() is { IsTrigger: true }, volume.Name + " is not a trigger volume");
        Place(Vehicle, volume.Transform.Position + new Vector3(0, 0.05f, 0), volume.Transform.Rotation);
    }

    /// <summary>Takes the driven vehicle well clear of everything of the level.</summary>
    public void MoveAway() => Place(Vehicle, new Vector3(60, 0.05f, 60));

    /// <summary>Stops in a bay and stays until it has reported.</summary>
    public void Park(SceneObject bay)
    {
        MoveInto(bay);
        Assert.True(RunUntil(() => bay.Get<Parking_Trigger>()!.completed, 6f), "the bay did not complete within 6 s");
    }

    /// <summary>Completes every objective of the played level, bay after bay.</summary>
    public void WinByParking()
    {
        for (int i = 0; i < Level.Objectives.Length; i++)
        {
            Park(Bay(i));
        }
    }

    public bool Shown(SceneObject? obj) => obj is { ActiveInHierarchy: true };

    /// <summary>
    /// Starts a level and plays it to one of its result panels: "complete" (level 1 won),
    /// "failed" (level 1 lost to the clock) or "final" (the last demolition level won); returns the panel.
    /// </summary>
    public SceneObject PlayToResult(string panel)
    {
        var (mode, level) = panel == "final" ? (1, 10) : (0, 1);
        Start(mode, level);
        if (panel == "failed")
        {
            Game.GameLoose(0);
            Run(Controller.GameLooseDelay + 2.1f);
        }
        else
        {
            WinByParking();
            Run(Controller.GameWinDelay + 2.1f);
        }

        return panel switch { "complete" => Ui.LevelComplete!, "failed" => Ui.LevelFailed!, _ => Ui.FinalComplete! };
    }

    public IReadOnlyList<string> EventNames => AnalyticsService.Instance.Events.Select(e => e.Name).ToList();

    public IEnumerable<AdRequest> Interstitials => Ads.Requests.Where(r => r.Kind == AdRequestKind.Interstitial);

    /// <summary>Clicks the button of that name under a panel, as a pointer click would.</summary>
    public void Click(SceneObject panel, string buttonName)
    {
        var button = panel.SelfAndDescendants().First(o => o.Name == buttonName).Get<Button>()!;
        Assert.True(button.Click(), $"button {buttonName} could not be pressed");
    }

    /// <summary>Presses and releases the pointer over a widget and steps the frames between.</summary>
    public void PointerClick(Widget widget)
    {
        var input = Host.Input;
        input.MovePointer(widget.Rect.Center * Host.Ui.Scale);
        Host.Step(Frame);
        input.SetPointerButton(PointerButton.Primary, true);
        Host.Step(Frame);
        input.SetPointerButton(PointerButton.Primary, false);
        Host.Step(Frame);
    }

    public void Dispose()
    {
        Log.Dispose();
        ProcessState.Reset();
        folder.Dispose();
    }
}

/// <summary>A loose rock for the rocks bays.</summary>
internal static class Rocks
{
    public static SceneObject Make(Scene scene, Vector3 at)
    {
        var rock = scene.Create("Rock");
        rock.Transform.LocalPosition = at;
        rock.Tag = RockPilePiece.RocksTag;
        rock.Add<BallCollider>(c => c.Radius = 0.5f);
        rock.Add<Body>(b => b.Mass = 100f);
        return rock;
    }
}
