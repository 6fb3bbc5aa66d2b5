using Sitework.Game.Storage;

namespace Sitework.Game.Frontend;

/// <summary>
/// Reconciles the saved vehicle locks with the scene's vehicle list by name, so that vehicles added
/// or removed by a new release keep the saved locks of the others.
/// </summary>
public class PlayerDataHandler
{
    /// <summary>
    /// Brings the saved list in line with <paramref name="Players"/>, writes the save file, copies the
    /// saved locks into the vehicles whose names sit at the same index, and returns the same array.
    /// </summary>
    public PlayerAttributes[] CheckSaveDataPlayers(PlayerAttributes[] Players)
    {
        var save = SaveData.Instance ??= new SaveData();
        var saved = save.Players ?? [];
        if (saved.Count == 0)
        {
            saved = StatsOf(Players);
        }
        else if (saved.Count < Players.Length)
        {
            saved.AddRange(giveUnique(saved, StatsOf(Players)));
        }
        else if (saved.Count > Players.Length)
        {
            foreach (var gone in giveUnique(StatsOf(Players), saved))
            {
                for (int i = 0; i < saved.Count; i++)
                {
                    if (saved[i].Name == gone.Name)
                    {
                        saved.RemoveAt(i);
                        saved.TrimExcess();
                    }
                }
            }
        }

        // Equal counts are left alone, even when names differ.
        save.Players = saved;
        Kesto_SaveLoad.SaveProgress();

        for (int i = 0; i < Players.Length && i < saved.Count; i++)
        {
            if (Players[i].Name == saved[i].Name)
            {
                Players[i].Locked = saved[i].Lock;
            }
        }

        return Players;
    }

    /// <summary>Copies of the entries of <paramref name="Big"/> whose names no entry of <paramref name="Small"/> carries, in order.</summary>
    public List<PlayerStats> giveUnique(List<PlayerStats> Small, List<PlayerStats> Big)
    {
        var unique = new List<PlayerStats>();
        foreach (var candidate in Big)
        {
            if (!Small.Any(s => s.Name == candidate.Name))
            {
                unique.Add(new PlayerStats { Name = candidate.Name, Lock = candidate.Lock });
            }
        }

        return unique;
    }

    private static List<PlayerStats> StatsOf(PlayerAttributes[] players)
    {
        var stats = new List<PlayerStats>(players.Length);
        foreach (var player in players)
        {
            stats.Add(new PlayerStats { Name = player.Name, Lock = player.Locked });
        }

        return stats;
    }
}
