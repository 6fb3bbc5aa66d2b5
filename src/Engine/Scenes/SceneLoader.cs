using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;

namespace Sitework.Engine.Scenes;

/// <summary>A running asynchronous scene load.</summary>
public sealed class SceneLoadHandle
{
    internal SceneLoadHandle(string name) => SceneName = name;

    public string SceneName { get; }

    /// <summary>0 to 1; it reads 0.9 once the scene is built and only the switch remains.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    internal Scene? Built { get; set; }
}

/// <summary>
/// The scenes a game knows, by name and build index, and the switch from one to the next. A load
/// never replaces the scene in the middle of a frame: the new scene takes over at the next frame.
/// </summary>
public sealed class SceneLoader
{
    private readonly GameHost host;
    private readonly Dictionary<string, (int Index, Action<Scene> Build)> byName = [];
    private readonly Dictionary<int, string> byIndex = [];
    private string? pendingSync;
    private SceneLoadHandle? pendingAsync;

    internal SceneLoader(GameHost host) => this.host = host;

    public Scene? Active { get; private set; }

    public IReadOnlyCollection<string> Names => byName.Keys;

    /// <summary>Raised when a scene has started with a failure in its build or a component's start; the text says what failed.</summary>
    public event Action<Scene, string>? StartFailed;

    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        byName[name] = (buildIndex, build);
        if (buildIndex >= 0)
        {
            byIndex[buildIndex] = name;
        }
    }

    public bool Has(string name) => byName.ContainsKey(name);

    public string? NameOf(int buildIndex) => byIndex.GetValueOrDefault(buildIndex);

    /// <summary>Asks for a scene by name; it replaces the active one at the start of the next frame.</summary>
    public void Load(string name)
    {
        if (!byName.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' does not exist !");
            return;
        }

        pendingSync = name;
    }

    public void Load(int buildIndex)
    {
        if (!byIndex.TryGetValue(buildIndex, out var name))
        {
            Log.Error($"No scene has build index {buildIndex} !");
            return;
        }

        Load(name);
    }

    /// <summary>Builds the scene over the next frames while the current one runs on, then switches to it.</summary>
    public SceneLoadHandle LoadAsync(string name)
    {
        var handle = new SceneLoadHandle(name);
        if (!byName.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' does not exist !");
            handle.IsDone = true;
            return handle;
        }

        pendingAsync = handle;
        return handle;
    }

    /// <summary>Builds and activates a scene at once; for start-up and tests.</summary>
    public Scene LoadNow(string name)
    {
        var scene = Build(name) ?? throw new InvalidOperationException($"Scene '{name}' does not exist.");
        Activate(scene);
        return scene;
    }

    internal Scene? Build(string name)
    {
        if (!byName.TryGetValue(name, out var entry))
        {
            return null;
        }

        var scene = new Scene(name, entry.Index) { Host = host };
        try
        {
            entry.Build(scene);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{name}' failed: {e}");
            scene.StartFailure = $"building the scene failed ({e.GetType().Name}: {e.Message})";
        }

        return scene;
    }

    /// <summary>Start of a frame: a requested switch happens now.</summary>
    internal void ApplyPendingSwitch()
    {
        if (pendingSync is not null)
        {
            var name = pendingSync;
            pendingSync = null;
            pendingAsync = null;
            var scene = Build(name);
            if (scene is not null)
            {
                Activate(scene);
            }

            return;
        }

        if (pendingAsync?.Built is not null)
        {
            var handle = pendingAsync;
            pendingAsync = null;
            Activate(handle.Built!);
            handle.Progress = 1f;
            handle.IsDone = true;
        }
    }

    /// <summary>End of a frame: an asynchronous load moves on by one stage.</summary>
    internal void AdvanceAsyncLoad()
    {
        var handle = pendingAsync;
        if (handle is null || handle.Built is not null)
        {
            return;
        }

        // Two visible stages before the build itself, so a loading bar has something to show.
        if (handle.Progress < 0.6f)
        {
            handle.Progress = MathF.Min(0.6f, handle.Progress + 0.3f);
            return;
        }

        handle.Built = Build(handle.SceneName);
        handle.Progress = 0.9f;
    }

    private void Activate(Scene scene)
    {
        var old = Active;
        old?.Unload();
        Active = scene;
        host.OnSceneSwitched(old, scene);
        scene.StartPending();
        if (scene.StartFailure is { } failure)
        {
            // The game shows something the player can act on instead of a screen that does nothing.
            StartFailed?.Invoke(scene, failure);
        }
    }
}
