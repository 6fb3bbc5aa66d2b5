namespace Sitework.Game.Scenes.Construction;

/// <summary>The construction HUD's words: the panels' captions and the tutorial steps (the level instructions are in the level files).</summary>
public static class RigTexts
{
    /// <summary>
    /// One of these words in the player's language. The words stay English here, where the panels'
    /// parts are named after them; each has a key made from its English ("rig.hold_an_arrow_to_…").
    /// A text that is none of them (a level's own tip, already in the player's language) is given back as it is.
    /// </summary>
    public static string Say(string english) => Texts.Table.Find(KeyOf(english)) ?? english;

    /// <summary>The string table's key of one of the words.</summary>
    public static string KeyOf(string english)
    {
        var key = new System.Text.StringBuilder("rig.", english.Length + 4);
        foreach (char c in english.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                key.Append(c);
            }
            else if (key[^1] != '_' && key[^1] != '.')
            {
                key.Append('_');
            }
        }

        return key.ToString().TrimEnd('_');
    }

    /// <summary>Every word of the construction HUD, for the string tables.</summary>
    public static IEnumerable<string> All =>
    [
        .. CraneTutorial, .. ExcavatorTutorial, BreakerPart, BreakerArrows.Left, BreakerArrows.Right, BreakerHint, .. YardHints,
        SwipeHint, TipsWait, PickAPart, .. ControlPanelKit.AllWords,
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

    /// <summary>
    /// The excavator tutorial runs in the first breaker level, so it teaches the breaker. Its first
    /// step, picking the breaker, is done for the player; "{Action}" names the player's own key.
    /// </summary>
    public static readonly string[] ExcavatorTutorial =
    [
        "The breaker is picked for you ({Part1}).",
        "The breaker is picked for you. Hold {ArrowRight} to tilt it in: the yellow disc shows where its point will strike.",
        "Now hold {ArrowLeft} to tilt it out again.",
        "Press {Part2} (ARM) to work the arm.",
        "Hold {ArrowRight} to lower the arm: the breaker comes down where the disc is.",
        "Hold {ArrowLeft} to lift the arm high again.",
        "Press {Part3} (BASE) to turn the upper works.",
        "Hold {ArrowRight} to swing to the right.",
        "Hold {ArrowLeft} to swing back. Then drive up ({Throttle}) until the disc lies on the wall.",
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
