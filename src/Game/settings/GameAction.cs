using Sitework.Engine.Input;

namespace Sitework.Game.Settings;

/// <summary>What the player can do with a key or a gamepad button; each action has one binding row.</summary>
public enum GameAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    HandBrake,
    Part1,
    Part2,
    Part3,
    ArrowLeft,
    ArrowRight,
    Pause,
    CameraView,
    Minimap,
    Screenshot,
    NextMachine,
    SwitchTool,
}

/// <summary>
/// The game's own key that each action presses. Components listen to these keys (the vehicle to W
/// for the throttle, the camera to C); the bindings decide which physical keys and buttons press them.
/// </summary>
public static class GameActions
{
    public static readonly IReadOnlyList<GameAction> All = Enum.GetValues<GameAction>();

    public static Key KeyOf(GameAction action) => action switch
    {
        GameAction.Throttle => Key.W,
        GameAction.Brake => Key.S,
        GameAction.SteerLeft => Key.A,
        GameAction.SteerRight => Key.D,
        GameAction.HandBrake => Key.Space,
        GameAction.Part1 => Key.Digit1,
        GameAction.Part2 => Key.Digit2,
        GameAction.Part3 => Key.Digit3,
        GameAction.ArrowLeft => Key.Q,
        GameAction.ArrowRight => Key.E,
        GameAction.Pause => Key.Escape,
        GameAction.CameraView => Key.C,
        GameAction.Minimap => Key.M,
        GameAction.Screenshot => Key.F12,
        GameAction.NextMachine => Key.Tab,
        GameAction.SwitchTool => Key.T,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, null),
    };

    /// <summary>The action that presses a game key, or null for keys no action presses (Enter, F11).</summary>
    public static GameAction? ActionOf(Key key)
    {
        foreach (var action in All)
        {
            if (KeyOf(action) == key)
            {
                return action;
            }
        }

        return null;
    }

    /// <summary>How the settings panel and the help cards name an action, in the player's language.</summary>
    public static string Title(GameAction action) => Texts.Get("action." + action.ToString().ToLowerInvariant());

    /// <summary>An action's English name, as the log writes it.</summary>
    public static string Describe(GameAction action) => action switch
    {
        GameAction.Throttle => "Accelerate",
        GameAction.Brake => "Brake, then reverse",
        GameAction.SteerLeft => "Steer left",
        GameAction.SteerRight => "Steer right",
        GameAction.HandBrake => "Hand brake",
        GameAction.Part1 => "Pick part 1 (hook, bucket)",
        GameAction.Part2 => "Pick part 2 (arm)",
        GameAction.Part3 => "Pick part 3 (base)",
        GameAction.ArrowLeft => "Move the part: left arrow",
        GameAction.ArrowRight => "Move the part: right arrow",
        GameAction.Pause => "Pause",
        GameAction.CameraView => "Change the camera view",
        GameAction.Minimap => "Show or hide the minimap",
        GameAction.Screenshot => "Take a screenshot",
        GameAction.NextMachine => "Next machine (free play)",
        GameAction.SwitchTool => "Bucket or breaker (free play)",
        _ => action.ToString(),
    };
}
