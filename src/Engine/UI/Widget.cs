using System.Numerics;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.UI;

/// <summary>A rectangle on the canvas in reference units, origin top left.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}

/// <summary>
/// A piece of the on-screen interface. Its rectangle is laid out inside its parent widget (or the
/// canvas) by anchors: the anchors pick a point or span of the parent, <see cref="Size"/> is added
/// to that span, and <see cref="Offset"/> moves the pivot from the anchor point.
/// </summary>
public class Widget : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Whether the widget catches the pointer (and so blocks what lies under it).</summary>
    public bool CatchesPointer { get; set; } = true;

    /// <summary>
    /// While shown, the widget takes every pointer and key input: only the buttons on it and below
    /// it in the hierarchy react, and the topmost such widget wins when several are shown.
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>The widget's rectangle in canvas units, from its parents' layout.</summary>
    public UiRect Rect
    {
        get
        {
            var parent = ParentRect();
            float ax0 = parent.X + (parent.Width * AnchorMin.X);
            float ax1 = parent.X + (parent.Width * AnchorMax.X);
            float ay0 = parent.Y + (parent.Height * AnchorMin.Y);
            float ay1 = parent.Y + (parent.Height * AnchorMax.Y);
            var scale = Transform.LocalScale;
            float w = (ax1 - ax0 + Size.X) * scale.X;
            float h = (ay1 - ay0 + Size.Y) * scale.Y;
            float px = ax0 + ((ax1 - ax0) * Pivot.X) + Offset.X;
            float py = ay0 + ((ay1 - ay0) * Pivot.Y) + Offset.Y;
            return new UiRect(px - (w * Pivot.X), py - (h * Pivot.Y), w, h);
        }
    }

    /// <summary>Opacity from every canvas group above (and on) this object.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float alpha = 1f;
            for (var o = Owner; o is not null; o = o.Parent)
            {
                var group = o.Get<CanvasGroup>();
                if (group is not null && group.Enabled)
                {
                    alpha *= group.Alpha;
                }
            }

            return alpha;
        }
    }

    /// <summary>False when a canvas group above says the pointer passes through it.</summary>
    public bool GroupsCatchPointer
    {
        get
        {
            for (var o = Owner; o is not null; o = o.Parent)
            {
                var group = o.Get<CanvasGroup>();
                if (group is not null && group.Enabled && !group.CatchesPointer)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>False when a canvas group above makes its controls inert.</summary>
    public bool GroupsInteractable
    {
        get
        {
            for (var o = Owner; o is not null; o = o.Parent)
            {
                var group = o.Get<CanvasGroup>();
                if (group is not null && group.Enabled && !group.Interactable)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Places the widget: a fixed-size box with its pivot at an anchor point of the parent.</summary>
    public Widget At(float anchorX, float anchorY, float offsetX, float offsetY, float width, float height)
    {
        AnchorMin = AnchorMax = new Vector2(anchorX, anchorY);
        Pivot = new Vector2(anchorX, anchorY);
        Offset = new Vector2(offsetX, offsetY);
        Size = new Vector2(width, height);
        return this;
    }

    /// <summary>Stretches the widget over its parent, inset by a margin on every side.</summary>
    public Widget Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Offset = Vector2.Zero;
        Size = new Vector2(-2 * margin, -2 * margin);
        return this;
    }

    private UiRect ParentRect()
    {
        for (var o = Owner.Parent; o is not null; o = o.Parent)
        {
            var w = o.Get<Widget>();
            if (w is not null)
            {
                return w.Rect;
            }
        }

        var size = Host.Ui.CanvasSize;
        return new UiRect(0, 0, size.X, size.Y);
    }
}
