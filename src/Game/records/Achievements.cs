using Sitework.Game.Play;
using Sitework.Game.Scenes.Vehicles;

namespace Sitework.Game.Records;

/// <summary>What an achievement is judged on: the records with the run just counted in, that run, and its level's record before it.</summary>
public sealed record AchievementCheck(PlayRecords Records, RunSummary? Run, LevelRecord? LevelBefore);

/// <summary>
/// One achievement: its id (kept in the records), its title and what it asks, and how far the
/// player has got towards its goal. It is unlocked once, the first time the progress reaches the goal.
/// </summary>
public sealed record Achievement(string Id, string Title, string Description, int Goal, Func<AchievementCheck, int> Progress)
{
    /// <summary>The title in the player's language (<see cref="Title"/> is the log's).</summary>
    public string ShownTitle => Texts.Get($"achievement.{Id}.title");

    /// <summary>What it asks, in the player's language.</summary>
    public string ShownDescription => Texts.Get($"achievement.{Id}.text");

    /// <summary>An achievement of one run: done (1) when the run just counted in does it.</summary>
    public static Achievement OfARun(string id, string title, string description, Func<RunSummary, LevelRecord?, bool> does) =>
        new(id, title, description, 1, c => c.Run is { } run && does(run, c.LevelBefore) ? 1 : 0);
}

/// <summary>The game's achievements, and which of them a run unlocks.</summary>
public static class Achievements
{
    public static readonly IReadOnlyList<Achievement> All =
    [
        new("first-win", "Breaking ground", "Win a level.", 1, c => c.Records.TotalWins),
        new("wins-10", "Regular on site", "Win 10 levels.", 10, c => c.Records.TotalWins),
        new("wins-50", "Site veteran", "Win 50 levels.", 50, c => c.Records.TotalWins),
        Mode("construction-all", "Master builder", "Win every construction level.", PlayMode.Construction, (r, l) => l.Wins > 0 ? 1 : 0),
        Mode("road-all", "Road crew", "Win every road level.", PlayMode.Road, (r, l) => l.Wins > 0 ? 1 : 0),
        Mode("destruction-all", "Wrecking crew", "Win every destruction level.", PlayMode.Destruction, (r, l) => l.Wins > 0 ? 1 : 0),
        Mode("construction-stars", "Gold standard", "Earn every star in construction mode.", PlayMode.Construction, (r, l) => l.Stars, 3),
        Mode("road-stars", "Smooth tarmac", "Earn every star in road mode.", PlayMode.Road, (r, l) => l.Stars, 3),
        Mode("destruction-stars", "Clean sweep", "Earn every star in destruction mode.", PlayMode.Destruction, (r, l) => l.Stars, 3),
        new("campaign", "The whole site", "Win all 30 campaign levels.", LevelId.CampaignSlots,
            c => Enumerable.Range(1, LevelId.CampaignSlots).Count(g => c.Records.Of(LevelId.FromGlobal(g)) is { Wins: > 0 })),
        Achievement.OfARun("three-stars", "Top marks", "Win a level with all three stars.", (run, _) => run.Won && run.Stars >= 3),
        Achievement.OfARun("half-time", "Beat the clock", "Win a timed level with more than half its time left.", (run, _) => run.Won && run.TimeLeftPercent > 50f),
        Achievement.OfARun("quick", "In a hurry", "Win a level in under 30 seconds.", (run, _) => run.Won && run.Seconds < 30),
        Achievement.OfARun("new-best", "Personal best", "Beat your best time on a level.", (run, before) => run.Won && before?.BestSeconds is { } best && run.Seconds < best),
        Achievement.OfARun("ghost-10", "Leave the ghost behind", "Beat your best time on a level by more than 10 seconds.",
            (run, before) => run.Won && before?.BestSeconds is { } best && run.Seconds < best - 10),
        Achievement.OfARun("persistent", "Never give up", "Win a level after three tries without a win.", (run, before) => run.Won && before is { Wins: 0, Tries: >= 3 }),
        Achievement.OfARun("custom", "Home-made", "Win a level of your own.", (run, _) => run.Won && run.Level.IsCustom),
        new("streak-3", "Hat trick", "Win three levels in a row.", 3, c => c.Records.Streak),
        new("streak-10", "On a roll", "Win ten levels in a row.", 10, c => c.Records.Streak),
        new("every-machine", "Jack of all machines", "Win a level with each of the five machines.", SelectableVehicles.All.Count,
            c => SelectableVehicles.All.Count(v => c.Records.WonWith.Contains(v.Name))),
        new("distance-1k", "Going places", "Drive 1 km in all.", 1000, c => (int)c.Records.TotalDistance),
        new("distance-10k", "Long haul", "Drive 10 km in all.", 10_000, c => (int)c.Records.TotalDistance),
        new("loads-10", "Crane operator", "Lift 10 loads onto the trucks.", 10, c => c.Records.TotalLoads),
        new("pieces-100", "Demolition expert", "Knock 100 pieces off buildings.", 100, c => c.Records.TotalPieces),
        new("pieces-500", "Nothing left standing", "Knock 500 pieces off buildings.", 500, c => c.Records.TotalPieces),
        new("rocks-25", "Rock mover", "Bring 25 rocks into the bays.", 25, c => c.Records.TotalRocks),
    ];

    /// <summary>The achievement of an id, if there is one.</summary>
    public static Achievement? ById(string id) => All.FirstOrDefault(a => a.Id == id);

    /// <summary>How far the player has got towards an achievement, at most its goal (its goal once unlocked).</summary>
    public static int ProgressOf(Achievement achievement, PlayRecords records) =>
        records.Achievements.Contains(achievement.Id) ? achievement.Goal : Math.Clamp(achievement.Progress(new AchievementCheck(records, null, null)), 0, achievement.Goal);

    /// <summary>
    /// Unlocks, in the records, every achievement whose goal the run just counted in reaches and
    /// that was not unlocked before; gives those, in list order.
    /// </summary>
    public static IReadOnlyList<Achievement> Unlock(PlayRecords records, RunSummary run, LevelRecord? levelBefore)
    {
        var check = new AchievementCheck(records, run, levelBefore);
        var unlocked = new List<Achievement>();
        foreach (var achievement in All)
        {
            if (!records.Achievements.Contains(achievement.Id) && achievement.Progress(check) >= achievement.Goal)
            {
                records.Achievements.Add(achievement.Id);
                unlocked.Add(achievement);
            }
        }

        return unlocked;
    }

    // Summed over a mode's ten levels, each level giving at most `each`.
    private static Achievement Mode(string id, string title, string description, PlayMode mode, Func<PlayRecords, LevelRecord, int> of, int each = 1) =>
        new(id, title, description, LevelId.LevelsPerMode * each, c => Enumerable.Range(1, LevelId.LevelsPerMode)
            .Sum(i => c.Records.Of(LevelId.Campaign(mode, i)) is { } level ? Math.Clamp(of(c.Records, level), 0, each) : 0));
}
