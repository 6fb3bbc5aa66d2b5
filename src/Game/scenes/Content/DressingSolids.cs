using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// The solid part of a place's dressing: one box a piece (or a trunk) where a machine would hit it.
/// Trunks are thin posts, hedges, fences and buildings boxes of their footprint, goods the bounds of
/// their stack. Crowns, roofs and the patches on the ground have none: a machine drives over a patch
/// and nothing reaches a crown. All the boxes go on one fixed collider, so the dressing adds no
/// moving body and costs the physics only where a machine comes near it.
/// </summary>
public static class DressingSolids
{
    public const string HolderName = "Dressing Solids";

    /// <summary>Every trunk stands at least this tall, so no machine rides up over a short one.</summary>
    private const float LeastTrunkHeight = 3f;

    /// <summary>The fence's collider is thicker than its posts, so nothing fast slips through its panels in one step.</summary>
    private const float FenceThickness = 0.5f;

    /// <summary>Puts the boxes of <paramref name="pieces"/> on one fixed collider under <paramref name="parent"/>, or nothing when none is solid.</summary>
    public static SceneObject? Build(SceneObject parent, IReadOnlyList<DressingPiece> pieces)
    {
        var boxes = Of(pieces);
        if (boxes.Count == 0)
        {
            return null;
        }

        var holder = parent.Scene.Create(HolderName, parent);
        holder.Add<CuboidGroupCollider>(c => c.Boxes = boxes);
        return holder;
    }

    /// <summary>The solid boxes of the pieces, in the place's own space (the ground at y 0).</summary>
    public static List<CuboidPart> Of(IReadOnlyList<DressingPiece> pieces)
    {
        var boxes = new List<CuboidPart>();
        foreach (var piece in pieces)
        {
            switch (piece.Type)
            {
                case DressingType.Trees:
                    foreach (var at in PlaceDressing.Along(piece))
                    {
                        boxes.Add(Trunk(at, piece));
                    }

                    break;
                case DressingType.Hedge:
                    if (Run(piece, 1.3f, piece.Height) is { } hedge)
                    {
                        boxes.Add(hedge);
                    }

                    break;
                case DressingType.Fence:
                    if (Run(piece, FenceThickness, piece.Height + 0.1f) is { } fence)
                    {
                        boxes.Add(fence);
                    }

                    break;
                case DressingType.Building:
                    var size = new Vector3(piece.Width + 0.1f, piece.Height, piece.Depth + 0.1f);
                    boxes.Add(new CuboidPart(new Vector3(piece.At.X, size.Y * 0.5f, piece.At.Y), size, Turn(piece.Yaw)));
                    break;
                case DressingType.Props:
                    var stack = Stack(piece.Style);
                    foreach (var at in PlaceDressing.Along(piece))
                    {
                        boxes.Add(new CuboidPart(at + new Vector3(0, stack.Y * 0.5f, 0), stack, Turn(piece.Yaw)));
                    }

                    break;
            }
        }

        return boxes;
    }

    /// <summary>A tree's trunk as drawn at its nominal height: a thin post, as wide as the bark and up into the crown.</summary>
    private static CuboidPart Trunk(Vector3 at, DressingPiece piece)
    {
        float h = piece.Height;
        var (radius, height) = piece.Style switch
        {
            "conifer" => (h * 0.05f, h * 0.24f),
            "poplar" => (h * 0.04f, h * 0.2f),
            _ => (h * 0.07f, h * 0.44f),
        };
        height = MathF.Max(height, LeastTrunkHeight);
        return new CuboidPart(at + new Vector3(0, height * 0.5f, 0), new Vector3(radius * 2f, height, radius * 2f));
    }

    /// <summary>A box along the piece's line from its start to its end, or null when the line is too short to draw.</summary>
    private static CuboidPart? Run(DressingPiece piece, float thickness, float height)
    {
        var from = new Vector3(piece.At.X, 0, piece.At.Y);
        var to = new Vector3(piece.To.X, 0, piece.To.Y);
        float length = Vector3.Distance(from, to);
        if (length < 0.5f)
        {
            return null;
        }

        return new CuboidPart(((from + to) * 0.5f) + new Vector3(0, height * 0.5f, 0), new Vector3(thickness, height, length), MeshBuilder.LookAlong((to - from) / length));
    }

    /// <summary>The bounds of one stack of goods of a style, as drawn (before the piece's turn).</summary>
    private static Vector3 Stack(string style) => style switch
    {
        "pipes" => new Vector3(4f, 2.05f, 3.3f),
        "containers" => new Vector3(2.5f, 2.6f, 6f),
        // The heap's core, wholly inside its slopes: a machine noses into the low rim before it stops.
        "spoil" => new Vector3(2.4f, 1.25f, 2.4f),
        // A pallet's load is two to four layers high: the box stands at three.
        _ => new Vector3(1.2f, 0.95f, 1.0f),
    };

    private static Quaternion Turn(float degrees) => SpatialMath.FromEuler(0, degrees, 0);
}
