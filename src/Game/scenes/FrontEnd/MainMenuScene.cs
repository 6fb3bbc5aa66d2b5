/*
 * Puts the whole menu screen together in one pass: backdrop and music, a canvas for the menu card
 * and corner buttons, and a second canvas with sort order 20 for the dialogs. A Kesto_MainMenu
 * component, made early, supplies actions such as play, rate and exit; other buttons load a scene
 * or show a panel themselves. Each dialog method returns its root object, which the button lambdas
 * capture, so a dialog is made before the button that opens it. Showing and hiding means setting
 * Active on that root. DataUseStatus, on the privacy dialog, compares the stored consent with its
 * last text after each frame.
 */
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.Storage;
using Sitework.Engine.UI;
using Sitework.Game.Audio;
using Sitework.Game.Frontend;
using Sitework.Game.Scenes.Settings;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Services;
using Sitework.Game.Settings;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>
/// The main menu over the circling building site: the menu card with play, rate, more games, help,
/// reset and exit; the rate-us opener; the cross-promotion banner; and the help, exit and reset dialogs.
/// </summary>
internal static class MainMenuScene
{
    /// <summary>
    /// Adds a fresh set of objects on each call and looks for none already there, so it expects a
    /// scene without a menu. Captions are fetched from Texts here and passed on as plain strings.
    /// </summary>
    public static void Build(Scene scene)
    {
        YardBackdrop.Build(scene, startDegrees: 120f);
        BackgroundMusic.Add(scene);
        var canvas = UiKit.Canvas(scene, "MenuCanvas");
        var popups = UiKit.Canvas(scene, "MenuPopups", sortOrder: 20);
        var holder = scene.Create("MainMenu");
        // Made before the card and the dialogs because their buttons take its methods as click
        // actions. HelpScreen and ExitDialogue are filled in further down, once those dialogs
        // exist.
        var menu = holder.Add<Kesto_MainMenu>(m =>
        {
            m.NextScene = Play.Scenes.LevelSelection;
            m.SequenceID = 1;
        });

        // Anchored to the middle of the left edge and 56 in from it, so the card covers 56 to 476
        // across. The banners placed from the top left start at 492 and 510 to stay clear of it;
        // widening the card means moving them too.
        var card = UiKit.Card(canvas, "MenuCard", UiPlace.At(0, 0.5f, 56, 0, 420, 640)).Owner;
        // The keys reach every button of the screen (the card, rate us, privacy, the promotion);
        // the focus starts on Play.
        var focus = canvas.Add<KeyboardFocus>();
        // The stripe is decoration, so it must not take the pointer.
        UiKit.Panel(card, "Stripe", UiPlace.Top(8), UiPalette.Accent, 4).CatchesPointer = false;
        UiKit.Heading(card, "Title", UiPlace.At(0.5f, 0, 0, 28, 400, 70), "SITEWORK", 64, UiPalette.Accent);
        UiKit.Text(card, "Subtitle", UiPlace.At(0.5f, 0, 0, 98, 400, 30), Texts.Get("menu.subtitle"), 24, UiPalette.TextMuted, bold: true);

        // These four roots are captured by the lambdas in the entries table below, so they have to
        // exist before it is written.
        var help = HelpDialog(popups);
        var exit = ExitDialog(popups, menu);
        var reset = ResetDialog(popups, menu);
        var settings = SettingsPanel.Build(popups);
        holder.Add<LanguageFollower>(f => f.Panel = settings);
        menu.HelpScreen = help;
        menu.ExitDialogue = exit;

        // Play stays out of the table because it is larger, has its own style and is the focus
        // default. It ends at 150 + 86 = 236, just above the first table row at 250.
        focus.Default = UiKit.Button(card, "Play", UiPlace.At(0.5f, 0, 0, 150, 340, 86), Texts.Get("menu.play"), ButtonStyle.Primary, 42, menu.PlayBtn);
        // The order here is the order on the card, top to bottom. The lambdas read menu.Host only
        // when clicked, so nothing in the table needs the host while the scene is being built.
        var entries = new (string Name, string Caption, ButtonStyle Style, Action Click)[]
        {
            ("FreePlay", Texts.Get("menu.free_play"), ButtonStyle.Go, () => menu.Host.Scenes.Load(SandboxScene.Name)),
            ("Settings", Texts.Get("menu.settings"), ButtonStyle.Secondary, () => settings.Active = true),
            ("Records", Texts.Get("menu.records"), ButtonStyle.Secondary, () => menu.Host.Scenes.Load(Records.RecordsScene.Name)),
            ("Rate", Texts.Get("menu.rate"), ButtonStyle.Secondary, menu.ShowRateUs),
            ("MoreGames", Texts.Get("menu.more_games"), ButtonStyle.Secondary, menu.MoreGames),
            ("Help", Texts.Get("menu.help"), ButtonStyle.Secondary, () => help.Active = true),
            ("ResetProgress", Texts.Get("menu.reset"), ButtonStyle.Danger, () => reset.Active = true),
            ("Exit", Texts.Get("menu.exit"), ButtonStyle.Secondary, () => exit.Active = true),
        };
        // Rows are 48 apart and 42 high, which leaves 6 between them. The eighth entry (i = 7)
        // starts at 250 + 336 = 586 and ends at 628 on a card 640 high, so a ninth would run off
        // it unless the spacing or the card changes.
        for (int i = 0; i < entries.Length; i++)
        {
            var (name, caption, style, click) = entries[i];
            UiKit.Button(card, name, UiPlace.At(0.5f, 0, 0, 250 + (i * 48), 340, 42), caption, style, 22, click);
        }

        // Kept in a local because the last step of Build hides this button again. It ends at 28 +
        // 58 = 86 from the top, and the privacy button below starts at 100.
        var opener = RateUsPopup.Opener(canvas, UiPlace.At(1, 0, -32, 28, 190, 58));
        var privacy = PrivacyDialog(popups, menu);
        UiKit.Button(canvas, "Privacy", UiPlace.At(1, 0, -32, 100, 190, 58), Texts.Get("menu.privacy"), ButtonStyle.Secondary, 24, () => privacy.Active = true);
        CrossPromotionBanner.Build(canvas, UiPlace.At(1, 1, -32, -32, 430, 116));
        UiKit.Text(canvas, "Version", UiPlace.At(0.5f, 1, 0, -10, 300, 24), Texts.Format("menu.version", Play.GameVersion.Text), 16, UiPalette.Text);
        // In the open sky between the menu and the buttons at the top right, above any dialog's card.
        StorageBanner.Build(canvas.Scene, UiPlace.At(0, 0, 492, 10, 552, 84));
        // Starts at 172 from the top, below the storage banner, which ends at 10 + 84 = 94, so
        // both can show at once.
        DamagedFileNotice.Build(canvas, UiPlace.At(0, 0, 510, 172, 720, 100));

        // Only the popup's second result is needed: its store button gets an extra click listener
        // that hides the opener, so a player who went to the store no longer sees the rate button
        // on this menu.
        var (_, rateOnStore) = RateUsPopup.Build(popups);
        rateOnStore.AddClickListener(() => opener.Owner.Active = false);
    }

    /// <summary>
    /// Lays out two columns on a card 1000 wide and returns the root. The root's Active is not set
    /// here, unlike in the privacy and reset dialogs; Build also hands the root to the menu as
    /// HelpScreen.
    /// </summary>
    private static SceneObject HelpDialog(SceneObject canvas)
    {
        var dialog = UiKit.Dialog(canvas, "HelpScreen", Texts.Get("menu.help"), 1000, 600);
        // Insets of 44 on the left and 520 on the right leave 1000 - 564 = 436, the width given to
        // Body. The Controls group mirrors the same insets.
        var left = UiKit.Group(dialog.Card, "Goal", UiPlace.Inset(44, 92, 520, 40));
        UiKit.Text(left, "Heading", UiPlace.Top(34), Texts.Get("menu.help.job"), 22, UiPalette.Accent, TextAlign.Left, bold: true);
        UiKit.Text(left, "Body", UiPlace.At(0, 0, 0, 44, 436, 170),
            Texts.Get("menu.help.body"),
            21, UiPalette.Text, TextAlign.Left);

        var right = UiKit.Group(dialog.Card, "Controls", UiPlace.Inset(520, 92, 44, 40));
        UiKit.Text(right, "Heading", UiPlace.Top(34), Texts.Get("menu.help.controls"), 22, UiPalette.Accent, TextAlign.Left, bold: true);
        // Each row holds the key text, what the key does, and the game actions behind it. Dragging
        // and F11 have an empty list, as no GameAction is named for them.
        var keys = new (string Key, string Action, GameAction[] Bound)[]
        {
            (Texts.Get("menu.help.key.drive"), Texts.Get("menu.help.does.drive"), [GameAction.Throttle, GameAction.Brake]),
            (Texts.Get("menu.help.key.steer"), Texts.Get("menu.help.does.steer"), [GameAction.SteerLeft, GameAction.SteerRight]),
            (Texts.Get("menu.help.key.handbrake"), Texts.Get("menu.help.does.handbrake"), [GameAction.HandBrake]),
            ("1 / 2 / 3", Texts.Get("menu.help.does.part"), [GameAction.Part1, GameAction.Part2, GameAction.Part3]),
            ("Q / E", Texts.Get("menu.help.does.arrows"), [GameAction.ArrowLeft, GameAction.ArrowRight]),
            ("C", Texts.Get("menu.help.does.camera"), [GameAction.CameraView]),
            ("M", Texts.Get("menu.help.does.minimap"), [GameAction.Minimap]),
            (Texts.Get("menu.help.key.drag"), Texts.Get("menu.help.does.drag"), []),
            ("Esc", Texts.Get("menu.help.does.pause"), [GameAction.Pause]),
            ("F11", Texts.Get("menu.help.does.fullscreen"), []),
        };
        // Rows are 30 apart below the heading: row 0 at 42, row 9 at 312. The index also goes into
        // the object names, which keeps them distinct within the group.
        for (int i = 0; i < keys.Length; i++)
        {
            var key = UiKit.Text(right, "Key" + i, UiPlace.At(0, 0, 0, 42 + (i * 30), 200, 28), keys[i].Key, 19, UiPalette.Text, TextAlign.Left, bold: true);
            // Hands the label over with its row's actions, so the key text written above is only
            // the starting text for rows whose binding is followed.
            BoundKeyText.FollowRow(key, keys[i].Bound);
            UiKit.Text(right, "Does" + i, UiPlace.At(0, 0, 210, 42 + (i * 30), 230, 28), keys[i].Action, 19, UiPalette.TextMuted, TextAlign.Left);
        }

        // The three paths are read once and formatted into a fixed line while the dialog is built.
        var folders = AppFolders.Current;
        UiKit.Text(dialog.Card, "Folders", UiPlace.Bottom(70, 24),
            Texts.Format("menu.help.folders", folders.Data.Path, folders.Config.Path, folders.State.Path),
            15, UiPalette.TextMuted, TextAlign.Left);
        var root = dialog.Root;
        UiKit.CloseButton(dialog.Card, () => root.Active = false);
        return root;
    }

    private static SceneObject ExitDialog(SceneObject canvas, Kesto_MainMenu menu)
    {
        var dialog = UiKit.Dialog(canvas, "ExitDialogue", Texts.Get("menu.exit.title"), 560, 300);
        var root = dialog.Root;
        UiKit.Text(dialog.Card, "Body", UiPlace.Inset(40, 92, 40, 120), Texts.Get("menu.exit.body"), 24, UiPalette.TextMuted);
        // Escape is tied to staying, so the key that backs out of a dialog cannot quit the game
        // from here.
        UiKit.Button(dialog.Card, "Stay", UiPlace.At(0.5f, 1, -130, -36, 230, 64), Texts.Get("menu.exit.stay"), ButtonStyle.Secondary, 24, () => root.Active = false, Key.Escape);
        UiKit.Button(dialog.Card, "Quit", UiPlace.At(0.5f, 1, 130, -36, 230, 64), Texts.Get("menu.exit.quit"), ButtonStyle.Danger, 26, menu.Exit);
        return root;
    }

    /// <summary>Where the player changes the answer given in the consent dialog.</summary>
    private static SceneObject PrivacyDialog(SceneObject canvas, Kesto_MainMenu menu)
    {
        var dialog = UiKit.Dialog(canvas, "PrivacyDialog", Texts.Get("menu.privacy.title"), 680, 380);
        var root = dialog.Root;
        UiKit.Text(dialog.Card, "Body", UiPlace.Inset(40, 92, 40, 190),
            Texts.Get("menu.privacy.body"), 22, UiPalette.TextMuted);
        // Starts empty; DataUseStatus, added to the root on the next line, writes the text.
        var status = UiKit.Text(dialog.Card, "Status", UiPlace.Inset(40, 176, 40, 150), "", 22, UiPalette.Accent, bold: true);
        root.Add<DataUseStatus>(s => s.Status = status);
        // Neither answer closes the dialog. The player stays on it and can read the changed status
        // line, then leaves with the close button.
        UiKit.Button(dialog.Card, "Refuse", UiPlace.At(0.5f, 1, -150, -36, 270, 64), Texts.Get("menu.privacy.refuse"), ButtonStyle.Secondary, 24, () => menu.SetDataUse(false));
        UiKit.Button(dialog.Card, "Allow", UiPlace.At(0.5f, 1, 150, -36, 270, 64), Texts.Get("menu.privacy.allow"), ButtonStyle.Go, 26, () => menu.SetDataUse(true));
        UiKit.CloseButton(dialog.Card, () => root.Active = false);
        root.Active = false;
        return root;
    }

    /// <summary>The reset cannot be undone, so it asks first.</summary>
    private static SceneObject ResetDialog(SceneObject canvas, Kesto_MainMenu menu)
    {
        var dialog = UiKit.Dialog(canvas, "ResetDialog", Texts.Get("menu.reset.title"), 620, 340);
        var root = dialog.Root;
        UiKit.Text(dialog.Card, "Body", UiPlace.Inset(40, 92, 40, 120),
            Texts.Get("menu.reset.body"),
            22, UiPalette.TextMuted);
        // As in the exit dialog, Escape goes to the harmless choice. Both buttons are 260 wide and
        // centred 145 to either side of the middle, which leaves a gap of 30.
        UiKit.Button(dialog.Card, "Cancel", UiPlace.At(0.5f, 1, -145, -36, 260, 64), Texts.Get("common.cancel"), ButtonStyle.Secondary, 24, () => root.Active = false, Key.Escape);
        UiKit.Button(dialog.Card, "ConfirmReset", UiPlace.At(0.5f, 1, 145, -36, 260, 64), Texts.Get("menu.reset.confirm"), ButtonStyle.Danger, 26, () =>
        {
            // The only call in this class that wipes progress, and it is reached only through this
            // confirming button; the menu's own reset entry just shows the dialog.
            menu.ResetSaveData();
            root.Active = false;
        });
        root.Active = false;
        return root;
    }
}

/// <summary>Says on the privacy dialog what the stored answer on data use is now.</summary>
public sealed class DataUseStatus : Component
{
    public Label? Status { get; set; }

    /// <summary>
    /// Null until a text has been written. Null differs from both true and false, so the first
    /// check writes the status even when the answer is no.
    /// </summary>
    private bool? shown;

    /// <summary>
    /// Polls the consent instead of being told of changes, so the line is right whichever code
    /// changed the answer.
    /// </summary>
    protected override void OnAfterFrame()
    {
        bool given = DataConsent.Given;
        // Status is tested before shown is updated, so a label assigned late still gets its first
        // text.
        if (Status is not null && shown != given)
        {
            shown = given;
            Status.Text = given ? Texts.Get("menu.privacy.now_on") : Texts.Get("menu.privacy.now_off");
        }
    }
}
