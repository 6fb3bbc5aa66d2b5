using System.Numerics;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes.Editor;

/// <summary>What a click on the ground does in the editor: pick and drag, or place a new thing.</summary>
public enum EditorTool
{
    Select,
    Bay,
    WayPoint,
    Trench,
    Cones,
    Rocks,
    Wall,
    Fence,
    Cabin,
    Container,
    Building,

    /// <summary>An earthworks level's heap of loose soil.</summary>
    Heap,
}

/// <summary>The editor's tools: which a level's kind offers, their captions, and the piece each one places.</summary>
public static class EditorTools
{
    private static readonly EditorTool[] Scenery = [EditorTool.Trench, EditorTool.Cones, EditorTool.Rocks, EditorTool.Wall, EditorTool.Fence, EditorTool.Cabin, EditorTool.Container, EditorTool.Building];

    /// <summary>The tools a kind offers: every kind has scenery; bays and way points where its objectives have bays the player places.</summary>
    public static IReadOnlyList<EditorTool> For(LevelKind kind) => kind switch
    {
        LevelKind.YardParking => [EditorTool.Select, EditorTool.Bay, EditorTool.WayPoint, .. Scenery],
        LevelKind.RocksTipped => [EditorTool.Select, EditorTool.Bay, EditorTool.WayPoint, .. Scenery],
        LevelKind.RoadWorks => [EditorTool.Select, EditorTool.WayPoint, .. Scenery],
        LevelKind.Earthworks => [EditorTool.Select, EditorTool.Heap, .. Scenery],
        _ => [EditorTool.Select, .. Scenery],
    };

    public static string Caption(EditorTool tool) => Texts.Get("editor.tool." + tool.ToString().ToLowerInvariant());

    /// <summary>The piece a scenery tool places at a point, or null for the tools that place no piece.</summary>
    public static LevelPiece? PieceAt(EditorTool tool, Vector2 at)
    {
        var pose = new GroundPose(at.X, at.Y);
        return tool switch
        {
            EditorTool.Trench => new TrenchPiece(pose, 6, 12),
            EditorTool.Cones => new ConeRowPiece(at.X - 4, at.Y, at.X + 4, at.Y, 5),
            EditorTool.Rocks => new RockPilePiece(pose, 6),
            EditorTool.Wall => new BlockPiece("Wall", pose, 8, 2.5f, 0.6f, 0xA0603F, "brick"),
            EditorTool.Fence => new BlockPiece("Fence", pose, 12, 2, 0.2f, 0x8C9096, "metal"),
            EditorTool.Cabin => new BlockPiece("Cabin", pose, 8, 3, 3, 0x3F7CAC, "metal"),
            EditorTool.Container => new BlockPiece("Container", pose, 12, 2.6f, 2.5f, 0xB5452F, "metal"),
            EditorTool.Building => new BlockPiece("Building", pose, 10, 6, 8, 0xC9B79C, "plaster"),
            _ => null,
        };
    }
}
