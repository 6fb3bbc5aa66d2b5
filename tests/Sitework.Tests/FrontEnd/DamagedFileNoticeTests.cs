using Sitework.Engine.Scenes;
using Sitework.Engine.Storage;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.FrontEnd;
using Sitework.Game.Storage;
using Sitework.Tests.Game;

namespace Sitework.Tests.FrontEnd;

/// <summary>
/// A damaged save or preference file is told in the window, in the menu and in play, naming where
/// the old file is kept, one notice after another, each put away with OK; the notice covers no
/// button. A folder standing at the save's name is told too, and the session plays from memory.
/// </summary>
public sealed class DamagedFileNoticeTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void TheMenuTellsOfEachDamagedFileInTurnUntilThePlayerSaysOkAndCoversNoButton()
    {
        File.WriteAllText(Path.Combine(bed.DataFolder, IntPrefs.FileName), "{ \"DataConsent\": 1, \"Broken\": NaN }");
        File.WriteAllText(bed.SavePath, "{ \"Level\": 3, ");
        bed.Relaunch();

        bed.Start("MainMenu");
        bed.Frames(2);

        // The preferences were read first (the consent), then the save.
        foreach (var kept in new[] { "prefs.json.1.bad", "SavedGame.json.1.bad" })
        {
            Assert.True(Face.ActiveInHierarchy, "no notice for " + kept);
            Assert.Contains(kept, NoticeText, StringComparison.Ordinal);
            Assert.All(bed.Scene.FindComponents<Button>().Where(b => b.CanBeUsed && b.Owner.Name != "Dismiss"), b => Assert.True(bed.Reachable(b), b.Owner.Name + " is covered"));
            bed.Tap(bed.Get<Button>(DamagedFileNotice.Name, "Dismiss"));
            bed.Frames(2);
        }

        Assert.False(Face.ActiveInHierarchy);
        Assert.Equal(1, IntPrefs.Get("DataConsent"));

        // Put away for the session: the next screen does not show it again.
        bed.Start("MainMenu");
        bed.Frames(2);
        Assert.False(Face.ActiveInHierarchy);
    }

    [Fact]
    public void AFolderAtTheSavesNameIsLeftAloneToldAndTheSessionPlaysFromMemory()
    {
        Directory.CreateDirectory(bed.SavePath);
        File.WriteAllText(Path.Combine(bed.SavePath, "someone's.txt"), "kept");
        bed.Relaunch();

        bed.Start("MainMenu");
        bed.Frames(2);

        Assert.Contains("A folder stands where your progress file", NoticeText, StringComparison.Ordinal);
        Assert.Contains("SavedGame.json", StorageHealth.Problem, StringComparison.Ordinal);
        Assert.True(bed.Object(StorageBanner.Name).FindDescendant("Face")!.ActiveInHierarchy);

        // Progress lives in memory; nothing is written into or over the folder.
        SaveData.Instance!.Coins += 250;
        Kesto_SaveLoad.SaveProgress();
        Assert.Equal(250, SaveData.Instance.Coins);
        Assert.Equal(["someone's.txt"], Directory.GetFileSystemEntries(bed.SavePath).Select(Path.GetFileName));
        Assert.Empty(DamagedFile.CopiesOf(bed.SavePath));
    }

    private SceneObject Face => bed.Object(DamagedFileNotice.Name).FindDescendant("Face")!;

    private string NoticeText => bed.Object(DamagedFileNotice.Name).FindDescendant("Text")!.Get<Label>()!.Text;
}

/// <summary>In play the notice stands in the HUD, beside the job card, over no button of it.</summary>
public sealed class DamagedFileNoticeInPlayTests : WholeGameTest
{
    [Fact]
    public void ALevelStartedWithADamagedSaveTellsItInTheHudOverNoButton()
    {
        var save = AppFolders.Current.Data.File(Kesto_SaveLoad.SaveFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.WriteAllText(save, "not a save");

        var (host, _) = Start(3);
        host.Run(0.5f, 1f / 60f);

        var notice = host.ActiveScene!.FindByName(DamagedFileNotice.Name)!;
        Assert.True(notice.FindDescendant("Face")!.ActiveInHierarchy);
        Assert.Contains("SavedGame.json.1.bad", notice.FindDescendant("Text")!.Get<Label>()!.Text, StringComparison.Ordinal);
        var scene = host.ActiveScene;
        foreach (var button in scene.FindComponents<Button>().Where(b => b.CanBeUsed && b.Owner.Name != "Dismiss"))
        {
            Assert.True(UiPointer.ButtonOf(UiPointer.HitTest(scene, button.Rect.Center)) == button, button.Owner.Name + " is covered by the notice");
        }
    }
}
