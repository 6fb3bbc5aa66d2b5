using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;

namespace Sitework.Desktop.Rendering;

/// <summary>
/// The matrices of a view in the row-vector convention of System.Numerics (a point times view times
/// projection), with OpenGL's clip depth of -w..w. raylib takes the transposes.
/// </summary>
public readonly record struct ViewMatrices(Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye)
{
    public Matrix4x4 ViewProjection => View * Projection;

    public static ViewMatrices Of(Camera camera, float aspect)
    {
        // Drawn between the last two simulation steps, like everything else that moves.
        var pose = camera.Transform.DrawnToWorld;
        var eye = pose.Translation;
        var forward = Vector3.TransformNormal(-Vector3.UnitZ, pose);
        var up = Vector3.TransformNormal(SpatialMath.Up, pose);
        if (!float.IsFinite(forward.X + forward.Y + forward.Z) || forward.LengthSquared() < 1e-8f)
        {
            forward = -Vector3.UnitZ;
        }

        if (MathF.Abs(Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(up))) > 0.9999f)
        {
            up = Vector3.UnitZ; // looking straight down or up
        }

        var view = Matrix4x4.CreateLookAt(eye, eye + forward, up);
        float near = MathF.Max(0.01f, camera.Near);
        float far = MathF.Max(near + 1f, camera.Far);
        var projection = camera.Orthographic
            ? Orthographic(MathF.Max(0.01f, camera.OrthographicSize), aspect, near, far)
            : Perspective(Math.Clamp(camera.FieldOfView, 1f, 170f), aspect, near, far);
        return new ViewMatrices(view, projection, eye);
    }

    /// <summary>A top-down orthographic view centred over a point, with <paramref name="up"/> (north, -Z, unless given) at the top.</summary>
    public static ViewMatrices TopDown(Vector3 center, float halfHeight, float aspect, float height = 200f, Vector3? up = null)
    {
        var eye = center + (SpatialMath.Up * height);
        var view = Matrix4x4.CreateLookAt(eye, center, up ?? -Vector3.UnitZ);
        return new ViewMatrices(view, Orthographic(halfHeight, aspect, 1f, height * 2f), eye);
    }

    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float halfWidth = halfHeight * aspect;
        return new Matrix4x4(
            1 / halfWidth, 0, 0, 0,
            0, 1 / halfHeight, 0, 0,
            0, 0, -2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }
}

/// <summary>The six planes of a view volume; a sphere wholly outside one of them is not drawn.</summary>
public struct Frustum
{
    private Plane left, right, bottom, top, near, far;

    public static Frustum From(Matrix4x4 m)
    {
        // Rows of the clip transform in the row-vector convention are its columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            left = Make(c4 + c1),
            right = Make(c4 - c1),
            bottom = Make(c4 + c2),
            top = Make(c4 - c2),
            near = Make(c4 + c3),
            far = Make(c4 - c3),
        };
    }

    public readonly bool Touches(Vector3 center, float radius) =>
        Inside(left, center, radius) && Inside(right, center, radius) && Inside(bottom, center, radius)
        && Inside(top, center, radius) && Inside(near, center, radius) && Inside(far, center, radius);

    private static bool Inside(Plane p, Vector3 c, float r) => Vector3.Dot(p.Normal, c) + p.D >= -r;

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
}
