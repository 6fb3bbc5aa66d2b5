using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Platform;
using Sitework.Engine.Resources;
using Sitework.Engine.Scenes;
using Sitework.Engine.Services;
using Sitework.Engine.Storage;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Play;
using Sitework.Game.Scenes.FrontEnd;
using Sitework.Game.Services;
using Sitework.Game.Storage;
using Sitework.Tests.Storage;

namespace Sitework.Tests.FrontEnd;

/// <summary>
/// A fresh process for one front-end test: its own data folder, the shipped resources, the local ad
/// and analytics services, every front-end scene registered (and an empty gameplay scene), and
/// helpers to press buttons through the pointer as the player would.
/// </summary>
public sealed class FrontEndBed : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly TempDataFolder folder = new();
    private readonly string previousResources = Resources.BaseFolder;

    public FrontEndBed()
    {
        ResetProcessState();
        Resources.BaseFolder = ShippedResources;
        AppShell.Opener = Opened.Add;
        Ads = AdService.Create();
        // The player of these tests agreed to data use, unless a test answers otherwise.
        IntPrefs.Set(DataConsent.Key, 1);
        Host = new GameHost();
        FrontEndScenes.RegisterAll(Host.Scenes);
        Host.Scenes.Register(nameof(Scenes.GamePlay), (int)Scenes.GamePlay, scene => scene.Create("GamePlayStandIn"));
    }

    /// <summary>The repository's assets/Resources folder, found upwards from the test's own folder.</summary>
    public static string ShippedResources
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Sitework.sln")))
                {
                    return Path.Combine(dir.FullName, "assets", "Resources");
                }
            }

            throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
        }
    }

    public GameHost Host { get; }

    public AdService Ads { get; }

    public LogRecorder Log { get; } = new();

    /// <summary>Every address the game asked the platform to open.</summary>
    public List<string> Opened { get; } = [];

    public string DataFolder => folder.Root;

    public Scene Scene => Host.ActiveScene ?? throw new InvalidOperationException("No scene is active.");

    public string SceneName => Scene.Name;

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public Scene Start(string scene) => Host.Scenes.LoadNow(scene);

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Host.Step(Frame);
        }
    }

    public void Seconds(float seconds) => Host.Run(seconds, Frame);

    /// <summary>Steps until the named scene is active; false if it does not come within the budget.</summary>
    public bool RunUntilScene(string name, int maxFrames = 600) => Host.RunUntil(() => Host.ActiveScene?.Name == name, maxFrames, Frame);

    /// <summary>An object of the active scene by name, shown or hidden.</summary>
    public SceneObject Object(string name) =>
        Scene.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"No object '{name}' in {SceneName}.");

    public SceneObject Object(string parent, string name) =>
        Object(parent).FindDescendant(name) ?? throw new InvalidOperationException($"No object '{name}' under '{parent}'.");

    public T Get<T>(string name)
        where T : class => Object(name).Get<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}.");

    public T Get<T>(string parent, string name)
        where T : class => Object(parent, name).Get<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}.");

    public T Component<T>()
        where T : class => Scene.FindComponents<T>(includeInactive: true).First();

    /// <summary>
    /// Clicks at the centre of a widget with the pointer: one frame down, one frame up (the click),
    /// and one more frame, in which a scene switch the click asked for takes place.
    /// </summary>
    public void Tap(Widget target) => TapAt(target.Rect.Center);

    public void Tap(string buttonName) => Tap(Get<Button>(buttonName));

    public void TapAt(Vector2 canvasPoint)
    {
        var input = Host.Input;
        input.ScreenSize = new Vector2(1280, 720);
        input.MovePointer(canvasPoint);
        input.SetPointerButton(PointerButton.Primary, true);
        Frames();
        input.SetPointerButton(PointerButton.Primary, false);
        Frames(2);
    }

    /// <summary>Whether a tap at the widget's centre would reach it (nothing covers it, it catches the pointer).</summary>
    public bool Reachable(Widget target) =>
        UiPointer.ButtonOf(UiPointer.HitTest(Scene, target.Rect.Center)) is { } hit && hit == UiPointer.ButtonOf(target);

    /// <summary>Writes a valid save file with these values, as an earlier session would have left it.</summary>
    public void WriteSave(Action<SaveData> change)
    {
        var previous = SaveData.Instance;
        SaveData.Instance = new SaveData();
        change(SaveData.Instance);
        Kesto_SaveLoad.SaveProgress();
        SaveData.Instance = previous;
    }

    public string SavePath => Path.Combine(folder.Root, Kesto_SaveLoad.SaveFileName);

    /// <summary>Starts the process afresh but keeps the files on disk, as a second launch would.</summary>
    public void Relaunch()
    {
        ResetProcessState();
        // New folder objects make the preference store read its file again, as a new process does.
        AppFolders.UseRoot(folder.Root);
        AppShell.Opener = Opened.Add;
        AdService.Create();
    }

    public void Dispose()
    {
        ResetProcessState();
        Resources.BaseFolder = previousResources;
        Log.Dispose();
        folder.Dispose();
    }

    private static void ResetProcessState() => ProcessState.Reset();
}
