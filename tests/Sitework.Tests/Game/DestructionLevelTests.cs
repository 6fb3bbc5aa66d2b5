/*
 * Checks the excavator tutorial of level 24, the match between buildings and objectives in the
 * breaking levels, and the tipping of the rocks in level 29. Start gives the host that advances
 * time and the pilot that plays the level's script; tests that only inspect a level or work it
 * themselves clear that script first. State is read from the ConstructionRig, the level's
 * objectives and the saved progress.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Services;
using Sitework.Engine.Vehicles;
using Sitework.Game.Gameplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Storage;
using Sitework.Game.World;
using Sitework.Tests.Storage;

namespace Sitework.Tests.Game;

/// <summary>The destruction levels' buildings and walls, and the excavator tutorial of the first breaker level.</summary>
public class DestructionLevelTests : WholeGameTest
{
    [Fact]
    public void OnAFreshSaveLevel24OpensTheExcavatorTutorialAndTheScriptedPlayerWalksItBeforeBreakingTheWall()
    {
        var (host, pilot) = Start(24);
        var rig = ConstructionRig.Of(pilot.Scene)!;
        var excavator = rig.Excavator;
        var game = GameManager.Instance;

        host.Run(0.2f, 1f / 30f);
        Assert.True(excavator.Tutorial.Owner.ActiveInHierarchy);
        Assert.False(excavator.Panel.Root.ActiveInHierarchy);
        Assert.True(excavator.Model.Breaker.ActiveSelf);
        Assert.False(excavator.Model.Bucket.ActiveSelf);
        Assert.Same(excavator.Model.Root.Get<Vehicle>(), Vehicle.CurrentOf(pilot.Scene));
        // Being the current vehicle is not enough to be driven: its controls stay off while the
        // tutorial is up.
        Assert.False(excavator.Model.Root.Get<Vehicle>()!.ControlsEnabled);

        // The tutorial's nine steps are pressed in turn; then the normal panel comes back.
        Assert.True(host.RunUntil(() => !excavator.Tutorial.Owner.ActiveInHierarchy, maxFrames: 30 * 20, frameTime: 1f / 30f));
        // The count is a zero-based step index, so it rests on the last step, 8 of nine.
        Assert.Equal(Crane_Tutorial.StepCount - 1, excavator.Tutorial.count);
        Assert.True(SaveData.Instance!.Excavator_tutorial_completed);
        Assert.True(excavator.Panel.Root.ActiveInHierarchy);
        // The tutorial must not use up an objective; the wall is broken only after it.
        Assert.Equal(LevelCatalog.Current.Definition(24)!.Objectives.Count, game.Objectives);

        Assert.True(host.RunUntil(() => game.Objectives == 0, maxFrames: 30 * 120, frameTime: 1f / 30f), $"open: {game.Objectives}, pilot: {pilot.Failure}");
        Assert.Null(game.GameStatus);
    }

    [Theory]
    [InlineData(21)]
    [InlineData(23)]
    [InlineData(24)]
    [InlineData(27)]
    [InlineData(30)]
    public void EachBreakIsAnObjectiveOfABuildingThatCountsClawHits(int globalLevel)
    {
        using var log = new LogRecorder();
        var (host, pilot) = Start(globalLevel);
        // With no script nothing gets broken, so the number of open objectives compared below is
        // still the full one.
        pilot.Script = null;
        host.Run(0.3f, 1f / 30f);

        // Global levels count from 1 and this array from 0, so level 21 is at index 20.
        var level = pilot.Scene.FindByTag(GameManager.ControllerTag)!.Get<Kesto_GameController>()!.Levels[globalLevel - 1];
        // Single throws on none or several, so this also demands exactly one breakable building in
        // the level.
        var building = level.LevelObject!.GetInChildren<Fracturable>().Single();
        Assert.Same(ClawHitRule.Instance, building.HitRule);
        Assert.Equal(LevelCatalog.Current.Definition(globalLevel)!.Objectives.Count, level.Objectives.Length);
        Assert.Equal(level.Objectives.Length, GameManager.Instance.Objectives);
        Assert.All(level.Objectives, o => Assert.False(string.IsNullOrWhiteSpace(o.Instruction)));
        // Looks at direct children only, and an inactive Bay is allowed.
        Assert.DoesNotContain(level.LevelObject!.Children, c => c.Name == "Bay" && c.ActiveSelf);
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheDumpTrucksRocksRideInTheBedUntilItIsTippedAndTheFarRunsRocksBayOpensOnlyAfterTheFarEnd()
    {
        var (host, pilot) = Start(29);
        pilot.Script = null;
        var rig = ConstructionRig.Of(pilot.Scene)!;
        var dump = rig.DumpTruck;
        host.Run(0.5f, 1f / 30f);

        var load = pilot.Scene.FindComponent<TippingLoad>()!;
        var level = pilot.Scene.FindByTag(GameManager.ControllerTag)!.Get<Kesto_GameController>()!.Levels[28];
        Assert.Equal(2, level.Objectives.Length);
        Assert.True(level.Objectives[0].FinishPoint!.ActiveInHierarchy);
        Assert.False(level.Objectives[1].FinishPoint!.ActiveInHierarchy);
        Assert.All(load.Load, r => Assert.Same(dump.BedHinge.Transform, r.Rock.Transform.Parent));

        // A little raise does not let go yet; a full one tips the rocks out behind the truck.
        dump.Bed.Right_Arrow_Pressed();
        // Stops at 80 percent of the share that frees the rocks, so the bed is visibly raised but
        // still short of letting go.
        host.RunUntil(() => dump.Bed.TipShare > TippingLoad.LooseFromShare * 0.8f, maxFrames: 300, frameTime: 1f / 30f);
        Assert.False(load.Released);
        // The button is still held, so the bed goes on rising past the release share and the rocks
        // get time to slide out.
        host.Run(3f, 1f / 30f);
        dump.Bed.Right_Arrow_Released();
        Assert.True(load.Released);
        // The back of the truck faces +Z here, so a rock is out when it lies more than 2 m further
        // along Z than the truck's root.
        var rear = dump.Root.Transform.Position.Z;
        Assert.All(load.Load, r =>
        {
            // On release the rocks change parent from the bed hinge to the load itself, so the
            // hinge no longer carries them.
            Assert.Same(load.Transform, r.Rock.Transform.Parent);
            Assert.True(r.Rock.Transform.Position.Y < 1f, "a rock still up in the bed");
            Assert.True(r.Rock.Transform.Position.Z > rear + 2f, "a rock not out at the back");
        });
    }
}
