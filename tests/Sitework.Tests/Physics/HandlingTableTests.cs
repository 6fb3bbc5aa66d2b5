using Sitework.Game.Scenes.Vehicles;

namespace Sitework.Tests.Physics;

/// <summary>
/// Every drivable machine, driven through the handling trials in the headless host: let go of the
/// gas at its approach speed it stops by itself within a bay's reach; a steering tap turns it while
/// the key is held and the wheels are straight again at once; at a crawl full lock turns it on about
/// its real turning circle; a short tap on the gas still moves it.
/// </summary>
public class HandlingTableTests
{
    /// <summary>Per machine: the farthest it may roll on off the gas, and the range of its turning radius at a crawl (metres).</summary>
    private static readonly Dictionary<string, (float Stop, float RadiusMin, float RadiusMax)> Expected = new()
    {
        // Articulated and all-wheel-steered loaders turn tight; their hydrostatic drives brake them.
        ["Wheel Loader"] = (3f, 3f, 5f),
        ["Heavy Loader"] = (3f, 3.8f, 6f),
        // Skid steering and tracks turn about on the spot, so at a crawl the circle is small.
        ["Skid Steer"] = (3f, 0.5f, 2.5f),
        ["Bulldozer"] = (3f, 0.8f, 3f),
        ["Demolition Rig"] = (3f, 0.8f, 3f),
        ["excavator"] = (3f, 1f, 4f),
        // The trucks need more room: a long wheelbase steered at the front only.
        ["transport truck"] = (6f, 5.5f, 8.5f),
        ["cement truck"] = (6f, 5.5f, 8.5f),
        ["dump truck"] = (6f, 5.5f, 8.5f),
        ["paint truck"] = (6f, 4.5f, 7.5f),
        ["road roller"] = (3f, 3f, 6f),
    };

    public static TheoryData<string> Machines => new(Fleet.Drivable.Select(m => m.Name));

    [Fact]
    public void EveryDrivableMachineHasItsRowAndTheTrucksAreMeasuredFromTenMetresASecond()
    {
        Assert.Equal(Fleet.Drivable.Select(m => m.Name).Order(), Expected.Keys.Order());
        foreach (var name in new[] { "transport truck", "cement truck", "dump truck" })
        {
            Assert.Equal(10f, HandlingTrials.ApproachSpeedOf(Fleet.Named(name)));
        }
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void TheMachinesHandlingHolds(string name)
    {
        var report = HandlingTrials.Measure(Fleet.Named(name));
        var (stop, radiusMin, radiusMax) = Expected[name];
        Assert.True(report.StopDistance <= stop, $"{report}: off the gas it rolled on {report.StopDistance:0.00} m, more than {stop} m");
        Assert.True(report.StopDistance > 0.3f, $"{report}: it stopped dead");
        Assert.True(report.AfterReleaseShare <= 0.2f, $"{report}: {report.AfterReleaseShare:P0} of a steering tap's turn came after the key was let go");
        Assert.True(report.ReturnSeconds <= 0.15f, $"{report}: the wheels took {report.ReturnSeconds:0.00} s to come straight");
        Assert.InRange(report.CrawlRadius, radiusMin, radiusMax);
        Assert.InRange(report.TapDistance, 0.5f, 3f);
        Assert.True(report.LockSecondsAtCrawl < report.LockSecondsAtSpeed, $"{report}: full lock took {report.LockSecondsAtCrawl:0.00} s at a crawl and {report.LockSecondsAtSpeed:0.00} s at speed");
    }
}
