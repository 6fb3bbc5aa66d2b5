using Sitework.Engine.Diagnostics;
using Sitework.Game.Scenes;
using Sitework.Game.World;

namespace Sitework.Tests.LevelPlay;

public sealed class ParkingBayTests : IDisposable
{
    private readonly LevelPlayFixture f = new();

    public void Dispose() => f.Dispose();

    private static float Fill(Parking_Trigger bay) => bay.parking_Fill_Bar!.FillAmount;

    [Fact]
    public void ABayKeepsItsFillWhenTheVehicleLeavesAndCompletesAfterFiveSecondsInAll()
    {
        f.Start(0, 1);
        var bay = f.Bay(0);
        var trigger = bay.Get<Parking_Trigger>()!;
        var panel = trigger.parking_Fill_Bar!.Owner.Parent!;
        Assert.False(panel.ActiveSelf);

        LevelPlayFixture.Enter(bay, f.Vehicle);
        Assert.True(panel.ActiveSelf);
        f.Run(3);
        LevelPlayFixture.Leave(bay, f.Vehicle);
        Assert.False(panel.ActiveSelf);
        Assert.InRange(Fill(trigger), 0.59f, 0.61f);
        f.Run(10);
        Assert.InRange(Fill(trigger), 0.59f, 0.61f);

        LevelPlayFixture.Enter(bay, f.Vehicle);
        f.Run(1.9f);
        Assert.False(trigger.completed);
        f.Run(0.15f);
        Assert.True(trigger.completed);
        Assert.True(f.Controller.HasEnded);
    }

    [Fact]
    public void ACompletedBayThatStaysCurrentDoesNotCompleteTheNextObjective()
    {
        // The designer gave both objectives the same bay: it stays live after the first.
        f.Start(0, 2, tweak: c => c.Levels[1].Objectives[1].FinishPoint = c.Levels[1].Objectives[0].FinishPoint);
        f.Park(f.Bay(0));
        Assert.True(f.Shown(f.Bay(0)));

        f.Run(10);

        Assert.Equal(1, f.Game.Objectives);
        Assert.False(f.Controller.HasEnded);
    }

    [Fact]
    public void ABayDoesNotFillWhileTheGameIsPaused()
    {
        f.Start(0, 1);
        var trigger = f.Bay(0).Get<Parking_Trigger>()!;
        LevelPlayFixture.Enter(f.Bay(0), f.Vehicle);
        f.Controller.PauseGame();

        f.Run(10);

        Assert.Equal(0f, Fill(trigger));
    }

    [Fact]
    public void ARocksBayCountsEveryRockEntryAndIgnoresTheVehicleExceptWhenItLeaves()
    {
        f.Start(0, 1, tweak: c => c.Levels[0].Objectives[0].FinishPoint!.Get<Parking_Trigger>()!.rocks_trigger = true);
        var bay = f.Bay(0);
        var trigger = bay.Get<Parking_Trigger>()!;
        var panel = trigger.parking_Fill_Bar!.Owner.Parent!;
        var rock = Rocks.Make(f.Host.ActiveScene!);

        LevelPlayFixture.Enter(bay, f.Vehicle);
        f.Run(6);
        Assert.Equal((0f, false, false), (Fill(trigger), trigger.isparking, panel.ActiveSelf));

        for (int i = 0; i < 3; i++)
        {
            LevelPlayFixture.Enter(bay, rock);
        }

        LevelPlayFixture.Leave(bay, rock);
        Assert.InRange(Fill(trigger), 0.89f, 0.91f);
        Assert.True(panel.ActiveSelf);
        Assert.False(trigger.completed);

        LevelPlayFixture.Leave(bay, f.Vehicle);
        Assert.False(panel.ActiveSelf);

        // The same rock falling back in is the fourth entry.
        LevelPlayFixture.Enter(bay, rock);
        Assert.True(trigger.completed);
        Assert.True(f.Controller.HasEnded);
    }

    [Fact]
    public void DrivingTwiceIntoAFailZoneEndsTheLevelOnce()
    {
        f.Start(0, 2);
        var trench = f.Level.LevelObject!.FindDescendant("Trench")!;

        LevelPlayFixture.Enter(trench, f.Vehicle);
        LevelPlayFixture.Enter(trench, f.Vehicle);
        f.Run(f.Controller.GameLooseDelay + 2.5f);

        Assert.Equal(["Game loose being called multiple times !"], f.Log.Messages(LogLevel.Warning));
        Assert.Equal([GameplaySounds.LevelFailed.Name], f.Host.Audio.PlayedOnce);
        Assert.Equal(1, f.EventNames.Count(e => e == "level_1_fail"));
        Assert.True(f.Shown(f.Ui.LevelFailed));
    }

    [Fact]
    public void OnlyThePlayersVehicleSetsOffAFailZoneOrABay()
    {
        f.Start(0, 2);
        var trench = f.Level.LevelObject!.FindDescendant("Trench")!;
        var rock = Rocks.Make(f.Host.ActiveScene!);

        LevelPlayFixture.Enter(trench, rock);
        LevelPlayFixture.Enter(f.Bay(0), rock);
        f.Run(6);

        Assert.Null(f.Game.GameStatus);
        Assert.Equal(0f, Fill(f.Bay(0).Get<Parking_Trigger>()!));
    }
}
