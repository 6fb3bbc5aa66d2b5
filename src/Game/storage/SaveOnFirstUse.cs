using Sitework.Game.Play;

namespace Sitework.Game.Storage;

/// <summary>
/// The one "load the save on first use" step: the first scene or component of the process that
/// needs the progress loads it into a fresh record with its defaults; every later one finds it loaded.
/// </summary>
public static class SaveOnFirstUse
{
    /// <summary>Loads the save file unless this process already has (the record is there and marked loaded).</summary>
    public static SaveData Load()
    {
        if (!GameManager.Instance.Initialized || SaveData.Instance is null)
        {
            SaveData.Instance = new SaveData();
            Kesto_SaveLoad.LoadProgress();
            GameManager.Instance.Initialized = true;
        }

        return SaveData.Instance ?? new SaveData();
    }
}
