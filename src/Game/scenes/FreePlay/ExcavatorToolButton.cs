/*
 * Adds a button to the excavator's panel that switches the tool and rewords the panel's first
 * part, its arrows and its hint to match. The wording is refreshed once on building and after each
 * press, from the tool the excavator reports at that moment.
 */
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Gameplay;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Scenes.Settings;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Settings;

namespace Sitework.Game.Scenes.FreePlay;

/// <summary>
/// The excavator panel's tool button in free play: it swaps the bucket for the breaker and back,
/// with the switch-tool key while the panel shows, and the first part's buttons name the tool fitted.
/// </summary>
public static class ExcavatorToolButton
{
    public const string Name = "SwitchTool";

    public static Button Add(PartPanel panel, Excavator_Controller excavator)
    {
        var words = ControlPanelKit.ExcavatorWords;
        // The labels are found by their place among the children, so reordering the panel's
        // children breaks these lookups.
        var part = panel.Selectors[0].Owner.Child(0).Get<Label>()!;
        var arrows = panel.Arrows[0];
        var left = arrows.Left.Owner.Child(0).Get<Label>()!;
        var right = arrows.Right.Owner.Child(0).Get<Label>()!;
        var hint = arrows.Group.Child(2).Get<Label>()!;
        // Declared ahead of Show, which captures it; it must be assigned before Show first runs.
        Button? button = null;
        void Show()
        {
            bool breaker = excavator.BreakerFitted;
            part.Text = RigTexts.Say(breaker ? RigTexts.BreakerPart : words.Parts[0]);
            var (leftWord, rightWord) = breaker ? RigTexts.BreakerArrows : words.Arrows[0];
            (left.Text, right.Text) = (RigTexts.Say(leftWord), RigTexts.Say(rightWord));
            hint.Text = RigTexts.Say(breaker ? RigTexts.BreakerHint : words.Hints[0]);
            // The caption names the tool a press would fit, not the one fitted now: with the
            // breaker on, it offers the bucket.
            UiKit.CaptionOf(button!)!.Text = Texts.Get(breaker ? "freeplay.fit_bucket" : "freeplay.fit_breaker");
        }

        var key = GameActions.KeyOf(GameAction.SwitchTool);
        button = HudKit.Button(panel.Root, Name, UiPlace.At(1, 0, -ControlPanelKit.Inset - 30, 6, 150, 30), "", ButtonStyle.Secondary, 15, () =>
        {
            excavator.SwitchTool();
            Show();
        }, key);
        BoundKeyText.Follow(UiKit.KeyChip(button.Owner, "KeyHint", UiPlace.At(1, 0.5f, 34, 0, 28, 22), "T", 12), key);
        Show();
        return button;
    }
}
