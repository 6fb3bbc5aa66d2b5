using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.Resources;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.Construction;

/// <summary>The construction HUD's colours: slate panels, safety yellow for what to press, light text.</summary>
internal static class HudColors
{
    public static readonly Rgba Panel = Rgba.Hex(0x1E2B38, 232);
    public static readonly Rgba PanelRaised = Rgba.Hex(0x2A3B4C);
    public static readonly Rgba Line = Rgba.Hex(0x44596E);
    public static readonly Rgba Accent = Rgba.Hex(0xF5B700);
    public static readonly Rgba Steel = Rgba.Hex(0x4C6378);
    public static readonly Rgba Text = Rgba.Hex(0xF3F5F7);
    public static readonly Rgba TextMuted = Rgba.Hex(0xA8B5C4);
    public static readonly Rgba TextOnAccent = Rgba.Hex(0x1A1A1A);
    public static readonly Rgba Go = Rgba.Hex(0x36A96F);
}

/// <summary>
/// Small builders for the construction HUD: invisible layout groups, rounded cards, text, buttons
/// whose look is the rounded picture on their own object (tinted by the button's state) with the
/// caption as first child, and icons that fall back to a text glyph when their sprite is missing.
/// </summary>
internal static class HudKit
{
    public const float CardRadius = 18f;
    public const float ButtonRadius = 14f;
    public const string SpriteFolder = "Construction/";

    /// <summary>An invisible box that lays out its children and lets the pointer through.</summary>
    public static SceneObject Group(SceneObject parent, string name, Action<Widget> place)
    {
        var obj = parent.Scene.Create(name, parent);
        obj.Add<Widget>(w =>
        {
            place(w);
            w.CatchesPointer = false;
        });
        return obj;
    }

    /// <summary>A rounded panel with a thin rim; it catches the pointer, so the view under it does not turn.</summary>
    public static Picture Card(SceneObject parent, string name, Action<Widget> place, Rgba? color = null)
    {
        var obj = parent.Scene.Create(name, parent);
        return obj.Add<Picture>(p =>
        {
            place(p);
            p.Color = color ?? HudColors.Panel;
            p.CornerRadius = CardRadius;
            p.Outline = HudColors.Line;
            p.OutlineWidth = 2f;
        });
    }

    public static Label Text(SceneObject parent, string name, Action<Widget> place, string text, float size = 22, Rgba? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var obj = parent.Scene.Create(name, parent);
        return obj.Add<Label>(l =>
        {
            place(l);
            l.Text = text;
            l.FontSize = size;
            l.Color = color ?? HudColors.Text;
            l.Align = align;
            l.Bold = bold;
        });
    }

    /// <summary>A rounded button with a bold caption (its first child) and, with a hotkey, a small key badge.</summary>
    public static Button Button(SceneObject parent, string name, Action<Widget> place, string caption, Rgba color, Rgba captionColor, Key? hotkey = null, string? hotkeyName = null, float captionSize = 22)
    {
        var obj = parent.Scene.Create(name, parent);
        obj.Add<Picture>(p =>
        {
            place(p);
            p.Color = color;
            p.CornerRadius = ButtonRadius;
        });
        var button = obj.Add<Button>(b =>
        {
            place(b);
            b.Hotkey = hotkey;
        });
        Text(obj, "Caption", w => w.Stretch(), caption, captionSize, captionColor, bold: true);
        if (hotkeyName is not null)
        {
            KeyBadge(obj, hotkeyName);
        }

        return button;
    }

    /// <summary>The key that works a control, in a small dark tab at the control's top-left (or top-right) corner.</summary>
    public static void KeyBadge(SceneObject parent, string key, bool right = false)
    {
        var badge = parent.Scene.Create("Key " + key, parent);
        badge.Add<Picture>(p =>
        {
            p.At(right ? 1 : 0, 0, right ? -5 : 5, 5, 22, 20);
            p.Color = Rgba.Hex(0x121C26, 200);
            p.CornerRadius = 6f;
            p.CatchesPointer = false;
        });
        Text(badge, "Key", w => w.Stretch(), key, 13, HudColors.Text, bold: true);
    }

    /// <summary>A tinted picture of a shipped sprite; without the sprite file, the glyph as text in its place.</summary>
    public static SceneObject Icon(SceneObject parent, string name, Action<Widget> place, string sprite, string fallbackGlyph, Rgba color)
    {
        var image = Resources.LoadSprite(SpriteFolder + sprite);
        if (image is null)
        {
            return Text(parent, name, place, fallbackGlyph, 34, color, bold: true).Owner;
        }

        var obj = parent.Scene.Create(name, parent);
        obj.Add<Picture>(p =>
        {
            place(p);
            p.Sprite = image;
            p.Color = color;
            p.CatchesPointer = false;
        });
        return obj;
    }

    /// <summary>Places a widget by its rectangle's top-left corner within its parent, in reference units.</summary>
    public static Action<Widget> TopLeft(float x, float y, float width, float height) => w => w.At(0, 0, x, y, width, height);

    /// <summary>Places a widget centred on a point of its parent given as shares (0..1) plus an offset.</summary>
    public static Action<Widget> Centered(float ax, float ay, float dx, float dy, float width, float height) => w =>
    {
        w.AnchorMin = w.AnchorMax = new Vector2(ax, ay);
        w.Pivot = new Vector2(0.5f, 0.5f);
        w.Offset = new Vector2(dx, dy);
        w.Size = new Vector2(width, height);
    };
}
