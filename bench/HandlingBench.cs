using Sitework.Game.Scenes.Vehicles;

namespace Sitework.Bench;

/// <summary>
/// The handling of every drivable machine, measured in the headless host: how far it rolls on once
/// the gas is let go at its approach speed, how much of a steering tap's turn comes after the key
/// is let go, the radius it turns on at full lock at a crawl, and how far a short tap on the gas moves it.
/// </summary>
public static class HandlingBench
{
    public static void Run()
    {
        foreach (var machine in Fleet.Drivable)
        {
            var report = HandlingTrials.Measure(machine);
            Console.WriteLine(report);
            Console.WriteLine($"handling {machine.Name}: full lock in {report.LockSecondsAtCrawl:0.00} s at a crawl, {report.LockSecondsAtSpeed:0.00} s at {report.ApproachSpeed:0.0} m/s");
            foreach (float seconds in new[] { 1f, 2f, 3f })
            {
                Console.WriteLine($"handling {machine.Name}: W+D from a stop, {HandlingTrials.PullAway(machine, seconds)}");
            }

            Console.WriteLine($"handling {machine.Name}: S+D from a stop, {HandlingTrials.PullAway(machine, 2f, reverse: true)}");
        }
    }
}
