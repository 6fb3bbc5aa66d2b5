using System.Text.Json.Serialization;
using Sitework.Game.Play;

namespace Sitework.Game.Records;

/// <summary>What was done in one level: runs started, runs won, the fastest win and the most stars.</summary>
public sealed class LevelRecord
{
    public int Tries { get; set; }

    public int Wins { get; set; }

    /// <summary>Seconds of game time of the fastest win; null until the level is won.</summary>
    public double? BestSeconds { get; set; }

    public int Stars { get; set; }

    public LevelRecord Copy() => (LevelRecord)MemberwiseClone();
}

/// <summary>What one machine has done over every run.</summary>
public sealed class MachineRecord
{
    /// <summary>Metres driven.</summary>
    public double Distance { get; set; }

    /// <summary>Loads the crane set down on a truck.</summary>
    public int Loads { get; set; }

    /// <summary>Pieces knocked off buildings and walls.</summary>
    public int Pieces { get; set; }

    /// <summary>Rocks brought into a rocks bay.</summary>
    public int Rocks { get; set; }
}

/// <summary>One machine's share of a run.</summary>
public sealed record MachineTally(double Distance, int Loads, int Pieces, int Rocks)
{
    public static readonly MachineTally None = new(0, 0, 0, 0);

    public MachineTally Plus(MachineTally other) => new(Distance + other.Distance, Loads + other.Loads, Pieces + other.Pieces, Rocks + other.Rocks);
}

/// <summary>
/// A finished level run as the records count it: the level, the machine chosen for it, how it
/// ended, its time (game seconds) and stars, the share of its clock left (null for an untimed
/// level), and what each machine did in it.
/// </summary>
public sealed record RunSummary(
    LevelId Level,
    string ChosenMachine,
    bool Won,
    double Seconds,
    int Stars,
    float? TimeLeftPercent,
    IReadOnlyDictionary<string, MachineTally> Machines);

/// <summary>
/// The player's records: per level (by its key) the tries, wins, fastest win and stars; per machine
/// (by its name) the distance driven, loads lifted, pieces knocked off and rocks delivered; the
/// machines chosen for a win; the longest run of wins; the achievements unlocked. Kept in a file of
/// its own beside the save (see <see cref="RecordsFile"/>), never in the save.
/// </summary>
public sealed class PlayRecords
{
    public SortedDictionary<string, LevelRecord> Levels { get; set; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, MachineRecord> Machines { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The machines chosen at the stand for a level that was then won.</summary>
    public SortedSet<string> WonWith { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Wins in a row, now.</summary>
    public int Streak { get; set; }

    /// <summary>The ids of the achievements unlocked, each once.</summary>
    public SortedSet<string> Achievements { get; set; } = new(StringComparer.Ordinal);

    public LevelRecord? Of(LevelId level) => Levels.GetValueOrDefault(level.Key);

    [JsonIgnore]
    public int TotalWins => Levels.Values.Sum(l => l.Wins);

    [JsonIgnore]
    public double TotalDistance => Machines.Values.Sum(m => m.Distance);

    [JsonIgnore]
    public int TotalLoads => Machines.Values.Sum(m => m.Loads);

    [JsonIgnore]
    public int TotalPieces => Machines.Values.Sum(m => m.Pieces);

    [JsonIgnore]
    public int TotalRocks => Machines.Values.Sum(m => m.Rocks);

    /// <summary>Counts a finished run in; gives the level's record as it was before (null for a first try).</summary>
    public LevelRecord? Add(RunSummary run)
    {
        var before = Of(run.Level)?.Copy();
        var level = Levels.TryGetValue(run.Level.Key, out var kept) ? kept : Levels[run.Level.Key] = new LevelRecord();
        level.Tries++;
        if (run.Won)
        {
            level.Wins++;
            level.BestSeconds = level.BestSeconds is { } best ? Math.Min(best, run.Seconds) : run.Seconds;
            level.Stars = Math.Max(level.Stars, Math.Clamp(run.Stars, 0, 3));
            WonWith.Add(run.ChosenMachine);
            Streak++;
        }
        else
        {
            Streak = 0;
        }

        foreach (var (name, tally) in run.Machines)
        {
            var machine = Machines.TryGetValue(name, out var m) ? m : Machines[name] = new MachineRecord();
            machine.Distance += Math.Max(0, tally.Distance);
            machine.Loads += Math.Max(0, tally.Loads);
            machine.Pieces += Math.Max(0, tally.Pieces);
            machine.Rocks += Math.Max(0, tally.Rocks);
        }

        return before;
    }
}
