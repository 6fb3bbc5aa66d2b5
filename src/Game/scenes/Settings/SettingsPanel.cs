/*
 * Builds the settings panel once as a hidden dialog and wires its widgets to SettingsStore. Build
 * adds a SettingsPanelView to the dialog's root, then the tabs and the pages; the row helpers
 * Stepper, Toggle and Choice and the key cells of BindingCell register a refresher with that view.
 * A click changes SettingsStore.Current and then calls SettingsStore.Changed, or starts or stops a
 * wait in BindingCapture; it does not touch the captions itself. The view runs the refreshers when
 * it is enabled, when a page is shown, and in a frame where the store's revision or the waiting
 * binding differs from what it last showed.
 */
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Settings;

namespace Sitework.Game.Scenes.Settings;

/// <summary>
/// The settings panel, the same in the main menu and over the pause panel: pages for the controls
/// (every action's key, second key and gamepad button; click one, then press the new key), the
/// volumes, the display, the camera and accessibility. Every change is saved and applied at once. Everything is
/// worked with single clicks or single keys, or without the mouse: the arrow keys or the pad's d-pad
/// move the focus, Enter (the pad's A) works the focused button.
/// </summary>
public static class SettingsPanel
{
    public const string RootName = "SettingsPanel";
    /// <summary>
    /// Shared by two layouts: the controls table starts 8 below it, just under the headers that end
    /// at 150, and the rows of the other pages start 20 below it through RowY.
    /// </summary>
    private const float RowTop = 144f;
    /// <summary>
    /// Spacing of the controls table. Its cells are 26 high, so 27 leaves one unit between rows; a
    /// smaller step would make neighbouring cells overlap.
    /// </summary>
    private const float RowStep = 27f;

    /// <summary>
    /// Serves as object name ("TabAudio"), as text key in lower case ("settings.tab.audio") and as
    /// page order, so a new name needs a text under its key and a page added at the same position
    /// in Build.
    /// </summary>
    private static readonly string[] PageNames = ["Controls", "Audio", "Display", "Camera", "Accessibility"];

    /// <summary>Builds the panel, hidden, on a dialog canvas; show its root to open it.</summary>
    public static SceneObject Build(SceneObject canvas)
    {
        var dialog = UiKit.Dialog(canvas, RootName, Texts.Get("settings.title"), 1080, 660);
        var card = dialog.Card;
        // Made before the tabs and pages because both are handed this view and add themselves or
        // their refreshers to it.
        var view = dialog.Root.Add<SettingsPanelView>();
        for (int i = 0; i < PageNames.Length; i++)
        {
            // A copy for the lambda to capture. The for variable is shared by the whole loop, so
            // without the copy a click on any tab would pass 5, which ShowPage clamps to 4, the
            // Accessibility page.
            int page = i;
            var tab = UiKit.Button(card, "Tab" + PageNames[i], UiPlace.At(0, 0, 40 + (i * 202), 82, 190, 46), Texts.Get("settings.tab." + PageNames[i].ToLowerInvariant()), ButtonStyle.Secondary, 20,
                () => view.ShowPage(page));
            view.Tabs.Add(tab);
        }

        // The pages must be added in the order of PageNames: ShowPage uses one index both to
        // activate a page and to disable its tab.
        view.Pages.Add(ControlsPage(card, view));
        view.Pages.Add(AudioPage(card, view));
        view.Pages.Add(DisplayPage(card, view));
        view.Pages.Add(CameraPage(card, view));
        view.Pages.Add(AccessibilityPage(card, view));
        var root = dialog.Root;
        // Closing just deactivates the root. That disables the view, which cancels a waiting
        // binding, while its PageIndex stays, so the panel opens again on the page last shown.
        UiKit.Button(card, "Close", UiPlace.At(1, 1, -32, -22, 200, 52), Texts.Get("settings.close"), ButtonStyle.Go, 22, () => root.Active = false)
            .Hotkey = GameActions.KeyOf(GameAction.Pause);
        // Hidden once complete. Up to here the pages are not yet switched and many captions are
        // empty; enabling the view on opening runs ShowPage, which leaves one page active and
        // fills in the values.
        root.Active = false;
        return root;
    }

    // ----- controls -----

    private static SceneObject ControlsPage(SceneObject card, SettingsPanelView view)
    {
        var page = UiKit.Group(card, "ControlsPage", UiPlace.Fill());
        (string Title, string Key, float X)[] headers = [("Action", "settings.controls.action", 44), ("Key", "settings.controls.key", 430), ("Second key", "settings.controls.second_key", 620), ("Gamepad", "settings.controls.gamepad", 810)];
        foreach (var (title, key, x) in headers)
        {
            UiKit.Text(page, "Header " + title, UiPlace.At(0, 0, x, 130, 180, 20), Texts.Get(key), 14, UiPalette.Accent, TextAlign.Left, bold: true);
        }

        for (int i = 0; i < GameActions.All.Count; i++)
        {
            var action = GameActions.All[i];
            // Row 0 lies at 144 + 8 = 152, row 1 at 179, row 2 at 206.
            float y = RowTop + 8 + (i * RowStep);
            UiKit.Text(page, "Action " + action, UiPlace.At(0, 0, 44, y, 370, 26), GameActions.Title(action), 17, UiPalette.Text, TextAlign.Left);
            BindingCell(page, view, action, BindingSlot.Key, 430, y);
            BindingCell(page, view, action, BindingSlot.AltKey, 620, y);
            BindingCell(page, view, action, BindingSlot.Button, 810, y);
        }

        UiKit.Button(page, "RestoreDefaults", UiPlace.At(0, 1, 32, -22, 240, 52), Texts.Get("settings.controls.restore"), ButtonStyle.Danger, 20, () =>
        {
            // A cell still waiting is released first, so that the next key press does not go into
            // the bindings just restored.
            BindingCapture.Cancel();
            SettingsStore.Current.Controls.RestoreDefaults();
            SettingsStore.Changed();
        });
        UiKit.Text(page, "Hint", UiPlace.At(0, 1, 292, -22, 520, 52),
            Texts.Get("settings.controls.hint"), 15, UiPalette.TextMuted, TextAlign.Left);
        return page;
    }

    private static void BindingCell(SceneObject page, SettingsPanelView view, GameAction action, BindingSlot slot, float x, float y)
    {
        var cell = UiKit.Button(page, $"Bind {action} {slot}", UiPlace.At(0, 0, x, y, 180, 26), "", ButtonStyle.Tile, 16, () =>
        {
            // A second click on the waiting cell gives up the wait. Waiting holds a single action
            // and slot, so no two cells can match it at once.
            if (BindingCapture.Waiting == (action, slot))
            {
                BindingCapture.Cancel();
            }
            else
            {
                BindingCapture.Begin(action, slot);
            }
        });
        var caption = UiKit.CaptionOf(cell)!;
        // Looks the row up again on each run, so the caption shows the binding as it is now. While
        // this cell waits, a prompt replaces the name; the gamepad slot has its own prompt and is
        // read from row.Button, whereas the two key slots go through the row's indexer.
        view.Refreshers.Add(() =>
        {
            var row = SettingsStore.Current.Controls[action];
            bool waiting = BindingCapture.Waiting == (action, slot);
            caption.Text = waiting
                ? (slot == BindingSlot.Button ? Texts.Get("settings.controls.press_button") : Texts.Get("settings.controls.press_key"))
                : slot == BindingSlot.Button ? InputNames.ShownButtonLabel(row.Button) : InputNames.ShownKeyLabel(row[slot]);
            caption.Color = waiting ? UiPalette.Accent : UiPalette.Text;
        });
    }

    // ----- audio, display, camera -----

    private static SceneObject AudioPage(SceneObject card, SettingsPanelView view)
    {
        var page = UiKit.Group(card, "AudioPage", UiPlace.Fill());
        // A function rather than a stored object: the getters and setters below reach the settings
        // through SettingsStore.Current at the moment they run, so they follow it even if Current
        // comes to hold another object.
        var audio = () => SettingsStore.Current.Audio;
        Stepper(page, view, 0, "Master", Texts.Get("settings.audio.master"), 0, 100, 10, () => audio().Master, v => audio().Master = v, Percent);
        Stepper(page, view, 1, "Music", Texts.Get("settings.audio.music"), 0, 100, 10, () => audio().Music, v => audio().Music = v, Percent);
        Stepper(page, view, 2, "Effects", Texts.Get("settings.audio.effects"), 0, 100, 10, () => audio().Effects, v => audio().Effects = v, Percent);
        return page;
    }

    private static SceneObject DisplayPage(SceneObject card, SettingsPanelView view)
    {
        var page = UiKit.Group(card, "DisplayPage", UiPlace.Fill());
        var display = () => SettingsStore.Current.Display;
        Toggle(page, view, 0, "Fullscreen", Texts.Get("settings.display.fullscreen"), () => display().Fullscreen, v => display().Fullscreen = v);
        Toggle(page, view, 1, "Vsync", Texts.Get("settings.display.vsync"), () => display().Vsync, v => display().Vsync = v);
        // Clicks step through the enum's values in the order GetValues gives them. The shown text
        // is looked up by the value's lower-case name, so a new QualityLevel needs a text under
        // that key.
        Choice(page, view, 2, "Quality", Texts.Get("settings.display.quality"), Enum.GetValues<QualityLevel>(), () => display().Quality, v => display().Quality = v, q => Texts.Get("settings.display.quality." + q.ToString().ToLowerInvariant()));
        UiKit.Text(page, "QualityNote", UiPlace.At(0, 0, 746, RowY(2), 330, 52),
            Texts.Get("settings.display.quality_note"), 15, UiPalette.TextMuted, TextAlign.Left);
        Stepper(page, view, 3, "UiScale", Texts.Get("settings.display.text_size"), DisplaySettings.MinUiScale, DisplaySettings.MaxUiScale, 10,
            () => display().UiScale, v => display().UiScale = v, Percent);
        // A cap of 0 stands for no limit and gets its own words; other values are put into the
        // frames-per-second text.
        Choice(page, view, 4, "FrameRateCap", Texts.Get("settings.display.frame_cap"), DisplaySettings.FrameRateCaps, () => display().FrameRateCap, v => display().FrameRateCap = v,
            cap => cap == 0 ? Texts.Get("settings.display.no_cap") : Texts.Format("settings.display.fps", cap));
        // Sits on this page but is stored in the Hud settings, not in Display.
        Choice(page, view, 5, "TouchPads", Texts.Get("settings.display.pedals"), Enum.GetValues<TouchPadMode>(), () => SettingsStore.Current.Hud.TouchPads,
            v => SettingsStore.Current.Hud.TouchPads = v, TouchPadText);
        // Row 5 ends at 544 + 52 = 596, so this line at 606 clears it by 10. A further row would
        // start at 620 and run into it.
        UiKit.Text(page, "Note", UiPlace.At(0, 0, 60, 606, 760, 40),
            Texts.Get("settings.display.note"), 17, UiPalette.TextMuted, TextAlign.Left);
        return page;
    }

    /// <summary>The pedals' choice as the panel shows it: Auto says what it does.</summary>
    public static string TouchPadText(TouchPadMode mode) => mode switch
    {
        TouchPadMode.Auto => Texts.Get("settings.display.pedals.auto"),
        TouchPadMode.Always => Texts.Get("settings.display.pedals.always"),
        _ => Texts.Get("settings.display.pedals.never"),
    };

    private static SceneObject CameraPage(SceneObject card, SettingsPanelView view)
    {
        var page = UiKit.Group(card, "CameraPage", UiPlace.Fill());
        var camera = () => SettingsStore.Current.Camera;
        Stepper(page, view, 0, "FollowDistance", Texts.Get("settings.camera.distance"), CameraSettings.MinPercent, CameraSettings.MaxDistance, 10,
            () => camera().FollowDistance, v => camera().FollowDistance = v, Percent);
        Stepper(page, view, 1, "Height", Texts.Get("settings.camera.height"), CameraSettings.MinPercent, CameraSettings.MaxHeight, 10,
            () => camera().Height, v => camera().Height = v, Percent);
        Stepper(page, view, 2, "OrbitSensitivity", Texts.Get("settings.camera.orbit"), CameraSettings.MinSensitivity, CameraSettings.MaxSensitivity, 25,
            () => camera().OrbitSensitivity, v => camera().OrbitSensitivity = v, Percent);
        Toggle(page, view, 3, "InvertOrbit", Texts.Get("settings.camera.invert"), () => camera().InvertOrbit, v => camera().InvertOrbit = v);
        // Stored in the Ghost settings, although the switch is on the camera page.
        Toggle(page, view, 4, "Ghost", Texts.Get("settings.camera.ghost"), () => SettingsStore.Current.Ghost.Shown, v => SettingsStore.Current.Ghost.Shown = v);
        return page;
    }

    private static SceneObject AccessibilityPage(SceneObject card, SettingsPanelView view)
    {
        var page = UiKit.Group(card, "AccessibilityPage", UiPlace.Fill());
        var access = () => SettingsStore.Current.Accessibility;
        Toggle(page, view, 0, "SafePalette", Texts.Get("settings.access.palette"), () => access().SafePalette, v => access().SafePalette = v);
        Note(page, "SafePaletteNote", 0, Texts.Get("settings.access.palette_note"));
        Toggle(page, view, 1, "ShakeAndFlashes", Texts.Get("settings.access.shake"), () => access().ShakeAndFlashes, v => access().ShakeAndFlashes = v);
        Note(page, "ShakeAndFlashesNote", 1, Texts.Get("settings.access.shake_note"));
        Toggle(page, view, 2, "HoldToToggle", Texts.Get("settings.access.hold"), () => access().HoldToToggle, v => access().HoldToToggle = v);
        Note(page, "HoldToToggleNote", 2, Texts.Get("settings.access.hold_note"));
        Toggle(page, view, 3, "Captions", Texts.Get("settings.access.captions"), () => access().Captions, v => access().Captions = v);
        Note(page, "CaptionsNote", 3, Texts.Get("settings.access.captions_note"));
        // The current value comes from the text table in force, not from the saved code; a table
        // whose language Find does not know counts as English. PickLanguage does not call
        // SettingsStore.Changed itself, because Choice does so right after it.
        Choice(page, view, 4, "Language", Texts.Get("settings.language"), GameLanguages.All, () => GameLanguages.Find(Texts.Table.Language) ?? GameLanguages.English,
            PickLanguage, l => l.NativeName);
        Note(page, "LanguageNote", 4, Texts.Get("settings.language_note"));
        return page;
    }

    /// <summary>Keeps the player's pick and puts its texts in force for every screen built from now on.</summary>
    private static void PickLanguage(GameLanguage language)
    {
        SettingsStore.Current.Display.Language = language.Code;
        var host = Engine.Hosting.GameHost.Current;
        // Labels already built keep their old words. LanguageFollower notices by reference that
        // the table is another one and loads its scene again once the panel is closed.
        host.Strings = GameLanguages.TableOf(language);
        Engine.Diagnostics.Log.Info($"Language: {host.Strings.Language} (picked in Settings).");
    }

    /// <summary>
    /// Starts at 746, just right of the 220-wide button of a Toggle or Choice, which ends at 720.
    /// Beside a Stepper it would cover the bar, value and plus button, which reach to 1026.
    /// </summary>
    private static void Note(SceneObject page, string name, int row, string text) =>
        UiKit.Text(page, name, UiPlace.At(0, 0, 746, RowY(row), 330, 52), text, 15, UiPalette.TextMuted, TextAlign.Left);

    private static string Percent(int value) => Texts.Format("settings.percent", value);

    /// <summary>
    /// Row 0 is at 164, row 1 at 240, row 4 at 468; controls 52 high leave 24 between rows.
    /// </summary>
    private static float RowY(int row) => RowTop + 20 + (row * 76);

    private static void RowLabel(SceneObject page, string name, string text, int row) =>
        UiKit.Text(page, "Label " + name, UiPlace.At(0, 0, 60, RowY(row), 420, 52), text, 21, UiPalette.Text, TextAlign.Left, bold: true);

    /// <summary>A number with − and + buttons and a bar between them.</summary>
    private static void Stepper(SceneObject page, SettingsPanelView view, int row, string name, string text,
        int min, int max, int step, Func<int> get, Action<int> set, Func<int, string> format)
    {
        RowLabel(page, name, text, row);
        float y = RowY(row);
        // Clamping makes the last step shorter: with 0 to 100 by 10, 95 goes up to 100 and from
        // there down to 90. At a limit the value stays equal, so nothing is set and Changed is not
        // called. Min must not exceed max, or Math.Clamp throws.
        void Change(int by)
        {
            int next = Math.Clamp(get() + by, min, max);
            if (next != get())
            {
                set(next);
                SettingsStore.Changed();
            }
        }

        UiKit.Button(page, name + " Less", UiPlace.At(0, 0, 500, y, 60, 52), "-", ButtonStyle.Secondary, 30, () => Change(-step));
        // The offset of 16 centres the 20-high bar on the 52-high buttons.
        var bar = UiKit.Bar(page, name + " Bar", UiPlace.At(0, 0, 576, y + 16, 260, 20), UiPalette.Accent, 10f);
        var value = UiKit.Text(page, name + " Value", UiPlace.At(0, 0, 846, y, 110, 52), "", 21, UiPalette.Text, TextAlign.Center, bold: true);
        UiKit.Button(page, name + " More", UiPlace.At(0, 0, 966, y, 60, 52), "+", ButtonStyle.Secondary, 30, () => Change(step));
        view.Refreshers.Add(() =>
        {
            // The share of the range below the value: 70 in 0 to 100 fills 0.7. The cast keeps the
            // division from being done in whole numbers, which would show 0 for anything under
            // max, and a range without width gives a full bar instead of dividing by zero.
            bar.FillAmount = max > min ? (get() - min) / (float)(max - min) : 1f;
            value.Text = format(get());
        });
    }

    /// <summary>An on/off switch: one button that says what is set.</summary>
    private static void Toggle(SceneObject page, SettingsPanelView view, int row, string name, string text, Func<bool> get, Action<bool> set)
    {
        RowLabel(page, name, text, row);
        var button = UiKit.Button(page, name + " Switch", UiPlace.At(0, 0, 500, RowY(row), 220, 52), "", ButtonStyle.Tile, 22, () =>
        {
            set(!get());
            SettingsStore.Changed();
        });
        var caption = UiKit.CaptionOf(button)!;
        // Words and colour both come from the stored value, so the switch is also right when the
        // setting was changed elsewhere.
        view.Refreshers.Add(() =>
        {
            caption.Text = get() ? Texts.Get("settings.on") : Texts.Get("settings.off");
            caption.Color = get() ? UiPalette.Go : UiPalette.TextMuted;
        });
    }

    /// <summary>One of a few values: each click takes the next.</summary>
    private static void Choice<T>(SceneObject page, SettingsPanelView view, int row, string name, string text,
        IReadOnlyList<T> values, Func<T> get, Action<T> set, Func<T, string> format)
    {
        RowLabel(page, name, text, row);
        var button = UiKit.Button(page, name + " Choice", UiPlace.At(0, 0, 500, RowY(row), 220, 52), "", ButtonStyle.Tile, 22, () =>
        {
            // Stays -1 when the current value is not in the list, so that (-1 + 1) picks the first
            // entry. With three values, index 0 leads to 1 and index 2 leads to 3 % 3 = 0, back to
            // the start. The list must not be empty, since the remainder by zero throws, and
            // should hold no duplicates: the loop keeps the last match.
            int at = -1;
            for (int i = 0; i < values.Count; i++)
            {
                if (EqualityComparer<T>.Default.Equals(values[i], get()))
                {
                    at = i;
                }
            }

            set(values[(at + 1) % values.Count]);
            SettingsStore.Changed();
        });
        var caption = UiKit.CaptionOf(button)!;
        view.Refreshers.Add(() => caption.Text = format(get()));
    }
}
