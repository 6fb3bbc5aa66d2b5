using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;

namespace Sitework.Game.Gameplay;

/// <summary>
/// Stops the crane's hook where what hangs on it meets something solid: the ground, a truck's bed or
/// cab, a stack. The hook and its load are moved by hand (kinematic), so nothing else would keep a
/// load lowered off target from sinking into the ground. Looks straight down from a few points of
/// the lowest things on the hook and keeps them a hair above the first solid surface below.
/// </summary>
internal static class Crane_HookStop
{
    /// <summary>The gap kept between the hanging things and the surface under them.</summary>
    public const float Gap = 0.03f;

    /// <summary>How far above each probe point the look down starts, so a surface just above it still counts.</summary>
    private const float Reach = 2.5f;

    /// <summary>
    /// After the hook has moved from <paramref name="before"/> (its local position), lifts it back as
    /// far as needed (never above where it was) so that nothing on it goes into a solid surface.
    /// </summary>
    public static void Hold(SceneObject hook, Vector3 before)
    {
        var pose = hook.Transform;
        var now = pose.LocalPosition;
        if (now.Y >= before.Y || ScenePhysics.Of(hook.Scene) is not { } physics)
        {
            return;
        }

        float sink = Sink(hook, physics);
        if (sink <= 0f)
        {
            return;
        }

        // The hook hangs straight down its trolley's -Y: lifting it in world Y lifts it as much locally.
        pose.LocalPosition = now with { Y = MathF.Min(before.Y, now.Y + sink) };
    }

    /// <summary>How far below the allowed height the lowest hanging point is now (0 or less: clear).</summary>
    internal static float Sink(SceneObject hook, ScenePhysics physics)
    {
        var crane = hook.Root;
        bool Solid(Collider c) => c.Root != crane && !c.IsTrigger;
        float worst = float.NegativeInfinity;
        foreach (var point in ProbePoints(hook))
        {
            var from = point + new Vector3(0, Reach, 0);
            if (physics.CastRay(from, -SpatialMath.Up, Reach + 1f, out var hit, Solid))
            {
                float clearance = hit.Distance - Reach;
                worst = MathF.Max(worst, Gap - clearance);
            }
        }

        return worst;
    }

    // The bottom corners and middle of every box collider hanging on the hook (the hook block, the load).
    private static IEnumerable<Vector3> ProbePoints(SceneObject hook)
    {
        foreach (var obj in hook.SelfAndDescendants())
        {
            if (!obj.ActiveInHierarchy || obj.Get<CuboidCollider>() is not { IsTrigger: false, Enabled: true } box)
            {
                continue;
            }

            var half = box.Size / 2f;
            float y = box.Center.Y - half.Y;
            var t = obj.Transform;
            yield return t.TransformPoint(new Vector3(box.Center.X, y, box.Center.Z));
            foreach (float sx in new[] { -0.9f, 0.9f })
            {
                foreach (float sz in new[] { -0.9f, 0.9f })
                {
                    yield return t.TransformPoint(new Vector3(box.Center.X + (sx * half.X), y, box.Center.Z + (sz * half.Z)));
                }
            }
        }
    }
}
