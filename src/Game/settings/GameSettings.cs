namespace Sitework.Game.Settings;

/// <summary>How much the renderer draws; Automatic lets it choose from the machine it finds.</summary>
public enum QualityLevel
{
    Automatic,
    Low,
    Medium,
    High,
}

/// <summary>Volumes in percent, 0 silent to 100 full; music and effects are scaled by the master volume.</summary>
public sealed class AudioSettings
{
    public int Master { get; set; } = 80;

    public int Music { get; set; } = 70;

    public int Effects { get; set; } = 100;
}

public sealed class DisplaySettings
{
    /// <summary>UI scale in percent: how large the interface's text is drawn.</summary>
    public const int MinUiScale = 100;
    public const int MaxUiScale = 150;

    /// <summary>The frame-rate caps the panel offers; 0 means no cap beyond vsync.</summary>
    public static readonly IReadOnlyList<int> FrameRateCaps = [0, 30, 60, 120, 144];

    public bool Fullscreen { get; set; }

    public bool Vsync { get; set; } = true;

    public QualityLevel Quality { get; set; } = QualityLevel.Automatic;

    public int UiScale { get; set; } = MinUiScale;

    public int FrameRateCap { get; set; }

    /// <summary>The language the player picked ("de"); null until they pick one, when the system's decides.</summary>
    public string? Language { get; set; }
}

/// <summary>The driving camera, in percent of its usual distance, height and orbit speed.</summary>
public sealed class CameraSettings
{
    public const int MinPercent = 50;
    public const int MaxDistance = 200;
    public const int MaxHeight = 200;
    public const int MinSensitivity = 25;
    public const int MaxSensitivity = 300;

    public int FollowDistance { get; set; } = 100;

    public int Height { get; set; } = 100;

    public int OrbitSensitivity { get; set; } = 100;

    public bool InvertOrbit { get; set; }
}

/// <summary>Choices that make the game playable for more players; all off (the usual game) by default.</summary>
public sealed class AccessibilitySettings
{
    /// <summary>Colours told apart by every kind of colour vision, and bays, pads, beacons and goal marks that also differ by shape.</summary>
    public bool SafePalette { get; set; }

    /// <summary>The camera shakes at a hit and things flash; off keeps the view still.</summary>
    public bool ShakeAndFlashes { get; set; } = true;

    /// <summary>The gas and the crane's, excavator's and dump bed's arrows stay held after one press, until the next.</summary>
    public bool HoldToToggle { get; set; }

    /// <summary>Sounds that tell something (countdown beeps, the reverse beeper, a hit, a coin) are also written on screen.</summary>
    public bool Captions { get; set; }
}

/// <summary>Racing a level's best win: its see-through ghost beside the player and the splits at each objective.</summary>
public sealed class GhostSettings
{
    public bool Shown { get; set; } = true;
}

/// <summary>When the on-screen driving pads (gas, brake, hand brake, steering) show.</summary>
public enum TouchPadMode
{
    /// <summary>While the mouse or a touch works them; keys or a gamepad driving put them away.</summary>
    Auto,
    Always,
    Never,
}

/// <summary>What the in-level interface shows.</summary>
public sealed class HudSettings
{
    public TouchPadMode TouchPads { get; set; } = TouchPadMode.Auto;
}

/// <summary>
/// Everything the player sets in the settings panel. Kept in its own file in the settings folder,
/// apart from the save file: nothing here is progress, and nothing here touches the save's digest.
/// </summary>
public sealed class GameSettings
{
    public AudioSettings Audio { get; set; } = new();

    public DisplaySettings Display { get; set; } = new();

    public CameraSettings Camera { get; set; } = new();

    public ControlBindings Controls { get; set; } = new();

    public AccessibilitySettings Accessibility { get; set; } = new();

    public GhostSettings Ghost { get; set; } = new();

    public HudSettings Hud { get; set; } = new();
}
