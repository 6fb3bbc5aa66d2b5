using System.Numerics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes;

/// <summary>
/// The fence round the yard: posts, rails and mesh panels to see, a closed gate in the middle of the
/// north and south sides, and behind it all a solid wall on each side that no vehicle gets through.
/// </summary>
public static class YardFence
{
    public const float PostSpacing = 6f;
    public const float Height = 2f;

    /// <summary>How thick the walls behind the fence are: thick enough that nothing fast slips through in one physics step.</summary>
    public const float WallThickness = 2f;

    public const float WallHeight = 3f;

    public const float GateWidth = 10f;

    private static readonly Rgba PostColor = Rgba.Hex(0x8C9096);
    private static readonly Rgba MeshColor = Rgba.Hex(0xA6ADB4, 90);
    private static readonly Rgba GateColor = Rgba.Hex(0xF5B700);

    /// <summary>Builds the fence round the rectangle from <paramref name="min"/> to <paramref name="max"/> (x and z) under <paramref name="parent"/>.</summary>
    public static SceneObject Build(SceneObject parent, Vector2 min, Vector2 max)
    {
        var fence = parent.Scene.Create("Yard Fence", parent);
        var middle = (min + max) / 2f;
        var size = max - min;
        Side(fence, "North", new Vector3(middle.X, 0, min.Y), size.X, -Vector3.UnitZ, gate: true);
        Side(fence, "South", new Vector3(middle.X, 0, max.Y), size.X, Vector3.UnitZ, gate: true);
        Side(fence, "West", new Vector3(min.X, 0, middle.Y), size.Y, -Vector3.UnitX, gate: false);
        Side(fence, "East", new Vector3(max.X, 0, middle.Y), size.Y, Vector3.UnitX, gate: false);
        return fence;
    }

    // One side: its posts, two rails and a mesh panel, a closed gate in the middle, and the wall just outside it.
    private static void Side(SceneObject fence, string name, Vector3 center, float length, Vector3 outward, bool gate)
    {
        var side = fence.Scene.Create(name + " Fence", fence);
        side.Transform.LocalPosition = center;
        // A side runs along x when it faces north or south, else along z.
        bool lengthwise = MathF.Abs(outward.Z) > 0.5f;
        var along = lengthwise ? Vector3.UnitX : Vector3.UnitZ;
        Vector3 Box(float l, float h, float t) => lengthwise ? new Vector3(l, h, t) : new Vector3(t, h, l);

        int posts = (int)MathF.Floor(length / PostSpacing);
        for (int i = 0; i <= posts; i++)
        {
            var at = (along * ((i * PostSpacing) - (length / 2f))) + new Vector3(0, Height / 2f, 0);
            Shapes.Add(side, "FencePost", Shape.Cylinder, new Vector3(0.2f, Height, 0.2f), at, PostColor);
        }

        foreach (float y in new[] { 0.5f, Height - 0.1f })
        {
            Shapes.Box(side, "Rail", Box(length, 0.08f, 0.08f), new Vector3(0, y, 0), PostColor).CastsShadow = false;
        }

        var mesh = Shapes.Box(side, "Mesh", Box(length, Height - 0.2f, 0.03f), new Vector3(0, (Height / 2f) + 0.05f, 0), MeshColor);
        mesh.CastsShadow = false;

        if (gate)
        {
            Gate(side, lengthwise);
        }

        var wall = side.Scene.Create("Fence Wall", side);
        wall.Transform.LocalPosition = outward * (WallThickness / 2f);
        Volumes.Solid(wall, Box(length + (2 * WallThickness), WallHeight, WallThickness), new Vector3(0, WallHeight / 2f, 0));
    }

    // A closed two-leaf gate: striped posts and leaves; the wall behind the side keeps it shut.
    private static void Gate(SceneObject side, bool lengthwise)
    {
        Vector3 Along(float d) => lengthwise ? new Vector3(d, 0, 0) : new Vector3(0, 0, d);
        Vector3 Box(float l, float h, float t) => lengthwise ? new Vector3(l, h, t) : new Vector3(t, h, l);
        var gate = side.Scene.Create("Gate", side);
        foreach (float end in new[] { -GateWidth / 2f, GateWidth / 2f })
        {
            Shapes.Box(gate, "Gate Post", new Vector3(0.5f, 2.6f, 0.5f), Along(end) + new Vector3(0, 1.3f, 0), Rgba.Hex(0x3A3F45));
        }

        foreach (float leaf in new[] { -GateWidth / 4f, GateWidth / 4f })
        {
            var bar = Shapes.Box(gate, "Gate Leaf", Box((GateWidth / 2f) - 0.3f, 0.25f, 0.12f), Along(leaf) + new Vector3(0, 1.6f, 0), GateColor);
            bar.Material.Texture = "stripes";
            Shapes.Box(gate, "Gate Leaf", Box((GateWidth / 2f) - 0.3f, 0.12f, 0.1f), Along(leaf) + new Vector3(0, 0.6f, 0), GateColor);
        }
    }
}
