using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.Ui;

/// <summary>
/// Paints a button's face in its colour tinted by the button's state (hovered, pressed, unusable).
/// A button may look different when it cannot be used (a locked level): then its face and caption
/// take their own colours instead of a dimmed tint.
/// </summary>
public sealed class ButtonLook : Component
{
    public Button? Target { get; set; }

    public Picture? Face { get; set; }

    public Rgba FaceColor { get; set; } = Rgba.White;

    public Label? Caption { get; set; }

    public Rgba CaptionColor { get; set; } = Rgba.White;

    public Rgba? LockedFaceColor { get; set; }

    public Rgba? LockedCaptionColor { get; set; }

    protected override void OnAfterFrame()
    {
        if (Target is null || Face is null)
        {
            return;
        }

        bool locked = !Target.CanBeUsed;
        Face.Color = locked && LockedFaceColor is { } lockedFace ? lockedFace : UiPalette.Multiply(FaceColor, Target.CurrentTint);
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

    protected override void OnAfterFrame()
    {
        if (Button is not null && Target is not null)
        {
            Target.Active = !Button.Interactable;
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
