using Sitework.Engine.Input;
using Sitework.Engine.Resources;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.Ui;

/// <summary>How a button looks: its colour, the colour of its rim and of its caption.</summary>
public enum ButtonStyle
{
    /// <summary>Safety yellow with dark text: the one thing to press on a screen.</summary>
    Primary,

    /// <summary>Green: go ahead (play, buy, yes).</summary>
    Go,

    /// <summary>Red: something that cannot be undone (quit, reset).</summary>
    Danger,

    /// <summary>Steel blue: everything else.</summary>
    Secondary,

    /// <summary>A dark tile for grids of choices (levels, store items).</summary>
    Tile,

    /// <summary>Yellow text and no face: a link to a page.</summary>
    Link,
}

/// <summary>A dialog made by <see cref="UiKit.Dialog"/>: the full-screen root that shows and hides it, and its card.</summary>
public readonly record struct UiDialog(SceneObject Root, SceneObject Card, Label Title);

/// <summary>
/// Builds the game's interface from a few consistent pieces: canvases, rounded panels, text,
/// big buttons with a caption, bars, icons and modal dialogs. A button's look is the rounded
/// picture on its own object, which the interface tints by the button's state; its caption is its
/// first child.
/// </summary>
public static class UiKit
{
    public const float PanelRadius = 18f;
    public const float ButtonRadius = 14f;

    /// <summary>The root of an interface; higher sort orders draw on top. With a parent it follows that object (a bar over a bay).</summary>
    public static SceneObject Canvas(Scene scene, string name, int sortOrder = 0, SceneObject? parent = null)
    {
        var root = scene.Create(name, parent);
        root.Add<UiCanvas>(c => c.SortOrder = sortOrder);
        return root;
    }

    /// <summary>An invisible box that lays out what is put in it.</summary>
    public static SceneObject Group(SceneObject parent, string name, UiPlace place)
    {
        var obj = parent.Scene.Create(name, parent);
        obj.Add<Widget>(w =>
        {
            place.ApplyTo(w);
            w.CatchesPointer = false;
        });
        return obj;
    }

    /// <summary>A rounded coloured panel; it catches the pointer, so what lies under it cannot be pressed.</summary>
    public static Picture Panel(SceneObject parent, string name, UiPlace place, Rgba color, float radius = PanelRadius)
    {
        var obj = parent.Scene.Create(name, parent);
        return obj.Add<Picture>(p =>
        {
            place.ApplyTo(p);
            p.Color = color;
            p.CornerRadius = radius;
        });
    }

    /// <summary>A panel that only decorates: the pointer passes through it.</summary>
    public static Picture Decor(SceneObject parent, string name, UiPlace place, Rgba color, float radius = 0f)
    {
        var picture = Panel(parent, name, place, color, radius);
        picture.CatchesPointer = false;
        return picture;
    }

    /// <summary>A raised card: a panel with a thin light rim.</summary>
    public static Picture Card(SceneObject parent, string name, UiPlace place, Rgba? color = null, float radius = PanelRadius)
    {
        var card = Panel(parent, name, place, color ?? UiPalette.Panel, radius);
        card.Outline = UiPalette.Line;
        card.OutlineWidth = 2f;
        return card;
    }

    public static Label Text(SceneObject parent, string name, UiPlace place, string text, float size = 24,
        Rgba? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var obj = parent.Scene.Create(name, parent);
        return obj.Add<Label>(l =>
        {
            place.ApplyTo(l);
            l.Text = text;
            l.FontSize = size;
            l.Color = color ?? UiPalette.Text;
            l.Align = align;
            l.Bold = bold;
        });
    }

    /// <summary>A screen's title: large, bold, with a rim so it reads over the 3D view.</summary>
    public static Label Heading(SceneObject parent, string name, UiPlace place, string text, float size = 52, Rgba? color = null) =>
        OverlayText(parent, name, place, text, size, color, TextAlign.Center, bold: true);

    /// <summary>Text over the 3D view: with a dark rim so it reads on any background.</summary>
    public static Label OverlayText(SceneObject parent, string name, UiPlace place, string text, float size,
        Rgba? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var label = Text(parent, name, place, text, size, color, align, bold);
        label.Shadow = true;
        return label;
    }

    /// <summary>A big rounded button with a caption (its first child, named "Caption"); a hotkey presses it too.</summary>
    public static Button Button(SceneObject parent, string name, UiPlace place, string caption,
        ButtonStyle style = ButtonStyle.Secondary, float fontSize = 28, Action? onClick = null, Key? hotkey = null)
    {
        var obj = parent.Scene.Create(name, parent);
        var (face, rim, ink) = Colors(style);
        var button = obj.Add<Button>(b =>
        {
            place.ApplyTo(b);
            b.Hotkey = hotkey;
        });
        obj.Add<Picture>(p =>
        {
            place.ApplyTo(p);
            p.Color = face;
            p.CornerRadius = ButtonRadius;
            p.Outline = rim;
            p.OutlineWidth = 3f;
        });
        Text(obj, "Caption", UiPlace.Fill(6), caption, fontSize, ink, TextAlign.Center, bold: true);
        if (onClick is not null)
        {
            button.AddClickListener(onClick);
        }

        if (style == ButtonStyle.Link)
        {
            // A text link reads beside the panel's answers; the keys start on the answers.
            KeyboardFocus.MakeSideControl(button);
        }

        return button;
    }

    /// <summary>A round close control ("X") in the top right corner of a card.</summary>
    public static Button CloseButton(SceneObject card, Action onClick)
    {
        var close = Button(card, "Close", UiPlace.At(1, 0, -14, 14, 52, 52), "X", ButtonStyle.Secondary, 26, onClick);
        close.Owner.Get<Picture>()!.CornerRadius = 26f;
        close.Hotkey = Key.Escape;
        KeyboardFocus.MakeSideControl(close);
        return close;
    }

    /// <summary>An image; without a sprite it shows as a plain coloured (optionally rounded) box.</summary>
    public static Picture Icon(SceneObject parent, string name, UiPlace place, Sprite? sprite, Rgba? color = null, float radius = 0f)
    {
        var icon = Decor(parent, name, place, color ?? Rgba.White, radius);
        icon.Sprite = sprite;
        return icon;
    }

    /// <summary>A horizontal bar: a dark rounded track and the coloured fill in it, which is returned.</summary>
    public static Picture Bar(SceneObject parent, string name, UiPlace place, Rgba fill, float radius = 8f)
    {
        var track = Decor(parent, name, place, UiPalette.Track, radius);
        var bar = Decor(track.Owner, "Fill", UiPlace.Fill(3), fill, radius - 2);
        bar.FillMode = FillMode.Horizontal;
        return bar;
    }

    /// <summary>A full-screen picture behind everything else of a canvas.</summary>
    public static Picture Backdrop(SceneObject canvas, Rgba color, string name = "Backdrop")
    {
        var backdrop = Panel(canvas, name, UiPlace.Fill(), color, 0);
        return backdrop;
    }

    /// <summary>
    /// A modal dialog: a dim over the whole screen that blocks what lies under it, and a centred
    /// card with a title under a thin yellow stripe. It starts shown; hide its root to close it.
    /// </summary>
    public static UiDialog Dialog(SceneObject canvas, string name, string title, float width, float height)
    {
        var (root, card) = DialogCard(canvas, name, width, height, PanelRadius);
        Decor(card, "Stripe", UiPlace.Top(8, 0), UiPalette.Accent, 4);
        var heading = Text(card, "Title", UiPlace.Top(64, 18), title, 34, UiPalette.Text, TextAlign.Center, bold: true);
        return new UiDialog(root, card, heading);
    }

    /// <summary>
    /// A modal dialog whose card carries its title on a coloured ribbon across its top, in the
    /// ribbon's own title colour: the gameplay dialogs (pause, results) tell their mood by it.
    /// </summary>
    public static UiDialog Dialog(SceneObject canvas, string name, string title, float width, float height,
        Rgba ribbon, Rgba titleColor, float cardRadius = PanelRadius)
    {
        var (root, card) = DialogCard(canvas, name, width, height, cardRadius);
        var band = Decor(card, "Ribbon", UiPlace.Top(70, 10), ribbon, cardRadius - 6);
        var heading = Text(band.Owner, "Title", UiPlace.Fill(8), title, 36, titleColor, TextAlign.Center, bold: true);
        return new UiDialog(root, card, heading);
    }

    /// <summary>Gives a button its own look while it cannot be pressed: a slate face with muted text, not dimmed further.</summary>
    public static void LockedLook(Button button)
    {
        var face = button.Owner.Get<Picture>();
        var caption = CaptionOf(button);
        button.Owner.Add<ButtonLook>(l =>
        {
            l.Target = button;
            l.Face = face;
            l.FaceColor = face?.Color ?? Rgba.White;
            l.RimColor = face?.Outline ?? Rgba.Clear;
            l.Caption = caption;
            l.CaptionColor = caption?.Color ?? Rgba.White;
            // Opaque, so the 3D scene behind never shows through a locked tile; the caption is
            // dimmed but still readable, so the player sees which level (or machine) it is.
            l.LockedFaceColor = UiPalette.PanelRaised;
            l.LockedRimColor = UiPalette.Line;
            l.LockedCaptionColor = UiPalette.TextMuted.WithAlpha(0.6f);
        });
        button.DisabledTint = Rgba.White;
    }

    /// <summary>An icon that stays invisible until it is given a sprite.</summary>
    public static Picture SpriteSlot(SceneObject parent, string name, UiPlace place)
    {
        var icon = Icon(parent, name, place, null, Rgba.Clear);
        icon.Owner.Add<HideWithoutSprite>(h => h.Picture = icon);
        return icon;
    }

    /// <summary>The key that works a control, in a small dark tab at the control's top-left (or top-right) corner.</summary>
    public static void KeyBadge(SceneObject control, string key, bool right = false)
    {
        var badge = Decor(control, "Key " + key, UiPlace.At(right ? 1 : 0, 0, right ? -5 : 5, 5, 22, 20), UiPalette.Night.WithAlpha(200 / 255f), 6f);
        Text(badge.Owner, "Key", UiPlace.Fill(), key, 13, UiPalette.Text, TextAlign.Center, bold: true);
    }

    /// <summary>A small rounded chip with a key's name, for key hints and control lists.</summary>
    public static Label KeyChip(SceneObject parent, string name, UiPlace place, string key, float fontSize = 16)
    {
        var chip = Decor(parent, name, place, UiPalette.PanelRaised, 8f);
        chip.Outline = UiPalette.Line;
        chip.OutlineWidth = 1.5f;
        return Text(chip.Owner, "Key", UiPlace.Fill(2), key, fontSize, UiPalette.Text, TextAlign.Center, bold: true);
    }

    /// <summary>A tinted picture of a shipped sprite; without the sprite file, a text glyph in its place.</summary>
    public static SceneObject IconOrGlyph(SceneObject parent, string name, UiPlace place, string spritePath, string glyph, Rgba color, float glyphSize = 34)
    {
        var sprite = Resources.LoadSprite(spritePath);
        return sprite is null
            ? Text(parent, name, place, glyph, glyphSize, color, TextAlign.Center, bold: true).Owner
            : Icon(parent, name, place, sprite, color).Owner;
    }

    // The dim over the whole screen and the card centred on it that every dialog starts from.
    private static (SceneObject Root, SceneObject Card) DialogCard(SceneObject canvas, string name, float width, float height, float cardRadius)
    {
        var scrim = Panel(canvas, name, UiPlace.Fill(), UiPalette.Scrim, 0);
        scrim.Modal = true;
        var root = scrim.Owner;
        // Every dialog works with the keys and the pad alone.
        root.Add<KeyboardFocus>();
        var card = Card(root, "Card", UiPlace.Center(width, height), null, cardRadius).Owner;
        return (root, card);
    }

    /// <summary>A button's caption label (its first child).</summary>
    public static Label? CaptionOf(Button button) =>
        button.Owner.ChildCount > 0 ? button.Owner.Child(0).Get<Label>() : null;

    /// <summary>Shows or hides a scene object and everything below it.</summary>
    public static void Toggle(SceneObject? obj, bool shown)
    {
        if (obj is not null)
        {
            obj.Active = shown;
        }
    }

    private static (Rgba Face, Rgba Rim, Rgba Ink) Colors(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (UiPalette.Accent, UiPalette.AccentDeep, UiPalette.TextOnAccent),
        ButtonStyle.Go => (UiPalette.Go, UiPalette.GoDeep, UiPalette.Text),
        ButtonStyle.Danger => (UiPalette.Stop, UiPalette.StopDeep, UiPalette.Text),
        ButtonStyle.Tile => (UiPalette.PanelRaised, UiPalette.Line, UiPalette.Text),
        ButtonStyle.Link => (Rgba.Clear, Rgba.Clear, UiPalette.Accent),
        _ => (UiPalette.Steel, UiPalette.SteelDeep, UiPalette.Text),
    };
}
