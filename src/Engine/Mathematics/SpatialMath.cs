using System.Numerics;

namespace Sitework.Engine.Mathematics;

/// <summary>
/// The handful of vector and rotation operations the game's machines rely on. Angles given in
/// degrees are applied Z first, then X, then Y.
/// </summary>
public static class SpatialMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    /// <summary>The world's up direction (+Y).</summary>
    public static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>Two points closer than 0.00001 (squared distance below 1e-10) count as the same point.</summary>
    public static bool ApproximatelyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    public static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    /// <summary>
    /// Spherical interpolation of two vectors taken as directions from the origin: the direction
    /// turns from <paramref name="from"/> towards <paramref name="to"/> by the share t of the angle
    /// between them, and the length is the linear interpolation of the two lengths. t is clamped.
    /// </summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Clamp01(t);
        float fromLength = from.Length();
        float toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f)
        {
            // No direction to turn: fall back to a straight line.
            return Vector3.Lerp(from, to, t);
        }

        Vector3 fromDir = from / fromLength;
        Vector3 toDir = to / toLength;
        float length = fromLength + ((toLength - fromLength) * t);
        float dot = Math.Clamp(Vector3.Dot(fromDir, toDir), -1f, 1f);
        if (dot > 0.9999f)
        {
            return Vector3.Normalize(Vector3.Lerp(fromDir, toDir, t)) * length;
        }

        Vector3 axis;
        if (dot < -0.9999f)
        {
            // Opposite directions: any perpendicular axis gives a valid half turn.
            axis = Vector3.Cross(fromDir, Up);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(fromDir, Vector3.UnitX);
            }
        }
        else
        {
            axis = Vector3.Cross(fromDir, toDir);
        }

        float angle = MathF.Acos(dot) * t;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        return Vector3.Normalize(Vector3.Transform(fromDir, turn)) * length;
    }

    /// <summary>Spherical interpolation of rotations at a constant angular rate; t is clamped.</summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(from, to, Clamp01(t)));

    /// <summary>Normalised linear interpolation of rotations along the shorter way; t is clamped.</summary>
    public static Quaternion Nlerp(Quaternion from, Quaternion to, float t)
    {
        t = Clamp01(t);
        if (Quaternion.Dot(from, to) < 0f)
        {
            to = -to;
        }

        var mixed = new Quaternion(
            from.X + ((to.X - from.X) * t),
            from.Y + ((to.Y - from.Y) * t),
            from.Z + ((to.Z - from.Z) * t),
            from.W + ((to.W - from.W) * t));
        return Quaternion.Normalize(mixed);
    }

    /// <summary>Rotation from Euler angles in degrees: z about Z, then x about X, then y about Y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float x, float y, float z) =>
        // Yaw (Y), pitch (X) and roll (Z) compose as roll first, then pitch, then yaw.
        Quaternion.CreateFromYawPitchRoll(y * DegToRad, x * DegToRad, z * DegToRad);

    /// <summary>Euler angles in degrees (each in 0..360) that <see cref="FromEuler(Vector3)"/> turns back into the rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries for R = Ry * Rx * Rz.
        float m12 = 2f * ((q.Y * q.Z) - (q.W * q.X));
        float sinX = Math.Clamp(-m12, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y;
        float z;
        if (MathF.Abs(sinX) < 0.9999f)
        {
            float m02 = 2f * ((q.X * q.Z) + (q.W * q.Y));
            float m22 = 1f - (2f * ((q.X * q.X) + (q.Y * q.Y)));
            float m10 = 2f * ((q.X * q.Y) + (q.W * q.Z));
            float m11 = 1f - (2f * ((q.X * q.X) + (q.Z * q.Z)));
            y = MathF.Atan2(m02, m22);
            z = MathF.Atan2(m10, m11);
        }
        else
        {
            // Looking straight up or down: Y and Z turn about the same axis, so put it all in Y.
            float m00 = 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)));
            float m20 = 2f * ((q.X * q.Z) - (q.W * q.Y));
            y = MathF.Atan2(-m20, m00);
            z = 0f;
        }

        return new Vector3(WrapDegrees(x * RadToDeg), WrapDegrees(y * RadToDeg), WrapDegrees(z * RadToDeg));
    }

    public static float WrapDegrees(float degrees)
    {
        float wrapped = degrees % 360f;
        return wrapped < 0f ? wrapped + 360f : wrapped;
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * RadToDeg;
    }
}
