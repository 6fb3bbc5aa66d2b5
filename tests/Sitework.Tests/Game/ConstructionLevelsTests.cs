using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Physics;
using Sitework.Engine.Services;
using Sitework.Engine.Tweens;
using Sitework.Engine.Vehicles;
using Sitework.Game.Autoplay;
using Sitework.Game.Gameplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Storage;
using Sitework.Tests.Storage;

namespace Sitework.Tests.Game;

/// <summary>The crane levels as a player meets them in the window, worked by the scripted player through the on-screen buttons.</summary>
public class ConstructionLevelsTests : WholeGameTest
{
    private const float Frame = 1f / 30f;


    [Fact]
    public void Level4IsWalkedThroughTheCraneTutorialLoadsTheTruckAndHandsItOverToDrive()
    {
        var (host, pilot) = Start(4);
        var rig = ConstructionRig.Of(pilot.Scene)!;
        var game = GameManager.Instance;
        var truck = rig.TransportTruck;
        Assert.True(host.RunUntil(() => rig.Crane.Tutorial.Owner.ActiveInHierarchy, 30, Frame), "the crane tutorial did not open");

        Assert.True(host.RunUntil(() => game.Objectives == 1, 30 * 40, Frame), $"the truck was not loaded: {pilot.Failure}");

        Assert.True(LoadedProgress.Current.Crane_tutorial_completed);
        Assert.False(rig.Crane.Tutorial.Owner.ActiveInHierarchy);
        Assert.Same(truck.Bed.Owner, rig.Crane.Load.Parent);
        var driven = Vehicle.CurrentOf(pilot.Scene)!;
        Assert.Same(truck.Root, driven.Owner);
        Assert.True(driven.ControlsEnabled);
        Assert.Same(truck.Root, pilot.Scene.FindComponent<FollowCamera>()!.Target);
        Assert.False(rig.Crane.Panel.Root.ActiveInHierarchy);
        Assert.True(truck.Destination.Get<Collider>()!.Enabled);
        Assert.True(truck.Destination.Child(0).ActiveInHierarchy);
        Assert.False(truck.Bed.Owner.Child(0).ActiveInHierarchy);

        // The player takes the wheel: full throttle moves the truck, with the load riding on its bed.
        pilot.Owner.Active = false;
        var from = truck.Root.Transform.Position;
        host.Input.SetAxis(PadAxis.Throttle, 1f);
        host.Run(2f, Frame);
        host.Input.SetAxis(PadAxis.Throttle, 0f);
        Assert.True(Vector3.Distance(from, truck.Root.Transform.Position) > 3f, "the truck did not drive");
        Assert.True(Vector3.Distance(truck.Bed.Transform.Position, rig.Crane.Load.Transform.Position) < 0.05f);
    }

    /// <summary>The crane is worked from a view of the crane and the truck (the chase behind the chosen loader never shows the load); the truck is driven from the chase.</summary>
    [Fact]
    public void TheCraneIsWorkedFromAViewOfItAndTheTruckDrivenFromTheChase()
    {
        var (host, pilot) = Start(4);
        var camera = pilot.Scene.FindComponent<FollowCamera>()!;
        var game = GameManager.Instance;
        host.Run(2f, Frame);
        Assert.Equal(CraneDeliveryKind.CraneViewName, camera.ViewName);

        Assert.True(host.RunUntil(() => game.Objectives == 1, 30 * 40, Frame), $"the truck was not loaded: {pilot.Failure}");
        host.Run(0.5f, Frame);
        Assert.Equal(camera.Views[0].Name, camera.ViewName);
    }

    /// <summary>The mark under the hanging load: on the ground at first, green over the bed before the load goes down on it, gone once it is off the hook.</summary>
    [Fact]
    public void TheDropSpotShowsWhereTheHangingLoadWouldLand()
    {
        var (host, pilot) = Start(6);
        var spot = pilot.Scene.FindComponent<Sitework.Game.World.LoadDropSpot>()!;
        var game = GameManager.Instance;
        host.Run(1f, Frame);
        Assert.True(spot.Mark!.ActiveInHierarchy);
        Assert.False(spot.IsOverBed);

        bool wasOverBed = false;
        Assert.True(host.RunUntil(() => (wasOverBed |= spot.IsOverBed) && game.Objectives == 1, 30 * 40, Frame), $"the truck was not loaded: {pilot.Failure}");
        host.Run(0.2f, Frame);
        Assert.True(wasOverBed);
        Assert.False(spot.Mark.ActiveInHierarchy);
    }

    [Fact]
    public void TheDeliveryInLevel7RaisesItsStageOnTheThreeStandingOnes()
    {
        var (host, pilot) = Start(7);
        var group = pilot.Scene.FindByName("Construction Mode Levels")!;
        var house = group.FindDescendant("House")!;
        var rising = group.FindDescendant("House Rising")!;
        host.Step(Frame);
        host.Step(Frame);
        Assert.Equal([true, true, true, false, false, false, false], Enumerable.Range(0, 7).Select(i => house.Child(i).ActiveSelf));
        Assert.All(Enumerable.Range(0, 7), i => Assert.False(rising.Child(i).ActiveSelf));

        var game = GameManager.Instance;
        Assert.True(host.RunUntil(() => game.Objectives == 0, 30 * 120, Frame), $"level 7 not won: {pilot.Failure}");

        var stage = rising.Child(3);
        Assert.Equal(HouseStages.Names[3] + " (rising)", stage.Name);
        Assert.True(stage.ActiveSelf);
        Assert.All(stage.Children, piece => Assert.Equal(1, piece.Get<TweenAnimation>()!.PlayCount));
        Assert.All(Enumerable.Range(0, 7).Where(i => i != 3), i => Assert.False(rising.Child(i).ActiveSelf));
    }
}
