/*
 * Turns the text of an input script into the list of steps that ScriptPlayer works through frame
 * by frame. Parse cuts the text into lines, drops comments and blanks, and hands each remaining
 * line to ParseLine, which answers with either a step or an error text. Reading stops at the first
 * error. Numbers are read with the invariant culture, so a script means the same on every machine.
 */
using System.Globalization;
using System.Numerics;
using Sitework.Desktop.InputDevices;
using Sitework.Engine.Input;

namespace Sitework.Desktop.Scripting;

/// <summary>
/// A new kind needs a case in ParseLine and one in ScriptPlayer.Advance; that switch has no
/// default, so a kind it lacks would never move on to the next step.
/// </summary>
public enum StepKind
{
    Wait,
    Scene,
    Click,
    Press,
    Key,
    Hold,
    Move,
    Shot,
    Level,
    Quit,
}

/// <summary>One line of an input script.</summary>
public sealed record ScriptStep(StepKind Kind, int Line)
{
    /// <summary>
    /// The meaning depends on the kind: the length of a wait or hold, the timeout of a scene step,
    /// or the level number of a level step, which ScriptPlayer casts back to int.
    /// </summary>
    public float Seconds { get; init; }

    public Vector2 Point { get; init; }

    public Key Key { get; init; }

    /// <summary>Scene name, screenshot path, or the button texts to look for (any of them).</summary>
    public string Text { get; init; } = "";

    /// <summary>
    /// Split anew on each read: "Play | Start" gives "Play" and "Start". A lone "|" gives an empty
    /// list, which matches no button, so the press step runs into its timeout.
    /// </summary>
    public IReadOnlyList<string> Choices => Text.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

/// <summary>
/// Reads input scripts: the smoke test and demos drive the real window through the same input the
/// player uses. One step per line, '#' starts a comment; see the command-line help for the steps.
/// </summary>
public static class InputScript
{
    public const float DefaultSceneTimeout = 20f;

    /// <summary>The largest script file that is read; a long demo takes a few kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>The steps, or the first mistake with its line number.</summary>
    public static (List<ScriptStep> Steps, string? Error) Parse(string text)
    {
        var steps = new List<ScriptStep>();
        // Blank lines are kept here so that the index plus one is still the line number in the
        // file.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // The first '#' cuts the line wherever it stands, so "shot a#1.png" is read as "shot
            // a".
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }

            line = line.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            int n = i + 1;
            var (step, error) = ParseLine(line, n);
            if (error is not null)
            {
                // The steps before the mistake come back too, so a caller must check Error before
                // running the list.
                return (steps, $"line {n}: {error}");
            }

            steps.Add(step!);
        }

        return (steps, null);
    }

    private static (ScriptStep? Step, string? Error) ParseLine(string line, int n)
    {
        int space = line.IndexOf(' ');
        var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
        // Keeps the spaces inside: "press New Game" looks for "New Game", while args would hold
        // two words.
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var args = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (verb)
        {
            case "wait":
                return args.Length == 1 && TrySeconds(args[0], out var wait)
                    ? (new ScriptStep(StepKind.Wait, n) { Seconds = wait }, null)
                    : (null, "wait needs a number of seconds");
            case "scene":
                if (args.Length is < 1 or > 2)
                {
                    return (null, "scene needs a scene name and optionally a timeout in seconds");
                }

                float timeout = DefaultSceneTimeout;
                if (args.Length == 2 && !TrySeconds(args[1], out timeout))
                {
                    return (null, "the scene timeout must be a number of seconds");
                }

                return (new ScriptStep(StepKind.Scene, n) { Text = args[0], Seconds = timeout }, null);
            case "click" or "move":
                if (args.Length != 2 || !TryCoordinate(args[0], out var x) || !TryCoordinate(args[1], out var y))
                {
                    return (null, $"{verb} needs two pixel coordinates");
                }

                return (new ScriptStep(verb == "click" ? StepKind.Click : StepKind.Move, n) { Point = new Vector2(x, y) }, null);
            case "press":
                return rest.Length > 0
                    ? (new ScriptStep(StepKind.Press, n) { Text = rest }, null)
                    : (null, "press needs a button name or label");
            case "key":
                if (args.Length != 1 || KeyMap.Parse(args[0]) is not { } key)
                {
                    return (null, $"key needs one key name ({string.Join(", ", Enum.GetNames<Key>())})");
                }

                return (new ScriptStep(StepKind.Key, n) { Key = key }, null);
            case "hold":
                if (args.Length != 2 || KeyMap.Parse(args[0]) is not { } held || !TrySeconds(args[1], out var hold))
                {
                    return (null, "hold needs a key name and a number of seconds");
                }

                return (new ScriptStep(StepKind.Hold, n) { Key = held, Seconds = hold }, null);
            case "shot":
                return rest.Length > 0
                    ? (new ScriptStep(StepKind.Shot, n) { Text = rest }, null)
                    : (null, "shot needs a file path");
            case "level":
                // NumberStyles.None takes digits only, so "+3" and "3.0" are refused.
                return args.Length == 1 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level)
                    && level >= 1 && level <= Sitework.Game.Play.LevelId.CampaignSlots
                    ? (new ScriptStep(StepKind.Level, n) { Text = args[0], Seconds = level }, null)
                    : (null, $"level needs a campaign level number from 1 to {Sitework.Game.Play.LevelId.CampaignSlots}");
            case "quit":
                return args.Length == 0 ? (new ScriptStep(StepKind.Quit, n), null) : (null, "quit takes nothing after it");
            default:
                return (null, $"unknown step '{verb}'");
        }
    }

    /// <summary>
    /// Zero and 3600 are both allowed, and so is an exponent: "1e3" is 1000 seconds. "wait 0" ends
    /// on the first frame that runs it.
    /// </summary>
    private static bool TrySeconds(string text, out float seconds) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && float.IsFinite(seconds) && seconds >= 0 && seconds <= 3600;

    /// <summary>
    /// Negative values are refused, so no scripted point equals the (-1, -1) where ScriptPlayer's
    /// pointer starts.
    /// </summary>
    private static bool TryCoordinate(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value >= 0 && value <= 100_000;
}
