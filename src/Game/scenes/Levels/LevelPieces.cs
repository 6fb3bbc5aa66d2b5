using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.World;

namespace Sitework.Game.Scenes.Levels;

/// <summary>Something that stands in a level: it builds its objects under the level's root.</summary>
public abstract record LevelPiece
{
    public abstract SceneObject Build(SceneObject parent);

    /// <summary>A named object at a pose on the ground.</summary>
    protected static SceneObject Place(SceneObject parent, string name, GroundPose pose)
    {
        var obj = parent.Scene.Create(name, parent);
        obj.Transform.LocalPosition = pose.Position;
        obj.Transform.LocalRotation = Shapes.Yaw(pose.Yaw);
        return obj;
    }
}

/// <summary>
/// A parking bay: a glowing outline on the ground with a marker above it, a trigger volume and
/// its progress bar. Held for five seconds by the player's vehicle it completes its objective; a
/// rocks bay counts rocks dropped into it instead.
/// </summary>
public sealed record BayPiece(GroundPose Pose, bool Rocks = false, float Width = 5.5f, float Length = 8f) : LevelPiece
{
    public const float Height = 3f;

    public override SceneObject Build(SceneObject parent)
    {
        var bay = Place(parent, Rocks ? "RocksBay" : "Bay", Pose);
        var glow = Rocks ? UiPalette.Go : UiPalette.Accent;
        Shapes.Box(bay, "Floor", new Vector3(Width, 0.04f, Length), new Vector3(0, 0.02f, 0), glow.WithAlpha(0.25f), emission: 0.25f);
        float half = Width / 2f, halfLength = Length / 2f;
        Shapes.Box(bay, "EdgeFront", new Vector3(Width, 0.08f, 0.3f), new Vector3(0, 0.04f, -halfLength), glow, emission: 1f);
        Shapes.Box(bay, "EdgeBack", new Vector3(Width, 0.08f, 0.3f), new Vector3(0, 0.04f, halfLength), glow, emission: 1f);
        Shapes.Box(bay, "EdgeLeft", new Vector3(0.3f, 0.08f, Length), new Vector3(-half, 0.04f, 0), glow, emission: 1f);
        Shapes.Box(bay, "EdgeRight", new Vector3(0.3f, 0.08f, Length), new Vector3(half, 0.04f, 0), glow, emission: 1f);

        var marker = bay.Scene.Create("Marker", bay);
        marker.Transform.LocalPosition = new Vector3(0, 4.2f, 0);
        Shapes.Add(marker, "Post", Shape.Cylinder, new Vector3(0.35f, 1.4f, 0.35f), new Vector3(0, 0.7f, 0), glow, emission: 0.8f);
        Shapes.Add(marker, "Tip", Shape.Sphere, new Vector3(0.9f), new Vector3(0, -0.3f, 0), glow, emission: 0.8f);

        Volumes.Trigger(bay, new Vector3(Width, Height, Length), new Vector3(0, Height / 2f, 0));
        var bar = GameplayHudBuilder.BayBar(bay, Rocks ? "ROCKS IN BAY" : "PARKING");
        bay.Add<Parking_Trigger>(t =>
        {
            t.parking_Fill_Bar = bar;
            t.rocks_trigger = Rocks;
        });
        SafeMarks.ForBay(bay, Rocks ? BayKind.Rocks : BayKind.Parking, glow, Width, Length);
        if (!Rocks)
        {
            StopBoards(bay, Width, Length);
        }

        return bay;
    }

    /// <summary>A red stop board at each end of a bay, lit at the far end while the player's vehicle is inside.</summary>
    public static BayStopCue StopBoards(SceneObject bay, float width, float length)
    {
        SceneObject Board(string name, float z)
        {
            var board = bay.Scene.Create(name, bay);
            board.Transform.LocalPosition = new Vector3(0, 0, z);
            Shapes.Box(board, "Line", new Vector3(width - 0.6f, 0.09f, 0.5f), new Vector3(0, 0.05f, 0), UiPalette.Stop, emission: 1f);
            foreach (float x in new[] { -width / 2f, width / 2f })
            {
                Shapes.Add(board, "Post", Shape.Cylinder, new Vector3(0.14f, 1.6f, 0.14f), new Vector3(x, 0.8f, 0), Rgba.Hex(0x2A2A2A));
                Shapes.Add(board, "Lamp", Shape.Sphere, new Vector3(0.45f), new Vector3(x, 1.75f, 0), UiPalette.Stop, emission: 1f);
            }

            return board;
        }

        var front = Board("StopFront", (-length / 2f) + 0.25f);
        var back = Board("StopBack", (length / 2f) - 0.25f);
        var look = PaletteLook.Of(bay);
        SafeMarks.ForStopBoard(look, front, width - 0.6f, UiPalette.Stop);
        SafeMarks.ForStopBoard(look, back, width - 0.6f, UiPalette.Stop);
        return bay.Add<BayStopCue>(c =>
        {
            c.FrontBoard = front;
            c.BackBoard = back;
        });
    }
}

/// <summary>A fail zone: an open trench with striped warning boards; the player's vehicle entering it loses the level.</summary>
public sealed record TrenchPiece(GroundPose Pose, float Width = 6f, float Length = 12f) : LevelPiece
{
    public override SceneObject Build(SceneObject parent)
    {
        var trench = Place(parent, "Trench", Pose);
        Shapes.Box(trench, "Pit", new Vector3(Width, 0.05f, Length), new Vector3(0, 0.03f, 0), Rgba.Hex(0x1C1510));
        Shapes.Box(trench, "Spoil", new Vector3(Width * 0.8f, 0.6f, 1.2f), new Vector3(0, 0.3f, -(Length / 2f) - 1.6f), Rgba.Hex(0x6B4E33));
        float half = Width / 2f, halfLength = Length / 2f;
        Board(trench, "BoardFront", new Vector3(Width, 0.35f, 0.2f), new Vector3(0, 0.6f, -halfLength));
        Board(trench, "BoardBack", new Vector3(Width, 0.35f, 0.2f), new Vector3(0, 0.6f, halfLength));
        Board(trench, "BoardLeft", new Vector3(0.2f, 0.35f, Length), new Vector3(-half, 0.6f, 0));
        Board(trench, "BoardRight", new Vector3(0.2f, 0.35f, Length), new Vector3(half, 0.6f, 0));
        Volumes.Trigger(trench, new Vector3(Width - 0.6f, 2f, Length - 0.6f), new Vector3(0, 1f, 0));
        trench.Add<game_over>();
        return trench;
    }

    private static void Board(SceneObject trench, string name, Vector3 size, Vector3 at)
    {
        var board = Shapes.Box(trench, name, size, at, UiPalette.Accent);
        board.Material.Texture = "stripes";
        Shapes.Add(trench, name + "Post", Shape.Cylinder, new Vector3(0.12f, 0.6f, 0.12f), at with { Y = 0.3f }, Rgba.Hex(0x2A2A2A));
    }
}

/// <summary>A heap of loose rocks, each tagged "Rocks" for the rocks bays.</summary>
public sealed record RockPilePiece(GroundPose Pose, int Count = 6) : LevelPiece
{
    public const string RocksTag = "Rocks";

    public override SceneObject Build(SceneObject parent)
    {
        var pile = Place(parent, "RockPile", Pose);
        for (int i = 0; i < Count; i++)
        {
            // A fixed scatter, so the same level always looks the same.
            float angle = i * 2.4f;
            float radius = 0.8f + (0.45f * i);
            float size = 0.8f + (0.15f * (i % 4));
            var rock = pile.Scene.Create("Rock", pile);
            Content.RockShape.Make(rock, size, i + 1, Rgba.Hex(0x8A8C8E), rounded: true);
            rock.Tag = RocksTag;
            rock.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * radius, size / 2f, MathF.Sin(angle) * radius);
            rock.Add<Body>(b => b.Mass = 150f * size * size * size);
            rock.Add<Sitework.Game.World.ImpactSound>();
        }

        return pile;
    }
}

/// <summary>A plain block standing in for a building, a wall or a slab until the level's own content arrives.</summary>
public sealed record BlockPiece(string Name, GroundPose Pose, float Width, float Height, float Depth, uint Color, string? Texture = "concrete") : LevelPiece
{
    public override SceneObject Build(SceneObject parent)
    {
        var block = Place(parent, Name, Pose);
        var body = Shapes.Box(block, "Body", new Vector3(Width, Height, Depth), new Vector3(0, Height / 2f, 0), Rgba.Hex(Color));
        body.Material.Texture = Texture;
        Volumes.Solid(block, new Vector3(Width, Height, Depth), new Vector3(0, Height / 2f, 0));
        return block;
    }
}

/// <summary>A row of traffic cones between two ground points.</summary>
public sealed record ConeRowPiece(float FromX, float FromZ, float ToX, float ToZ, int Count = 6) : LevelPiece
{
    public override SceneObject Build(SceneObject parent)
    {
        var row = parent.Scene.Create("Cones", parent);
        for (int i = 0; i < Count; i++)
        {
            float t = Count == 1 ? 0f : i / (float)(Count - 1);
            var at = new Vector3(FromX + ((ToX - FromX) * t), 0, FromZ + ((ToZ - FromZ) * t));
            var cone = row.Scene.Create("Cone", row);
            cone.Transform.LocalPosition = at;
            Shapes.Add(cone, "Body", Shape.Cylinder, new Vector3(0.45f, 0.8f, 0.45f), new Vector3(0, 0.4f, 0), Rgba.Hex(0xF26B1D));
            Shapes.Add(cone, "Band", Shape.Cylinder, new Vector3(0.5f, 0.12f, 0.5f), new Vector3(0, 0.5f, 0), Rgba.Hex(0xF3F5F7));
        }

        return row;
    }
}

/// <summary>Small helpers for drawn shapes.</summary>
public static class Shapes
{
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(SpatialMath.Up, degrees * SpatialMath.DegToRad);

    public static Renderer Box(SceneObject parent, string name, Vector3 size, Vector3 at, Rgba color, float emission = 0f) =>
        Add(parent, name, Shape.Box, size, at, color, emission);

    /// <summary>A child object at <paramref name="at"/> drawn as a shape of the given size.</summary>
    public static Renderer Add(SceneObject parent, string name, Shape shape, Vector3 size, Vector3 at, Rgba color, float emission = 0f)
    {
        var obj = parent.Scene.Create(name, parent);
        obj.Transform.LocalPosition = at;
        return obj.Add<Renderer>(r =>
        {
            r.Shape = shape;
            r.Size = size;
            r.Material.Color = color;
            r.Material.Emission = emission;
        });
    }
}
