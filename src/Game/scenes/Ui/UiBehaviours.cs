using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.Ui;

/// <summary>
/// Gives a button that cannot be used (a locked level) a look of its own: its face and caption take
/// their locked colours. Otherwise they keep their normal colours, which the interface tints by the
/// button's state (hovered, pressed) as it draws the widgets on the button's own object.
/// </summary>
public sealed class ButtonLook : Component
{
    public Button? Target { get; set; }

    public Picture? Face { get; set; }

    public Rgba FaceColor { get; set; } = Rgba.White;

    public Rgba RimColor { get; set; } = Rgba.Clear;

    public Label? Caption { get; set; }

    public Rgba CaptionColor { get; set; } = Rgba.White;

    public Rgba? LockedFaceColor { get; set; }

    public Rgba? LockedRimColor { get; set; }

    public Rgba? LockedCaptionColor { get; set; }

    protected override void OnAfterFrame()
    {
        if (Target is null)
        {
            return;
        }

        bool locked = !Target.CanBeUsed;
        if (Face is not null)
        {
            Face.Color = locked && LockedFaceColor is { } lockedFace ? lockedFace : FaceColor;
            Face.Outline = locked && LockedRimColor is { } lockedRim ? lockedRim : RimColor;
        }

        if (Caption is not null)
        {
            Caption.Color = locked && LockedCaptionColor is { } lockedCaption ? lockedCaption : CaptionColor;
        }
    }
}

/// <summary>Keeps a picture invisible while it has no sprite, so an icon that is not there yet (or missing) leaves no blank box.</summary>
public sealed class HideWithoutSprite : Component
{
    public Picture? Picture { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    protected override void OnAfterFrame()
    {
        if (Picture is not null)
        {
            Picture.Color = Picture.Sprite is null ? Rgba.Clear : Color;
        }
    }
}

/// <summary>Shows its target (a padlock, a note) only while a button cannot be pressed.</summary>
public sealed class ShowWhileLocked : Component
{
    public Button? Button { get; set; }

    public SceneObject? Target { get; set; }

    /// <summary>A note in the target's place that hides it while it shows (why a level cannot be played at all).</summary>
    public SceneObject? GivesWayTo { get; set; }

    protected override void OnAfterFrame()
    {
        if (Button is not null && Target is not null)
        {
            Target.Active = !Button.Interactable && GivesWayTo is not { ActiveSelf: true };
        }
    }
}

/// <summary>
/// Hides its object as its scene starts: for panels that must be live while the controllers start
/// (so they find what is under them) but must not be seen or pressed. Start hooks run in the order
/// the components were added, so add this after those controllers.
/// </summary>
public sealed class HideWhenSceneStarts : Component
{
    protected override void OnStart() => Owner.Active = false;
}
