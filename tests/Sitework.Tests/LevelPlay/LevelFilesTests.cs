/*
 * Checks the level files that ship with the game, both as data and as the levels built from them.
 * Some tests read only the catalogue and compare numbers, such as rewards against vehicle prices
 * or start positions against a truck's path. Others start the level in the whole game or in the
 * rig fixture and compare the running scene with its file. The campaign number used here runs from
 * 1, while the controller's level list starts at 0, so lookups there subtract one.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;
using Sitework.Tests.Construction;
using Sitework.Tests.Game;

namespace Sitework.Tests.LevelPlay;

/// <summary>The shipped level files: all of them load, and what plays is what they say.</summary>
public sealed class LevelFilesTests : WholeGameTest
{
    public static TheoryData<int> EveryLevel => new(Enumerable.Range(1, LevelId.CampaignSlots));

    /// <summary>
    /// Loads the folder anew on each call, so tests share no catalogue. A level without a
    /// definition comes back as null and fails the test where it is first used.
    /// </summary>
    private static LevelDefinition Shipped(int number) => LevelCatalog.Load(LevelCatalog.ShippedFolder).Definition(number)!;

    [Fact]
    public void EveryShippedFileLoadsWithoutAnError()
    {
        // The recorder is set up before the load, so that errors logged while reading the files
        // are caught.
        using var log = new LogRecorder();
        var catalog = LevelCatalog.Load(LevelCatalog.ShippedFolder);

        // Compares the numbers in order, so a gap, a duplicate or a file out of place fails as
        // well as a missing one.
        Assert.Equal(Enumerable.Range(1, 30), catalog.Entries.Select(e => e.Number));
        Assert.All(catalog.Entries, e => Assert.True(e.Available, e.Error?.Message));
        Assert.Empty(log.Messages(LogLevel.Error));
        // Guards the other checks: without a single timed level, comparisons of the clock would
        // pass without testing a countdown.
        Assert.Contains(catalog.Entries, e => e.Definition!.Timed);
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void TheObjectivesShownInOrderAreTheFilesAndNothingOfTheLevelIsSwitchedOff(int global)
    {
        using var log = new LogRecorder();
        var file = Shipped(global);
        var (host, pilot) = Start(global);
        // Takes the script from the pilot, so that it does not play the level while the test
        // reports the objectives itself.
        pilot.Script = null;
        host.Step(1f / 30f);
        var controller = pilot.Scene.FindByTag(GameManager.ControllerTag)!.Get<Kesto_GameController>()!;
        var record = controller.Levels[global - 1];

        // Everything the level built stands, but the finish points that are not current yet.
        var waiting = record.Objectives.Skip(1).Select(o => o.FinishPoint).OfType<SceneObject>().ToHashSet();
        // The finish points after the first are expected to be off until their turn comes, so they
        // are taken out before the rest is required to be on.
        Assert.All(record.LevelObject!.Children.Where(c => !waiting.Contains(c)), c => Assert.True(c.ActiveSelf, $"{c.Name} of level {global} is switched off"));

        var shown = new List<string>();
        // Stops early once the game has a status. A level that ends too soon then gives a shorter
        // list than the file's, and the comparison below fails.
        for (int i = 0; i < file.Objectives.Count && GameManager.Instance.GameStatus is null; i++)
        {
            // The text is read before the objective is reported, because TaskComplete moves on to
            // the next instruction.
            shown.Add(controller.Game_Elements.InstructionText!.Text);
            GameManager.Instance.TaskComplete();
        }

        Assert.Equal(file.Objectives.Select(o => o.Instruction), shown);
        // The manager counts the objectives still open, so it must reach zero exactly when the
        // file's list is used up.
        Assert.Equal(0, GameManager.Instance.Objectives);
        Assert.Equal((file.Timed, file.Minutes, file.Seconds), (record.isTimeBased, record.Minutes, record.Seconds));
        Assert.Equal(file.Rewards.Select(r => (r.Min, r.Max, r.Coins)), record.RewardLevels.Select(r => (r.MinTime, r.MaxTime, r.RewardInfo[0].RewardAmount)));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void TheGameplayManagersMachinesForEachLevelAreTheOnesItsFileNeeds(int global)
    {
        var file = Shipped(global);
        // The rig fixture takes a mode and a level within it, so the campaign number is split
        // first: 12, for example, is road level 2.
        var level = LevelId.FromGlobal(global);
        var scene = RigFixture.Start((int)level.Mode, level.Index);
        var rig = scene.Rig;
        var road = file.Parameters as RoadWorksParameters;
        // Only road works have a vehicle to look up. For other kinds this stays null, and the last
        // entry below then covers all the road vehicles.
        var roadVehicle = road is null ? null : RoadWorksKind.VehicleOf(rig, file);

        // The breaker belongs to the excavator, so a breaker wall needs both, while pushing rocks
        // needs the excavator without it. Yard parking and demolition match no entry, so for them
        // every machine must be off.
        var expected = new Dictionary<string, bool>
        {
            ["crane"] = file.Kind == LevelKind.CraneDelivery,
            ["transport truck"] = file.Kind == LevelKind.CraneDelivery,
            ["excavator"] = file.Kind is LevelKind.BreakerWall or LevelKind.RocksPushed,
            ["breaker"] = file.Kind == LevelKind.BreakerWall,
            ["dump truck"] = file.Kind == LevelKind.RocksTipped,
            ["the road vehicle of its work"] = road is not null,
            ["any other road vehicle"] = false,
        };
        var actual = new Dictionary<string, bool>
        {
            ["crane"] = rig.Crane.Model.Root.ActiveSelf,
            ["transport truck"] = rig.TransportTruck.Root.ActiveSelf,
            ["excavator"] = rig.Excavator.Model.Root.ActiveSelf,
            ["breaker"] = rig.Excavator.Model.Breaker.ActiveSelf,
            ["dump truck"] = rig.DumpTruck.Root.ActiveSelf,
            ["the road vehicle of its work"] = roadVehicle?.ActiveSelf ?? false,
            ["any other road vehicle"] = rig.CementTrucks.Concat(rig.RoadRollers).Concat(rig.PaintTrucks).Any(v => v != roadVehicle && v.ActiveSelf),
        };

        // Comparing two dictionaries with the same keys checks all machines at once, and a failure
        // shows the names of those that differ.
        Assert.Equal(expected, actual);
    }

    [Theory]
    // mode, the dearest locked vehicle (cheapest first) that the mode's levels together pay for
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(1, 2)]
    public void EachModesLevelsTogetherPayForALockedVehicleButNotTheNextEvenWithSlowFinishesOfTheTimedOnes(int mode, int vehicle)
    {
        var catalog = LevelCatalog.Load(LevelCatalog.ShippedFolder);
        // Sorted from the cheapest up, so the vehicle column is a zero-based place in this list: 1
        // means the second cheapest locked vehicle.
        var prices = PlayerLineup.Choices.Where(c => c.Locked).Select(c => c.CoinsPrice).Order().ToList();

        int pay = catalog.OfMode((PlayMode)mode)
            .Select(e => e.Definition!)
            .Sum(Sitework.Tests.Game.CoinEconomyTests.NewcomerPay);

        Assert.True(pay >= prices[vehicle], $"mode {mode} pays {pay}, short of {prices[vehicle]}");
        // The pay has to lie from this vehicle's price up to, but not including, the next one's.
        // The dearest vehicle has no next price, so the upper check is skipped for it.
        if (vehicle + 1 < prices.Count)
        {
            Assert.True(pay < prices[vehicle + 1], $"mode {mode} pays {pay}, enough for {prices[vehicle + 1]} too");
        }
    }

    [Fact]
    public void TheDemolitionLevelsEachHaveTheirOwnBuildingInItsOwnSpotWithItsOwnChunkCount()
    {
        var seen = new List<(string Name, float X, float Z, int Chunks)>();
        // Each pass starts a game of its own and keeps plain values from it, so the buildings can
        // be compared after the loop.
        foreach (int global in new[] { 21, 22, 23, 30 })
        {
            var (host, pilot) = Start(global);
            pilot.Script = null;
            host.Step(1f / 30f);
            var building = pilot.Scene.FindComponent<Sitework.Engine.Fracture.Fracturable>()!;
            seen.Add((building.Owner.Name, building.Transform.Position.X, building.Transform.Position.Z, building.Chunks.Count));
        }

        Assert.Equal(4, seen.Select(b => b.Name).Distinct().Count());
        // Height is left out. The positions are compared exactly, so this proves that they differ,
        // not that they are far apart.
        Assert.Equal(4, seen.Select(b => (b.X, b.Z)).Distinct().Count());
        Assert.Equal(4, seen.Select(b => b.Chunks).Distinct().Count());
    }

    [Fact]
    public void InTheShortDumpRunThePlayersParkedVehicleStandsClearOfTheTrucksWayBackToTheBay()
    {
        var level = Shipped(26);
        var truck = new ConstructionLayout().DumpTruckPosition;
        // Single also requires the level to have exactly one rocks bay; with none or two it
        // throws.
        var bay = level.Objectives.Single(o => o.Goal == ObjectiveGoal.RocksBay).Bay!.Value;
        // The bay may lie on either side of the truck, so the ends are sorted first and then
        // widened by 6 m each. Across the path, half the truck's width is about 1.5 m, which
        // leaves some 4.5 m of the 6 m limit for the parked vehicle and a gap.
        float nearZ = MathF.Min(truck.Z, bay.Z) - 6f, farZ = MathF.Max(truck.Z, bay.Z) + 6f;

        // The truck (about 3 m wide) backs along x = its start, from its start to beyond the bay.
        bool inTheWay = MathF.Abs(level.Start.X - truck.X) < 6f && level.Start.Z > nearZ && level.Start.Z < farZ;
        Assert.False(inTheWay, $"the vehicle starts at ({level.Start.X}, {level.Start.Z}), in the truck's way");
    }

    [Fact]
    public void TheAnnotatedExampleOfTheFormatNotesIsLevel2AsShipped()
    {
        var notes = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder until a parent holds docs/levels.md, so the test
        // does not depend on how deep the build output lies. At the root, Parent is null and the
        // assertion below fails.
        while (notes is not null && !File.Exists(Path.Combine(notes.FullName, "docs", "levels.md")))
        {
            notes = notes.Parent;
        }

        Assert.NotNull(notes);
        string text = File.ReadAllText(Path.Combine(notes.FullName, "docs", "levels.md"));
        int from = text.IndexOf("```jsonc", StringComparison.Ordinal) + "```jsonc".Length;
        // Cuts out the text between the first jsonc fence and the next closing fence, so the
        // example must stay the first jsonc block on the page.
        string example = text[from..text.IndexOf("```", from, StringComparison.Ordinal)];

        var (level, error) = LevelFile.Parse(example, "example", 2);

        Assert.Null(error);
        var shipped = Shipped(2);
        Assert.Equal((shipped.Kind, shipped.Start, shipped.Timed, shipped.Minutes, shipped.Seconds), (level!.Kind, level.Start, level.Timed, level.Minutes, level.Seconds));
        Assert.Equal(shipped.Rewards, level.Rewards);
        Assert.Equal(shipped.Pieces, level.Pieces);
        // Objectives are compared by goal, instruction and bay only, so the example may differ in
        // other fields such as the messages.
        Assert.Equal(shipped.Objectives.Select(o => (o.Goal, o.Instruction, o.Bay)), level.Objectives.Select(o => (o.Goal, o.Instruction, o.Bay)));
    }

    [Fact]
    public void TheSiteTipsOfLevel3AreTheMessagesOfItsFile()
    {
        var (host, pilot) = Start(3);
        pilot.Script = null;
        host.Step(1f / 30f);
        var controller = pilot.Scene.FindByTag(GameManager.ControllerTag)!.Get<Kesto_GameController>()!;
        // The tips hang on the finish point of the first objective, one page for each message. The
        // comparison needs the same texts in the same order.
        var tips = controller.Levels[2].Objectives[0].FinishPoint!.Get<Sitework.Game.Gameplay.GameTutorial>()!;

        var shown = tips.Instruction.Select(page => page.FindDescendant("Text")!.Get<Sitework.Engine.UI.Label>()!.Text);

        Assert.Equal(Shipped(3).Objectives[0].Messages, shown);
    }
}
