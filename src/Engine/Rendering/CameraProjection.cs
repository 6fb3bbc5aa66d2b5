using System.Numerics;

namespace Sitework.Engine.Rendering;

/// <summary>Where a world point shows on the screen: its pixel, and whether it lies in front of the camera at all.</summary>
public readonly record struct ScreenPoint(Vector2 Pixel, bool InFront)
{
    /// <summary>In front of the camera and inside the screen rectangle shrunk by <paramref name="margin"/> pixels.</summary>
    public bool IsOnScreen(Vector2 screenSize, float margin = 0f) =>
        InFront && Pixel.X >= margin && Pixel.X <= screenSize.X - margin && Pixel.Y >= margin && Pixel.Y <= screenSize.Y - margin;
}

/// <summary>The way back from the world to the screen: the inverse of <see cref="Camera.ScreenToWorld"/>.</summary>
public static class CameraProjection
{
    /// <summary>
    /// The pixel under which <paramref name="world"/> appears on a screen of <paramref name="screenSize"/>.
    /// A point behind a perspective camera is mirrored through the centre, so that its pixel still lies
    /// on the side of the screen the point is on (what an edge arrow wants to point at).
    /// </summary>
    public static ScreenPoint WorldToScreen(this Camera camera, Vector3 world, Vector2 screenSize)
    {
        var pose = camera.Transform;
        var local = Vector3.Transform(world - pose.Position, Quaternion.Inverse(pose.Rotation));
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 16f / 9f;
        float nx, ny;
        bool inFront = local.Z < 0f;
        if (camera.Orthographic)
        {
            float size = MathF.Max(1e-4f, camera.OrthographicSize);
            nx = local.X / (size * aspect);
            ny = local.Y / size;
        }
        else
        {
            float depth = MathF.Max(1e-3f, MathF.Abs(local.Z));
            float halfHeight = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f) * depth;
            nx = local.X / (halfHeight * aspect);
            ny = local.Y / halfHeight;
            if (!inFront)
            {
                // Behind the camera the point's side is what counts: push it off screen on that side.
                nx = local.X >= 0 ? MathF.Max(nx, 1.5f) : MathF.Min(nx, -1.5f);
                ny = MathF.Min(ny, -1.5f);
            }
        }

        var pixel = new Vector2((nx + 1f) * 0.5f * screenSize.X, (1f - ny) * 0.5f * screenSize.Y);
        return new ScreenPoint(pixel, inFront || camera.Orthographic);
    }
}
