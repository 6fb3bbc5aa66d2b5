/*
 * Saves a records file built by hand, then goes to the records screen as a player would, through
 * the button in the main menu, and checks the text in its cells. The expected texts follow from
 * the two runs and the one achievement put in at the start, so changing those numbers means
 * changing the checks too. Objects are looked up by name, which makes their names part of what is
 * tested.
 */
using Sitework.Engine.Hosting;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Records;
using Sitework.Game.Scenes;
using Sitework.Tests.Game;

namespace Sitework.Tests.Records;

/// <summary>The records screen shows what the records file holds, and its tabs switch between levels and achievements.</summary>
public class RecordsSceneTests : WholeGameTest
{
    [Fact]
    public void TheScreenShowsEachLevelsRecordEachMachinesWorkAndTheAchievements()
    {
        var records = new PlayRecords();
        records.Add(new RunSummary(LevelId.FromGlobal(12), "Skid Steer", false, 0, 0, null, new Dictionary<string, MachineTally>()));
        // This win joins the lost run above: two tries and one win on level 12, with the time,
        // stars and distance coming from this run alone.
        records.Add(new RunSummary(LevelId.FromGlobal(12), "Skid Steer", true, 83.45, 2, 40f, new Dictionary<string, MachineTally> { ["Road Roller"] = new(1520, 0, 0, 0) }));
        records.Achievements.Add("first-win");
        RecordsFile.Save(records);

        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.LoadNow(nameof(Sitework.Game.Play.Scenes.MainMenu));
        host.Run(0.1f);
        host.ActiveScene!.FindByName("Records")!.Get<Button>()!.Click();
        host.Run(0.2f);
        var scene = host.ActiveScene!;
        Assert.Equal(RecordsScene.Name, scene.Name);

        string Text(string name) => scene.FindByName(name)!.Get<Label>()!.Text;
        // 83.45 seconds is one minute and 23.45, shown to a tenth as 1:23.5, and two stars fill
        // two of the three signs.
        Assert.Equal(["1:23.5", "\u2605\u2605\u2606", "2", "1"], Enumerable.Range(1, 4).Select(c => Text($"Level 12 {c}")));
        Assert.Equal("\u2013", Text("Level 13 1"));
        Assert.Equal(["Road Roller", "1.5 km", "0", "0", "0"], Enumerable.Range(0, 5).Select(c => Text($"Machine Road Roller {c}")));
        Assert.Equal($"Achievements 1/{Achievements.All.Count}", UiKitCaption(scene.FindByName("AchievementsTab")!));

        // The achievement rows are absent until their tab is clicked, and after the click the
        // level rows are gone.
        Assert.Null(scene.FindByName("Achievement first-win"));
        scene.FindByName("AchievementsTab")!.Get<Button>()!.Click();
        host.Run(0.1f);
        Assert.Equal("\u2713 Breaking ground", scene.FindByName("Achievement first-win")!.FindDescendant("Title")!.Get<Label>()!.Text);
        Assert.Equal("1/10", scene.FindByName("Achievement wins-10")!.FindDescendant("Progress")!.Get<Label>()!.Text);
        Assert.Null(scene.FindByName("Level 12 1"));

        scene.FindByName("Back")!.Get<Button>()!.Click();
        host.Run(0.2f);
        Assert.Equal(nameof(Sitework.Game.Play.Scenes.MainMenu), host.ActiveScene!.Name);
    }

    private static string UiKitCaption(Sitework.Engine.Scenes.SceneObject button) => Sitework.Game.Scenes.Ui.UiKit.CaptionOf(button.Get<Button>()!)!.Text;
}
