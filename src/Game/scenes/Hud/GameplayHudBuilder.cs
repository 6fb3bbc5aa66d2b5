/*
 * Lays out the in-level screens on three canvases (play interface, dialogs, loading) and connects
 * their buttons to the level controller. Build runs top to bottom and fills one Game_Dialogues
 * object as it goes, so later steps can use the panels and labels of earlier ones; links that
 * point the other way, from the pause menu to panels built after it, are looked up only on a
 * click. It ends by handing the finished panels to a GameplayHud component and returning the
 * parts. Driving controls and bay bars are made apart from that, by DrivingControlsFor and BayBar,
 * one call for each vehicle or bay.
 */
using Sitework.Engine.Input;
using Sitework.Engine.Resources;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Settings;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Settings;

namespace Sitework.Game.Scenes.Hud;

/// <summary>What the gameplay interface is made of, for the level controller and for later stages.</summary>
public sealed class GameplayHudParts
{
    /// <summary>
    /// The same object the pause menu's Help and Menu buttons read at each click, so a panel
    /// replaced here is the one they open from then on.
    /// </summary>
    public required Game_Dialogues Dialogues { get; init; }

    /// <summary>The in-level interface over the 3D view (instruction, timer, pause, driving controls).</summary>
    public required SceneObject HudCanvas { get; init; }

    /// <summary>The dialogs and result panels, above the in-level interface.</summary>
    public required SceneObject DialogCanvas { get; init; }

    /// <summary>
    /// The button's scene object, not its Button component: switching it off hides the button.
    /// </summary>
    public required SceneObject PauseButton { get; init; }
}

/// <summary>
/// Builds the gameplay interface: the instruction line, the countdown and the pause button over the
/// level; the pause, help and exit dialogs; the complete, final-complete and failed panels; and the
/// loading screen. The buttons call the level controller's handlers; showing and hiding the pause,
/// help and exit dialogs is wired here, as the controller only freezes and unfreezes the game.
/// </summary>
public static class GameplayHudBuilder
{
    /// <summary>
    /// The four orders decide what covers what, the higher on top: a bay's bar (12) lies over the
    /// play interface (10) but under the dialogs (20), and the loading screen (40) covers them all.
    /// Keep this ranking when a canvas is added between them.
    /// </summary>
    public const int HudSortOrder = 10;
    public const int BayBarSortOrder = 12;
    public const int DialogSortOrder = 20;
    public const int LoadingSortOrder = 40;

    /// <summary>
    /// The order of the steps matters: each one may use only what is already built, unless it waits
    /// for a click to look it up. The timer comes before the store buttons, the pause menu before
    /// the pause button, and all the panels before GameplayHud.
    /// </summary>
    public static GameplayHudParts Build(Scene scene, Kesto_GameController controller)
    {
        var hud = UiKit.Canvas(scene, "HUD", HudSortOrder);
        var dialogs = UiKit.Canvas(scene, "Dialogs", DialogSortOrder);
        var loadingCanvas = UiKit.Canvas(scene, "LoadingCanvas", LoadingSortOrder);

        // Created empty before any panel, because the pause menu's click handlers hold on to this
        // object and read its HelpScreen and GameExit later.
        var ui = new Game_Dialogues();
        var instruction = InstructionBox(hud);
        ui.InstructionText = instruction;
        Sitework.Game.Scenes.Settings.BoundKeyWords.Follow(instruction);
        (ui.Timer, ui.Timer_txt) = TimerBox(hud);
        // Needs the countdown's label, so it must stay below the TimerBox step that sets it.
        StoreItemButtons.Build(hud, controller, ui.Timer_txt);
        StuckMachineWatch.Build(hud, controller);

        // Declared ahead of the pause menu so that the menu's handler can capture the variable
        // itself. It is still null when the handler is made, and a click reads the panel assigned
        // three steps further down; passing the value instead would hand over null for good.
        SceneObject? settings = null;
        ui.PauseMenu = PauseMenu(dialogs, controller, ui, () => UiKit.Toggle(settings, true));
        ui.HelpScreen = HelpScreen(dialogs);
        ui.GameExit = ExitDialog(dialogs, controller);
        settings = SettingsPanel.Build(dialogs);
        // Takes the pause menu as a plain argument, not through a handler that looks it up later,
        // so the menu must exist by now.
        var pause = PauseButton(hud, controller, ui.PauseMenu);
        ui.LevelComplete = LevelComplete(dialogs, controller);
        ui.FinalComplete = FinalComplete(dialogs, controller);
        (ui.LevelFailed, ui.ReasonObject, ui.GameOverLogo, ui.GameOverText) = LevelFailed(dialogs, controller);
        ui.LoadingScreen = LoadingScreen(loadingCanvas);
        // At the right, under the minimap and above the pedals: clear of the machine panels and of
        // the result panels, which end left of it.
        FrontEnd.StorageBanner.Build(hud.Scene, UiPlace.At(1, 0, -16, 322, 330, 150));
        // At the left, under the machine's name and beside the job card, above the steering: clear of the result panels too.
        FrontEnd.DamagedFileNotice.Build(hud, UiPlace.At(0, 0, 16, 96, 290, 200));
        SoundCaptions.Build(scene);

        // Comes last because the lists below copy the references as they are now; a panel built
        // after this point would go into them as null.
        hud.Add<GameplayHud>(h =>
        {
            h.Controller = controller;
            h.PauseButton = pause.Get<Button>();
            h.Dialogs.AddRange([ui.PauseMenu, ui.HelpScreen, ui.GameExit, settings, ui.LevelComplete, ui.FinalComplete, ui.LevelFailed, ui.LoadingScreen]);
            // Found by its object name, which must match the name given in PauseMenu; if the two
            // drift apart, the null checks let it pass without an error and no resume button is
            // set.
            h.ResumeButton = ui.PauseMenu.FindDescendant("Resume")?.Get<Button>();
            // These are the three panels opened from the pause menu. Their handlers leave the menu
            // switched on, so it is still there when one of them closes.
            h.OverPause.AddRange([ui.HelpScreen, ui.GameExit, settings]);
        });

        return new GameplayHudParts { Dialogues = ui, HudCanvas = hud, DialogCanvas = dialogs, PauseButton = pause };
    }

    /// <summary>
    /// One vehicle's driving controls as a canvas group over the whole screen: steering arrows on
    /// the left, hand brake, brake and gas pedals on the right (in a group of their own that shows
    /// them as the player's settings say), the vehicle's name on a plate at the top.
    /// </summary>
    public static (CanvasGroup Group, DrivingControls Controls) DrivingControlsFor(SceneObject hudCanvas, string vehicleName, Vehicle? vehicle)
    {
        // The raw vehicle name labels the object, while the plate below shows the name that
        // ShownName gives for it. DrivingControls later does the same lookup with the name of the
        // driven vehicle's object, so the plate changes when the player moves to another machine.
        var root = UiKit.Group(hudCanvas, "Controls " + vehicleName, UiPlace.Fill());
        var group = root.Add<CanvasGroup>();
        var plate = UiKit.Decor(root, "VehicleNamePlate", UiPlace.At(0, 0, 90, 34, 170, 30), UiPalette.HudOverlay, 10);
        var name = UiKit.Text(plate.Owner, "VehicleName", UiPlace.At(0, 0.5f, 10, 0, 154, 26), Vehicles.SelectableVehicles.ShownName(vehicleName), 16, UiPalette.Text, TextAlign.Left, bold: true);

        // The pads have a canvas group inside the outer one, so they can be hidden without the
        // name plate. DrivingControls tests only the outer group, so hiding the pads through the
        // inner one does not by itself take the controls out of use.
        var pads = UiKit.Group(root, "Pads", UiPlace.Fill());
        var padsGroup = pads.Add<CanvasGroup>();
        // Offsets run from the anchored screen edge to the same edge of the pad, which keeps 16
        // units between neighbours. On the left, 28 + 124 = 152 and the next arrow starts at 168;
        // on the right, gas ends at 152 from the edge and brake starts at 168, then brake ends at
        // 284 and the hand brake starts at 300.
        var left = Pedal(pads, "SteerLeft", UiPlace.At(0, 1, 28, -28, 124, 124), "<", "A", ButtonStyle.Secondary, 56, Key.A);
        var right = Pedal(pads, "SteerRight", UiPlace.At(0, 1, 168, -28, 124, 124), ">", "D", ButtonStyle.Secondary, 56, Key.D);
        var handBrake = Pedal(pads, "HandBrake", UiPlace.At(1, 1, -300, -28, 96, 96), Texts.Get("hud.pedal.hand"), "Space", ButtonStyle.Primary, 18, Key.Space);
        var brake = Pedal(pads, "Brake", UiPlace.At(1, 1, -168, -28, 116, 150), Texts.Get("hud.pedal.brake"), "S", ButtonStyle.Danger, 22, Key.S);
        var gas = Pedal(pads, "Gas", UiPlace.At(1, 1, -28, -28, 124, 196), Texts.Get("hud.pedal.gas"), "W", ButtonStyle.Go, 26, Key.W);
        // Only the two pedals and the hand brake are passed; the steering arrows are left out of
        // it.
        HoldToToggle.On(gas, brake, handBrake);

        var controls = root.Add<DrivingControls>(c =>
        {
            // May be null: the controls then work the scene's current vehicle, and while there is
            // none they drive nothing.
            c.Vehicle = vehicle;
            c.Group = group;
            c.Gas = gas;
            c.Brake = brake;
            c.SteerLeft = left;
            c.SteerRight = right;
            c.HandBrakeButton = handBrake;
            c.NameLabel = name;
        });
        pads.Add<TouchPadsShown>(t =>
        {
            // Needs the finished DrivingControls, hence the separate step after it.
            t.Controls = controls;
            t.Pads = padsGroup;
        });
        return (group, controls);
    }

    /// <summary>
    /// A bay's progress bar, on a canvas of its own under the bay so it exists only while the bay
    /// does. Returns the fill; its parent is the panel the bay shows and hides.
    /// </summary>
    public static Picture BayBar(SceneObject bay, string caption)
    {
        // Passing the bay as the last argument puts the canvas under it, which ties the bar's life
        // to the bay's.
        var canvas = UiKit.Canvas(bay.Scene, "BarCanvas", BayBarSortOrder, bay);
        // High, under the cards at the top: the machine parking below it stays in view.
        var panel = UiKit.Decor(canvas, "BarPanel", UiPlace.At(0.5f, 0, 0, 96, 340, 38), UiPalette.HudOverlay, HudKit.OverlayRadius);
        panel.Outline = UiPalette.Line;
        panel.OutlineWidth = 1.5f;
        UiKit.Text(panel.Owner, "Caption", UiPlace.At(0, 0.5f, 14, 0, 100, 26), caption, 14, UiPalette.Accent, TextAlign.Left, bold: true);
        // The fill sits 3 units inside the track on every side: 214 against 208 wide with right
        // edges at -12 and -15, and 16 against 10 high. Change the two sizes together to keep that
        // rim even.
        UiKit.Decor(panel.Owner, "Track", UiPlace.At(1, 0.5f, -12, 0, 214, 16), UiPalette.Track, 8);
        var fill = UiKit.Decor(panel.Owner, "Fill", UiPlace.At(1, 0.5f, -15, 0, 208, 10), UiPalette.Go, 5);
        fill.FillMode = FillMode.Horizontal;
        // Empty at the start; the caller moves the bar by setting this amount on the returned
        // picture.
        fill.FillAmount = 0f;
        // Hidden until the bay shows it. The bay reaches this panel as the fill's parent, so the
        // fill must stay its direct child.
        panel.Owner.Active = false;
        return fill;
    }

    // ----- in-level interface -----

    /// <summary>The objective line's card at the top centre: small, as it stays up all level.</summary>
    public const float ObjectiveWidth = 560f;

    /// <summary>
    /// Leaves room for the caption and the instruction text under it: the text starts at 19 and is
    /// 35 high, ending at 54 of 56. A longer or larger text needs a taller card.
    /// </summary>
    public const float ObjectiveHeight = 56f;

    private static Label InstructionBox(SceneObject hud)
    {
        var box = UiKit.Decor(hud, "InstructionBox", UiPlace.At(0.5f, 0, 0, 18, ObjectiveWidth, ObjectiveHeight), UiPalette.HudOverlay, HudKit.OverlayRadius);
        box.Outline = UiPalette.Line;
        box.OutlineWidth = 1.5f;
        UiKit.Decor(box.Owner, "Stripe", UiPlace.At(0, 0.5f, 10, 0, 5, ObjectiveHeight - 20), UiPalette.Accent, 3);
        UiKit.Text(box.Owner, "Caption", UiPlace.At(0, 0, 26, 5, 300, 16), Texts.Get("hud.objective"), 12, UiPalette.Accent, TextAlign.Left, bold: true);
        var hits = UiKit.Text(box.Owner, "HitCounter", UiPlace.At(1, 0, -14, 4, 200, 18), "", 15, UiPalette.Accent, TextAlign.Right, bold: true);
        // Starts switched off, which is why the HitCounter that works this label is added to the
        // HUD object and not to the label's own, where it would be off too.
        hits.Owner.Active = false;
        hud.Add<HitCounter>(h => h.Label = hits);
        CameraHint.Build(hud);
        // The width follows the card's: 560 - 38 = 522, so from its left edge at 26 the text ends
        // at 548, 12 units short of the card's right edge.
        return UiKit.Text(box.Owner, "InstructionText", UiPlace.At(0, 0, 26, 19, ObjectiveWidth - 38, 35), "", 16, UiPalette.Text, TextAlign.Left);
    }

    private static (SceneObject Timer, Label Text) TimerBox(SceneObject hud)
    {
        var box = UiKit.Decor(hud, "Timer", UiPlace.At(1, 0, -20, 18, 132, 60), UiPalette.HudOverlay, HudKit.OverlayRadius);
        box.Outline = UiPalette.Line;
        box.OutlineWidth = 1.5f;
        UiKit.Text(box.Owner, "Caption", UiPlace.At(0.5f, 0, 0, 5, 120, 16), Texts.Get("hud.time_left"), 12, UiPalette.TextMuted, TextAlign.Center, bold: true);
        var text = UiKit.Text(box.Owner, "Timer_txt", UiPlace.At(0.5f, 0, 0, 20, 120, 36), "00:00", 28, UiPalette.Text, TextAlign.Center, bold: true);
        // Returns the whole box next to the digits, so that hiding the timer takes its caption and
        // background along, while the digits can be written on their own.
        return (box.Owner, text);
    }

    private static SceneObject PauseButton(SceneObject hud, Kesto_GameController controller, SceneObject pauseMenu)
    {
        // Escape is also the key of the Resume button, so the same key opens the pause menu and
        // leaves it again.
        var button = HudKit.Button(hud, "PauseButton", UiPlace.At(0, 0, 20, 18, 60, 60), "II", ButtonStyle.Secondary, 24, hotkey: Key.Escape);
        button.AddClickListener(() =>
        {
            pauseMenu.Active = true;
            controller.PauseGame();
        });
        return button.Owner;
    }

    /// <summary>
    /// The key text is only what the chip is first given; the hotkey is what works the button, and
    /// it is passed to BoundKeyText as well. The two arguments must name the same key.
    /// </summary>
    private static Button Pedal(SceneObject parent, string name, UiPlace place, string caption, string key, ButtonStyle style, float fontSize, Key hotkey)
    {
        var button = HudKit.Button(parent, name, place, caption, style, fontSize, hotkey: hotkey);
        // Relies on the button's object having a Picture; without one this throws while the
        // interface is being built.
        button.Owner.Get<Picture>()!.CornerRadius = 22f;
        // A key name longer than one character gets the wide chip: "Space" is given 58 units, "A"
        // only 28.
        BoundKeyText.Follow(UiKit.KeyChip(button.Owner, "KeyHint", UiPlace.At(0.5f, 1, 0, -8, key.Length > 1 ? 58 : 28, 22), key, 13), hotkey);
        return button;
    }

    // ----- dialogs -----

    private static SceneObject PauseMenu(SceneObject dialogs, Kesto_GameController controller, Game_Dialogues ui, Action openSettings)
    {
        // Takes the whole Game_Dialogues object because the help screen and exit dialog do not
        // exist yet at this point; their handlers below read them from it when clicked.
        var dialog = HudKit.Dialog(dialogs, "PauseMenu", Texts.Get("pause.title"), 440, 540, UiPalette.PanelRaised, UiPalette.Accent);
        var subtitle = UiKit.Text(dialog.Card, "Level", UiPlace.At(0.5f, 0, 0, 90, 380, 28), "", 20, UiPalette.TextMuted);
        dialog.Root.Add<LevelTitle>(t =>
        {
            t.Controller = controller;
            t.Label = subtitle;
        });

        var resume = HudKit.Button(dialog.Card, "Resume", UiPlace.At(0.5f, 0, 0, 136, 320, 60), Texts.Get("pause.resume"), ButtonStyle.Go, 26, hotkey: Key.Escape);
        resume.AddClickListener(() =>
        {
            // Closing the menu and unfreezing the game are two separate acts, and both are needed:
            // the controller's call does not hide the dialog.
            dialog.Root.Active = false;
            controller.ResumeGame();
        });
        // Enter carries on playing, as Esc does.
        KeyboardFocus.MakeDefault(resume);
        // The buttons from here down are 56 high and start every 70 units, at 210, 280, 350 and
        // 420, which leaves 14 between them. One more would start at 490 and run into the hint at
        // the bottom of the 540-high card.
        HudKit.Button(dialog.Card, "Restart", UiPlace.At(0.5f, 0, 0, 210, 320, 56), Texts.Get("pause.restart"), ButtonStyle.Secondary, 22, controller.RetryLevel);
        HudKit.Button(dialog.Card, "Help", UiPlace.At(0.5f, 0, 0, 280, 320, 56), Texts.Get("pause.controls"), ButtonStyle.Secondary, 22, () => Show(ui.HelpScreen));
        HudKit.Button(dialog.Card, "Settings", UiPlace.At(0.5f, 0, 0, 350, 320, 56), Texts.Get("pause.settings"), ButtonStyle.Secondary, 22, openSettings);
        HudKit.Button(dialog.Card, "Menu", UiPlace.At(0.5f, 0, 0, 420, 320, 56), Texts.Get("pause.main_menu"), ButtonStyle.Danger, 22, () => Show(ui.GameExit));
        var hint = UiKit.Text(dialog.Card, "Hint", UiPlace.At(0.5f, 1, 0, -16, 380, 24), Texts.Get("pause.hint"), 15, UiPalette.TextMuted);
        ReplayButtons.Report(dialog.Card, hint);
        return dialog.Root;
    }

    /// <summary>
    /// Each row pairs the key text first put on its chip with the actions it stands for, listed in
    /// the order they are shown. Dragging the mouse has no bound action, so its list is empty.
    /// </summary>
    private static readonly (string Keys, string Action, GameAction[] Bound)[] ControlRows =
    [
        ("W / Up", Texts.Get("hud.help.accelerate"), [GameAction.Throttle]),
        ("S / Down", Texts.Get("hud.help.brake"), [GameAction.Brake]),
        ("A D / Left Right", Texts.Get("hud.help.steer"), [GameAction.SteerLeft, GameAction.SteerRight]),
        ("Space", Texts.Get("hud.help.handbrake"), [GameAction.HandBrake]),
        ("1  2  3", Texts.Get("hud.help.part"), [GameAction.Part1, GameAction.Part2, GameAction.Part3]),
        ("Q / E", Texts.Get("hud.help.move"), [GameAction.ArrowLeft, GameAction.ArrowRight]),
        ("Mouse drag", Texts.Get("hud.help.drag"), []),
        ("C", Texts.Get("hud.help.camera"), [GameAction.CameraView]),
        ("M", Texts.Get("hud.help.minimap"), [GameAction.Minimap]),
        ("Esc", Texts.Get("hud.help.pause"), [GameAction.Pause]),
    ];

    private static SceneObject HelpScreen(SceneObject dialogs)
    {
        var dialog = HudKit.Dialog(dialogs, "HelpScreen", Texts.Get("hud.help.title"), 780, 640, UiPalette.PanelRaised, UiPalette.Accent);
        UiKit.Text(dialog.Card, "Intro", UiPlace.At(0.5f, 0, 0, 92, 700, 28),
            Texts.Get("hud.help.intro"), 18, UiPalette.TextMuted);
        for (int i = 0; i < ControlRows.Length; i++)
        {
            var (keys, action, bound) = ControlRows[i];
            // Rows are 36 apart, so the tenth starts at 130 + 9 * 36 = 454 and ends at 482. The
            // save folder line starts at 524 on the 640-high card, which leaves room for one more
            // row (490 to 518) but not for two.
            float y = 130 + (i * 36);
            BoundKeyText.FollowRow(UiKit.KeyChip(dialog.Card, "Keys " + i, UiPlace.At(0, 0, 130, y, 200, 28), keys, 15), bound);
            UiKit.Text(dialog.Card, "Action " + i, UiPlace.At(0, 0, 354, y, 340, 28), action, 18, UiPalette.Text, TextAlign.Left);
        }

        UiKit.Text(dialog.Card, "SaveFolder", UiPlace.At(0.5f, 1, 0, -88, 700, 28),
            Texts.Format("hud.help.saved_in", SaveLocation.Describe()), 14, UiPalette.TextMuted);
        // Hides only this screen and does not resume the game: the pause menu it was opened from
        // is still on below it.
        HudKit.Button(dialog.Card, "Close", UiPlace.At(0.5f, 1, 0, -20, 220, 52), Texts.Get("common.close"), ButtonStyle.Go, 22, () => dialog.Root.Active = false, Key.Escape);
        return dialog.Root;
    }

    private static SceneObject ExitDialog(SceneObject dialogs, Kesto_GameController controller)
    {
        var dialog = HudKit.Dialog(dialogs, "GameExit", Texts.Get("leave.title"), 520, 290, UiPalette.Stop, UiPalette.Text);
        UiKit.Text(dialog.Card, "Body", UiPlace.At(0.5f, 0, 0, 100, 440, 60),
            Texts.Get("leave.body"), 20, UiPalette.TextMuted);
        // Escape is given to Stay and Leave has no hotkey here, so the key that backs out of a
        // dialog does not end the level.
        HudKit.Button(dialog.Card, "Stay", UiPlace.At(0.5f, 1, -110, -24, 190, 56), Texts.Get("leave.stay"), ButtonStyle.Secondary, 22, () => dialog.Root.Active = false, Key.Escape);
        HudKit.Button(dialog.Card, "Leave", UiPlace.At(0.5f, 1, 110, -24, 190, 56), Texts.Get("leave.leave"), ButtonStyle.Danger, 22, controller.MainMenu);
        return dialog.Root;
    }

    // ----- result panels -----

    private static SceneObject LevelComplete(SceneObject dialogs, Kesto_GameController controller)
    {
        var dialog = HudKit.Dialog(dialogs, "LevelComplete", Texts.Get("result.complete"), 560, 452, UiPalette.Go, UiPalette.Text);
        // Creates the labels now but returns the step that hands them to the result panel, as that
        // component is only added further down, after the buttons.
        var result = ResultRows(dialog.Card, controller);
        // Enter takes the next level, Esc (the pad's B) the menu.
        HudKit.Button(dialog.Card, "Menu", UiPlace.At(0, 1, 28, -26, 140, 58), Texts.Get("result.menu"), ButtonStyle.Secondary, 22, controller.MainMenu, Key.Escape);
        HudKit.Button(dialog.Card, "Retry", UiPlace.At(0, 1, 182, -26, 140, 58), Texts.Get("result.retry"), ButtonStyle.Secondary, 22, controller.RetryLevel);
        // Anchored to the right while the other two are anchored to the left. On the 560-wide card
        // they span 28 to 168, 182 to 322 and 336 to 532, with 14 between them; a wider caption
        // must fit within those limits.
        HudKit.Button(dialog.Card, "Next", UiPlace.At(1, 1, -28, -26, 196, 58), Texts.Get("result.next"), ButtonStyle.Go, 24, controller.NextLevel, Key.Enter);
        ReplayButtons.Watch(dialog.Card);
        var panel = dialog.Root.Add<LevelResultPanel>(result);
        CountCoinsUp(dialog.Root, panel);
        return dialog.Root;
    }

    private static SceneObject FinalComplete(SceneObject dialogs, Kesto_GameController controller)
    {
        var dialog = HudKit.Dialog(dialogs, "FinalComplete", SiteProgress.AllDoneTitle, 580, 492, UiPalette.Accent, UiPalette.TextOnAccent);
        var body = UiKit.Text(dialog.Card, "Body", UiPlace.At(0.5f, 0, 0, 84, 520, 44),
            SiteProgress.AllDone, 17, UiPalette.Text);
        // Gets both the body line and the dialog's title, so it can reach the two texts that were
        // set when the panel was built.
        dialog.Root.Add<FinalPanelLine>(l =>
        {
            l.Line = body;
            l.Title = dialog.Title;
        });
        // Starts lower than the default 96 because the body text takes up 84 to 128 here.
        var result = ResultRows(dialog.Card, controller, top: 128);
        // Both the default focus and Escape are on this button, so either way of answering the
        // panel leads to the main menu.
        KeyboardFocus.MakeDefault(HudKit.Button(dialog.Card, "Menu", UiPlace.At(0.5f, 1, -110, -26, 196, 58), Texts.Get("pause.main_menu"), ButtonStyle.Go, 22, controller.MainMenu, Key.Escape));
        HudKit.Button(dialog.Card, "Retry", UiPlace.At(0.5f, 1, 110, -26, 196, 58), Texts.Get("result.play_again"), ButtonStyle.Secondary, 22, controller.RetryLevel);
        ReplayButtons.Watch(dialog.Card);
        var panel = dialog.Root.Add<LevelResultPanel>(result);
        CountCoinsUp(dialog.Root, panel);
        return dialog.Root;
    }

    // Added after the result panel, so it starts from what the panel wrote.
    private static void CountCoinsUp(SceneObject root, LevelResultPanel panel) =>
        root.Add<CoinCountUp>(c =>
        {
            // Both values are read from the panel once, here, so the panel must already have gone
            // through the setup step from ResultRows. If either were null, CoinCountUp would do
            // nothing and the label would keep the panel's own text.
            c.Controller = panel.Controller;
            c.CoinsLabel = panel.CoinsLabel;
        });

    // The level's name, then time left, coins earned and balance as rows of caption and value.
    private static Action<LevelResultPanel> ResultRows(SceneObject card, Kesto_GameController controller, float top = 96)
    {
        var level = UiKit.Text(card, "Level", UiPlace.At(0.5f, 0, 0, top, 480, 28), "", 20, UiPalette.TextMuted);
        // All offsets count from top, so one argument moves the whole block. Rows are 52 high and
        // 60 apart; with top at 96 they start at 140, 200 and 260, and the block ends at 312.
        var timeLeft = Row(card, "TimeLeft", top + 44, Texts.Get("result.time_left"), UiPalette.Text);
        var coins = Row(card, "CoinsEarned", top + 104, Texts.Get("result.coins"), UiPalette.Coin);
        // Row returns the value label, so its parent is the row's box, where the icon belongs. The
        // value reaches 138 units in from the right edge, and the icon at 150 stands 12 clear of
        // it.
        UiKit.Icon(coins.Owner.Parent!, "CoinIcon", UiPlace.At(1, 0.5f, -150, 0, 30, 30), null, UiPalette.Coin, 15);
        var balance = Row(card, Texts.Get("result.balance"), top + 164, Texts.Get("result.balance"), UiPalette.TextMuted);
        return p =>
        {
            p.Controller = controller;
            p.LevelLabel = level;
            p.TimeLeftLabel = timeLeft;
            p.CoinsLabel = coins;
            p.BalanceLabel = balance;
        };
    }

    /// <summary>
    /// Gives back the value label, empty for the result panel to fill; the caption is fixed here.
    /// </summary>
    private static Label Row(SceneObject card, string name, float y, string caption, Rgba valueColor)
    {
        var row = UiKit.Decor(card, name, UiPlace.At(0.5f, 0, 0, y, 480, 52), UiPalette.PanelRaised, 12);
        UiKit.Text(row.Owner, "Caption", UiPlace.At(0, 0.5f, 18, 0, 240, 30), caption, 20, UiPalette.TextMuted, TextAlign.Left);
        return UiKit.Text(row.Owner, "Value", UiPlace.At(1, 0.5f, -18, 0, 120, 34), "", 26, valueColor, TextAlign.Right, bold: true);
    }

    /// <summary>
    /// Returns four handles that Build stores in Game_Dialogues: the panel, the reason box, and the
    /// picture and text inside that box.
    /// </summary>
    private static (SceneObject Panel, SceneObject Reason, Picture Logo, Label Text) LevelFailed(SceneObject dialogs, Kesto_GameController controller)
    {
        var dialog = HudKit.Dialog(dialogs, "LevelFailed", Texts.Get("result.failed"), 560, 420, UiPalette.Stop, UiPalette.Text);
        var level = UiKit.Text(dialog.Card, "Level", UiPlace.At(0.5f, 0, 0, 96, 480, 28), "", 20, UiPalette.TextMuted);
        dialog.Root.Add<LevelTitle>(t =>
        {
            t.Controller = controller;
            t.Label = level;
        });

        var reason = UiKit.Decor(dialog.Card, "Reason", UiPlace.At(0.5f, 0, 0, 138, 480, 150), UiPalette.PanelRaised, 14);
        var logo = UiKit.Icon(reason.Owner, "GameOverLogo", UiPlace.At(0, 0.5f, 20, 0, 104, 104), null, Rgba.White, 14);
        var text = UiKit.Text(reason.Owner, "GameOverText", UiPlace.At(0, 0.5f, 140, 0, 320, 120), "", 22, UiPalette.Text, TextAlign.Left, bold: true);
        // The box starts hidden because its picture has no sprite and its text is empty until a
        // reason is filled in; whoever fills them must also switch the box on.
        reason.Owner.Active = false;

        HudKit.Button(dialog.Card, "Menu", UiPlace.At(0.5f, 1, -110, -26, 196, 58), Texts.Get("result.menu"), ButtonStyle.Secondary, 22, controller.MainMenu, Key.Escape);
        // Enter tries the level again and Escape goes to the menu, matching the complete panel,
        // where Enter also carries on playing.
        HudKit.Button(dialog.Card, "Retry", UiPlace.At(0.5f, 1, 110, -26, 196, 58), Texts.Get("result.try_again"), ButtonStyle.Go, 22, controller.RetryLevel, Key.Enter);
        ReplayButtons.Watch(dialog.Card);
        return (dialog.Root, reason.Owner, logo, text);
    }

    private static SceneObject LoadingScreen(SceneObject canvas)
    {
        var screen = UiKit.Panel(canvas, "LoadingScreen", UiPlace.Fill(), UiPalette.Night, 0).Owner;
        UiKit.Text(screen, "Title", UiPlace.Center(600, 60, 0, -60), Texts.Get("loading.title"), 46, UiPalette.Accent, TextAlign.Center, bold: true);
        var fill = HudKit.Bar(screen, "Bar", UiPlace.Center(560, 24, 0, 10), UiPalette.Accent, 12);
        UiKit.Text(screen, "Tip", UiPlace.Center(700, 30, 0, 70), Texts.Get("loading.tip"), 18, UiPalette.TextMuted);
        // Added to the screen's own object, so it is switched on and off together with the screen.
        screen.Add<LoadingBar>(b => b.Fill = fill);
        return screen;
    }

    /// <summary>
    /// Accepts null because its callers pass panels read from Game_Dialogues at the moment of the
    /// click; a panel that is not set makes the click do nothing.
    /// </summary>
    private static void Show(SceneObject? obj)
    {
        if (obj is not null)
        {
            obj.Active = true;
        }
    }

    /// <summary>The reason's icon, from the game's resources when it ships one.</summary>
    public static Sprite ReasonIcon(string path) => Resources.LoadSprite(path) ?? new Sprite(path);
}
