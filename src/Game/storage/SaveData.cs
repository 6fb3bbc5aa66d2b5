namespace Sitework.Game.Storage;

/// <summary>
/// All of the player's lasting progress: the unlocked level of each play mode, the coins, each
/// vehicle's lock and the one-shot tutorial flags. Written to the save file in this field order.
/// </summary>
public class SaveData
{
    /// <summary>The live record of the process; null until the first scene loads the save file.</summary>
    public static SaveData? Instance;

    /// <summary>Construction mode: highest unlocked level (11 once the last one is won).</summary>
    public int Level;

    public int Level_Destruction;

    public int Level_Road;

    public int Coins;

    public List<PlayerStats> Players;

    /// <summary>The digest of the hashed copy, 64 lowercase hexadecimal characters.</summary>
    public string? hashOfSaveData;

    public bool Crane_tutorial_completed;

    public bool Excavator_tutorial_completed;

    public bool Swipe_tutorial_completed;

    public SaveData()
    {
        Level = 1;
        Level_Destruction = 1;
        Level_Road = 1;
        Players = [];
    }

    /// <summary>
    /// The record the digest is computed over: the defaults with the given level, coins and
    /// vehicle list (the list itself, not a copy).
    /// </summary>
    public SaveData(int levels, int coins, List<PlayerStats> _players)
        : this()
    {
        Level = levels;
        Coins = coins;
        Players = _players;
    }
}
