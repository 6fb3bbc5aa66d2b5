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
