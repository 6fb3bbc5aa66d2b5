/*
 * Checks the level selection scene by playing it: each test gets its own FrontEndBed, puts saves
 * or marks in place, starts the scene, taps buttons by name or presses Escape, then reads scene
 * objects, GameManager and the ad and analytics services. The flow under test runs from the mode
 * panel to the ten level tiles and on to the vehicle selection, and back the same way. Saved
 * progress has to be written before the scene starts. The last test builds a small scene of its
 * own to check how buttons are matched to levels.
 */
using System.Globalization;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.Services;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Play;

namespace Sitework.Tests.FrontEnd;

public sealed class LevelSelectionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each theory row gets its
    /// own bed, and Dispose resets the process-wide state before the next one.
    /// </summary>
    private readonly FrontEndBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Looked up again on each use, because a scene change replaces the component. It throws when
    /// the active scene has none.
    /// </summary>
    private Kesto_LevelSelection Selection => bed.Component<Kesto_LevelSelection>();

    /// <summary>
    /// Index 0 stands for level 1. The tiles are found by their object names "1" to "10", hence the
    /// culture-independent number format.
    /// </summary>
    private bool[] Playable() => Enumerable.Range(1, 10).Select(n => bed.Get<Button>(n.ToString(CultureInfo.InvariantCulture)).Interactable).ToArray();

    /// <summary>
    /// The mode picks which saved counter applies: the row with counters 1, 9, 4 and mode 1 uses
    /// destruction's 9, so nine tiles open. The number of tiles and the playable-levels limit both
    /// cap the result: counter 11 gives 10, and counter 10 with a limit of 6 gives 6. With locking
    /// off the counter is ignored and the limit alone decides. Mode 7 has no counter and opens
    /// nothing.
    /// </summary>
    [Theory]
    // locked, playable levels, construction, destruction, road counters, mode, playable buttons
    [InlineData(true, 10, 1, 1, 1, 0, 1)]
    [InlineData(true, 10, 1, 1, 1, 1, 1)]
    [InlineData(true, 10, 1, 1, 1, 2, 1)]
    [InlineData(true, 10, 1, 1, 4, 2, 4)]
    [InlineData(true, 10, 7, 1, 4, 0, 7)]
    [InlineData(true, 10, 1, 9, 4, 1, 9)]
    [InlineData(true, 10, 11, 1, 1, 0, 10)]
    [InlineData(true, 6, 10, 1, 1, 0, 6)]
    [InlineData(false, 6, 1, 1, 1, 1, 6)]
    [InlineData(true, 10, 5, 5, 5, 7, 0)]
    public void AModeUnlocksTheLevelsItsSavedCounterAllows(bool locked, int playableLevels, int level, int destruction, int road, int mode, int expected)
    {
        // WriteSave puts the previous SaveData.Instance back after writing, so the scene sees
        // these counters only by reading the file.
        bed.WriteSave(s => (s.Level, s.Level_Destruction, s.Level_Road) = (level, destruction, road));
        bed.Start("LevelSelection");
        // Set on the live component after the load but before a mode is chosen, since choosing the
        // mode is what applies them to the tiles.
        Selection.Locked = locked;
        Selection.PlayableLevels = playableLevels;

        // Modes 0 to 2 have buttons. A mode without one is passed straight to the component,
        // followed by one frame, because there is no tap to advance time.
        if (mode <= 2)
        {
            bed.Tap("Mode" + mode);
        }
        else
        {
            Selection.select_mode(mode);
            bed.Frames();
        }

        // With expected 4 the sequence is four times true, then six times false, so a gap in the
        // unlocked run fails as well as a wrong count.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i < expected), Playable());
        Assert.Equal(mode, GameManager.Instance.current_mode);
        Assert.False(bed.Object("Mode_Panel").ActiveSelf);
        Assert.True(bed.Object("level_selectin_Panel").ActiveInHierarchy);
        // The padlocks follow the buttons.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i >= expected), Enumerable.Range(1, 10).Select(n => bed.Object(n.ToString(CultureInfo.InvariantCulture), "Lock").ActiveSelf));
        // Every tile says which level it is; a locked one dimmed, with its padlock under the number.
        bed.Frames();
        for (int n = 1; n <= 10; n++)
        {
            var tile = bed.Get<Button>(n.ToString(CultureInfo.InvariantCulture));
            var caption = tile.Owner.Child(0).Get<Label>()!;
            Assert.True(caption.Owner.ActiveInHierarchy, $"tile {n} hides its number");
            Assert.Equal(n.ToString(CultureInfo.InvariantCulture), caption.Text);
            // Tiles count from 1 here, while the sequences above count from 0. With expected 4,
            // tile 4 is open and tile 5 is the first locked one.
            bool isLocked = n > expected;
            // A locked number must be visibly dimmed yet still readable, so its alpha has to lie
            // from 128 to 254; an open one is fully opaque.
            Assert.True(isLocked ? caption.Color.A is >= 128 and < 255 : caption.Color.A == 255, $"tile {n}: number alpha {caption.Color.A}");
            var padlock = bed.Get<Widget>(n.ToString(CultureInfo.InvariantCulture), "Lock").Rect;
            // On a tile 100 units high, the padlock must be less than 25 high and start past the
            // tile's centre, which keeps it off the number.
            Assert.True(padlock.Height < tile.Rect.Height / 4f && padlock.Y > tile.Rect.Center.Y, $"tile {n}: padlock at {padlock} over the number");
        }
    }

    [Fact]
    public void BeforeAModeIsChosenOnlyTheModePanelShowsAndALockedLevelCannotBeStarted()
    {
        bed.Start("LevelSelection");
        bed.Frames();
        Assert.True(bed.Object("Mode_Panel").ActiveInHierarchy);
        Assert.False(bed.Object("level_selectin_Panel").ActiveSelf);

        bed.Tap("Mode0");
        bed.Tap("2");

        // No save was written, so level 2 is locked. Had the tap on its tile counted, CurrentLevel
        // would be 2 instead of the 4 it holds with no level chosen.
        Assert.Equal(4, GameManager.Instance.CurrentLevel);
        Assert.False(bed.Object("LoadingScreen").ActiveSelf);
    }

    [Fact]
    public void ALevelButtonStoresTheLevelAndLoadsTheVehicleSelectionBehindTheLoadingScreen()
    {
        // A road counter of 3 makes tile 3 the last open one, so the test starts the highest level
        // allowed.
        bed.WriteSave(s => s.Level_Road = 3);
        bed.Start("LevelSelection");

        bed.Tap("Mode2");
        bed.Tap("3");

        Assert.Equal((3, 1, 2), (GameManager.Instance.CurrentLevel, GameManager.Instance.SessionStatus, GameManager.Instance.current_mode));
        Assert.True(bed.Object("LoadingScreen").ActiveInHierarchy);
        Assert.Contains("level_selection_ended", AnalyticsService.Instance.Events.Select(e => e.Name));
        Assert.Contains("click", bed.Host.Audio.Pending.Where(r => r.Kind == Sitework.Engine.Audio.AudioRequestKind.Play).Select(r => r.Clip!.Name));
        // The loading screen is still up after the three frames of the tap, so the vehicle
        // selection needs a few more; ten is the limit.
        Assert.True(bed.RunUntilScene("PlayerSelection", 10));
    }

    [Fact]
    public void TheSceneStartRequestsItsInterstitialThenSendsItsStartEvent()
    {
        bed.Start("LevelSelection");

        Assert.Contains(new AdRequest(AdRequestKind.Interstitial, Selection.SequenceID), bed.Ads.Requests);
        // Single also fails if the scene start sends a second event.
        var started = AnalyticsService.Instance.Events.Single();
        Assert.Equal(("level_selection_started", "main_menu_started", "started"), (started.Name, started.Parameter, started.Value));
    }

    [Fact]
    public void AWonLevelsTileShowsItIsDoneWithItsBestMarksInItsOwnModeOnly()
    {
        // Marks are stored per mode and level, and are recorded before the scene starts so that
        // the tiles can show them.
        Sitework.Game.Frontend.LevelMarks.Record(LevelId.Campaign(PlayMode.Construction, 1), 2);
        // Won out of turn (straight from the command line) while still locked: the padlock alone shows.
        Sitework.Game.Frontend.LevelMarks.Record(LevelId.Campaign(PlayMode.Construction, 4), 3);
        bed.Start("LevelSelection");
        bed.Tap("Mode0");
        bed.Frames(2);
        // A tick for the win, then two filled stars and an empty one for a best result of 2 out of
        // 3.
        Assert.Equal("\u2713 \u2605\u2605\u2606", bed.Get<Label>("1", "Marks").Text);
        Assert.Equal("", bed.Get<Label>("2", "Marks").Text);
        Assert.False(bed.Get<Button>("4").Interactable);
        Assert.Equal("", bed.Get<Label>("4", "Marks").Text);
        // Dark on the tile's yellow, as its number is.
        Assert.Equal(Sitework.Game.Scenes.Ui.UiPalette.TextOnAccent, bed.Get<Label>("1", "Marks").Color);

        // Tile 1 is the same object in each mode, so its marks text has to be cleared when a mode
        // without a win is shown.
        bed.Tap("Modes");
        bed.Tap("Mode2");
        bed.Frames(2);
        Assert.Equal("", bed.Get<Label>("1", "Marks").Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackGoesOneStepAtATimeFromTheVehicleStandToTheLevelsThenTheModesThenTheMenu(bool withEscape)
    {
        // Makes one step back in either way. Escape is released and given two frames so that the
        // next call counts as a new press; holding it for two frames must still move only one
        // step.
        void Back()
        {
            if (withEscape)
            {
                bed.Host.Input.SetKey(Key.Escape, true);
                bed.Frames(2);
                bed.Host.Input.SetKey(Key.Escape, false);
                bed.Frames(2);
            }
            else
            {
                bed.Tap("Back");
                bed.Frames(2);
            }
        }

        bed.Start("LevelSelection");
        bed.Tap("Mode2");
        bed.Tap("1");
        Assert.True(bed.RunUntilScene("PlayerSelection", 600));
        bed.Frames(2);

        Back();
        Assert.Equal("LevelSelection", bed.SceneName);
        // The scene was loaded anew, yet it opens on the tiles of mode 2 and skips the mode panel,
        // because the player came back from the vehicle stand.
        Assert.True(bed.Object("level_selectin_Panel").ActiveSelf);
        Assert.False(bed.Object("Mode_Panel").ActiveSelf);
        Assert.Equal(("CHOOSE A LEVEL", "ROAD WORKS"), (bed.Get<Label>("TopBar", "Title").Text, bed.Get<Label>("ModeName").Text));
        Assert.True(bed.Get<Button>("1").Interactable);
        Assert.Equal(2, GameManager.Instance.current_mode);

        Back();
        Assert.Equal("LevelSelection", bed.SceneName);
        Assert.True(bed.Object("Mode_Panel").ActiveSelf);
        Assert.False(bed.Object("level_selectin_Panel").ActiveSelf);
        Assert.Equal("CHOOSE A MODE", bed.Get<Label>("TopBar", "Title").Text);

        Back();
        Assert.Equal("MainMenu", bed.SceneName);

        // Play from the menu starts over at the modes.
        bed.Tap("Play");
        bed.Frames(2);
        Assert.True(bed.Object("Mode_Panel").ActiveSelf);
        Assert.False(bed.Object("level_selectin_Panel").ActiveSelf);
    }

    [Fact]
    public void TheBackButtonReturnsToTheMenu()
    {
        bed.Start("LevelSelection");

        bed.Tap("Back");

        Assert.Equal("MainMenu", bed.SceneName);
    }

    [Fact]
    public void OnTheDesktopOnePressOfEscapeGoesBackToTheMenu()
    {
        bed.Start("LevelSelection");
        bed.Frames(2);
        bed.Host.Input.SetKey(Key.Escape, true);
        bed.Frames(2);
        bed.Host.Input.SetKey(Key.Escape, false);
        bed.Frames(2);

        Assert.Equal("MainMenu", bed.SceneName);
    }

    [Fact]
    public void ButtonsAreBoundToLevelsInTheNumericOrderOfTheirNames()
    {
        // The children are deliberately out of order: "10" follows "1" as it would in a text sort,
        // "Bonus" has no number, and "11" is inactive.
        bed.Host.Scenes.Register("Shuffled", 9, scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.Add<UiCanvas>();
            var panel = scene.Create("Levels", canvas);
            foreach (var name in new[] { "1", "10", "Bonus", "2", "3", "4", "5", "6", "7", "8", "9", "11" })
            {
                var button = scene.Create(name, panel);
                button.Add<Button>();
                button.Active = name != "11";
            }

            scene.Create("Controller").Add<Kesto_LevelSelection>(s =>
            {
                s.LevelsPanel = panel;
                s.NextScene = Scenes.PlayerSelection;
            });
        });
        bed.Start("Shuffled");

        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "Bonus"], Selection.LevelButtons.Select(b => b.Owner.Name));
        Assert.Contains(bed.Log.Messages(LogLevel.Warning), m => m.Contains("'Bonus'"));
        // An inactive button is left out of the list and gets no click handler.
        Assert.Equal(0, bed.Get<Button>("11").ClickListenerCount);
        bed.Get<Button>("10").Click();
        Assert.Equal(10, GameManager.Instance.CurrentLevel);
        // The level comes from the place in the sorted list. "Bonus" sorts after the ten numbered
        // buttons, so it starts level 11.
        bed.Get<Button>("Bonus").Click();
        Assert.Equal(11, GameManager.Instance.CurrentLevel);
    }
}
