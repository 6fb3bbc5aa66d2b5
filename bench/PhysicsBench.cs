using System.Diagnostics;
using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.Vehicles;

namespace Sitework.Bench;

/// <summary>
/// The cost of one physics step (the vehicles' step hooks and the world step with its pose sync,
/// contacts and trigger checks) in a yard with the five selectable vehicles driving in circles
/// through it, 200 rocks in piles and a building of 300 chunks.
/// </summary>
public static class PhysicsBench
{
    private const int SettleSteps = 150;
    private const int MeasuredSteps = 600;

    public static void Run()
    {
        var host = new GameHost();
        host.Scenes.Register("PhysicsBench", 0, Build);
        var scene = host.Scenes.LoadNow("PhysicsBench");
        host.Step(GameClock.FixedStep);
        host.Input.SetKey(Key.W, true);
        host.Input.SetKey(Key.D, true);

        var settling = Measure(scene, SettleSteps);
        var running = Measure(scene, MeasuredSteps);
        var physics = ScenePhysics.Of(scene)!;
        Console.WriteLine($"physics bodies: {physics.BodyCount} count");
        Console.WriteLine($"physics bodies awake after the run: {physics.World.RigidBodies.ActiveCount} count");
        Console.WriteLine($"physics step while settling (first {SettleSteps}), median: {FrameBench.Median(settling):0.000} ms");
        Console.WriteLine($"physics step, 5 vehicles + 200 rocks + 300 chunks, median: {FrameBench.Median(running):0.000} ms");
        Console.WriteLine($"physics step, 5 vehicles + 200 rocks + 300 chunks, 99th percentile: {Percentile(running, 0.99):0.000} ms");
    }

    private static double[] Measure(Scene scene, int steps)
    {
        var times = new double[steps];
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            scene.RunPhysicsHooks();
            scene.Physics!.Step(GameClock.FixedStep);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        return times;
    }

    private static double Percentile(double[] values, double share)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))];
    }

    private static void Build(Scene s)
    {
        var ground = s.Create("ground");
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.Add<CuboidCollider>(c => c.Size = new Vector3(300, 1, 300));

        // The five selectable vehicles, spread round the yard, all driving in wide circles.
        for (int i = 0; i < SelectableVehicles.All.Count; i++)
        {
            float angle = i * MathF.Tau / SelectableVehicles.All.Count;
            var at = new Vector3(MathF.Cos(angle) * 25f, 0, MathF.Sin(angle) * 25f);
            SelectableVehicles.All[i].Build(s, SelectableVehicles.All[i].Name, at, (-angle * 180f / MathF.PI) + 180f);
        }

        // 200 of the game's rocks in four piles, some of them in the vehicles' way.
        for (int pile = 0; pile < 4; pile++)
        {
            var center = new Vector3(pile % 2 == 0 ? -18f : 18f, 0, pile < 2 ? -18f : 18f);
            SandboxScene.RockPile(s, center, 50, seed: pile + 1);
        }

        // A building of 10 × 6 × 5 = 300 chunks in the middle.
        BuildingBuilder.Build(s, "building", Vector3.Zero, 0f, new BuildingPlan { Columns = 10, Rows = 6, Depth = 5, Hollow = false, Windows = false });
    }
}
