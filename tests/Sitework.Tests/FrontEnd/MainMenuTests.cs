/*
 * Plays the main menu through the pointer and keyboard and checks what it leaves behind: scene
 * changes, dialogs, analytics events, the save file, stored item counts and requests to the
 * platform. Each test has its own FrontEndBed and starts the menu after preparing any state or
 * files the menu should find. Most effects can be asserted right after a tap, because the bed's
 * Tap already runs the frame in which a requested scene switch happens.
 */
using System.Globalization;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Input;
using Sitework.Engine.Platform;
using Sitework.Engine.Services;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Services;
using Sitework.Game.Storage;

namespace Sitework.Tests.FrontEnd;

public sealed class MainMenuTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Evaluated on each read against the current service instance, in the order the events were
    /// sent.
    /// </summary>
    private static IEnumerable<string> EventNames => AnalyticsService.Instance.Events.Select(e => e.Name);

    [Fact]
    public void ArrivingFromAPausedLevelTheMenuRunsWithSoundAndItsDialogsClosed()
    {
        // Imitates a level left while paused: time stopped and sound muted. Both belong to the
        // host and outlive a scene, so the menu has to restore them itself.
        bed.Host.Clock.TimeScale = 0f;
        bed.Host.Audio.ListenerPaused = true;

        bed.Start("MainMenu");
        // Escape stays down for the menu's first three frames and must neither open the exit
        // dialog nor leave the scene.
        bed.Host.Input.SetKey(Key.Escape, true);
        bed.Frames(3);

        Assert.Equal(1f, bed.Host.Clock.TimeScale);
        Assert.False(bed.Host.Audio.ListenerPaused);
        Assert.False(bed.Object("HelpScreen").ActiveSelf);
        Assert.False(bed.Object("ExitDialogue").ActiveSelf);
        Assert.Equal(["main_menu_started"], EventNames);
        Assert.Equal("started", AnalyticsService.Instance.UserProperty("main_menu_started"));
        Assert.Equal("MainMenu", bed.SceneName);
    }

    [Fact]
    public void ADamagedSettingsFileIsToldInTheMenuUntilThePlayerSaysOk()
    {
        // The JSON breaks off after "Audio", so it cannot be parsed.
        File.WriteAllText(Path.Combine(bed.DataFolder, Sitework.Game.Settings.SettingsStore.FileName), "{ \"Version\": 1, \"Audio\": ");
        bed.Relaunch();
        // Relaunch clears the process state but keeps the folder, so the load has to follow it,
        // and precede the menu that reports the damage.
        Sitework.Game.Settings.SettingsStore.Load();

        bed.Start("MainMenu");
        bed.Frames(2);
        var notice = bed.Object(Sitework.Game.Scenes.FrontEnd.SettingsDamageNotice.Name);
        Assert.True(notice.FindDescendant("Face")!.ActiveInHierarchy);
        // The notice names the copy under which the damaged file was put aside.
        Assert.Contains("settings.json.1.bad", notice.FindDescendant("Text")!.Get<Label>()!.Text);

        bed.Tap(bed.Get<Button>(Sitework.Game.Scenes.FrontEnd.SettingsDamageNotice.Name, "Dismiss"));
        bed.Frames(2);
        // Only the "Face" child is hidden; the notice object itself stays, so it can still be
        // looked up.
        Assert.False(notice.FindDescendant("Face")!.ActiveInHierarchy);

        // A fine file says nothing.
        bed.Relaunch();
        Sitework.Game.Settings.SettingsStore.Load();
        bed.Start("MainMenu");
        bed.Frames(2);
        Assert.False(bed.Object(Sitework.Game.Scenes.FrontEnd.SettingsDamageNotice.Name).FindDescendant("Face")!.ActiveInHierarchy);
    }

    [Fact]
    public void PlaySendsOneEndEventAndLeavesForTheLevelSelection()
    {
        bed.Start("MainMenu");

        bed.Tap("Play");

        Assert.Equal("LevelSelection", bed.SceneName);
        Assert.Equal(1, EventNames.Count(n => n == "main_menu_ended"));
        // Only the first two names are compared, because the level selection is already active and
        // sends its own start event.
        Assert.Equal(["main_menu_started", "main_menu_ended"], EventNames.Take(2));
        var ended = AnalyticsService.Instance.Events[1];
        Assert.Equal(("main_menu_ended", "main_menu_ended", "ended"), (ended.Name, ended.Parameter, ended.Value));
    }

    [Fact]
    public void ResetAsksFirstThenStartsEveryModeTheWalletAndTheStoreItemsOver()
    {
        // Each value differs from its fresh one (1, 1, 1 and 0), so a counter the reset forgets is
        // noticed.
        bed.WriteSave(s =>
        {
            (s.Level, s.Level_Destruction, s.Level_Road, s.Coins) = (4, 3, 6, 300);
            s.Players = [new PlayerStats { Name = "Bulldozer", Lock = false }];
        });
        // Store items are kept in the integer preferences, not in the save file, so the reset has
        // to clear both places.
        Sitework.Engine.Storage.IntPrefs.Set(StoreItems.TimeBonus, 3);
        Sitework.Engine.Storage.IntPrefs.Set(StoreItems.GoldPaint, 1);
        bed.Start("MainMenu");

        bed.Tap("ResetProgress");
        Assert.True(bed.Object("ResetDialog").ActiveInHierarchy);
        bed.Tap("Cancel");
        Assert.False(bed.Object("ResetDialog").ActiveSelf);
        Assert.Equal(300, SaveData.Instance!.Coins);

        bed.Tap("ResetProgress");
        bed.Tap("ConfirmReset");

        var save = SaveData.Instance!;
        Assert.Equal((1, 1, 1, 0), (save.Level, save.Level_Destruction, save.Level_Road, save.Coins));
        Assert.Empty(save.Players);
        Assert.Contains("New Game Creation Successful --> " + bed.SavePath, bed.Log.Messages(LogLevel.Information));
        // The file is read too, since a reset made only in memory would be undone at the next
        // launch.
        Assert.Contains("\"Coins\": 0", File.ReadAllText(bed.SavePath));
        Assert.All(StoreItems.Keys, item => Assert.Equal(0, StoreItems.Owned(item)));

        // The level selection shows the fresh progress without a restart.
        bed.Tap("Play");
        bed.Tap("Mode2");
        // The road counter was 6 before the reset and would have opened six tiles; now only level
        // 1 is open.
        var levels = Enumerable.Range(1, 10).Select(n => bed.Get<Button>(n.ToString(CultureInfo.InvariantCulture)).Interactable);
        Assert.Equal([true, false, false, false, false, false, false, false, false, false], levels);
    }

    [Fact]
    public void TheExitDialogQuitsOrClosesAgain()
    {
        bed.Start("MainMenu");

        bed.Tap("Exit");
        Assert.True(bed.Object("ExitDialogue").ActiveInHierarchy);
        bed.Tap("Stay");
        Assert.False(bed.Object("ExitDialogue").ActiveSelf);
        // Opening and closing the dialog must not count as a request to quit; only the Quit button
        // sets it.
        Assert.False(AppShell.QuitRequested);

        bed.Tap("Exit");
        bed.Tap("Quit");
        Assert.True(AppShell.QuitRequested);
    }

    [Fact]
    public void RateAndMoreGamesOpenTheStorePagesAndHelpOpensAndCloses()
    {
        bed.Start("MainMenu");

        bed.Tap("Rate");
        bed.Tap("MoreGames");
        bed.Tap("Help");
        Assert.True(bed.Object("HelpScreen").ActiveInHierarchy);
        // Looked up beneath HelpScreen, so that a control called "Close" in another dialog cannot
        // be tapped by mistake.
        bed.Tap(bed.Get<Button>("HelpScreen", "Close"));

        // The bed replaces the platform's opener with a list, so no browser starts and the order
        // of the two taps can be checked.
        Assert.Equal([StoreAddresses.OwnDetailsPage(), StoreAddresses.DeveloperPage], bed.Opened);
        Assert.Equal("https://store.example.com/details?id=com.sitework.game", bed.Opened[0]);
        Assert.False(bed.Object("HelpScreen").ActiveSelf);
    }
}
