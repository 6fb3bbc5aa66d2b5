/*
 * Checks the follow camera and the minimap against real scenes stepped by a headless host. The
 * camera tests let the view settle for a second or more, then measure it with the small helpers
 * for distance behind the target, aim and downward pitch. Input goes through the host's keys and
 * pointer and takes effect in the next frame, so a step follows each change. The minimap test
 * compares marker points with positions worked out from the target's own axes.
 */
using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Minimap;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using static Sitework.Tests.Physics.PhysicsFixture;

namespace Sitework.Tests.Physics;

public class CameraAndMapTests
{
    /// <summary>
    /// Signed distance along the target's backward axis: positive when the camera is behind,
    /// negative when it is in front. Sideways offset and height do not count while the target
    /// stands level.
    /// </summary>
    private static float Behind(FollowCamera cam, SceneObject target)
    {
        var offset = cam.Transform.Position - target.Transform.Position;
        return Vector3.Dot(offset, -target.Transform.Forward);
    }

    /// <summary>
    /// A dot product above 0.95 allows the target to be up to about 18 degrees off the centre of
    /// the view.
    /// </summary>
    private static bool LooksAt(FollowCamera cam, SceneObject target)
    {
        var toTarget = Vector3.Normalize(target.Transform.Position - cam.Transform.Position);
        return Vector3.Dot(toTarget, cam.Transform.Forward) > 0.95f;
    }

    [Fact]
    public void TheCameraGlidesOverToANewTargetAndFollowsItFromBehind()
    {
        Vehicle first = null!, second = null!;
        FollowCamera cam = null!;
        var (host, _) = Yard(s =>
        {
            first = TestVehicles.Truck(s, "first", new Vector3(0, 0.1f, 0));
            second = TestVehicles.Truck(s, "second", new Vector3(40, 0.1f, 20), yaw: 1.2f);
            cam = s.Create("camera").Add<FollowCamera>(c => c.Target = first.Owner);
        });
        host.Run(1f);
        Assert.InRange(Behind(cam, first.Owner), 7f, 11f);
        Assert.True(LooksAt(cam, first.Owner));

        cam.Target = second.Owner;
        host.Step(1f / 60f);
        // The trucks stand about 45 m apart and the camera settles within about 11 m behind its
        // target, so a jump would leave it far closer than 30 m after this one frame.
        Assert.True(Vector3.Distance(cam.Transform.Position, second.Transform.Position) > 30f, "it glides, it does not jump");
        host.Run(3f);
        Assert.InRange(Behind(cam, second.Owner), 7f, 11f);
        Assert.True(LooksAt(cam, second.Owner));

        // It keeps following as the new target drives off.
        host.Input.SetKey(Key.W, true);
        // Both switches change before the next frame, so the held key drives only the second
        // truck.
        second.ControlsEnabled = true;
        first.ControlsEnabled = false;
        host.Run(4f);
        Assert.True(Vector3.Distance(second.Transform.Position, new Vector3(40, 0, 20)) > 15f);
        // The range is wider than at rest because the camera trails a moving target, and this is
        // the straight distance, height included.
        Assert.InRange(Vector3.Distance(cam.Transform.Position, second.Transform.Position), 6f, 16f);
        Assert.True(LooksAt(cam, second.Owner));
    }

    [Fact]
    public void DraggingOrbitsTheCameraButNeverBelowTheGround()
    {
        Vehicle truck = null!;
        FollowCamera cam = null!;
        var (host, _) = Yard(s =>
        {
            truck = TestVehicles.Truck(s, "truck", new Vector3(0, 0.1f, 0));
            cam = s.Create("camera").Add<FollowCamera>(c => c.Target = truck.Owner);
        });
        host.Run(1f);

        // Drag sideways half a turn: the camera swings round to the front.
        DragSidewaysHalfATurn(host);

        host.Run(2f);
        Assert.True(Behind(cam, truck.Owner) < -5f, "it looks at the truck from the front");
        Assert.True(LooksAt(cam, truck.Owner));

        // Drag down as far as it goes: it stays above the ground.
        for (int i = 0; i < 40; i++)
        {
            // The pointer goes from 380 down to -400 in steps of 20. The button is still held, so
            // these moves carry on the drag begun above.
            host.Input.MovePointer(new Vector2(1200, 400 - (20 * (i + 1))));
            host.Step(1f / 60f);
            // Checked in every frame, so even a brief dip below the clearance fails; the small
            // tolerance is for rounding.
            Assert.True(cam.Transform.Position.Y >= cam.GroundClearance - 1e-3f);
        }

        // Letting go must not make the camera sink either while it settles.
        host.Input.SetPointerButton(PointerButton.Primary, false);
        host.Run(1f);
        Assert.True(cam.Transform.Position.Y >= cam.GroundClearance - 1e-3f);
    }

    [Fact]
    public void CyclingViewsGoesThroughChaseHighChaseTopAndFixedSeatsEachClearlySteeper()
    {
        FollowCamera cam = null!;
        SceneObject seat = null!;
        var (host, _) = Yard(s =>
        {
            var truck = TestVehicles.Truck(s, "truck", new Vector3(0, 0.1f, 0));
            seat = s.Create("crane seat");
            seat.Transform.LocalPosition = new Vector3(5, 30, 5);
            cam = s.Create("camera").Add<FollowCamera>(c =>
            {
                c.Target = truck.Owner;
                // Fixed seats come after the three built-in views in the cycle and are named after
                // their scene object.
                c.FixedViews.Add(seat);
            });
        });
        host.Run(0.5f);
        Assert.Equal("chase", cam.ViewName);
        float chaseHeight = cam.Transform.Position.Y;

        // The key is held for a single frame and counts as one change of view; the later changes
        // call CycleView directly, so both ways are covered.
        host.Input.SetKey(Key.C, true);
        host.Step(1f / 60f);
        host.Input.SetKey(Key.C, false);
        // The camera needs time to glide into the new view, and a pitch measured earlier would
        // belong to a pose in between.
        host.Run(3f);
        Assert.Equal("high chase", cam.ViewName);
        Assert.True(cam.Transform.Position.Y > chaseHeight + 3f);
        float highPitch = LookDownDegrees(cam);

        cam.CycleView();
        host.Run(3f);
        Assert.Equal("top", cam.ViewName);
        float topPitch = LookDownDegrees(cam);
        Assert.True(topPitch > highPitch + 30f, $"the top view looks down {topPitch:0} degrees, the high chase {highPitch:0}");
        // Height is zeroed so that only the horizontal offset from the machine counts.
        var flat = (cam.Transform.Position - cam.Target!.Transform.Position) with { Y = 0 };
        Assert.True(flat.Length() < 6f, $"the top view stands {flat.Length():0.0} m to the side of the machine");

        cam.CycleView();
        host.Step(1f / 60f);
        Assert.Equal("crane seat", cam.ViewName);
        // Exact equality after one frame: a fixed seat is taken at once, without the glide of the
        // other views.
        Assert.Equal(seat.Transform.Position, cam.Transform.Position);
        cam.CycleView();
        // After the last seat the cycle wraps to the first view, and the name changes without
        // waiting for a frame.
        Assert.Equal("chase", cam.ViewName);
    }

    /// <summary>
    /// Degrees below the horizon, taken from the height of the unit forward vector: 0 gives 0
    /// degrees, -0.5 gives 30 and -1, straight down, gives 90.
    /// </summary>
    private static float LookDownDegrees(FollowCamera cam)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, cam.Transform.Rotation);
        return MathF.Asin(-forward.Y) * 180f / MathF.PI;
    }

    [Fact]
    public void TheMinimapPutsWhatLiesAheadAtTheTopAndPinsFarMarkersToItsRim()
    {
        Minimap map = null!;
        SceneObject truck = null!, ahead = null!, right = null!, far = null!, hidden = null!;
        var (host, _) = Yard(s =>
        {
            truck = s.Create("truck");
            truck.Transform.LocalPosition = new Vector3(10, 0, 10);
            // With the truck turned, a map that ignored its heading would put the markers in the
            // wrong places.
            truck.Transform.LocalRotation = SpatialMath.FromEuler(0, 90, 0);
            SceneObject At(string name, Vector3 offset)
            {
                var o = s.Create(name);
                o.Transform.LocalPosition = truck.Transform.Position + offset;
                return o;
            }

            ahead = At("ahead", truck.Transform.Forward * 20f);
            right = At("right", truck.Transform.Right * 20f);
            far = At("far", truck.Transform.Forward * 500f);
            // Placed right at the target, so it can be missing from the points only because it is
            // inactive, not because it is far away.
            hidden = At("hidden", Vector3.Zero);
            hidden.Active = false;
            map = s.Create("minimap").Add<Minimap>(m =>
            {
                m.Target = truck;
                m.Zoom = 40f;
                m.Markers.AddRange([ahead, right, far, hidden]);
            });
        });

        var points = map.MarkerPoints().ToDictionary(p => p.Marker.Name);
        Assert.Equal(3, points.Count);
        // Map points are the offset divided by the zoom, with the heading as +Y: 20 m ahead at
        // zoom 40 gives 0.5.
        Assert.True(Vector2.Distance(new Vector2(0, 0.5f), points["ahead"].Point) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0), points["right"].Point) < 1e-3f);
        Assert.True(points["far"].OnEdge);
        // 500 / 40 would be 12.5, far outside the map, so the point is pulled back to length 1 in
        // the same direction and flagged as on the edge.
        Assert.True(Vector2.Distance(new Vector2(0, 1), points["far"].Point) < 1e-3f);

        map.TurnsWithTarget = false;
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0), map.ToMap(truck.Transform.Position + new Vector3(20, 0, 0))) < 1e-3f, "north-up: +X is right");

        host.Input.SetKey(Key.M, true);
        host.Step(1f / 60f);
        Assert.False(map.Visible);
    }
}
