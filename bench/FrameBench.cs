using System.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Scenes;

namespace Sitework.Bench;

/// <summary>
/// The cost of one headless frame over a scene of 5,000 objects that each run a per-frame
/// component, against a bare loop making the same 5,000 calls, measured in the same run.
/// </summary>
public static class FrameBench
{
    private const int Objects = 5_000;
    private const int Frames = 600;

    public static void Run()
    {
        var host = new GameHost();
        host.Scenes.Register("Bench", 0, scene =>
        {
            var parent = scene.Create("group");
            for (int i = 0; i < Objects; i++)
            {
                scene.Create($"obj {i}", i % 2 == 0 ? parent : null).Add<Spinner>();
            }
        });
        var scene = host.Scenes.LoadNow("Bench");

        // The bare loop makes the very same per-frame calls on the very same components, straight from
        // an array: what is left between the two is the engine's own bookkeeping.
        Component[] bare = [.. scene.FindComponents<Spinner>()];

        // Warm up both paths so the JIT has settled before anything is timed.
        for (int i = 0; i < 60; i++)
        {
            host.Step(1f / 60f);
            BareFrame(bare);
        }

        var hostTimes = new double[Frames];
        var bareTimes = new double[Frames];
        for (int f = 0; f < Frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            BareFrame(bare);
            long t2 = Stopwatch.GetTimestamp();
            hostTimes[f] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            bareTimes[f] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        }

        double hostMedian = Median(hostTimes);
        double bareMedian = Median(bareTimes);
        Console.WriteLine($"headless frame, 5000 objects: {hostMedian:0.000} ms");
        Console.WriteLine($"bare loop, same 5000 calls: {bareMedian:0.000} ms");
        Console.WriteLine($"engine overhead ratio: {hostMedian / bareMedian:0.00} x");
    }

    public static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }

    private static void BareFrame(Component[] components)
    {
        for (int i = 0; i < components.Length; i++)
        {
            components[i].RunFrame();
        }
    }

    /// <summary>A per-frame component with a little real work: it turns a value and keeps it bounded.</summary>
    private sealed class Spinner : Component
    {
        private float angle;

        public void Spin(float dt)
        {
            angle += 90f * dt;
            if (angle > 360f)
            {
                angle -= 360f;
            }
        }

        protected override void OnFrame() => Spin(Clock.FrameTime);
    }
}
