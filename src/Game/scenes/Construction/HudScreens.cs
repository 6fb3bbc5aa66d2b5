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
    public const float HandSize = 44f;

    /// <summary>The job card sits where the level's objective line does, at the top of the screen.</summary>
    public const float InstructionBoxTop = 18f;

    private const float TutorialTextHeight = 58f;

    /// <summary>Where a training panel and its text go to leave the work in view: the left middle of the screen.</summary>
    public static readonly System.Numerics.Vector2 TrainingAside = new(-389f, -289f);

    /// <summary>
    /// The tutorial screen (switched off) with its own panel, text box and nine pointing hands, one
    /// per step, each pointing at the button of its step: a selector, then its right and left arrows.
    /// </summary>
    public static (SceneObject Screen, PartPanel Panel, Label Text, SceneObject[] Hands) TutorialScreen(SceneObject parent, string name, PartWords words)
    {
        var screen = UiKit.Group(parent, name, UiPlace.Fill());
        // Straight above the panel it teaches, as wide: the two read as one card low in the view,
        // under the machine and the load the player watches.
        var textCard = UiKit.Card(screen, "Tutorial Text Box", UiPlace.At(0.5f, 1f, 0, -(ControlPanelKit.BottomMargin + ControlPanelKit.Height + 6), ControlPanelKit.Width, TutorialTextHeight), UiPalette.HudPanel);
        textCard.Outline = UiPalette.Accent;
        textCard.Owner.Add<HudHint>(h => h.Order = HintOrder.Job);
        UiKit.Text(textCard.Owner, "Title", UiPlace.At(0, 0, 14, 5, 300, 16), Texts.Format("rig.training", RigTexts.Say(words.Title)), 12, UiPalette.Accent, TextAlign.Left, bold: true);
        var text = UiKit.Text(textCard.Owner, "Step Text", UiPlace.At(0, 0, 14, 21, ControlPanelKit.Width - 28, 34), "", 16, UiPalette.Text, TextAlign.Left);

        var panel = ControlPanelKit.PartPanel(screen, words.Title + " Tutorial Controls", words, leftArrowsStartInert: true);
        // The two make room for the work together, as one card.
        var clear = ClearOfBays.Keep(panel.Root, TrainingAside);
        clear.AlsoCovers.Add(textCard);
        textCard.Owner.Add<GhostOverWork>(g => (g.Card, g.Leader) = (textCard, panel.Root.Get<Widget>()));
        textCard.Owner.Add<MovesWith>(m => m.Leader = panel.Root.Get<Widget>());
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
        var card = UiKit.Card(tutorial, "Swipe Hint Screen", UiPlace.CenteredOn(0.19f, 0.66f, SwipeHintWidth, 44), UiPalette.HudPanel);
        var hint = card.Owner;
        hint.Add<CanvasGroup>(g => g.CatchesPointer = false);
        UiKit.IconOrGlyph(hint, "Arrow Left", UiPlace.At(0, 0.5f, 10, 0, 24, 24), ControlPanelKit.SpriteFolder + "ArrowLeft", "<", UiPalette.Accent);
        UiKit.IconOrGlyph(hint, "Arrow Right", UiPlace.At(0, 0.5f, 78, 0, 24, 24), ControlPanelKit.SpriteFolder + "ArrowRight", ">", UiPalette.Accent);
        var hand = UiKit.IconOrGlyph(hint, "Swiping Hand", UiPlace.At(0, 0.5f, 44, 2, 28, 28), ControlPanelKit.SpriteFolder + "Hand", "^", UiPalette.Text);
        hand.Add<PointerWiggle>(p =>
        {
            p.Direction = new Vector2(1, 0);
            p.Amplitude = 18f;
            p.Rate = 0.6f;
        });
        UiKit.Text(hint, "Swipe Text", UiPlace.At(0, 0.5f, 112, 0, SwipeHintWidth - 122, 32), RigTexts.Say(RigTexts.SwipeHint), 16, UiPalette.Text, TextAlign.Left, bold: true);
        // It waits while the job card or another message is up: one hint at a time.
        hint.Add<HudHint>(h => h.Order = HintOrder.Swipe);
        tutorial.Add<WaitsItsTurn>(w => w.Hint = hint);

        // Meanwhile it turns see-through over a bay it would hide.
        ClearOfBays.Keep(hint);
        RetireWhenPlayed(tutorial, hint);
        tutorial.Active = false;
        return (tutorial, hint);
    }

    private const float SwipeHintWidth = 300f;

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
        tutorial.Add<RetiresWhenPlayed>(r => r.Fade = fade);
    }

    /// <summary>
    /// The job card at the top centre (switched off), with its text and a button that puts it away;
    /// it also fades by itself, or soon after the player starts work. While it shows it stands in
    /// the objective line's place: the two say the same, the card in more words.
    /// </summary>
    public static (SceneObject Box, Label Text) InstructionBox(SceneObject parent)
    {
        const float width = 600f;
        const float height = 72f;
        var card = UiKit.Card(parent, "Instruction Box", UiPlace.At(0.5f, 0, 0, InstructionBoxTop, width, height), UiPalette.HudPanel, HudKit.OverlayRadius);
        var box = card.Owner;
        box.Scene.Create("Stripe", box).Add<Picture>(p =>
        {
            p.At(0, 0.5f, 10, 0, 5, height - 20);
            p.Color = UiPalette.Accent;
            p.CornerRadius = 3f;
            p.CatchesPointer = false;
        });
        UiKit.Text(box, "Heading", UiPlace.At(0, 0, 26, 6, 300, 16), Texts.Get("rig.your_job_heading"), 12, UiPalette.Accent, TextAlign.Left, bold: true);
        var text = UiKit.Text(box, "Instruction Text", UiPlace.At(0, 0, 26, 23, 470, 46), "", 17, UiPalette.Text, TextAlign.Left);
        var ok = UiKit.Button(box, "Got It", UiPlace.At(1, 0.5f, -12, 0, 72, 44), Texts.Get("common.ok"), ButtonStyle.Go, 19);
        ok.AddClickListener(() => box.Active = false);
        var fade = box.Add<FadeAway>();
        box.Add<RetiresWhenPlayed>(r =>
        {
            r.Fade = fade;
            r.PlayedFor = JobCardPlayedFor;
        });
        box.Add<HudHint>(h => h.Order = HintOrder.Job);
        box.Add<StandsInPlaceOf>(s => s.OtherName = ObjectiveCardName);
        box.Active = false;
        return (box, text);
    }

    /// <summary>The objective line's card, which the job card stands in for while it shows.</summary>
    public const string ObjectiveCardName = "InstructionBox";

    /// <summary>Seconds of work after which the job card goes: the player has read it and begun.</summary>
    public const float JobCardPlayedFor = 2f;

    /// <summary>
    /// Hint messages shown one after another by a <see cref="GameTutorial"/>: a card in the middle of
    /// the screen, one message inside it at a time, each put away with its OK button (or Enter).
    /// The root starts switched off; the messages begin when it is switched on.
    /// </summary>
    public static GameTutorial HintMessages(SceneObject parent, string name, IReadOnlyList<string> messages)
    {
        var root = UiKit.Group(parent, name, UiPlace.Fill());
        var panel = UiKit.Card(root, "Message Panel", UiPlace.CenteredOn(0.5f, 0.62f, 500, 150), UiPalette.HudPanel).Owner;
        panel.Add<HudHint>(h => h.Order = HintOrder.Job);
        UiKit.Text(panel, "Heading", UiPlace.At(0, 0, 20, 10, 400, 18), Texts.Get("rig.site_tip"), 14, UiPalette.Accent, TextAlign.Left, bold: true);
        var pages = new SceneObject[messages.Count];
        var tutorial = root.Add<GameTutorial>();
        root.Add<TipsHoldTheClock>();
        for (int k = 0; k < messages.Count; k++)
        {
            int number = k + 1;
            var page = UiKit.Group(panel, "Message " + number, UiPlace.Fill());
            UiKit.Text(page, "Text", UiPlace.At(0, 0, 20, 32, 460, 58), RigTexts.Say(messages[k]), 19, UiPalette.Text, TextAlign.Left);
            UiKit.Text(page, "Count", UiPlace.At(0, 0, 20, 100, 50, 40), Texts.Format("rig.tip_count", number, messages.Count), 15, UiPalette.TextMuted, TextAlign.Left);
            UiKit.Text(page, "Waiting", UiPlace.At(0, 0, 70, 100, 300, 40), RigTexts.Say(RigTexts.TipsWait), 14, UiPalette.TextMuted, TextAlign.Left);
            var ok = UiKit.Button(page, "OK", UiPlace.At(0, 0, 380, 96, 100, 44), Texts.Get("common.ok"), ButtonStyle.Go, 20);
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
