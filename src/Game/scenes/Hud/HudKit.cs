using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// The few pieces the gameplay interface builds differently from the rest of the game (UiKit):
/// buttons whose face also darkens by their state, ribbon dialogs on its rounder cards, and bars
/// that start empty.
/// </summary>
public static class HudKit
{
    /// <summary>The gameplay dialogs' cards are a little rounder than the menus' (UiKit.PanelRadius).</summary>
    public const float CardRadius = 20f;

    /// <summary>The corner radius of the boxes laid over the 3D view.</summary>
    public const float OverlayRadius = 14f;

    /// <summary>A kit button whose face colour is tinted by the button's state (hovered, pressed, unusable).</summary>
    public static Button Button(SceneObject parent, string name, UiPlace place, string caption,
        ButtonStyle style, float fontSize, Action? onClick = null, Key? hotkey = null)
    {
        var button = UiKit.Button(parent, name, place, caption, style, fontSize, onClick, hotkey);
        var face = button.Owner.Get<Picture>();
        button.Owner.Add<ButtonFace>(f =>
        {
            f.Target = button;
            f.Face = face;
            f.FaceColor = face?.Color ?? Rgba.White;
        });
        return button;
    }

    /// <summary>A kit dialog with its title on a coloured ribbon, on a card as round as the gameplay cards.</summary>
    public static UiDialog Dialog(SceneObject canvas, string name, string title, float width, float height, Rgba ribbon, Rgba titleColor) =>
        UiKit.Dialog(canvas, name, title, width, height, ribbon, titleColor, CardRadius);

    /// <summary>A kit bar that starts empty; the gameplay bars fill as the player parks or loads.</summary>
    public static Picture Bar(SceneObject parent, string name, UiPlace place, Rgba fill, float radius = 8f)
    {
        var bar = UiKit.Bar(parent, name, place, fill, radius);
        bar.FillAmount = 0f;
        return bar;
    }
}

/// <summary>Paints a button's face in its colour tinted by the button's state (hovered, pressed, unusable).</summary>
public sealed class ButtonFace : Component
{
    public Button? Target { get; set; }

    public Picture? Face { get; set; }

    public Rgba FaceColor { get; set; } = Rgba.White;

    protected override void OnAfterFrame()
    {
        if (Target is not null && Face is not null)
        {
            Face.Color = Multiply(FaceColor, Target.CurrentTint);
        }
    }

    // Multiplies two colours channel by channel, as a tint does.
    private static Rgba Multiply(Rgba color, Rgba tint) => new(
        (byte)(color.R * tint.R / 255),
        (byte)(color.G * tint.G / 255),
        (byte)(color.B * tint.B / 255),
        (byte)(color.A * tint.A / 255));
}
