using Sitework.Engine.Storage;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Vehicles;
using Sitework.Game.Storage;

namespace Sitework.Game.Scenes.FreePlay;

/// <summary>
/// Which of the selectable vehicles the player owns, for the free-play yard. It only reads: the
/// loaded progress when there is one, otherwise the save file itself (checked by its digest), and
/// the vehicles' own defaults when there is no good file. Free play never writes the save.
/// </summary>
public static class OwnedMachines
{
    public static IReadOnlyList<bool> Locks()
    {
        var players = Players();
        return [.. SelectableVehicles.All.Select(card =>
            players.FirstOrDefault(p => string.Equals(p.Name, card.Name, StringComparison.Ordinal)) is { } saved ? saved.Lock : card.Locked)];
    }

    private static List<PlayerStats> Players()
    {
        if (GameManager.Instance.Initialized && SaveData.Instance is { } loaded)
        {
            return loaded.Players;
        }

        var path = AppFolders.Current.Data.File(Kesto_SaveLoad.SaveFileName);
        if (!AppFolders.Current.Data.IsAvailable || FileStore.ReadText(path) is not { } text)
        {
            return [];
        }

        var read = new SaveData();
        if (!SaveFileJson.TryOverwrite(text, read, out _))
        {
            return [];
        }

        var hashed = SaveFileJson.Render(new SaveData(read.Level, read.Coins, read.Players));
        return Kesto_SaveLoad.HashGenerator(hashed) == read.hashOfSaveData ? read.Players : [];
    }
}
