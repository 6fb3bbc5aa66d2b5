using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// Rocks as irregular convex stones: a squashed, lumpy scatter of points whose hull is both the
/// drawn mesh and the collider, so a rock rests and rolls exactly as it looks.
/// </summary>
public static class RockShape
{
    /// <summary>
    /// The rock's corner points for a stone about <paramref name="size"/> across, always the same for
    /// one seed. A rounded stone (a cobble) has more corners and keeps closer to a ball, so it rolls
    /// and slides off a tipped bed as loose rock does.
    /// </summary>
    public static Vector3[] Points(float size, int seed, bool rounded = false)
    {
        var random = new Random(seed);
        int corners = rounded ? 26 : 16;
        float flat = rounded ? 0.35f : 1f;
        // A stone is flatter than it is long: a different stretch along each axis.
        var stretch = new Vector3(
            1f + (0.25f * flat * (float)random.NextDouble()),
            1f - (flat * (0.3f - (0.2f * (float)random.NextDouble()))),
            1f - (flat * (0.15f - (0.25f * (float)random.NextDouble()))));
        var points = new Vector3[corners];
        for (int i = 0; i < corners; i++)
        {
            // Evenly spread directions (a spiral over the sphere), each pushed in or out a little.
            float y = 1f - (2f * (i + 0.5f) / corners);
            float ring = MathF.Sqrt(MathF.Max(0f, 1f - (y * y)));
            float turn = (i * 2.39996f) + (float)random.NextDouble() * 0.6f;
            var direction = new Vector3(MathF.Cos(turn) * ring, y, MathF.Sin(turn) * ring);
            float reach = 1f - (flat * 0.18f * (float)random.NextDouble());
            points[i] = direction * stretch * reach * size * 0.5f;
        }

        return points;
    }

    /// <summary>Gives <paramref name="rock"/> its stone: the mesh and a hull collider of the same points.</summary>
    public static void Make(SceneObject rock, float size, int seed, Rgba color, bool rounded = false)
    {
        var points = Points(size, seed, rounded);
        rock.Add<HullCollider>(c => c.Points = points);
        rock.Add<Renderer>(r =>
        {
            r.Shape = Shape.Custom;
            r.Mesh = MeshOf(points, color, seed);
        });
    }

    /// <summary>The hull of the points as a flat-shaded mesh, each corner a slightly different shade, darker underneath.</summary>
    public static Mesh MeshOf(Vector3[] points, Rgba color, int seed)
    {
        var random = new Random(seed * 31 + 7);
        float low = points.Min(p => p.Y), high = points.Max(p => p.Y);
        var colors = new Rgba[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float up = (points[i].Y - low) / MathF.Max(high - low, 1e-4f);
            float k = (0.72f + (0.28f * up)) * (0.9f + (0.2f * (float)random.NextDouble()));
            colors[i] = new Rgba(Shade(color.R, k), Shade(color.G, k), Shade(color.B, k * 0.98f));
        }

        return new Mesh { Vertices = points, Triangles = ConvexHull.Triangles(points), Colors = colors };
    }

    private static byte Shade(byte channel, float k) => (byte)Math.Clamp((int)(channel * k), 0, 255);
}
