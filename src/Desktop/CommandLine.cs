/*
 * Turns the program's arguments into an immutable LaunchOptions record, or into the first reason
 * they cannot be accepted. CommandLine.Parse walks the arguments from left to right, and each
 * accepted flag replaces the record with a changed copy. Flags that take a value pull it through a
 * local function that moves the loop's index on, and the TryParse helpers check sizes, levels and
 * counts. Once the loop has ended, the finished record is tested for flags that exclude one
 * another. The answer is a ParsedCommandLine that carries options even when it carries an error,
 * so look at Ok before using them.
 */
using System.Globalization;

namespace Sitework.Desktop;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Parse only notes this and reads on, so a mistake in a later argument still turns the result
    /// into an error.
    /// </summary>
    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>True for --fullscreen, false for --windowed, null to use the remembered choice.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>
    /// Replaced together with Height, and only after both have passed the range check.
    /// WindowBench.Run overrides the two with 1280 by 720.
    /// </summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool NoAudio { get; init; }

    /// <summary>Global level number 1..30 to start straight in, or null for the front end.</summary>
    public int? Level { get; init; }

    /// <summary>A level file to start straight in (a custom level), or null.</summary>
    public string? LevelFile { get; init; }

    /// <summary>Global level number to play by itself as a demo.</summary>
    public int? Autoplay { get; init; }

    /// <summary>A level file to play by itself as a demo.</summary>
    public string? AutoplayFile { get; init; }

    /// <summary>The level to start straight in, by number or by file, whether it plays itself or not.</summary>
    public bool StartsInALevel => (Level ?? Autoplay) is not null || (LevelFile ?? AutoplayFile) is not null;

    /// <summary>The level plays itself.</summary>
    public bool PlaysItself => Autoplay is not null || AutoplayFile is not null;

    /// <summary>Run this many frames, then exit (with a screenshot when one is asked for).</summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Kept as typed. Parse checks that it is not blank, not that it can be written.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    public string? ScriptPath { get; init; }

    /// <summary>
    /// Parse allows this beside --level. WindowBench.Run then measures that one level in place of
    /// its own list.
    /// </summary>
    public bool Bench { get; init; }

    /// <summary>
    /// Parse refuses this together with --level, --autoplay, --edit or --replay, as each names a
    /// different thing to open.
    /// </summary>
    public bool Sandbox { get; init; }

    /// <summary>The drawing quality asked for; auto lets the first frames choose.</summary>
    public Sitework.Desktop.Rendering.RenderQuality Quality { get; init; } = Sitework.Desktop.Rendering.RenderQuality.Auto;

    /// <summary>A replay file to watch instead of playing.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>A folder of custom level files, listed on the Custom levels screen beside the data folder's.</summary>
    public string? LevelsFolder { get; init; }

    /// <summary>A level file to open in the level editor.</summary>
    public string? EditFile { get; init; }

    /// <summary>Write the game's icon at the package sizes into this folder and exit (for the packages).</summary>
    public string? IconsFolder { get; init; }
}

/// <summary>The result of reading the command line: options, or the reason they could not be read.</summary>
public sealed record ParsedCommandLine(LaunchOptions Options, string? Error)
{
    /// <summary>
    /// When false, Options still holds what was read up to the mistake, so it may be only partly
    /// filled in.
    /// </summary>
    public bool Ok => Error is null;
}

/// <summary>Reads the command line. Pure, so that every flag and every mistake can be tested.</summary>
public static class CommandLine
{
    public const int FirstLevel = 1;
    /// <summary>
    /// Inclusive, and taken from the game's campaign slots, so the range check and its message
    /// follow that number. The help text spells out 1-30 by hand and has to be edited separately.
    /// </summary>
    public static readonly int LastLevel = Sitework.Game.Play.LevelId.CampaignSlots;
    /// <summary>
    /// Applies to the width. The smallest height is derived from it as 320 * 9 / 16 = 180, a 16:9
    /// window.
    /// </summary>
    public const int MinimumSide = 320;
    public const int MaximumSide = 16384;

    /// <summary>
    /// The indentation of the closing quotes is stripped from each line, so no line of text may
    /// start to the left of them. The flags, defaults and ranges here are plain text: a change in
    /// Parse or LaunchOptions does not reach them.
    /// </summary>
    public const string HelpText = """
        Usage: Sitework [options]

          --help               show this help and exit
          --version            show the version and exit
          --fullscreen         start in borderless fullscreen (F11 toggles it while playing)
          --windowed           start in a window
          --screensize WxH     window size in pixels, e.g. 1600x900 (default 1280x720)
          --no-audio           run without sound
          --level N|FILE       go straight into level N (1-30), or the level in FILE.json
          --autoplay N|FILE    watch level N (or the level in FILE.json) play itself
          --frames N           run N frames, then exit
          --screenshot PATH    save a PNG of the last frame to PATH (with --frames, or at exit)
          --script FILE        drive the game from a file of input steps (see below)
          --bench              measure frame times and exit
          --sandbox            open free play (the yard with every machine) instead of the menus
          --quality LEVEL      drawing quality: low, medium, high or auto (default: chosen from the first frames)
          --replay FILE        watch a recorded run (the data folder's replays/ keeps the last 20)
          --levels DIR         list the level files in DIR on the Custom levels screen too
          --edit FILE          open the level in FILE.json in the level editor (saved into the data folder's levels/)
          --write-icons DIR    write the game's icon into DIR (PNG files of 16 to 512 pixels, sitework.ico, sitework.icns) and exit

        Script steps, one per line ('#' starts a comment):
          wait SECONDS         let the game run
          scene NAME [SECONDS] wait until scene NAME is showing (default 20 s), else fail
          click X Y            click at window pixel X, Y
          press TEXT           click the button whose name or label is TEXT ('|' separates choices)
          key KEY              press and release a key (Escape, Enter, Space, W, F11, ...)
          hold KEY SECONDS     hold a key down
          move X Y             move the pointer
          shot PATH            save a screenshot
          level N              start campaign level N (1-30) at once
          quit                 end the game

        Files: the log, settings and progress live in the folders the help panel lists;
        SITEWORK_DATA_DIR puts them all in one folder.
        """;

    /// <summary>
    /// No arguments give the default options and a null Error. When a flag is repeated, the last
    /// one wins.
    /// </summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Advances the loop's index when it finds a value, so call it once per flag: a second
            // call would take the following argument. A next argument starting with "--" is left
            // in place and null is returned, so "--level --bench" reports a missing level rather
            // than reading "--bench" as one. A single dash does not stop it: "--screenshot -h"
            // gives the path "-h".
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                i++;
                return args[i];
            }

            string? error = null;
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    options = options with { ShowHelp = true };
                    break;
                case "--version":
                    options = options with { ShowVersion = true };
                    break;
                case "--fullscreen":
                    // Shares one property with --windowed, so whichever comes last decides. Null
                    // remains only when neither is given.
                    options = options with { Fullscreen = true };
                    break;
                case "--windowed":
                    options = options with { Fullscreen = false };
                    break;
                case "--no-audio":
                    options = options with { NoAudio = true };
                    break;
                case "--bench":
                    options = options with { Bench = true };
                    break;
                case "--sandbox":
                    options = options with { Sandbox = true };
                    break;
                case "--screensize":
                    if (TryParseSize(Value(), out var w, out var h, out error))
                    {
                        options = options with { Width = w, Height = h };
                    }

                    break;
                case "--level":
                    if (TryParseLevel(arg, Value(), out var level, out var levelFile, out error))
                    {
                        // Both properties are written, one of them null, so a later --level fully
                        // replaces an earlier one: "--level 3 --level a.json" leaves Level null.
                        options = options with { Level = level, LevelFile = levelFile };
                    }

                    break;
                case "--autoplay":
                    if (TryParseLevel(arg, Value(), out var demo, out var demoFile, out error))
                    {
                        options = options with { Autoplay = demo, AutoplayFile = demoFile };
                    }

                    break;
                case "--frames":
                    if (TryParseCount(arg, Value(), out var frames, out error))
                    {
                        options = options with { Frames = frames };
                    }

                    break;
                case "--screenshot":
                    var shot = Value();
                    error = string.IsNullOrWhiteSpace(shot) ? "--screenshot needs a file path" : null;
                    // Stored before the error is looked at, so a failed result can carry a null or
                    // blank path here. The same goes for the other path flags.
                    options = options with { ScreenshotPath = shot };
                    break;
                case "--quality":
                    var named = Value();
                    var quality = Sitework.Desktop.Rendering.QualityProfile.Parse(named);
                    error = quality is null ? $"--quality needs low, medium, high or auto, not '{named}'" : null;
                    // The fallback to Auto only fills the non-nullable property. A null quality
                    // has already set the error, which ends the parse below.
                    options = options with { Quality = quality ?? Sitework.Desktop.Rendering.RenderQuality.Auto };
                    break;
                case "--levels":
                    var levels = Value();
                    error = string.IsNullOrWhiteSpace(levels) ? "--levels needs a folder" : null;
                    options = options with { LevelsFolder = levels };
                    break;
                case "--edit":
                    var edit = Value();
                    // Only the ending is checked, in any letter case. Whether the file exists is
                    // not tested here.
                    error = string.IsNullOrWhiteSpace(edit) || !edit.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? $"--edit needs a level file (FILE.json) (got '{edit}')" : null;
                    options = options with { EditFile = edit };
                    break;
                case "--write-icons":
                    var icons = Value();
                    error = string.IsNullOrWhiteSpace(icons) ? "--write-icons needs a folder" : null;
                    options = options with { IconsFolder = icons };
                    break;
                case "--script":
                    var script = Value();
                    error = string.IsNullOrWhiteSpace(script) ? "--script needs a file path" : null;
                    options = options with { ScriptPath = script };
                    break;
                case "--replay":
                    var replay = Value();
                    error = string.IsNullOrWhiteSpace(replay) ? "--replay needs a file path" : null;
                    options = options with { ReplayPath = replay };
                    break;
                // Stray words land here too: in "--fullscreen yes" the flag takes no value, so
                // "yes" is read as an option of its own and refused.
                default:
                    error = $"unknown option '{arg}'";
                    break;
            }

            // The first mistake ends the reading, so later arguments are not examined and one
            // message is reported.
            if (error is not null)
            {
                return new ParsedCommandLine(options, error);
            }
        }

        // The exclusions wait until the loop is over, so the order of the flags does not matter.
        // Level and LevelFile are tested directly because StartsInALevel is also true for
        // --autoplay alone, which would then be refused.
        if ((options.Level is not null || options.LevelFile is not null) && options.PlaysItself)
        {
            return new ParsedCommandLine(options, "--level and --autoplay cannot be combined");
        }

        // StartsInALevel covers --level and --autoplay, each by number or by file.
        if (options.EditFile is not null && (options.StartsInALevel || options.Sandbox || options.ReplayPath is not null))
        {
            return new ParsedCommandLine(options, "--edit cannot be combined with --level, --autoplay, --sandbox or --replay");
        }

        if (options.Sandbox && options.StartsInALevel)
        {
            return new ParsedCommandLine(options, "--sandbox cannot be combined with --level or --autoplay");
        }

        // A script is excluded only here; it may accompany --level, --autoplay, --sandbox or
        // --edit.
        if (options.ReplayPath is not null && (options.StartsInALevel || options.Sandbox || options.ScriptPath is not null))
        {
            return new ParsedCommandLine(options, "--replay cannot be combined with --level, --autoplay, --sandbox or --script");
        }

        return new ParsedCommandLine(options, null);
    }

    private static bool TryParseSize(string? text, out int width, out int height, out string? error)
    {
        width = height = 0;
        error = null;
        // A missing value becomes an empty array, so it fails the length test and gets the same
        // message as a malformed one. "1600x900" gives two parts, "1600" one and "1x2x3" three.
        // "1600x" gives two, but the empty second part fails to parse.
        var parts = text?.Split('x', 'X') ?? [];
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            error = $"--screensize needs WIDTHxHEIGHT, e.g. 1280x720 (got '{text}')";
            return false;
        }

        // The limits themselves are allowed: 320x180 passes and 320x179 does not.
        if (width < MinimumSide || height < MinimumSide * 9 / 16 || width > MaximumSide || height > MaximumSide)
        {
            error = $"--screensize {width}x{height} is out of range (at least {MinimumSide}x{MinimumSide * 9 / 16}, at most {MaximumSide} a side)";
            return false;
        }

        return true;
    }

    // A campaign level by its global number, or a level file by its path (a name ending in .json).
    private static bool TryParseLevel(string flag, string? text, out int? level, out string? file, out string? error)
    {
        error = null;
        level = null;
        file = null;
        // The ending alone makes it a file, tested before the number. The file is not opened here.
        if (text is not null && text.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            file = text;
            return true;
        }

        // A null text fails to parse, so a flag without its value ends up here, as do 0 and
        // numbers above LastLevel.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < FirstLevel || number > LastLevel)
        {
            error = $"{flag} needs a level number from {FirstLevel} to {LastLevel} or a level file (FILE.json) (got '{text}')";
            return false;
        }

        // On success exactly one of level and file is set; on failure both are null.
        level = number;
        return true;
    }

    private static bool TryParseCount(string flag, string? text, out int count, out string? error)
    {
        error = null;
        // Zero parses but is refused by the second test, so a successful count is at least 1.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1)
        {
            error = $"{flag} needs a positive whole number (got '{text}')";
            return false;
        }

        return true;
    }
}
