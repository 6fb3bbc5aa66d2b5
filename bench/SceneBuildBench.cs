using System.Diagnostics;
using Sitework.Engine.Hosting;

namespace Sitework.Bench;

/// <summary>
/// Building a scene of N objects, half of them under parents (a level's groups of chunks,
/// bricks and road pieces) and half loose at the root, from 1,000 to 50,000: the time per object
/// should stay flat as N grows. Each size is built a few times and the fastest kept, against the
/// machine's drift.
/// </summary>
public static class SceneBuildBench
{
    private static readonly int[] Sizes = [1_000, 5_000, 10_000, 25_000, 50_000];
    private const int Tries = 3;
    private const int PerGroup = 100;

    public static void Run()
    {
        double first = 0;
        foreach (int size in Sizes)
        {
            double best = double.MaxValue;
            for (int t = 0; t < Tries; t++)
            {
                best = Math.Min(best, Build(size));
            }

            double perObject = best * 1000.0 / size;
            first = first == 0 ? perObject : first;
            Console.WriteLine($"scene build, {size} objects, half parented: {best:0.0} ms ({perObject:0.00} us per object, {perObject / first:0.00} x the smallest)");
        }
    }

    private static double Build(int size)
    {
        var host = new GameHost();
        host.Scenes.Register("Build", 0, scene =>
        {
            var group = scene.Create("group 0");
            for (int i = 0; i < size; i++)
            {
                if (i % PerGroup == 0)
                {
                    group = scene.Create($"group {i / PerGroup}");
                }

                // Half the pieces lie loose at the root, as props and rocks do, between the grouped ones.
                scene.Create($"piece {i}", i % 2 == 0 ? group : null);
            }
        });
        long start = Stopwatch.GetTimestamp();
        host.Scenes.LoadNow("Build");
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
