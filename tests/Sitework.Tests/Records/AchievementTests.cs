/*
 * Feeds made-up runs into PlayRecords and checks which achievements each run unlocks and what
 * progress is reported. Cases holds a history and a deciding run per achievement id, and Ids turns
 * its keys into one test row each. Play is the single way in: it adds a run to the records and
 * then asks Achievements what that run unlocked. The Win and Loss helpers fill in ordinary values,
 * so a case spells out only what matters to it.
 */
using Sitework.Game.Play;
using Sitework.Game.Records;

namespace Sitework.Tests.Records;

/// <summary>
/// Every achievement, each with a history of runs that comes as close to it as it can without
/// doing it, and the one run that then does: it unlocks on that run and never again.
/// </summary>
public class AchievementTests
{
    private const string Loader = "Wheel Loader";

    /// <summary>
    /// Must stay above Cases: static fields are initialised in the order they are written, and
    /// Cases uses this one while it is being built.
    /// </summary>
    private static readonly LevelId Custom = LevelId.Custom("/tmp/levels/my-yard.json", PlayMode.Construction);

    public static TheoryData<string> Ids() => [.. Cases.Keys];

    // For each achievement: the runs before (which must not unlock it) and the run that does.
    private static readonly Dictionary<string, (RunSummary[] Before, RunSummary Does)> Cases = new()
    {
        ["first-win"] = ([Loss(1), Loss(2)], Win(1)),
        ["wins-10"] = ([.. Wins(1, 9)], Win(10)),
        ["wins-50"] = ([.. Enumerable.Repeat(Win(1), 49)], Win(2)),
        ["construction-all"] = ([.. Wins(1, 9), Win(11), Loss(10)], Win(10)),
        ["road-all"] = ([.. Wins(11, 19), Win(1), Loss(20)], Win(20)),
        ["destruction-all"] = ([.. Wins(21, 29), Win(1), Loss(30)], Win(30)),
        ["construction-stars"] = ([.. Wins(1, 9, stars: 3), Win(10, stars: 2), Win(11, stars: 3)], Win(10, stars: 3)),
        ["road-stars"] = ([.. Wins(11, 19, stars: 3), Win(20, stars: 2), Win(1, stars: 3)], Win(20, stars: 3)),
        ["destruction-stars"] = ([.. Wins(21, 29, stars: 3), Win(30, stars: 2), Win(1, stars: 3)], Win(30, stars: 3)),
        ["campaign"] = ([.. Wins(1, 29), Loss(30), Win(Custom)], Win(30)),
        ["three-stars"] = ([Win(1, stars: 2), Loss(2)], Win(3, stars: 3)),
        ["half-time"] = ([Win(1, timeLeft: 50f), Win(2), Loss(3, timeLeft: 90f)], Win(3, timeLeft: 50.5f)),
        ["quick"] = ([Win(1, seconds: 30), Loss(2, seconds: 5)], Win(1, seconds: 29.9)),
        ["new-best"] = ([Win(1, seconds: 60), Win(1, seconds: 60), Win(2, seconds: 20), Loss(1, seconds: 10)], Win(1, seconds: 59.5)),
        ["ghost-10"] = ([Win(1, seconds: 60), Win(1, seconds: 50)], Win(1, seconds: 39.9)),
        ["persistent"] = ([Loss(2), Loss(2), Loss(3), Loss(3), Win(3), Loss(2)], Win(2)),
        ["custom"] = ([Win(1), Loss(Custom)], Win(Custom)),
        ["streak-3"] = ([Win(1), Win(2), Loss(3), Win(3), Win(4)], Win(5)),
        ["streak-10"] = ([.. Wins(1, 9), Loss(10), .. Wins(1, 9)], Win(10)),
        ["every-machine"] = ([Win(1, machine: "Wheel Loader"), Win(2, machine: "Skid Steer"), Win(3, machine: "Bulldozer"), Win(4, machine: "Heavy Loader"), Loss(5, machine: "Demolition Rig")],
            Win(5, machine: "Demolition Rig")),
        ["distance-1k"] = ([Win(1, tally: new(999.5, 0, 0, 0))], Loss(2, tally: new(0.6, 0, 0, 0))),
        ["distance-10k"] = ([Win(1, tally: new(9999.5, 0, 0, 0))], Loss(2, tally: new(0.6, 0, 0, 0))),
        ["loads-10"] = ([Win(4, tally: new(0, 9, 0, 0))], Loss(5, tally: new(0, 1, 0, 0))),
        ["pieces-100"] = ([Win(21, tally: new(0, 0, 99, 0))], Loss(22, tally: new(0, 0, 1, 0))),
        ["pieces-500"] = ([Win(21, tally: new(0, 0, 499, 0))], Loss(22, tally: new(0, 0, 1, 0))),
        ["rocks-25"] = ([Win(25, tally: new(0, 0, 0, 24))], Loss(28, tally: new(0, 0, 0, 1))),
    };

    [Fact]
    public void ThereAreTwentyToThirtyEachWithAHistoryHere()
    {
        Assert.InRange(Achievements.All.Count, 20, 30);
        // Comparing the sorted ids works both ways: an achievement without a history fails here,
        // and so does a history whose id no longer exists.
        Assert.Equal(Achievements.All.Select(a => a.Id).Order(), Cases.Keys.Order());
        Assert.Equal(Achievements.All.Count, Achievements.All.Select(a => a.Id).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void UnlocksOnceAndOnlyWhenItsConditionHolds(string id)
    {
        var (before, does) = Cases[id];
        var records = new PlayRecords();
        foreach (var run in before)
        {
            // The earlier runs are near misses that must unlock nothing. For "new-best" these are
            // an equal time of 60 s, a faster win on another level and a faster loss on the same
            // one.
            Assert.DoesNotContain(id, Play(records, run));
        }

        var achievement = Achievements.ById(id)!;
        Assert.True(Achievements.ProgressOf(achievement, records) < achievement.Goal, $"{id} is short of its goal before the run that does it");
        Assert.Contains(id, Play(records, does));
        Assert.Equal(achievement.Goal, Achievements.ProgressOf(achievement, records));
        // The same run again must not unlock it a second time, even where it meets the condition
        // once more, as another three-star win does.
        Assert.DoesNotContain(id, Play(records, does));
        Assert.Contains(id, records.Achievements);
    }

    [Fact]
    public void ProgressIsShownOnTheWayAndHeldAtTheGoalOnceUnlocked()
    {
        var records = new PlayRecords();
        var wins = Achievements.ById("wins-10")!;
        foreach (var run in Wins(1, 4))
        {
            Play(records, run);
        }

        Assert.Equal(4, Achievements.ProgressOf(wins, records));
        var quick = Achievements.ById("quick")!;
        Assert.Equal(0, Achievements.ProgressOf(quick, records));
        Play(records, Win(1, seconds: 10));
        Assert.Equal(1, Achievements.ProgressOf(quick, records));

        // A streak broken after its achievement still shows it done.
        var streak = Achievements.ById("streak-3")!;
        // Five wins in a row have unlocked the streak by now, so this loss breaks a streak that
        // was already rewarded.
        Play(records, Loss(2));
        Assert.Equal(streak.Goal, Achievements.ProgressOf(streak, records));
    }

    private static List<string> Play(PlayRecords records, RunSummary run)
    {
        // Add has to come first: Unlock needs its return value, along with records that already
        // contain the run.
        var before = records.Add(run);
        return [.. Achievements.Unlock(records, run, before).Select(a => a.Id)];
    }

    /// <summary>
    /// Both ends are included, so Wins(1, 9) gives nine runs. The numbers are global level numbers:
    /// 1 to 10 are construction, 11 to 20 road and 21 to 30 destruction.
    /// </summary>
    private static IEnumerable<RunSummary> Wins(int first, int last, int stars = 1) =>
        Enumerable.Range(first, last - first + 1).Select(g => Win(g, stars: stars));

    private static RunSummary Win(int level, double seconds = 60, int stars = 1, float? timeLeft = null, string machine = Loader, MachineTally? tally = null) =>
        Win(LevelId.FromGlobal(level), seconds, stars, timeLeft, machine, tally);

    private static RunSummary Win(LevelId level, double seconds = 60, int stars = 1, float? timeLeft = null, string machine = Loader, MachineTally? tally = null) =>
        new(level, machine, true, seconds, stars, timeLeft, Tally(machine, tally));

    private static RunSummary Loss(int level, double seconds = 60, float? timeLeft = null, string machine = Loader, MachineTally? tally = null) =>
        Loss(LevelId.FromGlobal(level), seconds, timeLeft, machine, tally);

    /// <summary>
    /// A lost run has no stars but can carry a tally, and several cases count on that: 999.5 from a
    /// win plus 0.6 from a loss passes 1000.
    /// </summary>
    private static RunSummary Loss(LevelId level, double seconds = 60, float? timeLeft = null, string machine = Loader, MachineTally? tally = null) =>
        new(level, machine, false, seconds, 0, timeLeft, Tally(machine, tally));

    /// <summary>
    /// Without a tally the run lists no machine at all; otherwise the one entry belongs to the
    /// machine driven. The cases use the tally's four numbers in the order distance, loads, pieces,
    /// rocks.
    /// </summary>
    private static Dictionary<string, MachineTally> Tally(string machine, MachineTally? tally) =>
        tally is null ? [] : new() { [machine] = tally };
}
