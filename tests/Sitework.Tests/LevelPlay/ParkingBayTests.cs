/*
 * Drives vehicles and rocks into the trigger zones of a running level and checks how a parking bay
 * fills, when it completes and what a fail zone does. A test starts a level, moves objects with
 * the fixture, lets time run and then reads the Parking_Trigger and the controller. Two tests use
 * the start's tweak to turn the first bay into one that counts rocks instead of parking time.
 * Times matter throughout: a parking bay needs five seconds, so waits are chosen just below or
 * well above that.
 */
using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;
using Sitework.Game.Scenes;
using Sitework.Game.World;

namespace Sitework.Tests.LevelPlay;

public sealed class ParkingBayTests : IDisposable
{
    private readonly LevelPlayFixture f = new();

    public void Dispose() => f.Dispose();

    private static float Fill(Parking_Trigger bay) => bay.parking_Fill_Bar!.FillAmount;

    /// <summary>
    /// The panel is the parent of the bar's own object; it is what gets shown and hidden, while the
    /// fill amount is kept on the bar.
    /// </summary>
    private static SceneObject Panel(Parking_Trigger bay) => bay.parking_Fill_Bar!.Owner.Parent!;

    [Fact]
    public void ABayKeepsItsFillWhenTheVehicleLeavesAndCompletesAfterFiveSecondsInAll()
    {
        f.Start(0, 1);
        var bay = f.Bay(0);
        var trigger = bay.Get<Parking_Trigger>()!;
        Assert.False(Panel(trigger).ActiveSelf);

        f.MoveInto(bay);
        f.Run(3);
        Assert.True(Panel(trigger).ActiveSelf);
        f.MoveAway();
        f.Run(0.1f);
        Assert.False(Panel(trigger).ActiveSelf);
        // Three of five seconds give 0.6, with some room for the frames around entering and
        // leaving. The ten seconds after this must neither drain nor add to it.
        Assert.InRange(Fill(trigger), 0.57f, 0.62f);
        f.Run(10);
        Assert.InRange(Fill(trigger), 0.57f, 0.62f);

        f.MoveInto(bay);
        // 3 s and 1.8 s make 4.8 s, just short of five, so the bay is still open. The next half
        // second takes it past the limit.
        f.Run(1.8f);
        Assert.False(trigger.completed);
        Assert.True(f.RunUntil(() => trigger.completed, 0.5f));
        Assert.True(f.Controller.HasEnded);
    }

    [Fact]
    public void ACompletedBayThatStaysCurrentDoesNotCompleteTheNextObjective()
    {
        // The designer gave both objectives the same bay: it stays live after the first.
        f.Start(0, 2, tweak: c => c.Levels[1].Objectives[1].FinishPoint = c.Levels[1].Objectives[0].FinishPoint);
        f.Park(f.Bay(0));
        Assert.True(f.Shown(f.Bay(0)));

        // Ten seconds is twice the filling time, enough to complete the second objective if a
        // completed bay went on counting.
        f.Run(10);

        Assert.Equal(1, f.Game.Objectives);
        Assert.False(f.Controller.HasEnded);
    }

    [Fact]
    public void ABayDoesNotFillWhileTheGameIsPaused()
    {
        f.Start(0, 1);
        var trigger = f.Bay(0).Get<Parking_Trigger>()!;
        f.MoveInto(f.Bay(0));
        f.Run(0.1f);
        // Parking must have begun before the pause, or an unchanged fill would prove nothing.
        Assert.True(trigger.isparking);
        float before = Fill(trigger);
        f.Controller.PauseGame();

        f.Run(10);

        Assert.Equal(before, Fill(trigger));
    }

    [Fact]
    public void ARocksBayCountsEveryRockEntryAndIgnoresTheVehicleExceptWhenItLeaves()
    {
        f.Start(0, 1, tweak: c => c.Levels[0].Objectives[0].FinishPoint!.Get<Parking_Trigger>()!.rocks_trigger = true);
        var bay = f.Bay(0);
        var trigger = bay.Get<Parking_Trigger>()!;
        var scene = f.Host.ActiveScene!;
        var center = bay.Transform.Position;

        f.MoveInto(bay);
        // Six seconds would fill a normal bay. With rocks_trigger set, the vehicle's stay adds
        // nothing and does not open the panel.
        f.Run(6);
        Assert.Equal((0f, false, false), (Fill(trigger), trigger.isparking, Panel(trigger).ActiveSelf));
        f.MoveAway();

        // Three rocks dropped in; one rolls out and is dropped back: the fourth entry fills the bay.
        var rocks = new[] { -1.5f, 0f, 1.5f }.Select(dx => Rocks.Make(scene, center + new Vector3(dx, 2, 2))).ToList();
        f.Run(1.5f);
        // Each rock entering adds 0.3, so three give 0.9.
        Assert.InRange(Fill(trigger), 0.89f, 0.91f);
        Assert.True(Panel(trigger).ActiveSelf);
        // A rock taken out subtracts nothing. Its return counts as a new entry, and 0.9 + 0.3
        // passes the full mark although only three rocks exist.
        LevelPlayFixture.Place(rocks[0], center + new Vector3(20, 0.5f, 0));
        f.Run(0.5f);
        Assert.InRange(Fill(trigger), 0.89f, 0.91f);
        Assert.False(trigger.completed);

        LevelPlayFixture.Place(rocks[0], center + new Vector3(0, 2, -2));
        Assert.True(f.RunUntil(() => trigger.completed, 1.5f));
        Assert.True(f.Controller.HasEnded);
    }

    [Fact]
    public void ThePlayersVehicleLeavingARocksBayHidesItsBar()
    {
        f.Start(0, 1, tweak: c => c.Levels[0].Objectives[0].FinishPoint!.Get<Parking_Trigger>()!.rocks_trigger = true);
        var trigger = f.Bay(0).Get<Parking_Trigger>()!;
        Rocks.Make(f.Host.ActiveScene!, f.Bay(0).Transform.Position + new Vector3(2, 2, 2));
        f.Run(1.5f);
        Assert.True(Panel(trigger).ActiveSelf);

        f.MoveInto(f.Bay(0));
        f.Run(0.5f);
        // The vehicle's exit hides the panel even in a rocks bay, though the rock is still inside
        // and its 0.3 stays on the bar.
        f.MoveAway();
        f.Run(0.5f);

        Assert.False(Panel(trigger).ActiveSelf);
        Assert.InRange(Fill(trigger), 0.29f, 0.31f);
    }

    [Fact]
    public void DrivingTwiceIntoAFailZoneEndsTheLevelOnce()
    {
        f.Start(0, 2);
        var trench = f.Level.LevelObject!.FindDescendant("Trench")!;

        f.MoveInto(trench);
        f.Run(0.5f);
        f.MoveAway();
        f.Run(0.5f);
        f.MoveInto(trench);
        // Waits out the controller's own delay before the failure panel, with time to spare for it
        // to appear.
        f.Run(f.Controller.GameLooseDelay + 2.5f);

        // The second entry does reach the controller, which answers with this warning. Sound and
        // event must still occur once; the event counts from zero, so level 2 reports
        // level_1_fail.
        Assert.Equal(["Game loose being called multiple times !"], f.Log.Messages(LogLevel.Warning));
        Assert.Equal([GameplaySounds.LevelFailed.Name], f.Host.Audio.PlayedOnce);
        Assert.Equal(1, f.EventNames.Count(e => e == "level_1_fail"));
        Assert.True(f.Shown(f.Ui.LevelFailed));
    }

    [Fact]
    public void OnlyThePlayersVehicleSetsOffAFailZoneOrATimeBay()
    {
        f.Start(0, 2);
        var scene = f.Host.ActiveScene!;
        var trench = f.Level.LevelObject!.FindDescendant("Trench")!;
        Rocks.Make(scene, trench.Transform.Position + new Vector3(0, 2, 0));
        Rocks.Make(scene, f.Bay(0).Transform.Position + new Vector3(0, 2, 0));
        // Longer than the five seconds a vehicle would need, so a rock taken for the player would
        // have filled the bay or failed the level by now.
        f.Run(6);

        Assert.Null(f.Game.GameStatus);
        Assert.Equal(0f, Fill(f.Bay(0).Get<Parking_Trigger>()!));
    }
}
