namespace Sitework.Game.Scenes.Construction;

/// <summary>The construction HUD's words: the level instructions, the panels' captions and the tutorial steps.</summary>
public static class RigTexts
{
    /// <summary>The instruction of each global level, entry n - 1 for level n.</summary>
    public static readonly string[] LevelInstructions =
    [
        "Drive through the yard and park in the marked bay until the bar fills.",
        "Park in each marked bay in turn. Keep clear of the trench!",
        "Read the site tips, then park in the bays before the time runs out.",
        "Crane: lower the foundation blocks onto the truck, then drive them to the building site.",
        "Crane: load the ground floor walls onto the truck and deliver them to the building site.",
        "Crane: load the first floor onto the truck and deliver it to the building site.",
        "Crane: load the upper walls onto the truck and deliver them to the building site.",
        "Crane: load the windows and doors onto the truck and deliver them to the building site.",
        "Crane: load the top floor onto the truck and deliver it to the building site.",
        "Crane: load the roof onto the truck and deliver it to finish the house.",
        "Take the cement truck at the bay and pour the new road all the way to its end.",
        "Take the road roller at the bay and roll the road flat all the way to its end.",
        "Cement truck: pour the road around the bend and park at its end.",
        "Road roller: roll the longer road and park at its end.",
        "Paint truck: paint the lines along the road and park at its end.",
        "Cement truck: pour the long road before the time runs out. Stay off the verge!",
        "Road roller: roll the curved road against the clock. Stay off the verge!",
        "Cement truck: pour the winding road in time. Stay off the verge!",
        "Road roller: roll the hill road in time. Stay off the verge!",
        "Paint truck: paint the whole highway in time. Stay off the verge!",
        "Knock pieces off the old shed with your vehicle's tool.",
        "Knock pieces off the old house with your vehicle's tool.",
        "Break down the old warehouse wall piece by piece.",
        "Excavator: break the wall with the breaker. Every third hard hit breaks a piece off.",
        "Excavator: scoop the rocks into the rocks bay.",
        "Dump truck: drive the rocks to the rocks bay and tip the bed to unload them.",
        "Excavator: break down the thick wall with the breaker.",
        "Excavator: scoop all the rocks into the rocks bay.",
        "Dump truck: carry the rocks to the far bay and tip them in.",
        "Finale: knock the old factory down before the time runs out!",
    ];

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

    public const string SwipeHint = "Drag across the screen to look around";
    public const string PickAPart = "Pick a part above to work it (keys 1, 2, 3)";
}
