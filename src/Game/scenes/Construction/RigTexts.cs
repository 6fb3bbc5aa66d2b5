namespace Sitework.Game.Scenes.Construction;

/// <summary>The construction HUD's words: the panels' captions and the tutorial steps (the level instructions are in the level files).</summary>
public static class RigTexts
{
    public static readonly string[] CraneTutorial =
    [
        "Tap HOOK (or press 1) to work the crane's hook.",
        "Hold the right arrow (E) to lower the hook.",
        "Now hold the left arrow (Q) to raise it again.",
        "Tap ARM (or press 2) to work the trolley on the arm.",
        "Hold the right arrow to run the hook out along the arm.",
        "Hold the left arrow to bring it back in.",
        "Tap BASE (or press 3) to turn the whole crane.",
        "Hold the right arrow to swing the arm to the right.",
        "Hold the left arrow to swing it back. Then lower the load onto the truck's bed!",
    ];

    /// <summary>The excavator tutorial runs in the first breaker level, so it teaches the breaker.</summary>
    public static readonly string[] ExcavatorTutorial =
    [
        "Tap BREAKER (or press 1) to work the breaker on the arm.",
        "Hold the right arrow (E) to swing the breaker in.",
        "Now hold the left arrow (Q) to swing it out again.",
        "Tap ARM (or press 2) to work the arm.",
        "Hold the right arrow to lower the arm.",
        "Hold the left arrow to lift it up again.",
        "Tap BASE (or press 3) to turn the upper works.",
        "Hold the right arrow to swing to the right.",
        "Hold the left arrow to swing back. Now drive up and break the wall!",
    ];

    /// <summary>What the excavator's first part is called in the levels that fit the breaker in place of the bucket.</summary>
    public const string BreakerPart = "BREAKER";

    public static readonly (string Left, string Right) BreakerArrows = ("OUT", "IN");

    public const string BreakerHint = "Hold an arrow to swing the breaker";

    /// <summary>Site tips for the hint messages of the yard levels.</summary>
    public static readonly string[] YardHints =
    [
        "Drive with W and S (or the arrow keys) and steer with A and D.",
        "Stop inside a glowing bay and wait until its bar above is full.",
        "Keep out of the trench: falling in ends the level. Watch the clock!",
    ];

    public const string SwipeHint = "Drag to look around";

    /// <summary>Under each site tip: the tips cost no time and nothing moves while they show.</summary>
    public const string TipsWait = "The clock and your machine wait for you.";

    public const string PickAPart = "Pick a part above to work it (keys 1, 2, 3)";
}
