using Sitework.Engine.Scenes;

namespace Sitework.Engine.UI;

/// <summary>
/// Marks the root of an on-screen interface. Canvases draw in <see cref="SortOrder"/> (higher on
/// top); widgets within one draw in hierarchy order, later ones on top.
/// </summary>
public sealed class UiCanvas : Component
{
    public int SortOrder { get; set; }

    protected override void OnCreated() => Registry(Scene).Add(this);

    protected override void OnDestroyed() => Registry(Scene).Remove(this);

    // Canvases note themselves in their scene so that a frame never has to walk every object to find them.
    private static List<UiCanvas> Registry(Scene scene) => scene.GetService(() => new List<UiCanvas>());

    /// <summary>Adds the live canvases of a scene to a list, bottom first, without allocating.</summary>
    public static void CollectInDrawOrder(Scene scene, List<UiCanvas> into)
    {
        into.Clear();
        foreach (var c in Registry(scene))
        {
            if (!c.IsLive)
            {
                continue;
            }

            // Insertion keeps canvases of equal sort order in the order they were made.
            int at = into.Count;
            while (at > 0 && into[at - 1].SortOrder > c.SortOrder)
            {
                at--;
            }

            into.Insert(at, c);
        }
    }

    /// <summary>Adds this canvas's live widgets to a list in draw order, without allocating.</summary>
    public void CollectWidgets(List<Widget> into) => Collect(Owner, into);

    private static void Collect(SceneObject obj, List<Widget> into)
    {
        // The canvas itself is live, so an object below it is live exactly when every object between is switched on.
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget w && w.Enabled)
            {
                into.Add(w);
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].Owner, into);
        }
    }
}
