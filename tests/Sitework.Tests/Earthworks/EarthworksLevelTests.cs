/*
 * Plays the example pit from the docs from start to win, without a window or a person. The file is
 * copied into a temporary folder that serves as the custom levels folder; the level is chosen
 * through the GameManager, which must happen before the play scene loads, and an Autopilot then
 * runs the script for that level. The host steps until the controller reports a win or the frames
 * run out.
 */
using Sitework.Engine.Hosting;
using Sitework.Game.Autoplay;
using Sitework.Game.Earthworks;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Storage;
using Sitework.Tests.Game;
using Xunit.Abstractions;

namespace Sitework.Tests.Earthworks;

/// <summary>The earthworks levels: the example file plays as a custom level and the scripted player digs its pit.</summary>
public sealed class EarthworksLevelTests(ITestOutputHelper output) : WholeGameTest
{
    /// <summary>
    /// Each test has its own folder, deleted after the base class has cleaned up the game.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("sitework-earthworks-").FullName;

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holding docs/levels.md is found and
    /// takes the example from there, so it works at any build depth.
    /// </summary>
    public static string ExampleFile(string name)
    {
        var at = new DirectoryInfo(AppContext.BaseDirectory);
        while (at is not null && !File.Exists(Path.Combine(at.FullName, "docs", "levels.md")))
        {
            at = at.Parent;
        }

        return Path.Combine(at!.FullName, "docs", "examples", name);
    }

    [Fact]
    public void TheExamplePitIsDugOutByTheScriptedPlayerAsACustomLevel()
    {
        string file = Path.Combine(folder, "earthworks-pit.json");
        File.Copy(ExampleFile("earthworks-pit.json"), file);
        var id = LevelId.Custom(file, PlayMode.Destruction);
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes, new CustomLevels(folder));
        SaveOnFirstUse.Load();
        GameManager.Instance.Choose(id);
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        Assert.Null(scene.StartFailure);
        var controller = scene.FindByTag(GameManager.ControllerTag)!.Get<Kesto_GameController>()!;
        var ground = SoilGround.Of(scene)!;
        var goal = scene.FindComponent<EarthworksGoal>()!;
        scene.Create("Autopilot").Add<Autopilot>(a => a.Script = LevelScripts.For(id));
        // Taken before the autopilot has dug anything, as the measure for the volume check at the
        // end.
        double start = ground.Grid.Volume;

        // 60 × 270 = 16200 frames of 1/60 s, so the player has 270 s of game time, however long
        // the test takes.
        bool won = host.RunUntil(() => controller.Outcome == LevelOutcome.Won, maxFrames: 60 * 270, frameTime: 1f / 60f);
        output.WriteLine($"won {won} after {host.Clock.TimeSinceStart:0} s, the pit {goal.Progress:P0}");
        Assert.True(won, $"not won: the pit is {goal.Progress:P0} dug; {GameManager.Instance.Objectives} open, status {GameManager.Instance.GameStatus ?? "running"}");
        // Digging moves soil but must not make or lose it: ground and falling soil together stay
        // within 1 percent of the start.
        Assert.InRange(ground.Grid.Volume + ground.InFlight, start * 0.99, start * 1.01);
    }
}
