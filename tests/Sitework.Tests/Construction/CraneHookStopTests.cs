/*
 * Checks in the full crane scene that lowering ends just above an obstacle and that the cable can
 * be hit by a ray, then tests the truck bed's overlap check on its own. LowerOffTarget swings the
 * crane off the truck, may put a stack under the hook, and lowers for a fixed number of frames.
 * The tests then compare the height of the lowest hanging point with the surface below.
 * BedVolumeTests needs no crane: it places two box colliders and calls BedVolume.Overlaps
 * directly.
 */
using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Game.Scenes.Vehicles;

namespace Sitework.Tests.Construction;

/// <summary>The crane's hook stops where its load (or the hook itself) meets something solid, and its cable can be hit.</summary>
public sealed class CraneHookStopTests : ConstructionTestBase
{
    /// <summary>Turns the crane away from the truck (so the load comes down on bare ground) and holds the hook's lowering arrow.</summary>
    private static RigFixture LowerOffTarget(bool withLoad, float standHeight)
    {
        Progress.Crane_tutorial_completed = true;
        var scene = RigFixture.Start(0, 6);
        var crane = scene.Rig.Crane;
        if (!withLoad)
        {
            // Without a load the hook block itself is the lowest point, which the case measured
            // with the hook's own offset relies on.
            crane.Load.Destroy();
        }

        scene.Tap(crane.Panel.Selectors[2]);
        // The condition is never true, so the arrow is held for the full 240 frames. The turn has
        // to come before the stack is built, because the stack is placed where the hook ends up.
        scene.HoldUntil(crane.Panel.Arrows[2].Left, () => false, maxFrames: 240);
        if (standHeight > 0f)
        {
            // A stack under the hook, wider than the load.
            var under = crane.Model.Hook.Transform.Position with { Y = 0 };
            var stack = scene.Host.Scenes.Active!.Create("Stack");
            stack.Transform.Position = under;
            stack.Add<CuboidCollider>(c =>
            {
                c.Size = new Vector3(4, standHeight, 4);
                // Raising the centre by half the height puts the underside on the ground at Y 0
                // and the top exactly at standHeight.
                c.Center = new Vector3(0, standHeight / 2f, 0);
            });
        }

        scene.Tap(crane.Panel.Selectors[0]);
        scene.HoldUntil(crane.Panel.Arrows[0].Right, () => false, maxFrames: 1200);
        return scene;
    }

    [Theory]
    [InlineData(true, 0f, ConstructionRig_LoadBottom)]
    [InlineData(true, 2.5f, ConstructionRig_LoadBottom)]
    [InlineData(false, 4f, ConstructionRig_HookBottom)]
    public void HeldDownOffTargetTheHookStopsWithWhatHangsOnItJustAboveWhatIsBelow(bool withLoad, float standHeight, float bottomBelowHook)
    {
        var scene = LowerOffTarget(withLoad, standHeight);
        var hook = scene.Rig.Crane.Model.Hook.Transform;

        // With the load on a stack of 2.5, the hook must stop between 2.5 + 2.2 = 4.7 and 4.8.
        float bottom = hook.Position.Y - bottomBelowHook;
        Assert.InRange(bottom, standHeight, standHeight + 0.1f);
        Assert.False(scene.Rig.TransportTruck.Bed.triggered);
        if (withLoad)
        {
            // Stopping on bare ground or on a stack must not count as a delivery: the load stays
            // attached to the hook.
            Assert.Same(scene.Rig.Crane.Model.Hook, scene.Rig.Crane.Load.Parent);
        }

        // Lifting again works from there.
        float low = hook.Position.Y;
        // Contact may block only the way down. One second's worth of frames upwards has to lift
        // the hook clearly.
        scene.HoldUntil(scene.Rig.Crane.Panel.Arrows[0].Left, () => false, maxFrames: 60);
        Assert.True(hook.Position.Y > low + 0.5f);
    }

    [Fact]
    public void ARayAcrossTheCableMeetsTheCablesCollider()
    {
        Progress.Crane_tutorial_completed = true;
        var scene = RigFixture.Start(0, 6);
        scene.Host.Step(1f / 60f);
        var cable = scene.Rig.Crane.Model.Root.FindDescendant("cable")!;
        var hook = scene.Rig.Crane.Model.Hook.Transform.Position;
        var middle = (cable.Transform.Position + hook) / 2f;
        var physics = ScenePhysics.Of(scene.Host.Scenes.Active!)!;

        // The ray starts 6 units to the side of the cable's middle and is 12 long, so it passes
        // right through. It should meet the surface half a collider thickness before 6.
        Assert.True(physics.CastRay(middle + new Vector3(6, 0, 0), -Vector3.UnitX, 12f, out var hit));
        Assert.Same(cable, hit.Collider.Owner);
        Assert.Equal(6f - (CraneCable.ColliderThickness / 2f), hit.Distance, 0.05f);
    }

    // How far below the hook's origin the lowest point hangs: the load's underside, or the hook block's.
    private const float ConstructionRig_LoadBottom = 1.6f + 0.6f;
    private const float ConstructionRig_HookBottom = 0.3f;
}

/// <summary>The truck bed's own look for a load in its volume, used when the physics reports nothing.</summary>
public sealed class BedVolumeTests
{
    /// <summary>
    /// The volume's half sizes are 1, 1 and 2, the load's 1.1, 0.6 and 0.8. Along X they part
    /// beyond 1 + 1.1 = 2.1, so 2.0 is in and 2.2 out. Turned by 45 degrees the load reaches (1.1 +
    /// 0.8) x 0.707 = 1.34, which moves the limit to 2.34. Upwards the limit is 2 + 0.6, along Z 2
    /// + 0.8.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, true)]
    [InlineData(0f, 2.7f, 0f, 0f, false)]
    [InlineData(0f, 2.5f, 0f, 0f, true)]
    [InlineData(2.0f, 1f, 0f, 0f, true)]
    [InlineData(2.2f, 1f, 0f, 0f, false)]
    [InlineData(2.2f, 1f, 0f, 45f, true)]
    [InlineData(2.4f, 1f, 0f, 45f, false)]
    [InlineData(0f, 1f, 2.9f, 0f, false)]
    public void ABoxCountsAsInTheBedWhenAnyPartOfItReachesIntoTheVolume(float x, float y, float z, float yaw, bool inside)
    {
        var host = new Sitework.Engine.Hosting.GameHost();
        host.Scenes.Register("bed", 0, _ => { });
        var scene = host.Scenes.LoadNow("bed");
        var bed = scene.Create("bed");
        // Placed away from the origin, so a check that mixed up local and world coordinates would
        // fail.
        bed.Transform.Position = new Vector3(10, 0, 5);
        var volume = bed.Add<CuboidCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(2, 2, 4);
            c.Center = new Vector3(0, 1, 0);
        });
        var load = scene.Create("load");
        load.Transform.Position = bed.Transform.Position + new Vector3(x, y, z);
        load.Transform.Rotation = Quaternion.CreateFromAxisAngle(SpatialMath.Up, yaw * MathF.PI / 180f);
        var box = load.Add<CuboidCollider>(c => c.Size = new Vector3(2.2f, 1.2f, 1.6f));

        Assert.Equal(inside, Sitework.Game.World.BedVolume.Overlaps(volume, box));
    }
}
