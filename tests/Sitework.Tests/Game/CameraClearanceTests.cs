using System.Numerics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.World;

namespace Sitework.Tests.Game;

/// <summary>
/// The camera never looks out from inside a glowing marker, whichever marker it comes to rest in;
/// and no bay's post and ball stand over the machine backing into that bay.
/// </summary>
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

    /// <summary>
    /// Played by the scripted player, the dump truck backs into the rocks bay: the bay lies between
    /// the chase view and the truck, and its post and ball, drawn, would stand over the bed and its rocks.
    /// </summary>
    [Fact]
    public void TheRocksBaysPostNeverStandsOverTheTruckBackingIn()
    {
        var (host, pilot) = Start(29);
        var scene = pilot.Scene;
        var game = GameManager.Instance;
        var beacon = scene.FindComponent<GoalBeacon>()!;
        int looked = 0;
        var faults = new List<string>();
        bool won = host.RunUntil(
            () =>
            {
                var camera = Camera.MainOf(scene);
                if (game.Objectives == 1 && beacon.Goal?.FindDescendant(GoalBeacon.BayMarkerName) is { } marker && camera is not null
                    && MustSee.Of(scene).Areas.FirstOrDefault(a => a.Kind == SightKind.Machine) is { Rect.Width: > 0 } machine)
                {
                    looked++;
                    foreach (var part in marker.GetInChildren<Renderer>())
                    {
                        var half = part.Size * part.Transform.LossyScale / 2f;
                        if (part.Owner.ActiveInHierarchy && part.Visible
                            && MustSee.ScreenBox(camera, part.Transform, new BoundingBox(-half, half), host.Input.ScreenSize, host.Ui.Scale) is { } drawn
                            && ClearOfBays.Overlap(drawn, Shrunk(machine.Rect)) && faults.Count < 5)
                        {
                            faults.Add($"{part.Owner.Name} over the truck at {host.Clock.TimeSinceStart:0.0} s");
                        }
                    }
                }

                return game.Objectives == 0 && game.GameStatus is null;
            },
            maxFrames: 30 * 60 * 4,
            frameTime: Frame);

        Assert.True(won, pilot.Failure ?? pilot.Doing);
        Assert.True(looked > 30, "the backing in was hardly looked at");
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    // The middle of the machine's box: a post beside its outline's corner hides nothing of the bed.
    private static Sitework.Engine.UI.UiRect Shrunk(Sitework.Engine.UI.UiRect r) => new(r.X + (r.Width / 4f), r.Y + (r.Height / 4f), r.Width / 2f, r.Height / 2f);
}
