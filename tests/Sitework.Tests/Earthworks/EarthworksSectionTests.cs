/*
 * Plays each shipped earthworks level with the scripted player, then checks the menus that lead to
 * them. A level is taken from the catalog, chosen in the GameManager and loaded as the play scene,
 * where an Autopilot works until the win or the time limit. Soil is counted before and after, and
 * the progress and save files are read once the win has had time to be stored. The second test
 * clicks through the mode, level and vehicle screens, running the host after each click so that
 * the next scene becomes active.
 */
using Sitework.Engine.Hosting;
using Sitework.Engine.Storage;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Autoplay;
using Sitework.Game.Earthworks;
using Sitework.Game.Frontend;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.FrontEnd;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Storage;
using Sitework.Tests.Game;
using Xunit.Abstractions;

namespace Sitework.Tests.Earthworks;

/// <summary>
/// The earthworks levels the game ships: each is won by the scripted player with the soil's volume
/// kept, its win kept in the custom levels' progress file under its own key and never in the
/// save, and the section that lists them is reached from the modes.
/// </summary>
public sealed class EarthworksSectionTests(ITestOutputHelper output) : WholeGameTest
{
    public static TheoryData<string, string, int> Levels => new()
    {
        // The level, the vehicle it hands the player, and the most seconds the scripted player may take.
        { "cellar-pit", "Excavator", 200 },
        { "backfill-the-trench", "Bulldozer", 240 },
        { "level-the-slab-pad", "Bulldozer", 200 },
        { "load-the-truck", "Excavator", 280 },
        { "footing-and-load", "Excavator", 320 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheScriptedPlayerWinsEachEarthworksLevelAndItsWinIsKeptWithTheCustomLevels(string name, string driven, int seconds)
    {
        var catalog = EarthworksLevels.Catalog();
        // Single fails if the catalog lacks the level or lists its file name twice.
        var entry = catalog.Entries.Single(e => Path.GetFileNameWithoutExtension(e.Id.File) == name);
        Assert.True(entry.Available, entry.Error?.Message);
        var id = entry.Id;
        Assert.Equal("earthworks-" + name, id.Key);

        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        SaveOnFirstUse.Load();
        GameManager.Instance.Choose(id);
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        Assert.Null(scene.StartFailure);
        var controller = scene.FindByTag(GameManager.ControllerTag)!.Get<Kesto_GameController>()!;
        var ground = SoilGround.Of(scene)!;
        // Counted before the autopilot is added, while the soil still lies untouched in the
        // ground.
        double start = ground.Grid.Volume;
        scene.Create("Autopilot").Add<Autopilot>(a => a.Script = LevelScripts.For(id));
        host.Run(0.5f, 1f / 60f);
        // Half a second in, the vehicle under control must be the one the level hands out, not one
        // left from an earlier choice.
        Assert.Equal(driven, Vehicle.CurrentOf(scene)?.Owner.Name);

        // The limit is game time: 200 seconds for the cellar pit are 12000 frames of 1/60 s.
        bool won = host.RunUntil(() => controller.Outcome == LevelOutcome.Won, maxFrames: 60 * seconds, frameTime: 1f / 60f);
        // Inactive goals are included so that the message lists the progress of a goal that has
        // been switched off too.
        var goals = scene.FindComponents<EarthworksGoal>(includeInactive: true).ToList();
        output.WriteLine($"{name}: won {won} after {host.Clock.TimeSinceStart:0} s; {string.Join(", ", goals.Select(g => $"{g.Goal} {g.Progress:P0}"))}");
        Assert.True(won, $"{name} not won: {string.Join(", ", goals.Select(g => $"{g.Goal} {g.Progress:P0}"))}; {GameManager.Instance.Objectives} open");
        // Soil can also lie in truck beds and in tools when the win comes. With that held soil,
        // the ground and what is falling, the sum must be within 1 percent of the start.
        double held = scene.FindComponents<SoilBed>().Sum(b => (double)b.Held) + scene.FindComponents<SoilTool>().Sum(t => (double)t.Held);
        Assert.InRange(ground.Grid.Volume + ground.InFlight + held, start * 0.99, start * 1.01);

        // The win is looked for in the files six seconds after the outcome, not in the same frame.
        host.Run(6f, 1f / 30f);
        Assert.True(CustomLevelProgress.Of(id) is { Completed: true }, "the win is kept with the custom levels");
        Assert.Contains("earthworks-" + name, File.ReadAllText(CustomLevelProgress.FilePath), StringComparison.Ordinal);
        string save = AppFolders.Current.Data.File(Kesto_SaveLoad.SaveFileName);
        // A save that was never written passes as well; if there is one, it must not mention the
        // level.
        Assert.True(!File.Exists(save) || !File.ReadAllText(save).Contains(name, StringComparison.Ordinal), "nothing of it in the save");
    }

    [Fact]
    public void TheEarthworksSectionIsReachedFromTheModesAndListsTheFiveLevelsInOrder()
    {
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        SaveOnFirstUse.Load();
        var modes = host.Scenes.LoadNow(nameof(Sitework.Game.Play.Scenes.LevelSelection));
        modes.FindByName("Earthworks")!.Get<Button>()!.Click();
        host.Run(0.3f, 1f / 30f);
        // The click changes the scene, so the active one is fetched anew; the old variable still
        // refers to the mode screen.
        var screen = host.ActiveScene!;
        Assert.Equal(CustomLevelsScene.EarthworksName, screen.Name);

        // The prefix is cut off so that the rest can be compared with the level keys, in the order
        // the objects stand in the scene.
        var tiles = screen.AllObjects().Where(o => o.Name.StartsWith("Custom:earthworks-", StringComparison.Ordinal)).Select(o => o.Name["Custom:".Length..]).ToList();
        Assert.Equal(EarthworksLevels.Order.Select(n => "earthworks-" + n), tiles);
        // The campaign keeps its three modes of ten levels.
        Assert.Equal(3, LevelId.CampaignModes.Count);
        // Three modes of ten levels give 30, so the earthworks levels must not count as campaign
        // entries.
        Assert.Equal(30, LevelCatalog.Current.Entries.Count(e => e.Id.IsCampaign));

        // A tile goes on to the vehicle stand, and Back from there returns to this section.
        screen.FindByName("Custom:earthworks-cellar-pit")!.Get<Button>()!.Click();
        host.Run(0.3f, 1f / 30f);
        Assert.Equal(nameof(Sitework.Game.Play.Scenes.PlayerSelection), host.ActiveScene!.Name);
        Assert.True(EarthworksLevels.Holds(GameManager.Instance.Level));
        // Back is not clicked here: the catalog is asked which scene the chosen level returns to.
        Assert.Equal(CustomLevelsScene.EarthworksName, LevelCatalog.Current.ChooserScene(GameManager.Instance.Level));
    }
}
