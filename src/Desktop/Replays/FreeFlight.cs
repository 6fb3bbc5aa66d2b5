using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;

namespace Sitework.Desktop.Replays;

/// <summary>
/// Where the replay's free camera may go: never into a machine, a building or the ground. A move
/// stops short of what it would pass into and slides along it; a camera that something drove up to
/// is pushed back out; and it never sinks below a head's height over the ground.
/// </summary>
public static class FreeFlight
{
    /// <summary>How far the camera keeps from any solid surface, metres.</summary>
    public const float Clearance = 0.6f;

    /// <summary>The lowest the camera goes, metres above the world's ground plane.</summary>
    public const float LowestHeight = 1f;

    private static readonly Vector3[] Around = [Vector3.UnitX, -Vector3.UnitX, SpatialMath.Up, -SpatialMath.Up, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>The camera's place after it tries to go from <paramref name="from"/> to <paramref name="wanted"/>.</summary>
    public static Vector3 Move(ScenePhysics? physics, Vector3 from, Vector3 wanted)
    {
        var to = wanted;
        if (physics is not null)
        {
            to = Slide(physics, from, wanted);
            to = PushedOut(physics, to);
        }

        return to.Y < LowestHeight ? to with { Y = LowestHeight } : to;
    }

    // Up to the first surface in the way, then what is left of the move along that surface.
    private static Vector3 Slide(ScenePhysics physics, Vector3 from, Vector3 wanted)
    {
        var at = from;
        var move = wanted - from;
        for (int pass = 0; pass < 2 && move.LengthSquared() > 1e-8f; pass++)
        {
            float length = move.Length();
            var direction = move / length;
            if (!physics.CastRay(at, direction, length + Clearance, out var hit))
            {
                return at + move;
            }

            float allowed = MathF.Max(0f, hit.Distance - Clearance);
            at += direction * allowed;
            var left = move - (direction * allowed);
            move = left - (hit.Normal * Vector3.Dot(left, hit.Normal));
        }

        return at;
    }

    // Anything nearer than the clearance on any side (a machine that drove up) pushes the camera away.
    private static Vector3 PushedOut(ScenePhysics physics, Vector3 at)
    {
        var push = Vector3.Zero;
        foreach (var side in Around)
        {
            if (physics.CastRay(at, side, Clearance, out var hit))
            {
                push -= side * (Clearance - hit.Distance);
            }
        }

        return at + push;
    }
}
