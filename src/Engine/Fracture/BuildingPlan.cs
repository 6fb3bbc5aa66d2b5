using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Engine.Fracture;

/// <summary>How a breakable building is laid out in chunks: a grid of boxes, optionally hollow, with window gaps.</summary>
public sealed record BuildingPlan
{
    /// <summary>Chunks across the front (along X).</summary>
    public int Columns { get; init; } = 6;

    /// <summary>Layers of chunks upwards.</summary>
    public int Rows { get; init; } = 4;

    /// <summary>Chunks from front to back (along Z).</summary>
    public int Depth { get; init; } = 4;

    public Vector3 ChunkSize { get; init; } = new(1.2f, 1f, 1.2f);

    /// <summary>Only the outer walls and the roof are built.</summary>
    public bool Hollow { get; init; } = true;

    /// <summary>Leaves window gaps in the walls above the ground layer.</summary>
    public bool Windows { get; init; } = true;

    /// <summary>Chunk mass per cubic metre, in kilograms.</summary>
    public float Density { get; init; } = 250f;

    /// <summary>
    /// How much smaller than its place each chunk's collider is (metres): with a little room round
    /// them, loose pieces fall out of the wall instead of staying wedged between their neighbours.
    /// </summary>
    public float Clearance { get; init; }

    /// <summary>The lowest layers that never break (a foundation).</summary>
    public int SolidRows { get; init; }

    public Rgba Wall { get; init; } = new(196, 120, 92);

    public Rgba Trim { get; init; } = new(226, 214, 190);

    public Rgba Roof { get; init; } = new(110, 96, 90);

    /// <summary>The textures of the walls, of the odd patched chunk and of the roof; each chunk face shows one whole repeat, so neighbours join without a seam.</summary>
    public string? WallTexture { get; init; } = "brick";

    public string? TrimTexture { get; init; } = "plaster";

    public string? RoofTexture { get; init; } = "concrete";

    /// <summary>The glazing set in each window gap (frame and panes stretched over the gap), or null for open gaps.</summary>
    public string? WindowTexture { get; init; } = "window";

    /// <summary>How far the glazing sits back from the wall's outer face, in metres: a reveal that shows the wall's thickness.</summary>
    public float WindowInset { get; init; } = 0.22f;
}

/// <summary>Lays out a <see cref="BuildingPlan"/> as chunk objects under one building object.</summary>
public static class BuildingBuilder
{
    public static Fracturable Build(Scene scene, string name, Vector3 at, float yawDegrees, BuildingPlan plan, SceneObject? parent = null)
    {
        var root = scene.Create(name, parent);
        root.Transform.LocalPosition = at;
        root.Transform.LocalRotation = SpatialMath.FromEuler(0f, yawDegrees, 0f);
        var size = plan.ChunkSize;
        float chunkMass = MathF.Max(1f, size.X * size.Y * size.Z * plan.Density);
        var origin = new Vector3(-(plan.Columns - 1) * size.X * 0.5f, size.Y * 0.5f, -(plan.Depth - 1) * size.Z * 0.5f);
        int index = 0;
        var chunks = new Dictionary<(int X, int Y, int Z), SceneObject>();
        for (int y = 0; y < plan.Rows; y++)
        {
            for (int z = 0; z < plan.Depth; z++)
            {
                for (int x = 0; x < plan.Columns; x++)
                {
                    bool outer = x == 0 || z == 0 || x == plan.Columns - 1 || z == plan.Depth - 1;
                    bool roof = y == plan.Rows - 1;
                    if (plan.Hollow && !outer && !roof)
                    {
                        continue;
                    }

                    if (plan.Windows && IsWindow(plan, x, y, z, outer, roof))
                    {
                        continue;
                    }

                    var chunk = scene.Create($"{name} chunk {index++}", root);
                    chunk.Transform.LocalPosition = origin + new Vector3(x * size.X, y * size.Y, z * size.Z);
                    chunks[(x, y, z)] = chunk;
                    chunk.Add<Renderer>(r =>
                    {
                        r.Shape = Shape.Box;
                        // Full size: chunks touch, so no gaps show between them.
                        r.Size = size;
                        bool trim = IsTrim(plan, x, y, z);
                        var texture = roof ? plan.RoofTexture : trim ? plan.TrimTexture : plan.WallTexture;
                        var color = roof ? plan.Roof : trim ? plan.Trim : plan.Wall;
                        r.Material.Color = texture is null ? color : Tint(color);
                        r.Material.Texture = texture;
                        r.Material.TextureOncePerFace = true;
                    });
                    chunk.Add<CuboidCollider>(c => c.Size = size - new Vector3(plan.Clearance));
                    chunk.Add<Body>(b =>
                    {
                        b.Motion = BodyMotion.Kinematic;
                        b.Mass = chunkMass;
                        b.Friction = 0.7f;
                    });
                    chunk.Add<Chunk>(c => c.Destructible = y >= plan.SolidRows);
                }
            }
        }

        if (plan.Windows && plan.WindowTexture is not null)
        {
            Glaze(scene, plan, chunks);
        }

        return root.Add<Fracturable>();
    }

    /// <summary>
    /// Trim marks out the frame of the building: its corner columns and, on buildings of more than
    /// three layers, the band under the roof, so the trim reads as quoins and a lintel course
    /// rather than as odd patched blocks.
    /// </summary>
    private static bool IsTrim(BuildingPlan plan, int x, int y, int z)
    {
        bool cornerX = x == 0 || x == plan.Columns - 1;
        bool cornerZ = z == 0 || z == plan.Depth - 1;
        return (cornerX && cornerZ) || (plan.Rows > 3 && y == plan.Rows - 2);
    }

    /// <summary>
    /// Sets a glazed window in every window gap: a look only (no collider, no mass), carried by the
    /// chunk under the gap, so it stays while that chunk stands and falls away with it.
    /// </summary>
    private static void Glaze(Scene scene, BuildingPlan plan, Dictionary<(int X, int Y, int Z), SceneObject> chunks)
    {
        var size = plan.ChunkSize;
        const float Pane = 0.06f;
        for (int y = 1; y < plan.Rows - 1; y++)
        {
            for (int z = 0; z < plan.Depth; z++)
            {
                for (int x = 0; x < plan.Columns; x++)
                {
                    bool outer = x == 0 || z == 0 || x == plan.Columns - 1 || z == plan.Depth - 1;
                    if (!IsWindow(plan, x, y, z, outer, roof: false))
                    {
                        continue;
                    }

                    int below = y - 1;
                    while (below > 0 && !chunks.ContainsKey((x, below, z)))
                    {
                        below--;
                    }

                    if (!chunks.TryGetValue((x, below, z), out var holder))
                    {
                        continue;
                    }

                    // Outward from the building's middle: the front and back walls face along Z, the sides along X.
                    bool frontOrBack = z == 0 || z == plan.Depth - 1;
                    float inset = MathF.Min(plan.WindowInset, (frontOrBack ? size.Z : size.X) * 0.5f);
                    var offset = frontOrBack
                        ? new Vector3(0, 0, (z == 0 ? -1f : 1f) * ((size.Z * 0.5f) - inset))
                        : new Vector3((x == 0 ? -1f : 1f) * ((size.X * 0.5f) - inset), 0, 0);
                    var window = scene.Create("Window", holder);
                    window.Transform.LocalPosition = offset + new Vector3(0, (y - below) * size.Y, 0);
                    window.Add<Renderer>(r =>
                    {
                        r.Shape = Shape.Box;
                        // A hair smaller than the gap, so its edges never fight with the chunks beside it.
                        r.Size = frontOrBack ? new Vector3(size.X * 0.99f, size.Y * 0.99f, Pane) : new Vector3(Pane, size.Y * 0.99f, size.Z * 0.99f);
                        r.Material.Texture = plan.WindowTexture;
                        r.Material.TextureOncePerFace = true;
                        r.Material.Shine = 0.35f;
                        r.CastsShadow = false;
                    });
                }
            }
        }
    }

    /// <summary>Textures carry their own colours: the plan's colour only tints them, towards white.</summary>
    private static Rgba Tint(Rgba c)
    {
        static byte Lift(byte v) => (byte)(255 - ((255 - v) * 0.4f));
        return new Rgba(Lift(c.R), Lift(c.G), Lift(c.B), c.A);
    }

    // Windows: every other chunk along a wall, in the layers between the ground and the roof.
    private static bool IsWindow(BuildingPlan plan, int x, int y, int z, bool outer, bool roof)
    {
        if (!outer || roof || y == 0 || (y == plan.Rows - 2 && plan.Rows > 3))
        {
            return false;
        }

        bool frontOrBack = z == 0 || z == plan.Depth - 1;
        bool side = x == 0 || x == plan.Columns - 1;
        if (frontOrBack && !side)
        {
            return x % 2 == 1 && x < plan.Columns - 1;
        }

        if (side && !frontOrBack)
        {
            return z % 2 == 1 && z < plan.Depth - 1;
        }

        return false;
    }
}
