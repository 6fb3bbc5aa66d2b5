/*
 * Steps a truck, a bare target or a box-shaped machine through short scenes and measures where the
 * camera ends up, and in several tests where it is on each frame. Two builders do the common
 * set-up: one makes a truck with a camera and lets the test add scenery, the other makes a machine
 * of a chosen size with a view framed for a known size. Expected distances are mostly worked out
 * from the camera's own view values, so they follow when a view is retuned. Camera preferences are
 * static state shared beyond one test, so the test that changes them puts them back.
 */
using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using static Sitework.Tests.Physics.PhysicsFixture;

namespace Sitework.Tests.Physics;

/// <summary>The follow camera among scenery: it pulls in in front of walls, keeps off the crane's cable, comes back behind after a drag, and holds still when the vehicle reverses.</summary>
public class FollowCameraTests
{
    /// <summary>
    /// Signed distance along the target's backward direction: negative once the camera has swung
    /// round to the front.
    /// </summary>
    private static float Behind(FollowCamera cam, SceneObject target) =>
        Vector3.Dot(cam.Transform.Position - target.Transform.Position, -target.Transform.Forward);

    /// <summary>
    /// Hides the statically imported fixture method of the same name, which is why calls to that
    /// one are qualified in this class. The extra callback runs last, in the same scene set-up, and
    /// may be null.
    /// </summary>
    private static (Sitework.Engine.Hosting.GameHost Host, Vehicle Truck, FollowCamera Cam) Yard(Action<Scene>? more = null)
    {
        Vehicle truck = null!;
        FollowCamera cam = null!;
        var (host, _) = PhysicsFixture.Yard(s =>
        {
            truck = TestVehicles.Truck(s, "truck", new Vector3(0, 0.1f, 0));
            cam = s.Create("camera").Add<FollowCamera>(c => c.Target = truck.Owner);
            more?.Invoke(s);
        });
        return (host, truck, cam);
    }

    /// <summary>
    /// Tests against a box aligned with the world axes. The comparisons are strict, so a point
    /// exactly on a face counts as outside.
    /// </summary>
    private static bool Inside(Vector3 point, Vector3 center, Vector3 size) =>
        MathF.Abs(point.X - center.X) < size.X / 2f && MathF.Abs(point.Y - center.Y) < size.Y / 2f && MathF.Abs(point.Z - center.Z) < size.Z / 2f;

    [Theory]
    [InlineData(4f, 8f)] // a wall just behind the truck
    [InlineData(8.2f, 8f)] // where the camera would be
    [InlineData(5f, 30f)] // a tall building the camera would sit in
    public void TheCameraPullsInInFrontOfAWallAndIsNeverInsideIt(float wallDistance, float wallHeight)
    {
        var size = new Vector3(20f, wallHeight, 1.5f);
        // The wall is 1.5 m thick, so adding half of that puts its near face exactly at
        // wallDistance: for 4 the centre is at 4.75. Half the height as Y stands it on the ground.
        var center = new Vector3(0, wallHeight / 2f, wallDistance + 0.75f);
        var (host, truck, cam) = Yard(s =>
        {
            var wall = s.Create("wall");
            wall.Transform.LocalPosition = center;
            wall.Add<CuboidCollider>(c => c.Size = size);
        });

        // Two seconds are checked frame by frame, because a camera that passes through the wall
        // and settles outside would satisfy a check at the end.
        for (int i = 0; i < 120; i++)
        {
            host.Step(1f / 60f);
            Assert.False(Inside(cam.Transform.Position, center, size), $"inside the wall at frame {i}: {cam.Transform.Position}");
        }

        Assert.InRange(Behind(cam, truck.Owner), 0.3f, wallDistance);
    }

    [Fact]
    public void WithNothingInTheWayTheCameraKeepsItsDistanceAndThePreferencesScaleIt()
    {
        var (host, truck, cam) = Yard();
        host.Run(1f);
        var chase = cam.Views[0];
        Assert.InRange(Behind(cam, truck.Owner), chase.Distance - 0.5f, chase.Distance + 0.5f);

        var before = CameraPreferences.Current;
        // The copy changes two scales and keeps the other preferences. The finally block restores
        // the old value even when an assertion throws, or later tests would run with these scales.
        CameraPreferences.Current = before with { DistanceScale = 1.5f, HeightScale = 2f };
        try
        {
            host.Run(3f);
            Assert.InRange(Behind(cam, truck.Owner), (chase.Distance * 1.5f) - 0.6f, (chase.Distance * 1.5f) + 0.6f);
            // The height scale acts on the part above the look height, not on the whole height.
            // With a look height of 2 and a height of 5, for example, a scale of 2 gives 2 + 3 * 2
            // = 8.
            float height = chase.LookHeight + ((chase.Height - chase.LookHeight) * 2f);
            Assert.InRange(cam.Transform.Position.Y, height - 0.5f, height + 0.4f);
        }
        finally
        {
            CameraPreferences.Current = before;
        }
    }

    [Fact]
    public void TheCameraKeepsClearOfTheCraneCable()
    {
        SceneObject top = null!, bottom = null!;
        var (host, truck, cam) = Yard(s =>
        {
            top = s.Create("trolley");
            // Both ends share X and Z, so the cable is vertical and the distance to it can be
            // measured in the ground plane alone. It hangs 9 m behind the truck, close to where
            // the chase camera would stand.
            top.Transform.LocalPosition = new Vector3(0.3f, 14f, 9f);
            bottom = s.Create("hook");
            bottom.Transform.LocalPosition = new Vector3(0.3f, 1f, 9f);
        });
        cam.KeepClearOf.Add((top, bottom));
        host.Run(2f);

        var p = cam.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(0.3f, 9f)) >= cam.LineClearance - 0.01f, $"the camera at {p} touches the cable");
    }

    [Fact]
    public void AfterADragEndsTheCameraEasesBackBehindTheStandingVehicle()
    {
        var (host, truck, cam) = Yard();
        host.Run(1f);
        PhysicsFixture.DragSidewaysHalfATurn(host);

        host.Input.SetPointerButton(PointerButton.Primary, false);
        host.Run(0.5f);
        // Half a second after the release the camera must still be in front; the return is checked
        // after 5 seconds more.
        Assert.True(Behind(cam, truck.Owner) < 0f, "it stays where it was dragged for a moment");

        host.Run(5f);
        Assert.True(Behind(cam, truck.Owner) > 8f, $"it came back only to {Behind(cam, truck.Owner):0.0} m behind");
    }

    [Fact]
    public void ReversingDoesNotSwingTheCameraRound()
    {
        var (host, truck, cam) = Yard();
        host.Run(1f);
        host.Input.SetKey(Key.S, true);
        for (int i = 0; i < 240; i++)
        {
            host.Step(1f / 60f);
            Assert.True(Behind(cam, truck.Owner) > 5f, $"frame {i}: the camera swung to {Behind(cam, truck.Owner):0.0} m");
        }

        // Without this, a truck that never moved would pass the loop above.
        Assert.True(truck.ForwardSpeed < -2f, "the truck reversed");
    }

    /// <summary>
    /// Drives a bare target straight for a second, then round a tight circle (90 degrees a second),
    /// and returns how far, in degrees, the camera's line of sight lags behind the target's heading
    /// at the end, and the largest frame-to-frame change in how fast the camera swings round.
    /// </summary>
    private static (float Lag, float Jerk) TightTurn(float catchUp)
    {
        // A bare scene object has no physics to steer it, so the loop sets its exact path and both
        // runs see the same motion.
        SceneObject target = null!;
        FollowCamera cam = null!;
        var (host, _) = PhysicsFixture.Yard(s =>
        {
            target = s.Create("target");
            cam = s.Create("camera").Add<FollowCamera>(c =>
            {
                c.Target = target;
                c.TurnCatchUp = catchUp;
            });
        });

        // Yaw of the line of sight in degrees, height ignored. The negated arguments make a view
        // along -Z read as 0, and one along -X as 90.
        float Bearing()
        {
            var sight = target.Transform.Position - cam.Transform.Position;
            return MathF.Atan2(-sight.X, -sight.Z) * SpatialMath.RadToDeg;
        }

        float heading = 0f, lastBearing = 0f, lastSwing = 0f, jerk = 0f;
        for (int i = 0; i < 180; i++)
        {
            if (i >= 60)
            {
                // The first 60 frames go straight. After that each frame turns 90 / 60 = 1.5
                // degrees, which makes 180 degrees over the remaining 120 frames.
                heading += 90f / 60f;
            }

            var t = target.Transform;
            t.LocalRotation = SpatialMath.FromEuler(0, heading, 0);
            // The rotation is set first, so this step of 4 / 60 m already follows the new heading.
            t.LocalPosition += t.Forward * (4f / 60f);
            host.Step(1f / 60f);
            float bearing = Bearing();
            // Shifting by 180 around the wrap gives the short way round. From 179 to -179 the raw
            // difference is -358; plus 180 is -178, which wraps to 182, and minus 180 leaves a
            // swing of 2 degrees.
            float swing = SpatialMath.WrapDegrees(bearing - lastBearing + 180f) - 180f;
            // The stored bearing and swing start at 0, not at measured values, so the first three
            // frames are left out of the jerk.
            if (i > 2)
            {
                jerk = MathF.Max(jerk, MathF.Abs(swing - lastSwing));
            }

            (lastBearing, lastSwing) = (bearing, swing);
        }

        var forward = target.Transform.Forward;
        float lag = SpatialMath.WrapDegrees(Bearing() - (MathF.Atan2(-forward.X, -forward.Z) * SpatialMath.RadToDeg) + 180f) - 180f;
        return (MathF.Abs(lag), jerk);
    }

    [Fact]
    public void InATightTurnTheCameraFollowsTheHeadingCloserWithoutJerking()
    {
        var (steadyLag, steadyJerk) = TightTurn(catchUp: 0f);
        // The second camera is created just to read its default catch-up, so the test measures the
        // value the camera really ships with.
        var (lag, jerk) = TightTurn(catchUp: new FollowCamera().TurnCatchUp);
        Assert.True(lag < steadyLag * 0.75f, $"it lags {lag:0.0} deg behind the heading, {steadyLag:0.0} deg without the catch-up");
        // The floor of 0.5 degrees matters when the baseline is very smooth: with 0.2 the factor
        // alone would allow only 0.3.
        Assert.True(jerk < MathF.Max(0.5f, steadyJerk * 1.5f), $"its swing changes by up to {jerk:0.00} deg a frame ({steadyJerk:0.00} without the catch-up)");
    }

    [Fact]
    public void AViewCanBeChosenByName()
    {
        var (host, _, cam) = Yard();
        Assert.True(cam.UseView("high chase"));
        host.Step(1f / 60f);
        Assert.Equal("high chase", cam.ViewName);
        // An unknown name returns false and leaves the chosen view as it was.
        Assert.False(cam.UseView("no such view"));
        Assert.Equal("high chase", cam.ViewName);
    }

    private static readonly Vector3 FramedFor = new(2f, 2f, 5f);

    // A machine that is one box of the given size standing on the ground, and a chase view set for FramedFor.
    private static (Sitework.Engine.Hosting.GameHost Host, SceneObject Machine, FollowCamera Cam) BoxMachine(Vector3 size, bool vehicle = true)
    {
        SceneObject machine = null!;
        FollowCamera cam = null!;
        var (host, _) = PhysicsFixture.Yard(s =>
        {
            machine = s.Create("machine");
            machine.Add<CuboidCollider>(c =>
            {
                c.Size = size;
                // Raising the box by half its height puts its underside at the machine's origin,
                // on the ground.
                c.Center = new Vector3(0, size.Y / 2f, 0);
            });
            if (vehicle)
            {
                machine.Add<Vehicle>();
            }

            cam = s.Create("camera").Add<FollowCamera>(c => c.Target = machine);
            cam.Views[0] = cam.Views[0] with { FramedSize = FramedFor };
        });
        return (host, machine, cam);
    }

    [Theory]
    [InlineData(0.75f, 0.75f)] // a smaller machine: nearer, in step with its size
    [InlineData(1f, 1f)]
    [InlineData(1.2f, 1.2f)]
    [InlineData(0.3f, 0.45f)] // a tiny one: no nearer than the closest framing, so what lies ahead still shows
    [InlineData(3f, 1.3f)] // a huge one: no farther than the farthest framing
    public void TheChaseFramesAMachineByItsSizeWithinItsLimits(float sizeFactor, float expectedScale)
    {
        // The size grows evenly on all axes: a factor of 0.75 gives 1.5 by 1.5 by 3.75. Distance
        // and height must then both follow the expected scale.
        var (host, machine, cam) = BoxMachine(FramedFor * sizeFactor);
        host.Run(2f);

        var chase = cam.Views[0];
        float behind = Vector3.Dot(cam.Transform.Position - machine.Transform.Position, -machine.Transform.Forward);
        Assert.InRange(behind, (chase.Distance * expectedScale) - 0.3f, (chase.Distance * expectedScale) + 0.3f);
        Assert.InRange(cam.Transform.Position.Y, (chase.Height * expectedScale) - 0.3f, (chase.Height * expectedScale) + 0.3f);
    }

    [Fact]
    public void AMachineIsMeasuredOnceAndWhatIsNoVehicleIsNotFramed()
    {
        var (host, machine, cam) = BoxMachine(FramedFor * 0.75f);
        host.Run(0.5f);
        float framed = cam.Framed(cam.Views[0], machine).Distance;
        Assert.Equal(cam.Views[0].Distance * 0.75f, framed, 2);

        // A part that swings out later (an arm) does not move the camera out.
        var arm = machine.Scene.Create("arm", machine);
        // At 8 m this child would clearly enlarge the machine if it were measured again.
        arm.Add<CuboidCollider>(c => c.Size = new Vector3(1f, 1f, 8f));
        host.Run(0.5f);
        Assert.Equal(framed, cam.Framed(cam.Views[0], machine).Distance, 3);

        // This box would be framed at 0.45 if it were a vehicle; without that component the view
        // comes back unchanged.
        var (_, hook, hookCam) = BoxMachine(FramedFor * 0.3f, vehicle: false);
        Assert.Equal(hookCam.Views[0], hookCam.Framed(hookCam.Views[0], hook));
    }

    [Fact]
    public void ADrawnPartWithoutAColliderCountsInTheMachinesSize()
    {
        // A low box under a canopy that is only drawn: as a whole it is the size the view is set for.
        var body = FramedFor with { Y = FramedFor.Y * 0.5f };
        var (host, machine, cam) = BoxMachine(body);
        var canopy = machine.Scene.Create("canopy", machine);
        // The canopy is 0.1 thick, so a centre at 2 - 0.05 puts its top at 2, the framed height.
        // It is added before the run because the machine's size is kept once measured.
        canopy.Transform.LocalPosition = new Vector3(0, FramedFor.Y - 0.05f, 0);
        canopy.Add<Sitework.Engine.Rendering.Renderer>(r => r.Size = new Vector3(FramedFor.X, 0.1f, 1f));
        host.Run(0.2f);

        Assert.Equal(cam.Views[0].Distance, cam.Framed(cam.Views[0], machine).Distance, 2);
    }
}
