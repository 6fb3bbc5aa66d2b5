using System.Numerics;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Rendering;

/// <summary>
/// A view of the scene from its object's pose. The main camera draws the full screen; others draw
/// into a rectangle of it (the minimap, a picture-in-picture).
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 600f;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 20f;

    public bool IsMain { get; set; }

    /// <summary>Higher draws later (on top); the main camera is usually 0.</summary>
    public int Depth { get; set; }

    /// <summary>Screen area as shares of the window (x, y from the top left, width, height).</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>
    /// The live main camera of a scene: of the cameras marked main the one with the highest depth (so a
    /// cut-away view switched on takes over from the driving camera), or else the first live camera.
    /// </summary>
    /// <remarks>
    /// The scene's cameras are looked up once and kept until its objects change (a component added,
    /// an object destroyed or moved), so asking on every pointer press neither walks nor allocates.
    /// </remarks>
    public static Camera? MainOf(Scene scene)
    {
        var cache = scene.GetService(static () => new SceneCameras());
        if (cache.Version != scene.StructureVersion)
        {
            cache.All.Clear();
            cache.All.AddRange(scene.FindComponents<Camera>(includeInactive: true));
            cache.Version = scene.StructureVersion;
        }

        Camera? fallback = null;
        Camera? main = null;
        foreach (var c in cache.All)
        {
            if (!c.IsLive)
            {
                continue;
            }

            if (c.IsMain && (main is null || c.Depth > main.Depth))
            {
                main = c;
            }

            fallback ??= c;
        }

        return main ?? fallback;
    }

    /// <summary>
    /// The world point under a screen pixel at <paramref name="depth"/> in front of the camera. At depth
    /// 0 a perspective camera gives its own position.
    /// </summary>
    public Vector3 ScreenToWorld(Vector2 pixel, float depth, Vector2 screenSize)
    {
        var pose = Transform;
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 16f / 9f;
        // Pixel to -1..1, y up.
        float nx = ((pixel.X / MathF.Max(1f, screenSize.X)) * 2f) - 1f;
        float ny = 1f - ((pixel.Y / MathF.Max(1f, screenSize.Y)) * 2f);
        if (Orthographic)
        {
            var local = new Vector3(nx * OrthographicSize * aspect, ny * OrthographicSize, -depth);
            return pose.TransformPoint(local);
        }

        float halfHeight = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f) * depth;
        var point = new Vector3(nx * halfHeight * aspect, ny * halfHeight, -depth);
        return pose.Position + Vector3.Transform(point, pose.Rotation);
    }

    /// <summary>Every camera of a scene in hierarchy order, and the scene's structure version it was found at.</summary>
    private sealed class SceneCameras
    {
        public List<Camera> All { get; } = [];

        public int Version { get; set; } = -1;
    }
}
