using System.Numerics;
using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// Where a widget sits in its parent, as one value: anchors, pivot, offset and size, in reference
/// canvas units (720 high), origin top left, y down. A button's picture and the button itself share one.
/// </summary>
public readonly record struct HudPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Offset, Vector2 Size)
{
    /// <summary>A fixed-size box whose pivot sits at an anchor point of the parent, moved by an offset.</summary>
    public static HudPlace At(float anchorX, float anchorY, float offsetX, float offsetY, float width, float height)
    {
        var anchor = new Vector2(anchorX, anchorY);
        return new HudPlace(anchor, anchor, anchor, new Vector2(offsetX, offsetY), new Vector2(width, height));
    }

    /// <summary>A fixed-size box centred in the parent, moved by an offset.</summary>
    public static HudPlace Center(float width, float height, float offsetX = 0, float offsetY = 0) =>
        At(0.5f, 0.5f, offsetX, offsetY, width, height);

    /// <summary>The whole parent, inset by a margin on every side.</summary>
    public static HudPlace Fill(float margin = 0) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * margin));

    /// <summary>A full-width strip along the top of the parent.</summary>
    public static HudPlace Top(float height, float inset = 0) =>
        new(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(inset, inset), new Vector2(-2 * inset, height));

    public void ApplyTo(Widget widget)
    {
        widget.AnchorMin = AnchorMin;
        widget.AnchorMax = AnchorMax;
        widget.Pivot = Pivot;
        widget.Offset = Offset;
        widget.Size = Size;
    }
}
