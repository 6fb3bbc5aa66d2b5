/*
 * Measures what diggable soil adds to a physics step, on a small scene that Site builds with a
 * bucket and a blade. Run times that scene twice through Measure, first with the tools still and
 * then with both moved along set paths, and prints medians. It then raises small patches of the
 * grid by hand and times bringing collision, drawn mesh and physics up to date after each. Measure
 * also leaves the hook times and rebuild count in static fields, which the next call overwrites,
 * so their line must be printed while the digging pass is still the latest.
 */
using System.Diagnostics;
using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Game.Earthworks;

namespace Sitework.Bench;

/// <summary>
/// The soil's share of a physics step: a 20 m by 20 m dig area (80 x 80 cells) with a bucket
/// digging to and fro and a blade pushing a berm, against the same area at rest; and what one
/// changed patch (a bucket's bite, 2 m by 2 m) costs to bring its collision and mesh up to date.
/// </summary>
public static class SoilBench
{
    private const int Steps = 600;

    public static void Run()
    {
        var (host, scene, ground, bucket, blade) = Site();
        // One whole host step runs untimed; after it the timed loops call the physics hooks and
        // the world step directly.
        host.Step(GameClock.FixedStep);
        var rest = Measure(scene, Steps, null);
        var digging = Measure(scene, Steps, step =>
        {
            // The bucket drags a metre deep along a 6 m line and back, lifting out and pouring at each end; the blade pushes along another.
            float t = step / 120f;
            // A triangle wave over 240 steps: 1 at step 0 (x = 2), 0 at step 120 (x = -4), 1 again
            // at step 240.
            float along = MathF.Abs((t % 2f) - 1f);
            bucket.Owner.Transform.LocalPosition = new Vector3(-4 + (along * 6f), along is > 0.05f and < 0.95f ? -0.6f : 1.5f, -3);
            bucket.Owner.Transform.LocalRotation = along < 0.05f ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, -2.3f) : Quaternion.Identity;
            // Each pass takes 300 steps, z falling from 6 to about -2.97, then the blade jumps
            // back to 6, so 600 steps make two passes.
            blade.Owner.Transform.LocalPosition = new Vector3(3, -0.1f, 6 - ((step % 300) * 0.03f));
        });
        Console.WriteLine($"soil dig: {FrameBench.Median(digging):0.000} ms a step (at rest {FrameBench.Median(rest):0.000} ms)");
        Console.WriteLine($"soil dig hooks only: {FrameBench.Median(hooks):0.000} ms, tiles rebuilt a step {rebuilt / (double)Steps:0.0}");

        var update = new double[200];
        var grid = ground.Grid;
        var physics = ScenePhysics.Of(scene)!;
        for (int n = 0; n < update.Length; n++)
        {
            // Spreads the 8 by 8 patches about while staying inside the 80 cells: n = 1 starts at
            // (15, 19), and no start exceeds 63, so the last cell touched is at most 70.
            int i0 = 8 + ((n * 7) % 56), j0 = 8 + ((n * 11) % 56);
            for (int j = j0; j < j0 + 8; j++)
            {
                for (int i = i0; i < i0 + 8; i++)
                {
                    grid.Put(i, j, 0.002f);
                }
            }

            // The clock starts after the cells are changed, so only the rebuilding and the step
            // are timed.
            long t0 = Stopwatch.GetTimestamp();
            ground.RebuildCollision();
            ground.RewriteDrawn();
            physics.Step(GameClock.FixedStep);
            update[n] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        // Subtracting the resting median takes off the ordinary step; noise could push the
        // difference below zero, hence the floor.
        Console.WriteLine($"soil update: {Math.Max(0, FrameBench.Median(update) - FrameBench.Median(rest)):0.000} ms");
    }

    private static double[] hooks = [];
    private static int rebuilt;

    private static double[] Measure(Scene scene, int steps, Action<int>? move)
    {
        var times = new double[steps];
        hooks = new double[steps];
        rebuilt = 0;
        for (int i = 0; i < steps; i++)
        {
            // Tools are posed before the clock starts, so moving them is not counted.
            move?.Invoke(i);
            long t0 = Stopwatch.GetTimestamp();
            scene.RunPhysicsHooks();
            hooks[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            rebuilt += SoilGround.Of(scene)!.LastRebuilt;
            scene.Physics!.Step(GameClock.FixedStep);
            // Uses the same start as the hook time, so this figure includes the hooks as well as
            // the world step.
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        return times;
    }

    private static (GameHost Host, Scene Scene, SoilGround Ground, SoilTool Bucket, SoilTool Blade) Site()
    {
        // Filled in by the scene callback during LoadNow, so they are only valid after that call.
        SoilGround ground = null!;
        SoilTool bucket = null!, blade = null!;
        var host = new GameHost();
        host.Scenes.Register("SoilBench", 0, s =>
        {
            var corner = new Vector3(-10, 0, -10);
            ground = SoilGround.Build(s, corner, 80, 80);
            foreach (var (center, size) in SoilGround.GroundAround(new Vector2(100, 100), corner, ground.Grid.Size, 1f))
            {
                var slab = s.Create("ground");
                slab.Transform.LocalPosition = center;
                slab.Add<CuboidCollider>(c => c.Size = size);
            }

            bucket = Tool(s, "bucket", SoilToolKind.Bucket, new Vector3(-4, 1.5f, -3));
            blade = Tool(s, "blade", SoilToolKind.Blade, new Vector3(3, -0.1f, 6));
        });
        var scene = host.Scenes.LoadNow("SoilBench");
        return (host, scene, ground, bucket, blade);
    }

    private static SoilTool Tool(Scene s, string name, SoilToolKind kind, Vector3 at)
    {
        var obj = s.Create(name);
        obj.Transform.LocalPosition = at;
        return obj.Add<SoilTool>(t =>
        {
            t.Kind = kind;
            // The edge runs along local x, centred on the tool: 3 m wide for the blade, 1.2 m for
            // the bucket.
            t.EdgeLeft = new Vector3(kind == SoilToolKind.Blade ? -1.5f : -0.6f, 0, 0);
            t.EdgeRight = new Vector3(kind == SoilToolKind.Blade ? 1.5f : 0.6f, 0, 0);
            t.Forward = kind == SoilToolKind.Blade ? -Vector3.UnitZ : Vector3.UnitX;
            t.Mouth = kind == SoilToolKind.Blade ? SpatialMath.Up : Vector3.Normalize(new Vector3(1, 1, 0));
            t.CutRate = kind == SoilToolKind.Blade ? 3f : 1f;
        });
    }
}
