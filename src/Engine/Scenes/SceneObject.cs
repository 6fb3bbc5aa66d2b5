namespace Sitework.Engine.Scenes;

/// <summary>
/// A node of a scene: a name, a tag, an on/off switch, a transform and the components that give it
/// behaviour. An object is live only while it and every parent above it are switched on.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => components;

    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own switch; see <see cref="ActiveInHierarchy"/> for whether it is live.</summary>
    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed)
            {
                return false;
            }

            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.Owner.activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Switches the object on or off; components below it hear of the change through their hooks.</summary>
    public bool Active
    {
        get => activeSelf;
        set
        {
            if (activeSelf == value || IsDestroyed)
            {
                return;
            }

            bool was = ActiveInHierarchy;
            activeSelf = value;
            OnHierarchyActiveMaybeChanged(was);
        }
    }

    public SceneObject? Parent => Transform.Parent?.Owner;

    public SceneObject Root => Transform.Root.Owner;

    public SceneObject Child(int index) => Transform.Child(index).Owner;

    public int ChildCount => Transform.ChildCount;

    public IEnumerable<SceneObject> Children => Transform.Children.Select(c => c.Owner);

    public bool HasTag(string tag) => Tag == tag;

    public T Add<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public T Add<T>(Action<T> setup)
        where T : Component, new()
    {
        var component = new T();
        setup(component);
        Attach(component);
        return component;
    }

    public void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        component.Bind(this);
        components.Add(component);
        Scene.Register(component);
    }

    public T? Get<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGet<T>(out T component)
        where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetAll<T>()
        where T : class => components.OfType<T>();

    /// <summary>Components of a type on this object and everything below it, depth first.</summary>
    public IEnumerable<T> GetInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            yield break;
        }

        foreach (var c in components.OfType<T>())
        {
            yield return c;
        }

        foreach (var child in Children.ToList())
        {
            foreach (var c in child.GetInChildren<T>(includeInactive))
            {
                yield return c;
            }
        }
    }

    /// <summary>
    /// Adds the components of a type on this object and everything below it to <paramref name="into"/>,
    /// depth first, in the order <see cref="GetInChildren{T}"/> gives them; a walk that makes no
    /// lists, for what is gathered every frame. Nothing may change the hierarchy while it walks.
    /// </summary>
    public void CollectInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T c)
            {
                into.Add(c);
            }
        }

        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Owner.CollectInChildren(into, includeInactive);
        }
    }

    /// <summary>
    /// The first component of a type on this object or below it, depth first, that
    /// <paramref name="match"/> accepts (any, without one); a walk that makes no lists, for questions asked every frame.
    /// </summary>
    public T? FirstInChildren<T>(Func<T, bool>? match = null, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T c && (match is null || match(c)))
            {
                return c;
            }
        }

        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Owner.FirstInChildren(match, includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Depth-first walk over this object and every object below it.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Children.ToList())
        {
            foreach (var d in child.SelfAndDescendants())
            {
                yield return d;
            }
        }
    }

    /// <summary>The first object below this one (depth first) with this name; a walk that makes no lists.</summary>
    public SceneObject? FindDescendant(string name)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (child.Name == name)
            {
                return child;
            }

            if (child.FindDescendant(name) is { } below)
            {
                return below;
            }
        }

        return null;
    }

    public void SetParent(SceneObject? parent, bool keepWorldPose = true) =>
        Transform.SetParent(parent?.Transform, keepWorldPose);

    /// <summary>Removes the object and everything below it from the scene.</summary>
    public void Destroy() => Scene.Destroy(this);

    public override string ToString() => Name;

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>Tells the components of this subtree that they went live or dark, if they did.</summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }

        foreach (var obj in SelfAndDescendants())
        {
            // Children that were switched off themselves did not change state.
            if (obj != this && !obj.activeSelf)
            {
                continue;
            }

            if (obj != this && !ChildFollows(obj))
            {
                continue;
            }

            foreach (var component in obj.components.ToList())
            {
                if (now)
                {
                    Scene.OnComponentWentLive(component);
                }
                else
                {
                    Scene.OnComponentWentDark(component);
                }
            }
        }
    }

    // A descendant changes with this object only when every object between them is switched on.
    private bool ChildFollows(SceneObject descendant)
    {
        for (var t = descendant.Transform.Parent; t is not null && t.Owner != this; t = t.Parent)
        {
            if (!t.Owner.activeSelf)
            {
                return false;
            }
        }

        return true;
    }
}
