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

    /// <summary>
    /// Gas and full lock held together from a standstill, as a player pulls away into the bay
    /// beside them: machine, seconds held, heading turned to the right (degrees) and radius of the
    /// path (metres). A loader makes a quarter turn in two to three seconds on a few metres' circle.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> PullAways => new()
    {
        { "Wheel Loader", 1f, 17f, 40f, 2.8f, 3.8f },
        { "Wheel Loader", 2f, 64f, 110f, 2.8f, 3.8f },
        { "Wheel Loader", 3f, 110f, 180f, 2.8f, 4f },
        { "Heavy Loader", 2f, 58f, 110f, 3.5f, 4.6f },
        { "Heavy Loader", 3f, 105f, 170f, 3.5f, 4.8f },
        { "Skid Steer", 1f, 45f, 90f, 0.8f, 2.5f },
        { "Skid Steer", 2f, 110f, 170f, 1.5f, 3.5f },
        { "transport truck", 2f, 28f, 50f, 5.5f, 7.5f },
        { "transport truck", 3f, 55f, 90f, 5.5f, 7.5f },
    };

    [Theory]
    [MemberData(nameof(PullAways))]
    public void PullingAwayOnFullLockTurnsOnATightCircle(string name, float seconds, float minDegrees, float maxDegrees, float radiusMin, float radiusMax)
    {
        var turn = HandlingTrials.PullAway(Fleet.Named(name), seconds);
        Assert.True(turn.RightDegrees >= minDegrees && turn.RightDegrees <= maxDegrees, $"{name}, W+D {turn}: wanted {minDegrees}-{maxDegrees} deg");
        Assert.InRange(turn.Radius, radiusMin, radiusMax);
    }

    /// <summary>
    /// D turns the nose to the right going forwards. Backing, a wheeled machine turns its nose left
    /// as a car does (the tail swings right); a tracked one keeps turning clockwise, as its levers do.
    /// </summary>
    [Theory]
    [MemberData(nameof(Machines))]
    public void TheSteeringKeyTurnsTheWayTheMachineDoes(string name)
    {
        var machine = Fleet.Named(name);
        var ahead = HandlingTrials.PullAway(machine, 2f);
        var backing = HandlingTrials.PullAway(machine, 2f, reverse: true);
        Assert.True(ahead.RightDegrees > 10f, $"{name}, W+D {ahead}: it should turn right");
        if (backing.Tracked)
        {
            Assert.True(backing.RightDegrees > 10f, $"{name}, S+D {backing}: a tracked machine backing should keep turning clockwise");
        }
        else
        {
            Assert.True(backing.RightDegrees < -10f, $"{name}, S+D {backing}: backing it should turn the nose left");
        }
    }
}
