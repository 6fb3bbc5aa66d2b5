using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Game.Earthworks;

namespace Sitework.Tests.Earthworks;

/// <summary>A small dig area in flat ground, a bucket that the test moves by hand, and a bed beside it.</summary>
internal static class SoilFixture
{
    public static readonly Vector3 Corner = new(-5, 0, -5);

    public static (GameHost Host, Scene Scene, SoilGround Ground) Site(Action<Scene>? more = null, int cells = 40, Action<SoilGrid>? shape = null)
    {
        SoilGround ground = null!;
        var (host, scene) = HostFixture.WithScene(s =>
        {
            ground = SoilGround.Build(s, Corner, cells, cells, shape: shape);
            int n = 0;
            foreach (var (center, size) in SoilGround.GroundAround(new Vector2(60, 60), Corner, ground.Grid.Size, 1f))
            {
                var slab = s.Create($"ground {n++}");
                slab.Transform.LocalPosition = center;
                slab.Add<CuboidCollider>(c => c.Size = size);
            }

            more?.Invoke(s);
        });
        return (host, scene, ground);
    }

    /// <summary>A bucket one metre wide, its mouth along -Z and up, its edge at its own origin.</summary>
    public static SoilTool Bucket(Scene s, Vector3 at)
    {
        var bucket = s.Create("bucket");
        bucket.Transform.LocalPosition = at;
        return bucket.Add<SoilTool>(t =>
        {
            t.EdgeLeft = new Vector3(-0.5f, 0, 0);
            t.EdgeRight = new Vector3(0.5f, 0, 0);
            t.Forward = -Vector3.UnitZ;
            t.Reach = 0.3f;
            t.Capacity = 0.5f;
        });
    }

    public static SoilBed Bed(Scene s, Vector3 at)
    {
        var bed = s.Create("bed");
        bed.Transform.LocalPosition = at;
        return bed.Add<SoilBed>(b =>
        {
            b.Size = new Vector2(2f, 3f);
            b.Tail = new Vector3(0, 0.1f, 1.5f);
        });
    }

    /// <summary>Everything there is of the soil: in the ground, in the air, in buckets and beds.</summary>
    public static double Total(Scene scene, SoilGround ground)
    {
        double sum = ground.Grid.Volume + ground.InFlight;
        foreach (var tool in scene.FindComponents<SoilTool>())
        {
            sum += tool.Held;
        }

        foreach (var bed in scene.FindComponents<SoilBed>())
        {
            sum += bed.Held;
        }

        return sum;
    }

    /// <summary>Moves a tool in a straight line over <paramref name="seconds"/>, stepping the host each frame.</summary>
    public static void Move(GameHost host, SceneObject tool, Vector3 to, float seconds, Quaternion? turn = null)
    {
        var from = tool.Transform.LocalPosition;
        var fromTurn = tool.Transform.LocalRotation;
        int frames = Math.Max(1, (int)MathF.Round(seconds * 60f));
        for (int f = 1; f <= frames; f++)
        {
            float t = f / (float)frames;
            tool.Transform.LocalPosition = Vector3.Lerp(from, to, t);
            if (turn is { } q)
            {
                tool.Transform.LocalRotation = Quaternion.Slerp(fromTurn, q, t);
            }

            host.Step(HostFixture.Frame);
        }
    }
}
