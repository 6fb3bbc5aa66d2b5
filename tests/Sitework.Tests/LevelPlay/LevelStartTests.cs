/*
 * Starts levels through the LevelPlayFixture and checks the state the game stands in at that
 * moment: which level, vehicle, controls, camera and objective are live. Each test calls f.Start
 * first, since the scene, controller and level it reads come from that call, and then acts through
 * the game manager, the controller or a parked vehicle. The later tests cover changes after the
 * start, such as the next objective or another vehicle. The fixture belongs to one test instance
 * and is disposed with it, so no test sees another's level.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Services;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;
using Sitework.Game.Storage;

namespace Sitework.Tests.LevelPlay;

public sealed class LevelStartTests : IDisposable
{
    private readonly LevelPlayFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The rows fix the shift per mode: mode 0 adds nothing, mode 2 adds 10 and mode 1 adds 20, so
    /// mode 2 with level 3 gives 13. A number that already lies in its mode's range must come back
    /// unchanged, or a retry of 23 would end up at 43.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(2, 3, 13)]
    [InlineData(1, 3, 23)]
    [InlineData(1, 23, 23)] // already shifted (a retry): not shifted again
    [InlineData(2, 14, 14)]
    public void TheChosenLevelIsShiftedToItsGlobalNumberOnceAndOnlyItStays(int mode, int chosen, int global)
    {
        var controller = f.Start(mode, chosen, player: 1);

        Assert.Equal(global, f.Game.CurrentLevel);
        Assert.Equal((global, global), (controller.CurrentLevelNumber, controller.StartLevel));
        // The event counts levels from zero, so level 13 reports 12. The text is compared exactly,
        // spelling included.
        Assert.Equal(["level_" + (global - 1) + "_staretd"], f.EventNames);

        // Only the played level's objects and spawn point are left, and its level object is on.
        var scene = f.Host.ActiveScene!;
        Assert.Equal(["Level_" + global], scene.FindByName("Levels")!.Children.Select(c => c.Name));
        Assert.Equal(["Spawn_" + global], scene.FindByName("SpawnPoints")!.Children.Select(c => c.Name));
        Assert.True(f.Level.LevelObject!.ActiveInHierarchy);

        // The chosen vehicle stands on the spawn point, drives, and only its controls show.
        var vehicle = f.Context!.Players[1];
        Assert.Same(vehicle, controller.DrivenVehicle);
        Assert.Equal(f.Level.PrimaryPlayer.SpawnPoint!.Position, vehicle.Transform.Position);
        // Five vehicles are in the scene and only index 1 may be on. The controls below follow the
        // same index, but through their alpha and not through being switched off.
        Assert.Equal([false, true, false, false, false], f.Context.Players.Select(p => p.ActiveSelf));
        Assert.Equal([0f, 1f, 0f, 0f, 0f], controller.Players.Select(p => p._PlayerControlsGroup!.Alpha));
        Assert.Same(vehicle.Get<Vehicle>(), Vehicle.CurrentOf(scene));
        Assert.Same(vehicle, f.Context.FollowCamera.Target);

        // The first objective's marker and instruction show, the banner is hidden.
        Assert.Equal(f.Level.Objectives[0].Instruction, f.Ui.InstructionText!.Text);
        Assert.True(f.Shown(f.Bay(0)));
        Assert.Contains(f.Ads.Requests, r => r.Kind == AdRequestKind.HideBanner);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheGameplaySceneStartedFirstLoadsTheSavedProgressItself()
    {
        // Progress is written to storage first. The start then gets an empty SaveData and a
        // cleared Initialized flag, so level 6 and 250 coins can only come back if the scene loads
        // them itself.
        SaveData.Instance = new SaveData { Level = 6, Coins = 250 };
        Kesto_SaveLoad.SaveProgress();

        f.Start(0, 6, save: new SaveData(), tweak: _ => f.Game.Initialized = false);

        Assert.True(f.Game.Initialized);
        Assert.Equal((6, 250), (SaveData.Instance.Level, SaveData.Instance.Coins));
    }

    [Fact]
    public void EachObjectiveInTurnShowsItsMarkerAndInstruction()
    {
        f.Start(0, 3);
        var level = f.Level;
        Assert.Equal([true, false, false], level.Objectives.Select(o => o.FinishPoint!.ActiveSelf));

        f.Park(f.Bay(0));

        Assert.Equal([false, true, false], level.Objectives.Select(o => o.FinishPoint!.ActiveSelf));
        Assert.Equal(level.Objectives[1].Instruction, f.Ui.InstructionText!.Text);
        // Level 3 has three objectives. One is done, so the manager's count and the controller's
        // count must both say 2; they are separate values that have to move together.
        Assert.Equal((2, 2), (f.Game.Objectives, f.Controller.ObjectivesLeft));
        Assert.Equal(2, f.Controller.ShownObjectives);
    }

    /// <summary>
    /// With five vehicles the valid indexes are 0 to 4, so 5 is the first one past the end. Too
    /// high and negative take different paths with different messages.
    /// </summary>
    [Theory]
    [InlineData(5, "Player->5 has not been assigned in the inspector !")]
    [InlineData(-1, "-1 Index not found")]
    public void AChosenVehicleOutsideTheListPlacesNoVehicleAndTheLevelStillRuns(int player, string message)
    {
        var controller = f.Start(0, 1, player);

        Assert.Equal([message], f.Log.Messages(LogLevel.Error));
        Assert.Null(controller.DrivenVehicle);
        Assert.All(f.Context!.Players, p => Assert.False(p.ActiveSelf));

        // Winning without a vehicle shows that the bad index stopped only the placing and not the
        // rest of the level's set-up.
        f.Game.TaskComplete();
        Assert.True(f.RunUntil(() => f.Shown(f.Ui.LevelComplete), 5));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void SwitchingToAVehicleOutsideTheListLeavesTheDrivenOneAsItIs(int index)
    {
        var controller = f.Start(0, 1, player: 0);

        // The index has to be rejected before anything is switched off; otherwise the player would
        // be left with no vehicle and no controls.
        f.Game.SwitchPlayer(index, true);

        Assert.Equal(["Player at index-> " + index + " does not exist !"], f.Log.Messages(LogLevel.Error));
        Assert.Same(f.Context!.Players[0], controller.DrivenVehicle);
        Assert.True(f.Context.Players[0].ActiveSelf);
        Assert.Equal(1f, controller.Players[0]._PlayerControlsGroup!.Alpha);
    }

    [Fact]
    public void SwitchingWithoutActiveKeepsThePreviousVehicleOnButHandsOverControlsAndDriving()
    {
        var controller = f.Start(0, 1, player: 0);
        var players = f.Context!.Players;

        // False leaves the previous vehicle's object on. Being visible and being driven are
        // separate: vehicle 0 stays in the scene, but its controls and the current-vehicle role go
        // to vehicle 1.
        f.Game.SwitchPlayer(1, false);
        f.Host.Step(LevelPlayFixture.Frame);

        Assert.Equal([true, true], players.Take(2).Select(p => p.ActiveSelf));
        Assert.Equal([0f, 1f], controller.Players.Take(2).Select(p => p._PlayerControlsGroup!.Alpha));
        Assert.Same(players[1].Get<Vehicle>(), Vehicle.CurrentOf(f.Host.ActiveScene!));
        Assert.False(players[0].Get<Vehicle>()!.ControlsEnabled);

        new KestoDemo().SwitchPlayer(2);

        // Only the vehicle driven last is switched off, here index 1. Vehicle 0 was left on by the
        // earlier switch and stays on, which gives on, off, on.
        Assert.Equal([true, false, true], players.Take(3).Select(p => p.ActiveSelf));
        Assert.Equal(2, controller.CurrentPlayerIndex);
    }
}
