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
          "name": "Past the trench",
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
          "name": "The factory, turned",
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

    // A level whose file reads well but whose kind's builder throws (here: parameters of another
    // kind, which no file can give) is taken out of play as a broken file would be.
    [Theory]
    [InlineData(13, 12)]
    [InlineData(22, 23)]
    [InlineData(28, 25)]
    public void ALevelItsKindCannotBuildIsUnavailableWithTheReasonAndTheOthersPlay(int broken, int neighbour)
    {
        var shipped = LevelCatalog.Load(LevelCatalog.ShippedFolder).Entries.Select(e => e.Definition!);
        LevelCatalog.Use(LevelCatalog.Of(shipped.Select(d => d.Number == broken ? d with { Parameters = new YardParameters() } : d)));
        using var log = new LogRecorder();

        var (host, pilot) = Start(broken);
        host.Run(1f, 1f / 30f);

        string file = LevelFile.NameOf(broken);
        var entry = LevelCatalog.Current.Entry(broken)!;
        Assert.False(entry.Available);
        Assert.Equal((file, "kind", "Level data broken"), (entry.Error!.File, entry.Error.Field, entry.Error.ShortReason));
        // Reported once, naming the file; what else the log says is what a broken file's level says too.
        var error = Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("Level file ", StringComparison.Ordinal));
        Assert.StartsWith($"Level file {file}: kind: building the ", error, StringComparison.Ordinal);
        var box = Sitework.Game.Scenes.Construction.ConstructionRig.Of(pilot.Scene)!.InstructionText.Text;
        Assert.Equal($"{LevelCatalog.UnavailableSummary} {error}", box);
        Assert.Null(GameManager.Instance.GameStatus);
        var controller = pilot.Scene.FindByTag(GameManager.ControllerTag)!.Get<Kesto_GameController>()!;
        Assert.Empty(controller.Levels[broken - 1].Objectives);
        Assert.NotEmpty(controller.Levels[neighbour - 1].Objectives);
        Assert.NotEmpty(controller.Levels[neighbour - 1].LevelObject!.Children);
        Assert.True(LevelCatalog.Current.Entry(neighbour)!.Available);

        // Back in the level selection its button cannot be pressed and says why.
        var (mode, inMode) = ((int)LevelId.FromGlobal(broken).Mode, LevelId.FromGlobal(broken).Index);
        host.Scenes.LoadNow("LevelSelection");
        host.Run(0.2f, 1f / 30f);
        host.ActiveScene!.FindByName("Mode" + mode.ToString(System.Globalization.CultureInfo.InvariantCulture))!.Get<Sitework.Engine.UI.Button>()!.Click();
        host.Run(0.2f, 1f / 30f);
        var mark = host.ActiveScene.FindComponents<UnavailableLevelMark>().Single(m => m.LevelInMode == inMode);
        Assert.False(mark.Button!.Interactable);
        Assert.True(mark.Reason!.Owner.ActiveSelf);
        Assert.Equal("Level data broken", mark.Reason.Text);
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
        Assert.Equal("This level is not available. Level file 12.json: name: missing", box);
        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.Contains(" failed in ", StringComparison.Ordinal));
        Assert.Null(GameManager.Instance.GameStatus);
    }
}
