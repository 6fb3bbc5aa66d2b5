using System.Numerics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Vehicles;
using Sitework.Game.World;

namespace Sitework.Tests.Game;

/// <summary>The camera never looks out from inside a glowing marker, whichever marker it comes to rest in.</summary>
public class CameraClearanceTests : WholeGameTest
{
    private const float Frame = 1f / 30f;

    public enum Marker
    {
        BeaconColumn,
        BayPost,
    }

    [Theory]
    [InlineData(Marker.BeaconColumn)]
    [InlineData(Marker.BayPost)]
    public void AMarkerTheCameraStandsInIsNotDrawnUntilTheCameraMovesOut(Marker which)
    {
        var (host, pilot) = Start(1);
        pilot.Owner.Active = false;
        host.Run(0.5f, Frame);
        var scene = pilot.Scene;
        var beacon = scene.FindComponent<GoalBeacon>()!;
        Assert.True(beacon.HasGoal);
        var follow = scene.FindComponent<FollowCamera>()!;
        follow.Enabled = false;
        var camera = Camera.MainOf(scene)!;

        // Where the chase view stands when the machine stops just past the bay: in the column, or
        // (the beacon being off over a bay the machine is in) in the bay's own post.
        var part = which == Marker.BeaconColumn
            ? beacon.Point!.FindDescendant("Column")!.Get<Renderer>()!
            : beacon.Goal!.FindDescendant(GoalBeacon.BayMarkerName)!.FindDescendant("Post")!.Get<Renderer>()!;
        camera.Transform.Position = part.Transform.Position + new Vector3(0.2f, which == Marker.BeaconColumn ? -12f : 0.1f, 0.1f);
        host.Run(0.2f, Frame);
        Assert.False(part.Visible, $"the {which} is drawn around the camera");

        camera.Transform.Position = part.Transform.Position + new Vector3(0, 0, 8f) with { Y = 5f };
        host.Run(0.2f, Frame);
        Assert.True(part.Visible, $"the {which} stays hidden once the camera is out");
    }
}
