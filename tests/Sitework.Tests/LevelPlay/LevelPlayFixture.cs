using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Services;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Storage;
using Sitework.Game.World;
using Sitework.Tests.Storage;

namespace Sitework.Tests.LevelPlay;

/// <summary>
/// The gameplay scene in a headless host, as the front end would start it: the player's mode,
/// level and vehicle chosen, the progress loaded, the other scenes registered as empty stand-ins so
/// that the controller's scene changes can be seen. Every test gets fresh process-wide state.
/// </summary>
public sealed class LevelPlayFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly TempDataFolder folder = new();

    public LevelPlayFixture()
    {
        GameManager.ResetForTests();
        SaveData.Instance = null;
        AdService.Clear();
        AnalyticsService.Reset();
        Ads = AdService.Create();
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

        var gameplay = new GamePlayScene();
        gameplay.Stages.Add(new GameplayStage(c => Context = c));
        if (tweak is not null)
        {
            gameplay.Stages.Add(new GameplayStage(tweak));
        }

        gameplay.Register(Host.Scenes);
        Host.Scenes.LoadNow(GamePlayScene.SceneName);
        return Controller;
    }

    /// <summary>The level record being played.</summary>
    public Level_Data Level => Controller.CurrentLevelData!;

    public SceneObject Vehicle => Controller.PlayerMain!;

    public void Run(float seconds) => Host.Run(seconds, Frame);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, (int)(maxSeconds / Frame) + 1, Frame);

    /// <summary>The finish point of objective <paramref name="index"/> of the played level.</summary>
    public SceneObject Bay(int index) => Level.Objectives[index].FinishPoint!;

    // Until the physics layer reports trigger contacts, the tests tell the trigger volumes
    // directly what touched them, as the physics step would.
    public static void Enter(SceneObject volume, SceneObject visitor) => Touch(volume, visitor, entered: true);

    public static void Leave(SceneObject volume, SceneObject visitor) => Touch(volume, visitor, entered: false);

    /// <summary>Drives into a bay and stays until it has reported.</summary>
    public void Park(SceneObject bay)
    {
        Enter(bay, Vehicle);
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
        GameManager.ResetForTests();
        SaveData.Instance = null;
        AdService.Clear();
        AnalyticsService.Reset();
        folder.Dispose();
    }

    private static void Touch(SceneObject volume, SceneObject visitor, bool entered)
    {
        var collider = visitor.Get<Collider>() ?? throw new InvalidOperationException(visitor.Name + " has no collider");
        Assert.True(volume.Get<Collider>() is { IsTrigger: true }, volume.Name + " is not a trigger volume");
        foreach (var component in volume.Components.ToList())
        {
            if (entered)
            {
                component.RunTriggerEntered(collider);
            }
            else
            {
                component.RunTriggerExited(collider);
            }
        }
    }
}

/// <summary>A loose rock for the rocks bays.</summary>
internal static class Rocks
{
    public static SceneObject Make(Scene scene)
    {
        var rock = scene.Create("Rock");
        rock.Tag = RockPilePiece.RocksTag;
        rock.Add<BoxVolume>(b => b.Size = Vector3.One);
        return rock;
    }
}
