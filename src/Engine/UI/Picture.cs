using Sitework.Engine.Resources;

namespace Sitework.Engine.UI;

public enum FillMode
{
    /// <summary>The whole picture shows; the fill amount is ignored.</summary>
    None,

    /// <summary>Fills from the left edge.</summary>
    Horizontal,

    /// <summary>Fills from the bottom edge.</summary>
    Vertical,

    /// <summary>Fills clockwise from the top, like a clock hand.</summary>
    Radial,
}

/// <summary>An image widget: a sprite, or a plain coloured panel when there is none.</summary>
public sealed class Picture : Widget
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public FillMode FillMode { get; set; } = FillMode.None;

    /// <summary>Share of the picture shown, 0 to 1; larger values are stored as 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public float CornerRadius { get; set; }

    public Rgba Outline { get; set; } = Rgba.Clear;

    public float OutlineWidth { get; set; }
}
