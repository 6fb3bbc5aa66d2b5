using System.Numerics;
using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.Ui;

/// <summary>
/// Where a widget sits in its parent, as one value: anchors, pivot, offset and size. Reference
/// canvas units (720 high), origin top left, y down.
/// </summary>
public readonly record struct UiPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Offset, Vector2 Size)
{
    /// <summary>A fixed-size box whose pivot sits at an anchor point of the parent, moved by an offset.</summary>
    public static UiPlace At(float anchorX, float anchorY, float offsetX, float offsetY, float width, float height)
    {
        var anchor = new Vector2(anchorX, anchorY);
        return new UiPlace(anchor, anchor, anchor, new Vector2(offsetX, offsetY), new Vector2(width, height));
    }

    /// <summary>A fixed-size box centred in the parent, moved by an offset.</summary>
    public static UiPlace Center(float width, float height, float offsetX = 0, float offsetY = 0) =>
        At(0.5f, 0.5f, offsetX, offsetY, width, height);

    /// <summary>A fixed-size box centred on an anchor point of the parent, moved by an offset.</summary>
    public static UiPlace CenteredOn(float anchorX, float anchorY, float width, float height, float offsetX = 0, float offsetY = 0) =>
        new(new Vector2(anchorX, anchorY), new Vector2(anchorX, anchorY), new Vector2(0.5f), new Vector2(offsetX, offsetY), new Vector2(width, height));

    /// <summary>The whole parent, inset by a margin on every side.</summary>
    public static UiPlace Fill(float margin = 0) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * margin));

    /// <summary>The whole parent, inset by its own margin on each side.</summary>
    public static UiPlace Inset(float left, float top, float right, float bottom) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2((left - right) / 2, (top - bottom) / 2), new Vector2(-(left + right), -(top + bottom)));

    /// <summary>A full-width strip along the top of the parent.</summary>
    public static UiPlace Top(float height, float inset = 0) =>
        new(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(inset, inset), new Vector2(-2 * inset, height));

    /// <summary>A full-width strip along the bottom of the parent.</summary>
    public static UiPlace Bottom(float height, float inset = 0) =>
        new(new Vector2(0, 1), Vector2.One, new Vector2(0, 1), new Vector2(inset, -inset), new Vector2(-2 * inset, height));

    public void ApplyTo(Widget widget)
    {
        widget.AnchorMin = AnchorMin;
        widget.AnchorMax = AnchorMax;
        widget.Pivot = Pivot;
        widget.Offset = Offset;
        widget.Size = Size;
    }
}
