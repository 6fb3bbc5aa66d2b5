using Sitework.Engine.Hosting;

namespace Sitework.Game.Play;

/// <summary>
/// The game state that outlives scene loads: the player's choices (mode, level, vehicle) and the
/// state of the level being played. Gameplay components report progress and failure through it;
/// it forwards each report to the level controller of the running scene.
/// </summary>
public sealed class GameManager
{
    public const string LooseStatus = "Loose";
    public const string ControllerTag = "GameController";

    private static GameManager? instance;

    public bool Initialized = false;
    public int CurrentLevel = 4;
    public int CurrentPlayer = 0;
    public string? GameStatus = null;
    public int Objectives = 0;
    public int SessionStatus = 0;
    public bool SessionAd = false;
    public int Hitcount = 0;
    public int current_mode = 2;

    // A custom level chosen; a campaign level is told by the mode and level fields alone.
    private LevelId? customLevel;

    /// <summary>
    /// Set when the player backs out of the vehicle stand: the level selection then opens on the
    /// level panel of <see cref="current_mode"/>, one step back, instead of on the mode panel.
    /// </summary>
    public bool BackToLevelPanel;

    public static GameManager Instance => instance ??= new GameManager();

    /// <summary>Forgets the process-wide state, as a new process would start; for tests.</summary>
    internal static void ResetForTests() => instance = null;

    /// <summary>Puts another game state in place and gives back the one it replaces (watching a replay keeps the player's own aside).</summary>
    internal static GameManager? Exchange(GameManager? next)
    {
        var old = instance;
        instance = next;
        return old;
    }

    /// <summary>The play mode as its named type.</summary>
    public PlayMode Mode => (PlayMode)current_mode;

    /// <summary>
    /// The level chosen: a custom level's file once one is chosen, otherwise the campaign level the
    /// mode and level fields name (the level within the mode before the gameplay scene starts, its
    /// global level number after).
    /// </summary>
    public LevelId Level => customLevel ?? LevelId.FromChoice(current_mode, CurrentLevel);

    /// <summary>
    /// The player picks a level: a campaign level writes its mode and its number within the mode,
    /// as the level selection does; a custom level is kept by its file, with the mode its kind works in.
    /// </summary>
    public void Choose(LevelId level)
    {
        customLevel = level.IsCustom ? level : null;
        current_mode = (int)level.Mode;
        CurrentLevel = level.IsCustom ? 0 : level.Index;
    }

    /// <summary>
    /// The gameplay scene starts the chosen level: the level field becomes the number of its entry in
    /// the level table, the global level number for a campaign level. Both the level controller and
    /// the gameplay manager ask at their start; the second finds it done, whichever starts first.
    /// </summary>
    public LevelId EnterLevel()
    {
        var level = Level;
        CurrentLevel = level.TableNumber;
        return level;
    }

    /// <summary>The current objective is done.</summary>
    public void TaskComplete()
    {
        if (Objectives > 0)
        {
            Objectives--;
        }

        FindController()?.OnLevelCheck(0);
    }

    /// <summary>What lost the level that was lost last (read while <see cref="GameStatus"/> is "Loose").</summary>
    public LossCause LastLossCause { get; private set; }

    /// <summary>The level is lost, for the reason shown on the failure panel.</summary>
    public void GameLoose(int reasonIndex) => GameLoose(reasonIndex, LossCause.Unknown);

    /// <summary>The level is lost, for the reason shown on the failure panel; the cause says what happened.</summary>
    public void GameLoose(int reasonIndex, LossCause cause)
    {
        if (GameStatus == LooseStatus)
        {
            Sitework.Engine.Diagnostics.Log.Warning("Game loose being called multiple times !");
            return;
        }

        GameStatus = LooseStatus;
        LastLossCause = cause;
        FindController()?.OnLevelCheck(reasonIndex);
    }

    public void PauseTimer()
    {
        var controller = FindController();
        if (controller is not null)
        {
            controller.TimerPaused = true;
        }
    }

    public void ResumeTimer()
    {
        var controller = FindController();
        if (controller is not null)
        {
            controller.TimerPaused = false;
        }
    }

    public void SwitchPlayer(int index, bool active) => FindController()?.SwitchPlayer(index, active);

    /// <summary>Called after every store purchase; purchased items are kept by the store itself.</summary>
    public void UpdateInventory()
    {
    }

    // Looked up on every call: the controller belongs to the gameplay scene and dies with it.
    private static Kesto_GameController? FindController()
    {
        if (!GameHost.HasCurrent)
        {
            return null;
        }

        return GameHost.Current.ActiveScene?.FindByTag(ControllerTag)?.Get<Kesto_GameController>();
    }
}
