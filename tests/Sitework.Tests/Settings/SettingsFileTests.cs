/*
 * Checks how SettingsStore loads, saves and guards the settings file, using real files in a
 * temporary folder. A test usually writes text to SettingsPath or changes the loaded settings and
 * calls Changed, then calls Load and looks at the values, the log, the folder and the notice for
 * the player. Three outcomes are kept apart: a good or partial file is used, an older file with a
 * key conflict is used with an information note, and a damaged file is set aside with a warning.
 * The store is static, so Dispose loads it again once the folder is gone.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;
using Sitework.Engine.Vehicles;
using Sitework.Game.Settings;
using Sitework.Game.Storage;
using Sitework.Tests.Storage;

namespace Sitework.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    /// <summary>
    /// Created before the test body runs, so it is already listening at the first Load and an empty
    /// warning list means that loading was quiet.
    /// </summary>
    private readonly LogRecorder log = new();

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
        SettingsStore.Load();
    }

    /// <summary>
    /// The very path the store reads and writes during a test, so text put here is what the next
    /// Load sees.
    /// </summary>
    private string SettingsPath => folder.File(SettingsStore.FileName);

    [Fact]
    public void EverySettingSurvivesARestart()
    {
        // The values set below move away from the defaults, for example audio from (80, 70, 100)
        // to (55, 0, 90), so a setting lost on the way shows up. The music at 0 also proves that
        // zero is not taken for a missing value.
        var s = SettingsStore.Load();
        s.Controls.Bind(GameAction.Throttle, BindingSlot.Key, "I");
        s.Controls.Clear(GameAction.Throttle, BindingSlot.AltKey);
        s.Controls.Bind(GameAction.Pause, BindingSlot.Button, "RightFaceUp");
        (s.Audio.Master, s.Audio.Music, s.Audio.Effects) = (55, 0, 90);
        (s.Display.Fullscreen, s.Display.Vsync, s.Display.Quality, s.Display.UiScale, s.Display.FrameRateCap) = (true, false, QualityLevel.Low, 140, 30);
        (s.Camera.FollowDistance, s.Camera.Height, s.Camera.OrbitSensitivity, s.Camera.InvertOrbit) = (150, 70, 200, true);
        var a = s.Accessibility;
        (a.SafePalette, a.ShakeAndFlashes, a.HoldToToggle, a.Captions) = (true, false, true, true);
        s.Ghost.Shown = false;
        s.Hud.TouchPads = TouchPadMode.Never;
        SettingsStore.Changed();

        var back = SettingsStore.Load();

        // Load must build a new object; if it handed back the same one, the comparisons below
        // would compare the settings with themselves.
        Assert.NotSame(s, back);
        Assert.True(SettingsStore.CameFromFile);
        Assert.All(GameActions.All, a => Assert.Equal(s.Controls[a], back.Controls[a]));
        // Key was rebound, AltKey was cleared and Button was left alone. The null has to survive
        // the file: a cleared slot must not get its default back.
        Assert.Equal(new ActionBinding("I", null, "LeftFaceUp"), back.Controls[GameAction.Throttle]);
        Assert.Equal("RightFaceUp", back.Controls[GameAction.Pause].Button);
        Assert.Equal("MiddleRight", back.Controls[GameAction.SwitchTool].Button);
        Assert.Equal((55, 0, 90), (back.Audio.Master, back.Audio.Music, back.Audio.Effects));
        Assert.Equal((true, false, QualityLevel.Low, 140, 30), (back.Display.Fullscreen, back.Display.Vsync, back.Display.Quality, back.Display.UiScale, back.Display.FrameRateCap));
        Assert.Equal((150, 70, 200, true), (back.Camera.FollowDistance, back.Camera.Height, back.Camera.OrbitSensitivity, back.Camera.InvertOrbit));
        // The percentages reach the camera as factors: 150 becomes 1.5, 70 becomes 0.7 and 200
        // becomes 2. Shakes follows the ShakeAndFlashes choice, which was switched off above.
        Assert.Equal(new CameraPreferences(1.5f, 0.7f, 2f, true, Shakes: false), CameraPreferences.Current);
        var b = back.Accessibility;
        Assert.Equal((true, false, true, true), (b.SafePalette, b.ShakeAndFlashes, b.HoldToToggle, b.Captions));
        Assert.False(back.Ghost.Shown);
        Assert.Equal(TouchPadMode.Never, back.Hud.TouchPads);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void WithoutAFileTheDefaultsHoldAndNothingIsWrittenUntilAChange()
    {
        var s = SettingsStore.Load();

        Assert.False(SettingsStore.CameFromFile);
        // Load alone must not create the file; only Changed writes it.
        Assert.False(File.Exists(SettingsPath));
        Assert.Equal((80, 70, 100), (s.Audio.Master, s.Audio.Music, s.Audio.Effects));
        Assert.Equal(CameraPreferences.Default, CameraPreferences.Current);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AFileWithOnlySomeSectionsKeepsTheDefaultsForTheRest()
    {
        // Leaves gaps at three levels: whole sections, the other values of Audio, and the other
        // two slots of the Minimap row.
        File.WriteAllText(SettingsPath, """{ "Version": 1, "Audio": { "Music": 20 }, "Controls": { "Minimap": { "Key": "N" } } }""");

        var s = SettingsStore.Load();

        Assert.Equal((80, 20, 100), (s.Audio.Master, s.Audio.Music, s.Audio.Effects));
        // A slot that a row does not mention keeps its default, unlike one written as null, which
        // is emptied.
        Assert.Equal(ControlBindings.Defaults[GameAction.Minimap] with { Key = "N" }, s.Controls[GameAction.Minimap]);
        Assert.Equal(ControlBindings.Defaults[GameAction.Throttle], s.Controls[GameAction.Throttle]);
        Assert.True(s.Display.Vsync);
        // A file written before the accessibility choices existed gets the usual game.
        var a = s.Accessibility;
        Assert.Equal((false, true, false, false), (a.SafePalette, a.ShakeAndFlashes, a.HoldToToggle, a.Captions));
        // A file from before ghosts could be switched off shows them.
        Assert.True(s.Ghost.Shown);
        // A file from before the HUD section: the pads come and go by themselves.
        Assert.Equal(TouchPadMode.Auto, s.Hud.TouchPads);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Each row pairs a file's text with a piece of the warning it must cause. In the last two rows
    /// both actions are named in the file, so neither gives way and the double binding counts as
    /// damage; an action the file leaves out is treated differently, as a later test shows.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not valid JSON")]
    [InlineData("[1, 2]", "does not hold a JSON object")]
    [InlineData("""{ "Audio": { "Music": 20 } }""", "version is not 1")]
    [InlineData("""{ "Version": 2 }""", "version is not 1")]
    [InlineData("""{ "Version": 1, "Audio": { "Music": 120 } }""", "Music is 120")]
    [InlineData("""{ "Version": 1, "Audio": { "Music": "loud" } }""", "Music is \"loud\"")]
    [InlineData("""{ "Version": 1, "Display": { "Quality": "Ultra" } }""", "Quality is \"Ultra\"")]
    [InlineData("""{ "Version": 1, "Display": { "Vsync": 1 } }""", "Vsync is 1")]
    [InlineData("""{ "Version": 1, "Accessibility": { "Captions": "yes" } }""", "Captions is \"yes\"")]
    [InlineData("""{ "Version": 1, "Accessibility": true }""", "Accessibility is not an object")]
    [InlineData("""{ "Version": 1, "Ghost": { "Shown": "yes" } }""", "Shown is \"yes\"")]
    [InlineData("""{ "Version": 1, "Ghost": false }""", "Ghost is not an object")]
    [InlineData("""{ "Version": 1, "Hud": { "TouchPads": "Sometimes" } }""", "TouchPads is \"Sometimes\"")]
    [InlineData("""{ "Version": 1, "Hud": { "TouchPads": 2 } }""", "TouchPads is 2")]
    [InlineData("""{ "Version": 1, "Hud": [] }""", "Hud is not an object")]
    [InlineData("""{ "Version": 1, "Controls": { "Jump": { "Key": "J" } } }""", "\"Jump\" is not an action")]
    [InlineData("""{ "Version": 1, "Controls": { "Throttle": { "Key": "Enter" } } }""", "not a key that can be bound")]
    [InlineData("""{ "Version": 1, "Controls": { "Throttle": { "Key": "Q" }, "ArrowLeft": { "Key": "Q" } } }""", "the key Q is bound twice")]
    [InlineData("""{ "Version": 1, "Controls": { "Pause": { "Button": "LeftFaceUp" }, "Throttle": { "AltKey": null } } }""", "the button LeftFaceUp is bound twice")]
    public void ADamagedFileGivesTheDefaultsWithAWarningAndIsKeptAside(string text, string reason)
    {
        File.WriteAllText(SettingsPath, text);

        var s = SettingsStore.Load();

        Assert.False(SettingsStore.CameFromFile);
        Assert.All(GameActions.All, a => Assert.Equal(ControlBindings.Defaults[a], s.Controls[a]));
        // One bad value rejects the whole file. The row without a Version holds a valid Music of
        // 20, yet the default 70 must come out.
        Assert.Equal(70, s.Audio.Music);
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        // The file is moved, not copied: the first copy gets the number 1 before the suffix, holds
        // the same text, and nothing is left under the usual name. The one warning must name that
        // copy so it can be found.
        var kept = Assert.Single(DamagedFile.CopiesOf(SettingsPath));
        Assert.Contains(kept, warning, StringComparison.Ordinal);
        Assert.Equal(SettingsPath + ".1" + SettingsStore.SetAsideSuffix, kept);
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.False(File.Exists(SettingsPath));
        // The player is told too, not only the log: their keys are back to the defaults.
        Assert.Contains("default settings and keys", SettingsStore.DamageNotice, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(kept), SettingsStore.DamageNotice, StringComparison.Ordinal);

        // The next change writes a good file again; the kept one stays.
        s.Audio.Music = 40;
        // The usual name is free again by now, so this save cannot destroy the damaged text.
        SettingsStore.Changed();
        Assert.Equal(40, SettingsStore.Load().Audio.Music);
        // The notice belongs to the latest Load, so a good one clears it.
        Assert.Null(SettingsStore.DamageNotice);
        Assert.Equal(text, File.ReadAllText(kept));
    }

    [Fact]
    public void ADamagedFileThatCannotBeKeptAsideIsNeverWrittenOverAndThePlayerIsTold()
    {
        // A folder by the file's name cannot be renamed as a file or written over.
        Directory.CreateDirectory(SettingsPath);
        // A file inside makes the folder non-empty and gives the test something whose survival it
        // can check.
        File.WriteAllText(Path.Combine(SettingsPath, "inside"), "the player's");

        var s = SettingsStore.Load();
        s.Audio.Music = 10;
        // The save cannot go through, so the change lives only in memory: Current still says 10
        // below, and both StorageHealth and the notice report the trouble.
        SettingsStore.Changed();

        Assert.Equal("the player's", File.ReadAllText(Path.Combine(SettingsPath, "inside")));
        Assert.Empty(DamagedFile.CopiesOf(SettingsPath));
        Assert.Contains("until the game ends", SettingsStore.DamageNotice, StringComparison.Ordinal);
        Assert.NotNull(StorageHealth.Problem);
        Assert.Equal(10, SettingsStore.Current.Audio.Music);
        // StorageHealth is static as well, and a problem left in it would show up in later tests.
        StorageHealth.Reset();
    }

    [Fact]
    public void EachDamageKeepsItsOwnNumberedCopyAndOnlyTheLastFiveStay()
    {
        // With Kept at 5 this makes seven damaged files, numbered 1 to 7. Copies 1 and 2 are
        // dropped and 3 to 7 stay, which is why the ranges below start at 3 whatever Kept is.
        for (int damage = 1; damage <= DamagedFile.Kept + 2; damage++)
        {
            File.WriteAllText(SettingsPath, "damage " + damage);
            // Moves the file just written out of the way, so the next round starts with no
            // settings file.
            SettingsStore.Load();
        }

        var copies = DamagedFile.CopiesOf(SettingsPath);
        // The order is compared too: CopiesOf must list the oldest copy first.
        Assert.Equal(
            Enumerable.Range(3, DamagedFile.Kept).Select(n => SettingsPath + "." + n + SettingsStore.SetAsideSuffix),
            copies);
        Assert.Equal(Enumerable.Range(3, DamagedFile.Kept).Select(n => "damage " + n), copies.Select(File.ReadAllText));
    }

    // A file of an earlier version of the game has no rows for the actions added since (the free
    // play's Tab and T) and may give their keys to something else.
    [Theory]
    [InlineData("Throttle", "Key", "T", GameAction.SwitchTool, BindingSlot.Key)]
    [InlineData("SteerLeft", "AltKey", "Tab", GameAction.NextMachine, BindingSlot.Key)]
    [InlineData("Pause", "Button", "LeftFaceUp", GameAction.Throttle, BindingSlot.Button)]
    [InlineData("Minimap", "Key", "Q", GameAction.ArrowLeft, BindingSlot.Key)]
    public void AnOldFileKeepsEveryBindingItHasAndTheUnnamedActionGivesWay(
        string action, string slot, string name, GameAction unnamed, BindingSlot emptied)
    {
        // Writes a row for each action except the two newer ones and the unnamed one, with
        // defaults everywhere but in the one changed slot. In the first case Throttle gets the key
        // T, which is the default of the missing SwitchTool, so SwitchTool must end up without a
        // key.
        var rows = GameActions.All.Where(a => a is not (GameAction.NextMachine or GameAction.SwitchTool) && a != unnamed)
            .Select(a => $"\"{a}\": {RowJson(a == Enum.Parse<GameAction>(action) ? ControlBindings.Defaults[a].With(Enum.Parse<BindingSlot>(slot), name) : ControlBindings.Defaults[a])}");
        // With two dollar signs only double braces mark an inserted value, so the single ones stay
        // as JSON text.
        string text = $$"""{ "Version": 1, "Controls": { {{string.Join(", ", rows)}} }, "Audio": { "Music": 25 } }""";
        File.WriteAllText(SettingsPath, text);

        var s = SettingsStore.Load();

        Assert.True(SettingsStore.CameFromFile);
        Assert.Equal(25, s.Audio.Music);
        Assert.Equal(name, s.Controls[Enum.Parse<GameAction>(action)][Enum.Parse<BindingSlot>(slot)]);
        // The binding in the file wins, and the missing action loses only the slot that clashes
        // instead of making the file count as damaged.
        Assert.Null(s.Controls[unnamed][emptied]);
        // Leaves out the two actions in the conflict; the others must have their defaults,
        // including newer ones the file does not name.
        Assert.All(GameActions.All.Where(a => a != unnamed && a.ToString() != action),
            a => Assert.Equal(ControlBindings.Defaults[a], s.Controls[a]));
        Assert.Empty(log.Messages(LogLevel.Warning));
        // The lost binding is logged as information, not as a warning, and the note must describe
        // the action that lost it.
        var note = Assert.Single(log.Messages(LogLevel.Information), m => m.Contains(SettingsStore.FileName, StringComparison.Ordinal));
        Assert.Contains(GameActions.Describe(unnamed), note, StringComparison.Ordinal);
        // The file is accepted, so it stays in place, no copy is made and the player gets no
        // notice.
        Assert.True(File.Exists(SettingsPath));
        Assert.Empty(DamagedFile.CopiesOf(SettingsPath));
        Assert.Null(SettingsStore.DamageNotice);
    }

    /// <summary>
    /// Writes all three slots, with an empty one as a bare null and not the text "null", so that it
    /// loads as empty and does not fall back to its default.
    /// </summary>
    private static string RowJson(ActionBinding row)
    {
        static string Name(string? n) => n is null ? "null" : $"\"{n}\"";
        return $$"""{ "Key": {{Name(row.Key)}}, "AltKey": {{Name(row.AltKey)}}, "Button": {{Name(row.Button)}} }""";
    }

    [Fact]
    public void SettingsNeverTouchTheSaveFile()
    {
        SaveData.Instance = new SaveData();
        // Has to leave a save file on disk, since its text is read next as the state to compare
        // with.
        Kesto_SaveLoad.LoadProgress();
        var save = folder.File(Kesto_SaveLoad.SaveFileName);
        string before = File.ReadAllText(save);

        var s = SettingsStore.Load();
        s.Controls.Bind(GameAction.Throttle, BindingSlot.Key, "I");
        s.Audio.Music = 0;
        SettingsStore.Changed();
        SettingsStore.Load();

        // The whole text is compared after a change, a save and a reload of the settings, so a
        // rewrite of the save file with any difference would fail.
        Assert.Equal(before, File.ReadAllText(save));
        Assert.DoesNotContain("Music", before, StringComparison.Ordinal);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }
}
