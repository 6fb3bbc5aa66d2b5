/*
 * Plays levels into states where the job cannot be finished, or the machine cannot move, and
 * checks how the game answers. One test drives there with a pilot script; the others switch the
 * pilot off and move loads or press keys themselves. A lost job must end the level with a
 * LossCause and its matching text, while a spare load lost or a stuck machine must leave
 * GameStatus null. The tests read the outcome from the scene's controller and the cause from the
 * shared GameManager.
 */
using System.Collections;
using System.Numerics;
using Sitework.Game.Autoplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Tests.Game;

/// <summary>A level whose job can no longer be done says what happened and ends, instead of leaving the player stuck.</summary>
public class LostJobTests : WholeGameTest
{
    private const float Frame = 1f / 30f;

    // The truck parks at the far bay as the level asks, then stops beside the rocks bay, with its bed
    // only partly over it, and tips.
    private static IEnumerator TipBesideTheBay(Autopilot pilot, float sideways)
    {
        var level = LevelCatalog.Current.Definition(29)!;
        var rig = ConstructionRig.Of(pilot.Scene)!;
        // The last rocks bay is the one tipped at, and the first park bay is the stop on the way.
        // Last and First throw if the level has no such objective, and Bay must have a value.
        var bay = level.Objectives.Last(o => o.Goal == ObjectiveGoal.RocksBay).Bay!.Value;
        var stop = level.Objectives.First(o => o.Goal == ObjectiveGoal.Park).Bay!.Value;
        yield return pilot.Pause(0.3f);
        // Read before driving off, so that the wait below sees the count change when the park bay
        // is done; read after arriving, it could already hold the new count and the wait would run
        // out.
        int open = GameManager.Instance.Objectives;
        yield return pilot.DriveTo(stop.Position, arriveRadius: 0.8f);
        yield return pilot.Until(() => GameManager.Instance.Objectives != open, 10f, "the bay on the way");
        // Stops 8.2 short of the bay along Z and shifted along X by the caller's amount, 4.2 in
        // the test, at a lower cruise than the first leg. The offset is in world axes, so it suits
        // a bay approached along +Z.
        yield return pilot.DriveTo(bay.Position + new Vector3(sideways, 0, -8.2f), arriveRadius: 0.8f, cruise: 3f);
        yield return pilot.StopHere();
        yield return pilot.PressOver(rig.DumpTruck.Raise, 4f);
        yield return pilot.Until(() => GameManager.Instance.GameStatus is not null, 20f, "the level to end");
    }

    [Fact]
    public void RocksTippedBesideTheBayEndTheLevelWithAReasonThatSaysSo()
    {
        var (host, pilot) = Start(29);
        // Start hands back a pilot for the level; setting Script before the host runs makes it
        // play this tipping run.
        pilot.Script = p => TipBesideTheBay(p, sideways: 4.2f);
        var controller = pilot.Scene.FindComponent<Kesto_GameController>()!;
        var watch = pilot.Scene.FindComponent<TippedRocksWatch>()!;

        // 30 * 120 frames of 1/30 s allow 120 s of game time. If that runs out, the message gives
        // the pilot's failure, or else what it was doing.
        Assert.True(host.RunUntil(() => controller.HasEnded, 30 * 120, Frame), pilot.Failure ?? pilot.Doing);
        // The run above stops as soon as HasEnded is true, so the delay and half a second more
        // must pass before the failed panel and its text are checked.
        host.Run(controller.GameLooseDelay + 0.5f, Frame);

        Assert.Equal(LevelOutcome.Lost, controller.Outcome);
        Assert.Equal(LossCause.RocksOutsideBay, GameManager.Instance.LastLossCause);
        Assert.True(watch.RocksOutOfPlay >= 3, $"only {watch.RocksOutOfPlay} rocks were out of play");
        Assert.True(controller.Game_Elements.LevelFailed!.ActiveInHierarchy);
        Assert.Equal(LossCauseText.RocksOutsideBay, controller.Game_Elements.GameOverText!.Text);
    }
}

/// <summary>A load that falls off the site ends the level with its reason; a stuck machine is told so and offered the restart.</summary>
public class LostLoadAndStuckMachineTests : WholeGameTest
{
    private const float Frame = 1f / 30f;

    // The crane's load (levels 4 to 10) and the excavator's rocks (25, 28): as many lost as the job cannot spare.
    [Theory]
    [InlineData(4)]
    [InlineData(25)]
    public void ALoadThatFallsOffTheSiteEndsTheLevelWithAReasonThatSaysSo(int level)
    {
        var (host, pilot) = Start(level);
        // With the pilot's object inactive nothing drives the machine, so what happens next comes
        // from the moved loads alone.
        pilot.Owner.Active = false;
        host.Run(1f, Frame);
        var scene = pilot.Scene;
        var controller = scene.FindComponent<Kesto_GameController>()!;
        // Single throws unless exactly one watch is on an active object, so a watch belonging to
        // an inactive one is left out.
        var watch = scene.FindComponents<LoadLostWatch>().Single(w => w.Owner.ActiveInHierarchy);

        // Over the edge of the ground, one load more than the job can spare.
        foreach (var load in watch.Loads.Take(watch.MaySpare + 1))
        {
            // Only the height changes, to 20 under the limit the watch uses. One load more than
            // MaySpare is moved: with 2 to spare that is 3, with none it is 1.
            load.Transform.Position = load.Transform.Position with { Y = LoadLostWatch.LostBelow - 20f };
        }

        Assert.True(host.RunUntil(() => controller.HasEnded, 30 * 5, Frame), "the level went on without its load");
        host.Run(controller.GameLooseDelay + 0.5f, Frame);
        Assert.Equal(LevelOutcome.Lost, controller.Outcome);
        Assert.Equal(LossCause.LoadLost, GameManager.Instance.LastLossCause);
        Assert.Equal(LossCauseText.LoadLost, controller.Game_Elements.GameOverText!.Text);
    }

    [Fact]
    public void LosingALoadTheJobCanSpareIsNoFailure()
    {
        var (host, pilot) = Start(25);
        pilot.Owner.Active = false;
        host.Run(1f, Frame);
        var watch = pilot.Scene.FindComponents<LoadLostWatch>().Single(w => w.Owner.ActiveInHierarchy);
        // Without a spare load, losing one would rightly end the level and the checks below would
        // test the wrong case.
        Assert.True(watch.MaySpare >= 1, "the level has no rock to spare");
        var rock = watch.Loads[0];
        rock.Transform.Position = rock.Transform.Position with { Y = LoadLostWatch.LostBelow - 20f };
        host.Run(1f, Frame);

        Assert.Null(GameManager.Instance.GameStatus);
        Assert.False(pilot.Scene.FindComponent<Kesto_GameController>()!.HasEnded);
    }

    [Fact]
    public void AMachineDrivenIntoAWallIsToldItIsStuckAndOfferedTheRestartUntilItGetsFree()
    {
        var (host, pilot) = Start(1);
        pilot.Owner.Active = false;
        host.Run(1f, Frame);
        var scene = pilot.Scene;
        PutAwayTheJobCard(scene);
        var machine = Sitework.Engine.Vehicles.Vehicle.CurrentOf(scene)!;
        var watch = scene.FindComponent<Sitework.Game.Scenes.Hud.StuckMachineWatch>()!;
        // The wall goes 4 units ahead of where the machine stands now and is turned to its
        // heading. Atan2 takes X before Z, so facing +Z gives 0 degrees and facing +X gives 90.
        var ahead = machine.Transform.Position + (machine.Transform.Forward * 4f);
        float yaw = MathF.Atan2(machine.Transform.Forward.X, machine.Transform.Forward.Z) * 180f / MathF.PI;
        new BlockPiece("Test Wall", new GroundPose(ahead.X, ahead.Z, yaw), 12f, 3f, 1f, 0x888888).Build(scene.Create("Test Walls"));

        host.Input.SetKey(Sitework.Engine.Input.Key.W, true);
        // The key stays down through both runs, StuckAfter + 3 s in all. The card must be absent
        // one second before StuckAfter, counted from the key press, and shown by the end.
        host.Run(Sitework.Game.Scenes.Hud.StuckMachineWatch.StuckAfter - 1f, Frame);
        Assert.False(watch.ShowsStuck, "the card showed while the machine was still getting to the wall");
        host.Run(4f, Frame);
        host.Input.SetKey(Sitework.Engine.Input.Key.W, false);
        Assert.True(watch.ShowsStuck, $"pressed against the wall at {machine.ForwardSpeed:0.00} m/s, the machine was not seen stuck");
        Assert.True(watch.Card!.FindDescendant("Restart")!.Get<Sitework.Engine.UI.Button>()!.CanBeUsed, "the card offers no restart");

        host.Input.SetKey(Sitework.Engine.Input.Key.S, true);
        host.Run(3f, Frame);
        host.Input.SetKey(Sitework.Engine.Input.Key.S, false);
        Assert.False(watch.ShowsStuck, "the card stayed once the machine backed away");
        // Being stuck only offers the restart; the level itself must still be running.
        Assert.Null(GameManager.Instance.GameStatus);
    }
}
