using System.Collections.Concurrent;
using System.Reflection;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Timing;

namespace Sitework.Engine.Scenes;

/// <summary>The physics of a scene, as the host sees it: one fixed step at a time.</summary>
public interface IScenePhysics : IDisposable
{
    void Step(float stepTime);
}

/// <summary>
/// One scene: its objects, the components that want each hook, and its timed calls and routines.
/// Exactly one scene is active in a host at a time.
/// </summary>
public sealed class Scene
{
    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    private readonly List<SceneObject> roots = [];
    private readonly HookList frameHooks = new();
    private readonly HookList afterFrameHooks = new();
    private readonly HookList physicsHooks = new();
    private readonly List<Component> pendingStart = [];

    public Scene(string name, int buildIndex = -1)
    {
        Name = name;
        BuildIndex = buildIndex;
        Calls = new CallScheduler(this);
        Routines = new RoutineRunner(this);
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public GameHost? Host { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    public CallScheduler Calls { get; }

    public RoutineRunner Routines { get; }

    /// <summary>The scene's physics world; created by the physics layer when the first body or collider arrives.</summary>
    public IScenePhysics? Physics { get; set; }

    /// <summary>Free-form per-scene services (the current player vehicle, the UI root, ...), keyed by type.</summary>
    public Dictionary<Type, object> Services { get; } = [];

    public bool IsUnloaded { get; private set; }

    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        roots.Add(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        }

        return obj;
    }

    public T GetService<T>(Func<T> create)
        where T : class
    {
        if (Services.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var made = create();
        Services[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// The service of type <typeparamref name="T"/>, made from <paramref name="state"/> on first asking.
    /// For services asked for every frame: a static <paramref name="create"/> captures nothing, so
    /// asking allocates nothing.
    /// </summary>
    public T GetService<T, TState>(TState state, Func<TState, T> create)
        where T : class
    {
        if (Services.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var made = create(state);
        Services[typeof(T)] = made;
        return made;
    }

    /// <summary>Every object of the scene, depth first, in hierarchy order.</summary>
    public IEnumerable<SceneObject> AllObjects() => roots.ToList().SelectMany(r => r.SelfAndDescendants());

    /// <summary>The first live object with this name.</summary>
    public SceneObject? FindByName(string name) => AllObjects().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>The first live object carrying this tag.</summary>
    public SceneObject? FindByTag(string tag) => AllObjects().FirstOrDefault(o => o.Tag == tag && o.ActiveInHierarchy);

    public IEnumerable<SceneObject> FindAllByTag(string tag) => AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy);

    /// <summary>The first live component of a type in the scene.</summary>
    public T? FindComponent<T>()
        where T : class =>
        AllObjects().Where(o => o.ActiveInHierarchy).SelectMany(o => o.Components).OfType<T>().FirstOrDefault();

    public IEnumerable<T> FindComponents<T>(bool includeInactive = false)
        where T : class =>
        AllObjects().Where(o => includeInactive || o.ActiveInHierarchy).SelectMany(o => o.Components).OfType<T>();

    /// <summary>
    /// Adds the components <see cref="FindComponents{T}"/> gives, in its order, to <paramref name="into"/>:
    /// a walk that makes nothing but what the list grows by.
    /// </summary>
    public List<T> CollectComponents<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].CollectInChildren(into, includeInactive);
        }

        return into;
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.Scene != this)
        {
            return;
        }

        StructureVersion++;
        var subtree = obj.SelfAndDescendants().ToList();
        foreach (var o in subtree)
        {
            foreach (var c in o.Components.ToList())
            {
                if (c.Created && c.IsLive)
                {
                    Safely(c, "disable", static c => c.RunDisabled());
                }
            }
        }

        foreach (var o in subtree)
        {
            o.MarkDestroyed();
            foreach (var c in o.Components.ToList())
            {
                c.IsDestroyed = true;
                c.InLiveObject = false;
                Calls.Cancel(c, null);
                Routines.StopAll(c);
                if (c.Created)
                {
                    Safely(c, "destroy", static c => c.RunDestroyed());
                }
            }
        }

        if (obj.Transform.Parent is null)
        {
            roots.Remove(obj);
        }
        else
        {
            obj.Transform.DetachForDestroy();
        }
    }

    // ----- run by the host, in frame order -----

    /// <summary>
    /// The first failure of the scene's build or of a component's create, enable or start hook, or
    /// null while there was none. The loader reports it when the scene starts.
    /// </summary>
    public string? StartFailure { get; internal set; }

    internal void StartPending()
    {
        // Components added by start hooks start in the same pass, so loop until nothing is left.
        for (int guard = 0; pendingStart.Count > 0 && guard < 32; guard++)
        {
            var batch = pendingStart.ToList();
            pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.IsLive && !c.Created)
                {
                    c.Created = true;
                    NoteStartFailure(c, "create", Safely(c, "create", static c => c.RunCreated()));
                }
            }

            // Only components created by now are enabled and started: one that a hook switched on
            // in the middle of this batch is queued again and gets its create hook first.
            foreach (var c in batch)
            {
                if (c.IsLive && c.Created && !c.Started)
                {
                    NoteStartFailure(c, "enable", Safely(c, "enable", static c => c.RunEnabled()));
                }
            }

            foreach (var c in batch)
            {
                if (c.IsLive && c.Created && !c.Started)
                {
                    c.Started = true;
                    NoteStartFailure(c, "start", Safely(c, "start", static c => c.RunStart()));
                }
            }
        }
    }

    internal void RunFrameHooks() => frameHooks.Run(this, Hook.Frame);

    internal void RunAfterFrameHooks() => afterFrameHooks.Run(this, Hook.AfterFrame);

    internal void RunPhysicsHooks() => physicsHooks.Run(this, Hook.PhysicsStep);

    internal void Unload()
    {
        foreach (var root in roots.ToList())
        {
            Destroy(root);
        }

        Calls.Clear();
        Routines.Clear();
        Physics?.Dispose();
        Physics = null;
        IsUnloaded = true;
    }

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void AddRoot(SceneObject obj)
    {
        roots.Add(obj);
    }

    /// <summary>
    /// Takes an object out of the root list, searching from the end: a new object is added there
    /// and at once moved under its parent, so building a scene stays linear in its objects.
    /// </summary>
    internal void RemoveRoot(SceneObject obj)
    {
        int i = roots.LastIndexOf(obj);
        if (i >= 0)
        {
            roots.RemoveAt(i);
        }

    }

    /// <summary>Goes up whenever a component is added, an object destroyed or moved in the hierarchy: caches of "who is where" compare it.</summary>
    public int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    internal void Register(Component c)
    {
        StructureVersion++;
        var type = c.GetType();
        if (Overrides(type, "OnFrame"))
        {
            frameHooks.Add(c);
        }

        if (Overrides(type, "OnAfterFrame"))
        {
            afterFrameHooks.Add(c);
        }

        if (Overrides(type, "OnPhysicsStep"))
        {
            physicsHooks.Add(c);
        }

        c.InLiveObject = c.Owner.ActiveInHierarchy;
        if (c.InLiveObject)
        {
            pendingStart.Add(c);
        }
    }

    internal void OnComponentWentLive(Component c)
    {
        c.InLiveObject = true;
        if (!c.Enabled)
        {
            return;
        }

        if (!c.Started)
        {
            if (!pendingStart.Contains(c))
            {
                pendingStart.Add(c);
            }

            return;
        }

        Safely(c, "enable", static c => c.RunEnabled());
    }

    internal void OnComponentWentDark(Component c)
    {
        bool wasLive = c.IsLive;
        c.InLiveObject = false;
        if (wasLive && c.Created)
        {
            Routines.StopAll(c);
            Safely(c, "disable", static c => c.RunDisabled());
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.InLiveObject)
        {
            return;
        }

        if (c.Enabled)
        {
            c.InLiveObject = false;
            OnComponentWentLive(c);
        }
        else if (c.Created)
        {
            Routines.StopAll(c);
            Safely(c, "disable", static c => c.RunDisabled());
        }
    }

    /// <summary>Runs one hook of one component; an exception is logged with the object's name and the frame goes on. False when it threw.</summary>
    internal static bool Safely(Component c, string hook, Action<Component> call)
    {
        try
        {
            call(c);
            return true;
        }
        catch (Exception e)
        {
            ReportFailure(c, hook, e);
            return false;
        }
    }

    private void NoteStartFailure(Component c, string hook, bool succeeded)
    {
        if (!succeeded)
        {
            StartFailure ??= $"{c.GetType().Name} on '{c.Owner?.Name}' failed in {hook}";
        }
    }

    internal static void ReportFailure(Component c, string what, Exception e) =>
        Log.Error($"{c.GetType().Name} on '{c.Owner?.Name}' failed in {what}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private static bool Overrides(Type type, string method) =>
        OverrideCache.GetOrAdd((type, method), static key =>
        {
            var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            return m is not null && m.DeclaringType != typeof(Component);
        });

    private static string HookName(Hook hook) => hook switch
    {
        Hook.Frame => "frame",
        Hook.AfterFrame => "after-frame",
        _ => "physics step",
    };

    internal enum Hook
    {
        Frame,
        AfterFrame,
        PhysicsStep,
    }

    /// <summary>The components that want one hook, run in the order they were added.</summary>
    private sealed class HookList
    {
        private readonly List<Component> items = [];
        private bool hasDead;

        public void Add(Component c) => items.Add(c);

        public void Run(Scene scene, Hook hook)
        {
            // Iterate by index over what was there when the pass began; components added during the
            // pass wait for the next one. The try block sits outside the loop (it is re-entered after
            // a failure), and the hook is a switch rather than a delegate: this loop runs for every
            // live component every frame.
            int count = items.Count;
            int i = 0;
            while (i < count)
            {
                Component c = null!;
                try
                {
                    for (; i < count; i++)
                    {
                        c = items[i];
                        if (!c.IsRunning)
                        {
                            hasDead |= c.IsDestroyed;
                            continue;
                        }

                        if (hook == Hook.Frame)
                        {
                            c.RunFrame();
                        }
                        else if (hook == Hook.AfterFrame)
                        {
                            c.RunAfterFrame();
                        }
                        else
                        {
                            c.RunPhysicsStep();
                        }



                        if (scene.IsUnloaded)
                        {
                            return;
                        }
                    }
                }
                catch (Exception e)
                {
                    ReportFailure(c, HookName(hook), e);
                    i++;
                    if (scene.IsUnloaded)
                    {
                        return;
                    }
                }
            }

            if (hasDead)
            {
                items.RemoveAll(static c => c.IsDestroyed);
                hasDead = false;
            }
        }
    }
}
