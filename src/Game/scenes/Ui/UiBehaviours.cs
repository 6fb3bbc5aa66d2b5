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
/// Hides its object on the scene's first frame, after every start hook has run: for panels that
/// must be live when the scene starts (so controllers find what is under them) but not be seen.
/// </summary>
public sealed class HideOnFirstFrame : Component
{
    private bool done;

    protected override void OnFrame()
    {
        if (!done)
        {
            done = true;
            Owner.Active = false;
        }
    }
}
