using System.Globalization;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Scenes.Settings;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.Construction;

/// <summary>One part's pair of arrows: the group object, child 0 the left arrow, child 1 the right arrow.</summary>
public sealed record ArrowPair(SceneObject Group, Button Left, Button Right);

/// <summary>A part control panel: a selector per part (three, or two for a loader) and, for each part, its arrow pair.</summary>
public sealed record PartPanel(SceneObject Root, Button[] Selectors, ArrowPair[] Arrows);

/// <summary>What a three-part panel says: its title, the part names and each part's arrow captions.</summary>
internal sealed record PartWords(string Title, string[] Parts, (string Left, string Right)[] Arrows, string[] Hints);

/// <summary>
/// Builds the on-screen control panels of the crane, the excavator and the dump truck, all of one
/// layout: a rounded card at the bottom centre, the part selectors in a row (keys 1, 2, 3) and below
/// them the selected part's left and right arrows (keys Q and E), which act while held.
/// </summary>
internal static class ControlPanelKit
{
    public const float Width = 400f;
    public const float Height = 150f;
    public const float BottomMargin = 16f;

    // Narrow enough to stay clear of the driving pedals in the bottom corners of the screen.

    // Layout inside the card, in reference units from its top-left corner.
    public const float SelectorTop = 30f;
    public const float SelectorWidth = 120f;
    public const float SelectorHeight = 44f;
    public const float SelectorGap = 8f;
    public const float Inset = 12f;
    public const float ArrowTop = 84f;
    public const float ArrowWidth = 120f;
    public const float ArrowHeight = 54f;
    public const float ArrowAreaWidth = Width - (2 * Inset);

    private static readonly Key[] SelectorKeys = [Key.Digit1, Key.Digit2, Key.Digit3];

    public const string DumpTruckBed = "DUMP TRUCK BED";

    /// <summary>Every word the part panels show, for the string tables.</summary>
    public static IEnumerable<string> AllWords =>
        new[] { CraneWords, ExcavatorWords, LoaderWords }.SelectMany(w => new[] { w.Title }.Concat(w.Parts).Concat(w.Arrows.SelectMany(a => new[] { a.Left, a.Right })).Concat(w.Hints))
            .Append(DumpTruckBed).Append("LOWER").Append("RAISE");

    public static readonly PartWords CraneWords = new(
        "TOWER CRANE",
        ["HOOK", "ARM", "BASE"],
        [("RAISE", "LOWER"), ("IN", "OUT"), ("LEFT", "RIGHT")],
        ["Hold an arrow to raise or lower the hook", "Hold an arrow to run the hook in or out", "Hold an arrow to turn the crane"]);

    public static readonly PartWords LoaderWords = new(
        "LOADER",
        ["BUCKET", "ARMS"],
        [("DUMP", "CURL"), ("UP", "DOWN")],
        ["Hold an arrow to tip the bucket out or curl it in", "Hold an arrow to lift or lower the bucket"]);

    public static readonly PartWords ExcavatorWords = new(
        "EXCAVATOR",
        ["BUCKET", "ARM", "BASE"],
        [("OPEN", "CURL"), ("UP", "DOWN"), ("LEFT", "RIGHT")],
        ["Hold an arrow to open or curl the tool", "Hold an arrow to lift or lower the arm", "Hold an arrow to turn the upper works"]);

    /// <summary>Where the panels' arrow and hand sprites are shipped.</summary>
    public const string SpriteFolder = "Construction/";

    /// <summary>The card's place: bottom centre of the screen.</summary>
    public static UiPlace CardPlace(float width, float height) => UiPlace.At(0.5f, 1f, 0, -BottomMargin, width, height);

    /// <summary>Centre of selector <paramref name="i"/>'s bottom edge, in card units.</summary>
    public static (float X, float Y) SelectorBottom(int i) => (Inset + (i * (SelectorWidth + SelectorGap)) + (SelectorWidth / 2f), SelectorTop + SelectorHeight);

    /// <summary>Centre of an arrow button (left or right), in card units.</summary>
    public static (float X, float Y) ArrowCenter(bool right) =>
        (Inset + (right ? ArrowAreaWidth - (ArrowWidth / 2f) : ArrowWidth / 2f), ArrowTop + (ArrowHeight / 2f));

    /// <summary>A part panel (a selector per part the words name), switched off; its arrow groups start hidden and its left arrows start inert.</summary>
    public static PartPanel PartPanel(SceneObject parent, string name, PartWords words, bool leftArrowsStartInert = false)
    {
        var card = UiKit.Card(parent, name, CardPlace(Width, Height), UiPalette.HudPanel);
        var root = card.Owner;
        UiKit.Text(root, "Title", UiPlace.At(0, 0, Inset + 2, 7, 300, 18), RigTexts.Say(words.Title), 13, UiPalette.Accent, TextAlign.Left, bold: true);

        var pickHint = UiKit.Text(root, "Pick A Part", UiPlace.At(0, 0, Inset, ArrowTop, ArrowAreaWidth, ArrowHeight), RigTexts.Say(RigTexts.PickAPart), 15, UiPalette.TextMuted).Owner;

        int parts = words.Parts.Length;
        var selectors = new Button[parts];
        var looks = new Picture[parts];
        var captions = new Label[parts];
        for (int i = 0; i < parts; i++)
        {
            float x = Inset + (i * (SelectorWidth + SelectorGap));
            selectors[i] = UiKit.Button(root, words.Parts[i] + " Selector", UiPlace.At(0, 0, x, SelectorTop, SelectorWidth, SelectorHeight),
                RigTexts.Say(words.Parts[i]), ButtonStyle.Secondary, 16);
            selectors[i].Hotkey = SelectorKeys[i];
            UiKit.KeyBadge(selectors[i].Owner, (i + 1).ToString(CultureInfo.InvariantCulture));
            BoundKeyText.FollowBadge(selectors[i].Owner, (i + 1).ToString(CultureInfo.InvariantCulture), SelectorKeys[i]);
            looks[i] = selectors[i].Owner.Get<Picture>()!;
            captions[i] = selectors[i].Owner.Child(0).Get<Label>()!;
            // The caption sits right of the key badge in the selector's corner, so a long part name never runs under it.
            captions[i].Offset += new System.Numerics.Vector2(10, 0);
            captions[i].Size += new System.Numerics.Vector2(-20, 0);
        }

        var arrows = new ArrowPair[parts];
        for (int i = 0; i < parts; i++)
        {
            var group = UiKit.Group(root, words.Parts[i] + " Arrows", UiPlace.At(0, 0, Inset, ArrowTop, ArrowAreaWidth, ArrowHeight));
            var left = ArrowButton(group, words.Arrows[i].Left, right: false);
            var right = ArrowButton(group, words.Arrows[i].Right, right: true);
            HoldToToggle.Pair(left, right);
            UiKit.Text(group, "Hint", UiPlace.At(0, 0, ArrowWidth + 8, 0, ArrowAreaWidth - (2 * ArrowWidth) - 16, ArrowHeight), RigTexts.Say(words.Hints[i]), 13, UiPalette.TextMuted);
            left.Interactable = !leftArrowsStartInert;
            group.Active = false;
            arrows[i] = new ArrowPair(group, left, right);
        }

        root.Add<PartSelectorLook>(l =>
        {
            l.Selectors = looks;
            l.Captions = captions;
            l.ArrowGroups = [.. arrows.Select(a => a.Group)];
            l.PickHint = pickHint;
        });
        root.Active = false;
        return new PartPanel(root, selectors, arrows);
    }

    /// <summary>A big yellow arrow button with its caption beside the arrow; it acts while held.</summary>
    public static Button ArrowButton(SceneObject parent, string caption, bool right, float width = ArrowWidth, float height = ArrowHeight)
    {
        var obj = parent.Scene.Create(right ? "Right Arrow" : "Left Arrow", parent);
        obj.Add<Picture>(p =>
        {
            p.At(right ? 1 : 0, 0, 0, 0, width, height);
            p.Color = UiPalette.Accent;
            p.CornerRadius = UiKit.ButtonRadius;
        });
        var button = obj.Add<Button>(b =>
        {
            b.At(right ? 1 : 0, 0, 0, 0, width, height);
            b.Hotkey = right ? Key.E : Key.Q;
        });
        float icon = height * 0.55f;
        float textWidth = width - icon - 28;
        UiKit.Text(obj, "Caption", UiPlace.At(0, 0, right ? 10 : icon + 18, 0, textWidth, height), RigTexts.Say(caption), 16, UiPalette.TextOnAccent, bold: true);
        UiKit.IconOrGlyph(obj, "Arrow", UiPlace.At(0, 0, right ? width - icon - 12 : 12, (height - icon) / 2f, icon, icon),
            SpriteFolder + (right ? "ArrowRight" : "ArrowLeft"), right ? ">" : "<", UiPalette.TextOnAccent);
        // The badge sits in the corner away from the arrow, so the two never overlap.
        UiKit.KeyBadge(obj, right ? "E" : "Q", right: !right);
        BoundKeyText.FollowBadge(obj, right ? "E" : "Q", right ? Key.E : Key.Q);
        return button;
    }

    /// <summary>The dump truck's panel: lower and raise the bed, with a gauge of how far it is tipped.</summary>
    public static (SceneObject Root, Button Lower, Button Raise, Picture Gauge) DumpPanel(SceneObject parent)
    {
        const float width = 360f;
        const float height = 128f;
        var root = UiKit.Card(parent, "Dump Truck Controls", CardPlace(width, height), UiPalette.HudPanel).Owner;
        UiKit.Text(root, "Title", UiPlace.At(0, 0, Inset + 2, 7, 300, 18), RigTexts.Say(DumpTruckBed), 13, UiPalette.Accent, TextAlign.Left, bold: true);
        var area = UiKit.Group(root, "Bed Arrows", UiPlace.At(0, 0, Inset, 32, width - (2 * Inset), 64));
        var lower = ArrowButton(area, "LOWER", right: false, 160, 64);
        var raise = ArrowButton(area, "RAISE", right: true, 160, 64);
        HoldToToggle.Pair(lower, raise);
        var track = UiKit.Card(root, "Tip Gauge Track", UiPlace.At(0, 0, Inset, 106, width - (2 * Inset), 12), UiPalette.PanelRaised);
        track.CornerRadius = 6f;
        track.CatchesPointer = false;
        var gauge = track.Owner.Scene.Create("Tip Gauge", track.Owner).Add<Picture>(p =>
        {
            p.Stretch();
            p.Color = UiPalette.Accent;
            p.CornerRadius = 6f;
            p.FillMode = FillMode.Horizontal;
            p.FillAmount = 0f;
            p.CatchesPointer = false;
        });
        root.Active = false;
        return (root, lower, raise, gauge);
    }
}
