namespace Sitework.Game.play;

/// <summary>
/// The process-wide game state: created on first use, it outlives every scene load and carries the
/// chosen mode, level and vehicle into the gameplay scene along with the running level's state.
/// </summary>
public class GameManager
{
    private static GameManager? instance;

    /// <summary>True once the save file has been loaded into the save record in this process.</summary>
    public bool Initialized;

    /// <summary>The level chosen within the mode (1..10); the global level number (1..30) once the gameplay scene has started.</summary>
    public int CurrentLevel = 4;

    /// <summary>Index of the chosen vehicle in the level controller's vehicle list.</summary>
    public int CurrentPlayer;

    /// <summary>Null while the level runs; "Loose" once it is lost.</summary>
    public string? GameStatus;

    /// <summary>Objectives of the current level still open.</summary>
    public int Objectives;

    /// <summary>1 once a level has been launched from a selection scene.</summary>
    public int SessionStatus;

    /// <summary>True once a rewarded video has been watched in this process: no interstitials or banners from then on.</summary>
    public bool SessionAd;

    /// <summary>Qualifying claw hits on destructible buildings since the last break.</summary>
    public int Hitcount;

    /// <summary>Play mode: 0 construction, 1 destruction, 2 road.</summary>
    public int current_mode = 2;

    public static GameManager Instance => instance ??= new GameManager();
}
