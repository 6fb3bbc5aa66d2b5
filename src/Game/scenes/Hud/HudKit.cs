using Sitework.Engine.Input;
using Sitework.Engine.Resources;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.Hud;

/// <summary>How a button looks: its face, its rim and its caption colour.</summary>
public enum HudButtonStyle
{
    /// <summary>Green: go on (resume, next level, retry).</summary>
    Go,

    /// <summary>Safety yellow with dark text.</summary>
    Primary,

    /// <summary>Red: leave or give up.</summary>
    Danger,

    /// <summary>Steel blue: everything else.</summary>
    Secondary,
}

/// <summary>A modal dialog: its full-screen root (shown and hidden as one) and its card.</summary>
public readonly record struct HudDialog(SceneObject Root, SceneObject Card, Label Title);

/// <summary>
/// Builds the gameplay interface from a few consistent pieces: canvases, rounded panels, text,
/// buttons with a caption (their first child) and a face tinted by their state, bars and dialogs.
/// </summary>
public static class HudKit
{
    public static SceneObject Canvas(Scene scene, string name, int sortOrder, SceneObject? parent = null)
    {
        var root = scene.Create(name, parent);
        root.Add<UiCanvas>(c => c.SortOrder = sortOrder);
        return root;
    }

    /// <summary>An invisible box that lays out what is put in it and lets the pointer through.</summary>
    public static SceneObject Group(SceneObject parent, string name, UiPlace place) => UiKit.Group(parent, name, place);

    /// <summary>A rounded coloured panel; it catches the pointer, so what lies under it cannot be pressed.</summary>
    public static Picture Panel(SceneObject parent, string name, UiPlace place, Rgba color, float radius = HudStyle.CardRadius) =>
        UiKit.Panel(parent, name, place, color, radius);

    /// <summary>A panel that only decorates: the pointer passes through it.</summary>
    public static Picture Decor(SceneObject parent, string name, UiPlace place, Rgba color, float radius = 0f)
    {
        var picture = Panel(parent, name, place, color, radius);
        picture.CatchesPointer = false;
        return picture;
    }

    /// <summary>A raised card with a thin light rim.</summary>
    public static Picture Card(SceneObject parent, string name, UiPlace place, Rgba? color = null)
    {
        var card = Panel(parent, name, place, color ?? UiPalette.Panel);
        card.Outline = UiPalette.Line;
        card.OutlineWidth = 2f;
        return card;
    }

    public static Label Text(SceneObject parent, string name, UiPlace place, string text, float size = 22,
        Rgba? color = null, TextAlign align = TextAlign.Center, bool bold = false) =>
        UiKit.Text(parent, name, place, text, size, color, align, bold);

    /// <summary>Text over the 3D view: with a dark rim so it reads on any background.</summary>
    public static Label OverlayText(SceneObject parent, string name, UiPlace place, string text, float size,
        Rgba? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var label = Text(parent, name, place, text, size, color, align, bold);
        label.Shadow = true;
        return label;
    }

    /// <summary>A rounded button with a caption (its first child, named "Caption").</summary>
    public static Button Button(SceneObject parent, string name, UiPlace place, string caption,
        HudButtonStyle style = HudButtonStyle.Secondary, float fontSize = 24, Action? onClick = null, Key? hotkey = null)
    {
        var obj = parent.Scene.Create(name, parent);
        var (face, rim, ink) = Colors(style);
        var button = obj.Add<Button>(b =>
        {
            place.ApplyTo(b);
            b.Hotkey = hotkey;
        });
        var picture = obj.Add<Picture>(p =>
        {
            place.ApplyTo(p);
            p.Color = face;
            p.CornerRadius = HudStyle.ButtonRadius;
            p.Outline = rim;
            p.OutlineWidth = 3f;
        });
        obj.Add<ButtonFace>(f =>
        {
            f.Target = button;
            f.Face = picture;
            f.FaceColor = face;
        });
        Text(obj, "Caption", UiPlace.Fill(6), caption, fontSize, ink, TextAlign.Center, bold: true);
        if (onClick is not null)
        {
            button.AddClickListener(onClick);
        }

        return button;
    }

    /// <summary>A small rounded chip with a key's name, for key hints.</summary>
    public static Label KeyChip(SceneObject parent, string name, UiPlace place, string key, float fontSize = 16)
    {
        var chip = Decor(parent, name, place, UiPalette.PanelRaised, 8f);
        chip.Outline = UiPalette.Line;
        chip.OutlineWidth = 1.5f;
        return Text(chip.Owner, "Key", UiPlace.Fill(2), key, fontSize, UiPalette.Text, TextAlign.Center, bold: true);
    }

    /// <summary>An image; without a sprite file it shows as a plain coloured rounded box.</summary>
    public static Picture Icon(SceneObject parent, string name, UiPlace place, Sprite? sprite, Rgba? color = null, float radius = 0f)
    {
        var picture = Decor(parent, name, place, color ?? Rgba.White, radius);
        picture.Sprite = sprite;
        return picture;
    }

    /// <summary>A horizontal bar: a dark rounded track and the coloured fill in it, which is returned.</summary>
    public static Picture Bar(SceneObject parent, string name, UiPlace place, Rgba fill, float radius = 8f)
    {
        // The gameplay bars start empty; they fill as the player parks or loads.
        var bar = UiKit.Bar(parent, name, place, fill, radius);
        bar.FillAmount = 0f;
        return bar;
    }

    /// <summary>
    /// A modal dialog: a dim over the whole screen that blocks what lies under it and a centred card
    /// whose top is a coloured ribbon carrying the title.
    /// </summary>
    public static HudDialog Dialog(SceneObject canvas, string name, string title, float width, float height, Rgba ribbon, Rgba titleColor)
    {
        var root = Panel(canvas, name, UiPlace.Fill(), UiPalette.Scrim, 0).Owner;
        var card = Card(root, "Card", UiPlace.Center(width, height)).Owner;
        var band = Decor(card, "Ribbon", UiPlace.Top(70, 10), ribbon, HudStyle.CardRadius - 6);
        var heading = Text(band.Owner, "Title", UiPlace.Fill(8), title, 36, titleColor, TextAlign.Center, bold: true);
        return new HudDialog(root, card, heading);
    }

    private static (Rgba Face, Rgba Rim, Rgba Ink) Colors(HudButtonStyle style) => style switch
    {
        HudButtonStyle.Go => (UiPalette.Go, UiPalette.GoDeep, UiPalette.Text),
        HudButtonStyle.Primary => (UiPalette.Accent, UiPalette.AccentDeep, UiPalette.TextOnAccent),
        HudButtonStyle.Danger => (UiPalette.Stop, UiPalette.StopDeep, UiPalette.Text),
        _ => (UiPalette.Steel, UiPalette.SteelDeep, UiPalette.Text),
    };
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
            Face.Color = HudStyle.Multiply(FaceColor, Target.CurrentTint);
        }
    }
}
