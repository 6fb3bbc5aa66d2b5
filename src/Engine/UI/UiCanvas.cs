using Sitework.Engine.Scenes;

namespace Sitework.Engine.UI;

/// <summary>
/// Marks the root of an on-screen interface. Canvases draw in <see cref="SortOrder"/> (higher on
/// top); widgets within one draw in hierarchy order, later ones on top.
/// </summary>
public sealed class UiCanvas : Component
{
    public int SortOrder { get; set; }

    /// <summary>The live canvases of a scene, bottom first.</summary>
    public static IEnumerable<UiCanvas> InDrawOrder(Scene scene) =>
        Registry(scene).Where(c => c.IsLive).OrderBy(c => c.SortOrder);

    protected override void OnCreated() => Registry(Scene).Add(this);

    protected override void OnDestroyed() => Registry(Scene).Remove(this);

    // Canvases note themselves in their scene so that a frame never has to walk every object to find them.
    private static List<UiCanvas> Registry(Scene scene) => scene.GetService(() => new List<UiCanvas>());

    /// <summary>The live widgets of this canvas in draw order.</summary>
    public IEnumerable<Widget> WidgetsInDrawOrder()
    {
        foreach (var obj in Owner.SelfAndDescendants())
        {
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in obj.Components)
            {
                if (c is Widget w && w.Enabled)
                {
                    yield return w;
                }
            }
        }
    }
}
