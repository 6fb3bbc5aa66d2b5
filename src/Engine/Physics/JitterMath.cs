using System.Numerics;
using Jitter2.LinearMath;

namespace Sitework.Engine.Physics;

/// <summary>Conversions between our vectors and rotations and the physics library's own types.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNum(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNum(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The spin (radians per second, world axes) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> seconds.</summary>
    public static Vector3 SpinBetween(Quaternion from, Quaternion to, float dt, out float angle)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
        {
            // The same rotation the short way round.
            delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        angle = 2f * MathF.Atan2(sinHalf, delta.W);
        if (sinHalf < 1e-7f || dt <= 0f)
        {
            angle = 0f;
            return Vector3.Zero;
        }

        return axis / sinHalf * (angle / dt);
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
