using System.Runtime.CompilerServices;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;

namespace Sitework.Game.Records;

/// <summary>
/// The player's host keeps records: every level run played in it is counted into the records file
/// as it ends, and the achievements it unlocks are named. A host without one (a ghost's own host,
/// a test's) keeps none. Off while a replay is watched: watching a run is not playing it.
/// </summary>
public sealed class RecordKeeper
{
    private static readonly ConditionalWeakTable<GameHost, RecordKeeper> ByHost = [];

    public RecordKeeper(GameHost host) => ByHost.AddOrUpdate(host, this);

    public bool Enabled { get; set; } = true;

    public static RecordKeeper? Of(GameHost host) => ByHost.TryGetValue(host, out var keeper) ? keeper : null;

    /// <summary>Counts a finished run into the records and keeps them; gives the achievements it unlocked, each only ever once.</summary>
    public IReadOnlyList<Achievement> Keep(RunSummary run)
    {
        if (!Enabled)
        {
            return [];
        }

        var records = RecordsFile.Load(out bool writable);
        var before = records.Add(run);
        var unlocked = Achievements.Unlock(records, run, before);
        if (writable)
        {
            RecordsFile.Save(records);
        }

        foreach (var achievement in unlocked)
        {
            Log.Info($"Achievement unlocked: {achievement.Title} ({achievement.Description})");
        }

        return unlocked;
    }
}
