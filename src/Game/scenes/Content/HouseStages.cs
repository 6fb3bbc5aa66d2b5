using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.Tweens;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes.Content;

/// <summary>One block of the house: where it sits (from the house's origin), how big it is, its colour and texture, and a turn about X or Z.</summary>
internal sealed record HousePiece(string Name, Vector3 At, Vector3 Size, uint Color, string? Texture = "concrete", Vector3 Turn = default);

/// <summary>
/// The house that rises at the building site over construction levels 4 to 10, one stage a level:
/// foundation, ground floor walls, first floor slab, upper walls, windows and doors, top floor
/// slab, roof. Each stage is built twice: a standing copy (shown in later levels) and a copy whose
/// pieces wait in the air and settle into place one after another when the delivery is unloaded.
/// </summary>
internal static class HouseStages
{
    public const int Count = 7;

    // The footprint is 10 m by 8 m; each storey is 3 m of wall on a 0.3 m slab.
    private const float HalfWidth = 5f;
    private const float HalfDepth = 4f;
    private const float Wall = 0.3f;
    private const float Storey = 3f;
    private const float Plinth = 0.5f;
    private const float Slab = 0.3f;

    /// <summary>The roof over the top floor: 30° slopes of 0.25 m tiles reaching 0.4 m past the walls all round.</summary>
    private static readonly HouseTrim.RoofShape RoofLine = new(HalfWidth, HalfDepth, Wall, Plinth + (2 * Storey) + (2 * Slab), 30f, 0.4f, 0.25f);

    private const uint ConcreteGrey = 0xA9A9A4;
    private const uint BrickRed = 0xB5543A;
    private const uint WindowWhite = 0xFFFFFF;
    private const uint DoorBrown = 0x9A6438;
    private const uint TileRed = 0xE0A090;

    public static readonly string[] Names =
        ["Foundation", "Ground Floor Walls", "First Floor", "Upper Walls", "Windows And Doors", "Top Floor", "Roof"];

    /// <summary>The pieces of stage <paramref name="stage"/> (0 foundation .. 6 roof).</summary>
    public static IReadOnlyList<HousePiece> Pieces(int stage) => stage switch
    {
        0 => SlabQuarters("Foundation", Plinth / 2f, Plinth, ConcreteGrey, 0.5f),
        1 => Walls("Ground Wall", Plinth),
        2 => SlabHalves("First Floor", Plinth + Storey + (Slab / 2f)),
        3 => Walls("Upper Wall", Plinth + Storey + Slab),
        4 => Openings(),
        5 => SlabHalves("Top Floor", Plinth + (2 * Storey) + (1.5f * Slab)),
        _ => Roof(),
    };

    /// <summary>A stage's standing copy: plain blocks, the solid ones stopping vehicles.</summary>
    public static SceneObject Standing(SceneObject parent, int stage)
    {
        var group = parent.Scene.Create(Names[stage], parent);
        foreach (var piece in Pieces(stage))
        {
            var block = Block(group, piece);
            if (stage != 4 && stage != 6)
            {
                Volumes.Solid(block, piece.Size, Vector3.Zero);
            }
        }

        return group;
    }

    /// <summary>A stage's rising copy: each piece drops in from above and settles, when its animation is played.</summary>
    public static SceneObject Rising(SceneObject parent, int stage)
    {
        var group = parent.Scene.Create(Names[stage] + " (rising)", parent);
        foreach (var piece in Pieces(stage))
        {
            Block(group, piece).Add<TweenAnimation>(t =>
            {
                t.MoveFrom = new Vector3(0, 6f, 0);
                t.ScaleFrom = new Vector3(0.6f);
                t.Duration = 1.4f;
                t.Ease = Ease.OutBounce;
                t.WaitInStartPose = true;
            });
        }

        return group;
    }

    /// <summary>A small stack of the stage's material on a pallet, at the yard or at the site.</summary>
    public static SceneObject MaterialStack(SceneObject parent, string name, Vector3 at, int stage)
    {
        var stack = parent.Scene.Create(name, parent);
        stack.Transform.LocalPosition = at;
        var colour = Pieces(stage)[0].Color;
        Shapes.Box(stack, "Pallet", new Vector3(2.2f, 0.2f, 1.6f), new Vector3(0, 0.1f, 0), Rgba.Hex(0x8A6A3F));
        for (int layer = 0; layer < 3; layer++)
        {
            var box = Shapes.Box(stack, "Layer " + (layer + 1), new Vector3(2f - (0.3f * layer), 0.45f, 1.4f - (0.2f * layer)), new Vector3(0, 0.45f + (0.45f * layer), 0), Rgba.Hex(colour));
            box.Material.Texture = Pieces(stage)[0].Texture;
        }

        return stack;
    }

    private static SceneObject Block(SceneObject group, HousePiece piece)
    {
        var block = group.Scene.Create(piece.Name, group);
        block.Transform.LocalPosition = piece.At;
        block.Transform.LocalRotation = SpatialMath.FromEuler(piece.Turn);
        var renderer = block.Add<Renderer>(r =>
        {
            r.Shape = Shape.Box;
            r.Size = piece.Size;
            r.Material.Color = Rgba.Hex(piece.Color);
        });
        renderer.Material.Texture = piece.Texture;
        HouseTrim.Dress(block, piece, RoofLine);
        return block;
    }

    private static HousePiece[] SlabQuarters(string name, float y, float thickness, uint color, float overhang)
    {
        float w = HalfWidth + overhang, d = HalfDepth + overhang;
        var size = new Vector3(w, thickness, d);
        return
        [
            new(name + " NW", new(-w / 2f, y, -d / 2f), size, color),
            new(name + " NE", new(w / 2f, y, -d / 2f), size, color),
            new(name + " SW", new(-w / 2f, y, d / 2f), size, color),
            new(name + " SE", new(w / 2f, y, d / 2f), size, color),
        ];
    }

    private static HousePiece[] SlabHalves(string name, float y)
    {
        var size = new Vector3(2f * HalfWidth, Slab, HalfDepth);
        return
        [
            new(name + " Back", new(0, y, -HalfDepth / 2f), size, ConcreteGrey),
            new(name + " Front", new(0, y, HalfDepth / 2f), size, ConcreteGrey),
        ];
    }

    // Four brick walls standing on the level below, their outer faces flush with the footprint.
    private static HousePiece[] Walls(string name, float baseY)
    {
        float y = baseY + (Storey / 2f);
        var across = new Vector3(2f * HalfWidth, Storey, Wall);
        var along = new Vector3(Wall, Storey, (2f * HalfDepth) - (2f * Wall));
        return
        [
            new(name + " Back", new(0, y, -HalfDepth + (Wall / 2f)), across, BrickRed, "brick"),
            new(name + " Left", new(-HalfWidth + (Wall / 2f), y, 0), along, BrickRed, "brick"),
            new(name + " Right", new(HalfWidth - (Wall / 2f), y, 0), along, BrickRed, "brick"),
            new(name + " Front", new(0, y, HalfDepth - (Wall / 2f)), across, BrickRed, "brick"),
        ];
    }

    // The front door and the windows, set a little proud of the walls' faces.
    private static HousePiece[] Openings()
    {
        float front = HalfDepth + 0.03f, back = -HalfDepth - 0.03f;
        float ground = Plinth + 1.6f, upper = Plinth + Storey + Slab + 1.6f;
        var window = new Vector3(1.6f, 1.2f, 0.1f);
        return
        [
            new("Front Door", new(0, Plinth + 1.1f, front), new Vector3(1.2f, 2.2f, 0.1f), DoorBrown, "door"),
            new("Window Front Left", new(-3f, ground, front), window, WindowWhite, "window"),
            new("Window Front Right", new(3f, ground, front), window, WindowWhite, "window"),
            new("Window Upper Left", new(-3f, upper, front), window, WindowWhite, "window"),
            new("Window Upper Right", new(3f, upper, front), window, WindowWhite, "window"),
            new("Window Back", new(0, upper, back), window, WindowWhite, "window"),
        ];
    }

    // Two tiled slopes meeting at a ridge above the top floor; the gable ends and eaves ride on the slopes (see HouseTrim).
    private static HousePiece[] Roof()
    {
        float eaves = RoofLine.Eaves;
        float pitch = RoofLine.Pitch;
        float run = RoofLine.Run;
        float slope = run / MathF.Cos(pitch * SpatialMath.DegToRad);
        float rise = run * RoofLine.Tan;
        var size = new Vector3((2f * HalfWidth) + (2f * RoofLine.Overhang), RoofLine.Thickness, slope);
        return
        [
            new("Roof Back", new(0, eaves + (rise / 2f), -run / 2f), size, TileRed, "tiles", new Vector3(-pitch, 0, 0)),
            new("Roof Front", new(0, eaves + (rise / 2f), run / 2f), size, TileRed, "tiles", new Vector3(pitch, 0, 0)),
            new("Ridge", new(0, eaves + rise, 0), new Vector3((2f * HalfWidth) + 0.9f, 0.3f, 0.4f), ConcreteGrey, null),
        ];
    }
}
