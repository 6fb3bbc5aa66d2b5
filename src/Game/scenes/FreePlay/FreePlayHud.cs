/*
 * Builds the free-play screen once from the yard's state and wires its buttons to the yard's
 * methods. Build creates the driving controls, the top bar, the machine list and the hidden
 * dialogs, and hands the yard the parts it has to update later: the driving controls, the machine
 * label, the machine buttons and the pause panel. It then registers the dialogs with a GameplayHud
 * component. The help, settings and leave dialogs are opened from the pause panel and lie over it.
 */
using System.Globalization;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Scenes.Settings;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Settings;

namespace Sitework.Game.Scenes.FreePlay;

/// <summary>
/// The free-play interface: the pause button, the machine list (locked machines with their price),
/// the machine in use with the next-machine and reset buttons, the driving pedals; and the pause,
/// controls, settings and leave dialogs, which work as in the levels.
/// </summary>
public static class FreePlayHud
{
    /// <summary>
    /// The yard's machines must be filled in beforehand, because the list is read only here. Call
    /// it once for a yard: the machine buttons are appended, so a second call would double them.
    /// </summary>
    public static void Build(Scene scene, FreePlayYard yard, SceneObject hud)
    {
        var dialogs = UiKit.Canvas(scene, "Dialogs", GameplayHudBuilder.DialogSortOrder);
        SoundCaptions.Build(scene);
        var (group, _) = GameplayHudBuilder.DrivingControlsFor(hud, "Free play", null);
        yard.DrivingControls = group;
        // The bar at the top names the machine in use; the pedals' own name label would say it twice.
        UiKit.Toggle(group.Owner.FindDescendant("VehicleNamePlate"), false);

        var bar = UiKit.Decor(hud, "FreePlayBar", UiPlace.At(0.5f, 0, 0, 18, 640, 64), UiPalette.HudOverlay, HudKit.OverlayRadius);
        UiKit.Text(bar.Owner, "Caption", UiPlace.At(0, 0, 18, 8, 200, 20), Texts.Get("freeplay.caption"), 14, UiPalette.Accent, TextAlign.Left, bold: true);
        // Left empty here; the yard writes the name of the machine in use into it.
        yard.MachineLabel = UiKit.Text(bar.Owner, "Machine", UiPlace.At(0, 0, 18, 28, 250, 30), "", 22, UiPalette.Text, TextAlign.Left, bold: true);
        var next = HudKit.Button(bar.Owner, "NextMachine", UiPlace.At(1, 0.5f, -186, 0, 200, 48), Texts.Get("freeplay.next"), ButtonStyle.Go, 19, yard.NextMachine);
        // The button answers clicks only. The chip below shows the key bound to the action but
        // does not make the button react to it.
        next.Hotkey = null;
        BoundKeyText.Follow(UiKit.KeyChip(next.Owner, "KeyHint", UiPlace.At(1, 0, -6, -8, 40, 20), "Tab", 12), GameActions.KeyOf(GameAction.NextMachine));
        HudKit.Button(bar.Owner, "ResetYard", UiPlace.At(1, 0.5f, -10, 0, 164, 48), Texts.Get("freeplay.reset"), ButtonStyle.Secondary, 19, yard.ResetYard);

        MachineList(hud, yard);

        // Declared before they are built because the pause panel's callbacks refer to them. The
        // callbacks read the variables when clicked, by which time all three are set.
        SceneObject? help = null;
        SceneObject? exit = null;
        SceneObject? settings = null;
        var pause = PausePanel(dialogs, yard, () => UiKit.Toggle(help, true), () => UiKit.Toggle(settings, true), () => UiKit.Toggle(exit, true));
        help = HelpCard(dialogs);
        exit = ExitDialog(dialogs, yard);
        settings = SettingsPanel.Build(dialogs);
        yard.PausePanel = pause;

        var pauseButton = HudKit.Button(hud, "PauseButton", UiPlace.At(0, 0, 20, 18, 64, 64), "II", ButtonStyle.Secondary, 26,
            yard.Pause, GameActions.KeyOf(GameAction.Pause));
        // Added last, as it needs every dialog to exist.
        hud.Add<GameplayHud>(h =>
        {
            h.PauseButton = pauseButton;
            h.Dialogs.AddRange([pause, help, exit, settings]);
            // Looked up by the object name given in PausePanel; renaming it there would leave this
            // null without an error.
            h.ResumeButton = pause.FindDescendant("Resume")?.Get<Button>();
            // The dialogs that open on top of the pause panel, which stays active beneath them.
            h.OverPause.AddRange([help, exit, settings]);
        });
    }

    // Every machine of the yard; a click takes an unlocked one, a locked one says what it costs.
    private static void MachineList(SceneObject hud, FreePlayYard yard)
    {
        // The height grows by 40 for each machine. With five it is 230, and the last row runs from
        // 188 to 224, inside the edge.
        var list = UiKit.Decor(hud, "MachineList", UiPlace.At(0, 0, 20, 100, 230, 30 + (yard.Machines.Count * 40)), UiPalette.HudOverlay, HudKit.OverlayRadius);
        UiKit.Text(list.Owner, "Caption", UiPlace.At(0, 0, 12, 6, 200, 20), Texts.Get("freeplay.machines"), 13, UiPalette.Accent, TextAlign.Left, bold: true);
        for (int i = 0; i < yard.Machines.Count; i++)
        {
            // A copy for the click handler: the loop variable is shared by all handlers, so using
            // it directly would make every button ask for the index one past the end.
            int index = i;
            var machine = yard.Machines[i];
            string shownName = Vehicles.SelectableVehicles.ShownName(machine.Name);
            string caption = machine.Locked ? Texts.Format("freeplay.locked_machine", shownName, Texts.Number(machine.Price)) : shownName;
            // A locked machine's button stays wired too; the yard decides what Use does with it.
            // The caption, price included, is made once and does not change here when a machine is
            // unlocked.
            var button = UiKit.Button(list.Owner, "Machine " + machine.Name, UiPlace.At(0, 0, 8, 28 + (i * 40), 214, 36), caption, ButtonStyle.Tile, 15,
                () => yard.Use(index));
            if (machine.Locked)
            {
                UiKit.LockedLook(button);
            }

            // Added in the order of the yard's machines, so button i belongs to machine i.
            yard.MachineButtons.Add(button);
        }
    }

    /// <summary>
    /// No button here hides the panel itself. Resume and Restart hand over to the yard, which holds
    /// the returned root, and the other three only open a further dialog.
    /// </summary>
    private static SceneObject PausePanel(SceneObject dialogs, FreePlayYard yard, Action showHelp, Action showSettings, Action showExit)
    {
        var dialog = HudKit.Dialog(dialogs, "PauseMenu", Texts.Get("pause.title"), 440, 540, UiPalette.PanelRaised, UiPalette.Accent);
        UiKit.Text(dialog.Card, "Level", UiPlace.At(0.5f, 0, 0, 90, 380, 28), Texts.Get("freeplay.title"), 20, UiPalette.TextMuted);
        // Enter carries on playing, as Esc does.
        KeyboardFocus.MakeDefault(HudKit.Button(dialog.Card, "Resume", UiPlace.At(0.5f, 0, 0, 136, 320, 60), Texts.Get("pause.resume"), ButtonStyle.Go, 26, yard.Resume, GameActions.KeyOf(GameAction.Pause)));
        HudKit.Button(dialog.Card, "Restart", UiPlace.At(0.5f, 0, 0, 210, 320, 56), Texts.Get("freeplay.reset"), ButtonStyle.Secondary, 22, yard.ResetYard);
        HudKit.Button(dialog.Card, "Help", UiPlace.At(0.5f, 0, 0, 280, 320, 56), Texts.Get("pause.controls"), ButtonStyle.Secondary, 22, showHelp);
        HudKit.Button(dialog.Card, "Settings", UiPlace.At(0.5f, 0, 0, 350, 320, 56), Texts.Get("pause.settings"), ButtonStyle.Secondary, 22, showSettings);
        HudKit.Button(dialog.Card, "Menu", UiPlace.At(0.5f, 0, 0, 420, 320, 56), Texts.Get("pause.main_menu"), ButtonStyle.Danger, 22, showExit);
        UiKit.Text(dialog.Card, "Hint", UiPlace.At(0.5f, 1, 0, -16, 380, 24), Texts.Get("freeplay.hint"), 15, UiPalette.TextMuted);
        dialog.Root.Active = false;
        return dialog.Root;
    }

    /// <summary>The controls as bound now, each action with its keys.</summary>
    private static SceneObject HelpCard(SceneObject dialogs)
    {
        var dialog = HudKit.Dialog(dialogs, "HelpScreen", Texts.Get("hud.help.title"), 860, 660, UiPalette.PanelRaised, UiPalette.Accent);
        UiKit.Text(dialog.Card, "Intro", UiPlace.At(0.5f, 0, 0, 86, 780, 26),
            Texts.Get("freeplay.intro"), 17, UiPalette.TextMuted);
        var actions = GameActions.All;
        for (int i = 0; i < actions.Count; i++)
        {
            // Rows are 28 apart from 118 down, so the fourth sits at 202.
            float y = 118 + (i * 28);
            var chip = UiKit.KeyChip(dialog.Card, "Keys " + actions[i], UiPlace.At(0, 0, 90, y, 200, 26), "", 14);
            // The chip starts blank and BoundKeyText supplies its text. The callback reads the
            // loop variable, so it must run before the loop moves on.
            chip.Owner.Add<BoundKeyText>(b =>
            {
                b.Label = chip;
                b.Action = actions[i];
                b.BothKeys = true;
            });
            UiKit.Text(dialog.Card, "Action " + actions[i], UiPlace.At(0, 0, 314, y, 460, 26), GameActions.Title(actions[i]), 17, UiPalette.Text, TextAlign.Left);
        }

        // Dragging is not a bindable action, so its row is added by hand under the last one: with
        // 12 actions it stands at 454.
        float last = 118 + (actions.Count * 28);
        UiKit.KeyChip(dialog.Card, "Keys Drag", UiPlace.At(0, 0, 90, last, 200, 26), Texts.Get("menu.help.key.drag"), 14);
        UiKit.Text(dialog.Card, "Action Drag", UiPlace.At(0, 0, 314, last, 460, 26), Texts.Get("hud.help.drag"), 17, UiPalette.Text, TextAlign.Left);
        var root = dialog.Root;
        HudKit.Button(dialog.Card, "Close", UiPlace.At(0.5f, 1, 0, -16, 220, 48), Texts.Get("common.close"), ButtonStyle.Go, 22, () => root.Active = false, Key.Escape);
        root.Active = false;
        return root;
    }

    /// <summary>
    /// Stay and Escape only hide this dialog, which brings back the pause panel beneath; Leave
    /// passes control to the yard.
    /// </summary>
    private static SceneObject ExitDialog(SceneObject dialogs, FreePlayYard yard)
    {
        var dialog = HudKit.Dialog(dialogs, "GameExit", Texts.Get("freeplay.leave.title"), 520, 290, UiPalette.Stop, UiPalette.Text);
        UiKit.Text(dialog.Card, "Body", UiPlace.At(0.5f, 0, 0, 100, 440, 60), Texts.Get("freeplay.leave.body"), 20, UiPalette.TextMuted);
        var root = dialog.Root;
        HudKit.Button(dialog.Card, "Stay", UiPlace.At(0.5f, 1, -110, -24, 190, 56), Texts.Get("leave.stay"), ButtonStyle.Secondary, 22, () => root.Active = false, Key.Escape);
        HudKit.Button(dialog.Card, "Leave", UiPlace.At(0.5f, 1, 110, -24, 190, 56), Texts.Get("leave.leave"), ButtonStyle.Danger, 22, yard.Leave);
        root.Active = false;
        return root;
    }
}
