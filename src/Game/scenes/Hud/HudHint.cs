using Sitework.Engine.Scenes;

namespace Sitework.Game.Scenes.Hud;

/// <summary>Which hints come first when several are due at once: a lower order shows first.</summary>
public enum HintOrder
{
    /// <summary>What the level asks (the job card, the site tips, a control training): always first.</summary>
    Job,

    /// <summary>How to look around (drag across the screen).</summary>
    Swipe,

    /// <summary>How to change the camera view.</summary>
    Camera,
}

/// <summary>
/// Marks a message of the in-level interface as a hint, so that hints show one at a time instead
/// of piling up over the view: a later one waits while one before it is up.
/// </summary>
public sealed class HudHint : Component
{
    public HintOrder Order { get; set; }

    /// <summary>Whether a hint that comes before <paramref name="order"/> is up in the scene now.</summary>
    public static bool EarlierShowing(Scene scene, HintOrder order)
    {
        foreach (var hint in Registry(scene))
        {
            if (hint.Order < order && hint.Owner.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnCreated() => Registry(Scene).Add(this);

    protected override void OnDestroyed() => Registry(Scene).Remove(this);

    // The scene's hints, noted as they are made, so that asking every frame walks no objects.
    private static List<HudHint> Registry(Scene scene) => scene.GetService(static () => new List<HudHint>());
}

/// <summary>
/// Holds a hint back while an earlier one is up (<see cref="HudHint"/>) and lets it show once that
/// has gone. It lives beside the hint, not on it, so it keeps watching while the hint is hidden;
/// a hint put away for good by its own rules is left away.
/// </summary>
public sealed class WaitsItsTurn : Component
{
    private bool heldBack;

    /// <summary>The hint's object; it carries the <see cref="HudHint"/> that says its order.</summary>
    public SceneObject? Hint { get; set; }

    protected override void OnFrame()
    {
        if (Hint?.Get<HudHint>() is not { } hint)
        {
            return;
        }

        bool wait = HudHint.EarlierShowing(Scene, hint.Order);
        if (wait && Hint.ActiveSelf)
        {
            heldBack = true;
            Hint.Active = false;
        }
        else if (!wait && heldBack)
        {
            heldBack = false;
            Hint.Active = true;
        }
    }

    protected override void OnDisabled() => heldBack = false;
}

/// <summary>
/// A card that stands in another's place while it shows (the job card over the objective line,
/// which says the same in fewer words): the other is put away while this one is up and comes back after.
/// </summary>
public sealed class StandsInPlaceOf : Component
{
    private SceneObject? other;

    /// <summary>The other card's name, among this card's siblings.</summary>
    public string OtherName { get; set; } = "";

    protected override void OnEnabled()
    {
        other ??= Owner.Parent?.FindDescendant(OtherName);
        if (other is not null && other != Owner)
        {
            other.Active = false;
        }
    }

    protected override void OnDisabled()
    {
        if (other is { IsDestroyed: false })
        {
            other.Active = true;
        }
    }
}
