using Sitework.Engine.Diagnostics;
using Sitework.Engine.Fracture;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Levels;
using Sitework.Tests.Game;

namespace Sitework.Tests.LevelPlay;

/// <summary>A new level of an existing kind is one new file in the levels folder, and the scripted player wins it.</summary>
public sealed class NewLevelFileTests : WholeGameTest
{
    private readonly string folder = Directory.CreateTempSubdirectory("sitework-levels-").FullName;

    // A yard level with bays of its own, reached round a trench by way of the points its objectives give.
    private const string YardLevel = """
        {
          "kind": "yard-parking",
          "summary": "A new yard level: two bays past a trench.",
          "start": {"x": -20, "z": 36, "yaw": 0},
          "time": {"minutes": 1, "seconds": 30, "countdown": true},
          "rewards": [{"min": 1, "max": 100, "coins": 50}],
          "pieces": [{"type": "trench", "x": -20, "z": 18, "width": 6, "length": 6}],
          "objectives": [
            {"goal": "park", "instruction": "Round the trench to the bay beyond it.", "bay": {"x": -20, "z": 0}, "via": [{"x": -12, "z": 18}]},
            {"goal": "park", "instruction": "Now the bay by the fence.", "bay": {"x": -40, "z": 6, "yaw": 90}}
          ]
        }
        """;

    // A demolition level with the factory in a new spot, turned to face the gate side, and two breaks.
    private const string DemolitionLevel = """
        {
          "kind": "demolition",
          "summary": "A new demolition level: the old factory, turned.",
          "start": {"x": 0, "z": 40},
          "time": {"minutes": 2, "seconds": 10},
          "rewards": [{"min": 1, "max": 100, "coins": 80}],
          "objectives": [
            {"goal": "break", "instruction": "Ram the old factory (1 of 2)."},
            {"goal": "break", "instruction": "Ram the old factory (2 of 2)."}
          ],
          "parameters": {"building": "factory", "spot": {"x": -16, "z": 10, "yaw": 20}}
        }
        """;

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(2, YardLevel)]
    [InlineData(22, DemolitionLevel)]
    public void ALevelFileWrittenIntoTheLevelsFolderLoadsAndIsWonByTheScriptedPlayer(int global, string json)
    {
        File.WriteAllText(Path.Combine(folder, LevelFile.NameOf(global)), json);
        using var log = new LogRecorder();
        LevelCatalog.Folder = folder;

        var level = LevelCatalog.Current.Definition(global);
        Assert.NotNull(level);
        var (host, pilot) = Start(global);
        var game = GameManager.Instance;
        var controller = pilot.Scene.FindByTag(GameManager.ControllerTag)!.Get<Kesto_GameController>()!;
        Assert.Equal(level.Objectives.Select(o => o.Instruction), controller.Levels[global - 1].Objectives.Select(o => o.Instruction));
        if (level.Kind == LevelKind.Demolition)
        {
            Assert.Equal(-16f, pilot.Scene.FindComponent<Fracturable>()!.Transform.Position.X, 0.01f);
        }

        bool won = host.RunUntil(() => game.Objectives == 0 && game.GameStatus is null, maxFrames: 30 * 60 * 3, frameTime: 1f / 30f);

        Assert.True(won, $"not won: {game.Objectives} open, status {game.GameStatus ?? "running"}, pilot: {pilot.Failure ?? "no failure"}");

        // The other 29 files are missing from this folder: each is reported once, and nothing else went wrong.
        Assert.Equal(29, log.Messages(LogLevel.Error).Count(m => m.Contains(": file: not found", StringComparison.Ordinal)));
        Assert.All(log.Messages(LogLevel.Error), m => Assert.Contains(": file: not found", m));
    }

    [Fact]
    public void ABrokenLevelStartedStraightAwayTellsThePlayerWhatIsWrongAndTheFrameGoesOn()
    {
        File.WriteAllText(Path.Combine(folder, LevelFile.NameOf(12)), "{ \"kind\": \"road-works\" }");
        using var log = new LogRecorder();
        LevelCatalog.Folder = folder;

        var (host, pilot) = Start(12);
        host.Run(1f, 1f / 30f);

        var box = Sitework.Game.Scenes.Construction.ConstructionRig.Of(pilot.Scene)!.InstructionText.Text;
        Assert.Equal("This level is not available. Level file 12.json: time: missing", box);
        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.Contains(" failed in ", StringComparison.Ordinal));
        Assert.Null(GameManager.Instance.GameStatus);
    }
}
