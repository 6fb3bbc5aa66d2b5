using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.Ui;

/// <summary>Paints a button's face in its colour tinted by the button's state (hovered, pressed, unusable).</summary>
public sealed class ButtonLook : Component
{
    public Button? Target { get; set; }

    public Picture? Face { get; set; }

    public Rgba FaceColor { get; set; } = Rgba.White;

    protected override void OnAfterFrame()
    {
        if (Target is not null && Face is not null)
        {
            Face.Color = UiPalette.Multiply(FaceColor, Target.CurrentTint);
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
