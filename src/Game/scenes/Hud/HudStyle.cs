using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// What the gameplay interface adds to the game's palette (UiPalette): see-through panels over the
/// 3D view, its corner radii, and the tint arithmetic of its buttons.
/// </summary>
public static class HudStyle
{
    /// <summary>Panels over the 3D view are slightly see-through, so the level stays in sight.</summary>
    public static readonly Rgba Overlay = Rgba.Hex(0x1E2B38, 225);

    public const float CardRadius = 20f;
    public const float ButtonRadius = 14f;
    public const float OverlayRadius = 14f;

    /// <summary>Multiplies two colours channel by channel, as a tint does.</summary>
    public static Rgba Multiply(Rgba color, Rgba tint) => new(
        (byte)(color.R * tint.R / 255),
        (byte)(color.G * tint.G / 255),
        (byte)(color.B * tint.B / 255),
        (byte)(color.A * tint.A / 255));
}
