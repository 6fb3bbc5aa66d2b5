using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Replays;
using Sitework.Engine.UI;
using Sitework.Game.Autoplay;
using Sitework.Game.Play;
using Sitework.Game.Replays;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.FrontEnd;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Storage;
using Sitework.Tests.Game;

namespace Sitework.Tests.LevelPlay;

/// <summary>
/// A level added by writing one file: it shows on the Custom levels screen, plays in the same scene
/// with the same HUD and panels, is won by the scripted player, and keeps its progress and replays
/// under its own name, never in the campaign's.
/// </summary>
public sealed class CustomLevelTests : WholeGameTest
{
    private readonly string extra = Directory.CreateTempSubdirectory("sitework-custom-").FullName;

    internal const string Yard = """
        {
          "kind": "yard-parking",
          "name": "Back lot",
          "title": "Back lot",
          "summary": "Park in the bay by the cabins.",
          "start": {"x": -20, "z": 36},
          "time": {"minutes": 1, "seconds": 30, "countdown": true},
          "rewards": [{"min": 1, "max": 100, "coins": 50}],
          "objectives": [
            {"goal": "park", "instruction": "Park in the bay ahead.", "bay": {"x": -20, "z": 14}}
          ]
        }
        """;

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(extra, recursive: true);
    }

    [Fact]
    public void ANewFileShowsOnTheCustomLevelsScreenAndIsWonByTheScriptedPlayerUnderItsOwnName()
    {
        File.WriteAllText(Path.Combine(extra, "back-lot.json"), Yard);
        File.WriteAllText(Path.Combine(extra, "broken.json"), "{ \"kind\": \"submarine\" }");
        var host = new GameHost();
        using var runs = new RunRecorder(host);
        GameScenes.RegisterAll(host.Scenes, new CustomLevels(extra));
        SaveOnFirstUse.Load();

        // Play, then Custom levels: the new level's tile, and the broken file's with its reason.
        host.Scenes.LoadNow("LevelSelection");
        host.Run(0.2f, 1f / 30f);
        host.ActiveScene!.FindByName("CustomLevels")!.Get<Button>()!.Click();
        host.Run(0.2f, 1f / 30f);
        Assert.Equal(CustomLevelsScene.Name, host.ActiveScene!.Name);
        var tile = host.ActiveScene.FindByName("Custom:custom-back-lot")!;
        Assert.Equal("Back lot", tile.Child(0).Get<Label>()!.Text);
        Assert.Equal("yard parking", tile.FindDescendant("Kind")!.Get<Label>()!.Text);
        Assert.Equal("Not won yet", tile.FindDescendant("Best")!.Get<Label>()!.Text);
        var broken = host.ActiveScene.FindByName("Custom:custom-broken")!;
        Assert.False(broken.Get<Button>()!.Interactable);
        Assert.Equal("kind: unknown kind \"submarine\"", broken.FindDescendant("Best")!.Get<Label>()!.Text);

        // Its tile picks it and goes on to the vehicle stand; the level plays with the scripted player.
        tile.Get<Button>()!.Click();
        host.Run(0.2f, 1f / 30f);
        Assert.Equal(nameof(Sitework.Game.Play.Scenes.PlayerSelection), host.ActiveScene!.Name);
        var game = GameManager.Instance;
        Assert.True(game.Level.IsCustom);
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        scene.Create("Autopilot").Add<Autopilot>(a => a.Script = LevelScripts.For(game.Level));
        var controller = scene.FindByTag(GameManager.ControllerTag)!.Get<Kesto_GameController>()!;
        Assert.Equal("Park in the bay ahead.", controller.Game_Elements.InstructionText!.Text);
        Assert.Single(controller.Levels);

        bool won = host.RunUntil(() => controller.Outcome == LevelOutcome.Won, maxFrames: 30 * 90, frameTime: 1f / 30f);
        Assert.True(won, $"not won: {game.Objectives} open, status {game.GameStatus ?? "running"}");
        host.Run(6f, 1f / 30f);

        // The same panels, titled by the file; the progress in its own file, the save untouched.
        Assert.True(controller.Game_Elements.LevelComplete!.ActiveSelf);
        Assert.False(controller.IsFinalLevel);
        Assert.Equal("Back lot", LevelNames.Of(controller));
        var record = CustomLevelProgress.Of(game.Level)!;
        Assert.True(record.Completed);
        Assert.Equal(1, record.Stars);
        Assert.InRange(record.BestSeconds, 1f, 80f);
        // The save's campaign counters stay as they were; only the coins it paid went in.
        var saved = SaveData.Instance!;
        Assert.Equal((1, 1, 1, 50), (saved.Level, saved.Level_Road, saved.Level_Destruction, saved.Coins));
        Assert.DoesNotContain("back-lot", File.ReadAllText(AppFoldersData(Kesto_SaveLoad.SaveFileName)), StringComparison.Ordinal);

        // The replay is filed under the level's own name and plays the custom level again.
        runs.Finish();
        var best = ReplayStore.BestOf(game.Level);
        Assert.EndsWith("best-custom-back-lot.swreplay", best, StringComparison.Ordinal);
        Assert.Equal(game.Level, RunStart.LevelOf(ReplayFile.Read(best)));
        Assert.DoesNotContain(Directory.GetFiles(ReplayStore.Folder), f => Path.GetFileName(f).Contains("level01", StringComparison.Ordinal));

        // Back on the screen the tile shows the best time and the marks; Next after the last custom level returns to it.
        controller.NextLevel();
        host.Run(0.2f, 1f / 30f);
        Assert.Equal(CustomLevelsScene.Name, host.ActiveScene!.Name);
        Assert.StartsWith("\u2713 best ", host.ActiveScene.FindByName("Custom:custom-back-lot")!.FindDescendant("Best")!.Get<Label>()!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ADamagedProgressFileIsKeptAsideAndTheProgressStartsAfresh()
    {
        var path = CustomLevelProgress.FilePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{ \"custom-x\": 5 }");
        using var log = new LogRecorder();
        var level = LevelId.Custom(Path.Combine(extra, "x.json"), PlayMode.Construction);

        Assert.Null(CustomLevelProgress.Of(level));
        CustomLevelProgress.Won(level, 2, 40f);

        Assert.Single(Sitework.Engine.Storage.DamagedFile.CopiesOf(path));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("is damaged") && m.Contains(".1.bad"));
        Assert.Equal(new CustomLevelRecord(true, 40f, 2), CustomLevelProgress.Of(level));
        CustomLevelProgress.Won(level, 1, 55f);
        Assert.Equal(new CustomLevelRecord(true, 40f, 2), CustomLevelProgress.Of(level));
    }

    private static string AppFoldersData(string name) => Sitework.Engine.Storage.AppFolders.Current.Data.File(name);
}
