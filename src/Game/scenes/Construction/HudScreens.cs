using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Gameplay;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.Construction;

/// <summary>
/// The construction HUD's other screens: the control tutorial over its own copy of the panel, the
/// swipe hint, the instruction box and the hint messages.
/// </summary>
internal static class HudScreens
{
    public const float HandSize = 56f;

    /// <summary>The instruction box sits under the level's objective line at the top of the screen.</summary>
    public const float InstructionBoxTop = 108f;

    private const float TutorialTextShift = 140f;

    /// <summary>
    /// The tutorial screen (switched off) with its own panel, text box and nine pointing hands, one
    /// per step, each pointing at the button of its step: a selector, then its right and left arrows.
    /// </summary>
    public static (SceneObject Screen, PartPanel Panel, Label Text, SceneObject[] Hands) TutorialScreen(SceneObject parent, string name, PartWords words)
    {
        var screen = UiKit.Group(parent, name, UiPlace.Fill());
        // Right of centre, so the swipe hint low on the left (which can show at the same time) stays in sight.
        var textCard = UiKit.Card(screen, "Tutorial Text Box", UiPlace.At(0.5f, 1f, TutorialTextShift, -(ControlPanelKit.BottomMargin + ControlPanelKit.Height + 14), 600, 92), UiPalette.HudPanel);
        textCard.Outline = UiPalette.Accent;
        UiKit.Text(textCard.Owner, "Title", UiPlace.At(0, 0, 20, 10, 400, 22), words.Title + " TRAINING", 15, UiPalette.Accent, TextAlign.Left, bold: true);
        var text = UiKit.Text(textCard.Owner, "Step Text", UiPlace.At(0, 0, 20, 34, 560, 52), "", 20, UiPalette.Text, TextAlign.Left);

        var panel = ControlPanelKit.PartPanel(screen, words.Title + " Tutorial Controls", words, leftArrowsStartInert: true);
        var hands = new SceneObject[Crane_Tutorial.StepCount];
        for (int part = 0; part < 3; part++)
        {
            var (sx, sy) = ControlPanelKit.SelectorBottom(part);
            hands[part * 3] = Hand(panel.Root, $"Hand {(part * 3) + 1}", sx, sy - 18);
            var (rx, ry) = ControlPanelKit.ArrowCenter(right: true);
            hands[(part * 3) + 1] = Hand(panel.Root, $"Hand {(part * 3) + 2}", rx, ry);
            var (lx, ly) = ControlPanelKit.ArrowCenter(right: false);
            hands[(part * 3) + 2] = Hand(panel.Root, $"Hand {(part * 3) + 3}", lx, ly);
        }

        screen.Active = false;
        return (screen, panel, text, hands);
    }

    /// <summary>The swipe tutorial object (switched off) and its hint screen, which never catches the pointer; low on the left, clear of the vehicle. The hint stays until the player swipes or has played a little, at most <see cref="SwipeHintShowFor"/> seconds.</summary>
    public static (SceneObject Tutorial, SceneObject HintScreen) SwipeHint(SceneObject parent)
    {
        var tutorial = UiKit.Group(parent, "Swipe Tutorial", UiPlace.Fill());
        var card = UiKit.Card(tutorial, "Swipe Hint Screen", UiPlace.CenteredOn(0.19f, 0.62f, 460, 112), UiPalette.Panel.WithAlpha(200 / 255f));
        var hint = card.Owner;
        hint.Add<CanvasGroup>(g => g.CatchesPointer = false);
        UiKit.IconOrGlyph(hint, "Arrow Left", UiPlace.At(0, 0, 40, 14, 40, 40), ControlPanelKit.SpriteFolder + "ArrowLeft", "<", UiPalette.Accent);
        UiKit.IconOrGlyph(hint, "Arrow Right", UiPlace.At(0, 0, 380, 14, 40, 40), ControlPanelKit.SpriteFolder + "ArrowRight", ">", UiPalette.Accent);
        var hand = UiKit.IconOrGlyph(hint, "Swiping Hand", UiPlace.CenteredOn(0.5f, 0, 52, 52, 0, 36), ControlPanelKit.SpriteFolder + "Hand", "^", UiPalette.Text);
        hand.Add<PointerWiggle>(p =>
        {
            p.Direction = new Vector2(1, 0);
            p.Amplitude = 90f;
            p.Rate = 0.6f;
        });
        UiKit.Text(hint, "Swipe Text", UiPlace.At(0, 0, 20, 68, 420, 36), RigTexts.SwipeHint, 22, UiPalette.Text, bold: true);

        // Meanwhile it turns see-through over a bay it would hide.
        ClearOfBays.Keep(hint);
        RetireWhenPlayed(tutorial, hint);
        tutorial.Active = false;
        return (tutorial, hint);
    }

    /// <summary>Seconds the swipe hint shows at most; the swipe, or playing a little, lets it go sooner.</summary>
    public const float SwipeHintShowFor = 8f;

    // The hint fades out after a swipe, a few seconds of play or a while in any case. The fade works
    // on the tutorial object's own group (the hint's group is the bays' see-through) and puts only
    // the hint away, so the swipe is still watched for and saved once the hint has gone.
    private static void RetireWhenPlayed(SceneObject tutorial, SceneObject hint)
    {
        var fade = tutorial.Add<FadeAway>(f =>
        {
            f.ShowFor = SwipeHintShowFor;
            f.Hides = hint;
        });
        tutorial.Add<SwipeHintRetirement>(r => r.Fade = fade);
    }

    /// <summary>The instruction box at the top centre (switched off), with its text and a button that puts it away; it also fades by itself.</summary>
    public static (SceneObject Box, Label Text) InstructionBox(SceneObject parent)
    {
        var card = UiKit.Card(parent, "Instruction Box", UiPlace.At(0.5f, 0, 0, InstructionBoxTop, 640, 96), UiPalette.HudPanel);
        var box = card.Owner;
        box.Scene.Create("Stripe", box).Add<Picture>(p =>
        {
            p.At(0, 0, 0, 0, 10, 96);
            p.Color = UiPalette.Accent;
            p.CornerRadius = 5f;
            p.CatchesPointer = false;
        });
        UiKit.Text(box, "Heading", UiPlace.At(0, 0, 26, 10, 300, 20), "YOUR JOB", 15, UiPalette.Accent, TextAlign.Left, bold: true);
        var text = UiKit.Text(box, "Instruction Text", UiPlace.At(0, 0, 26, 32, 500, 58), "", 20, UiPalette.Text, TextAlign.Left);
        var ok = UiKit.Button(box, "Got It", UiPlace.At(0, 0, 540, 26, 84, 44), "OK", ButtonStyle.Go, 20);
        ok.AddClickListener(() => box.Active = false);
        box.Add<FadeAway>();
        box.Active = false;
        return (box, text);
    }

    /// <summary>
    /// Hint messages shown one after another by a <see cref="GameTutorial"/>: a card in the middle of
    /// the screen, one message inside it at a time, each put away with its OK button (or Enter).
    /// The root starts switched off; the messages begin when it is switched on.
    /// </summary>
    public static GameTutorial HintMessages(SceneObject parent, string name, IReadOnlyList<string> messages)
    {
        var root = UiKit.Group(parent, name, UiPlace.Fill());
        var panel = UiKit.Card(root, "Message Panel", UiPlace.CenteredOn(0.5f, 0.6f, 560, 200), UiPalette.HudPanel).Owner;
        UiKit.Text(panel, "Heading", UiPlace.At(0, 0, 24, 14, 400, 24), "SITE TIP", 16, UiPalette.Accent, TextAlign.Left, bold: true);
        var pages = new SceneObject[messages.Count];
        var tutorial = root.Add<GameTutorial>();
        root.Add<TipsHoldTheClock>();
        for (int k = 0; k < messages.Count; k++)
        {
            int number = k + 1;
            var page = UiKit.Group(panel, "Message " + number, UiPlace.Fill());
            UiKit.Text(page, "Text", UiPlace.At(0, 0, 24, 44, 512, 90), messages[k], 22, UiPalette.Text, TextAlign.Left);
            UiKit.Text(page, "Count", UiPlace.At(0, 0, 24, 142, 60, 40), $"{number} / {messages.Count}", 16, UiPalette.TextMuted, TextAlign.Left);
            UiKit.Text(page, "Waiting", UiPlace.At(0, 0, 84, 142, 320, 40), RigTexts.TipsWait, 15, UiPalette.TextMuted, TextAlign.Left);
            var ok = UiKit.Button(page, "OK", UiPlace.At(0, 0, 416, 132, 120, 52), "OK", ButtonStyle.Go, 22);
            ok.Hotkey = Key.Enter;
            ok.AddClickListener(() => tutorial.ShowInstruction(number));
            page.Active = false;
            pages[k] = page;
        }

        tutorial.Instruction = pages;
        tutorial.MsgPanel = panel;
        panel.Active = false;
        root.Active = false;
        return tutorial;
    }

    // A hand under a point of the panel, pointing up at it, gently bobbing; switched off.
    private static SceneObject Hand(SceneObject panel, string name, float x, float y)
    {
        var hand = UiKit.IconOrGlyph(panel, name, UiPlace.At(0, 0, x - (HandSize / 2f), y, HandSize, HandSize), ControlPanelKit.SpriteFolder + "Hand", "^", UiPalette.Text);
        hand.Add<PointerWiggle>(p =>
        {
            p.Direction = new Vector2(0, 1);
            p.Amplitude = 6f;
            p.Rate = 1.5f;
        });
        hand.Active = false;
        return hand;
    }
}
