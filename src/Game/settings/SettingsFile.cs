/*
 * Turns a GameSettings into JSON text and back; the disk is left to the caller. Render writes the
 * sections one after another, and Parse checks the version, then hands a new GameSettings, already
 * holding the defaults, to one reader per section. A reader returns null when all is well or a
 * phrase naming the problem, and the first problem ends the chain, so the caller gets a complete
 * object or none. Bindings depend on a fixed order: the file's rows go in first, then defaults
 * that clash with them give way, and only then are duplicates looked for.
 */
using System.Text;
using System.Text.Json;
using Sitework.Engine.Diagnostics;

namespace Sitework.Game.Settings;

/// <summary>
/// The settings file's text: a small JSON document with a version, the bindings by action name and
/// the audio, display, camera, accessibility and HUD values. Reading is strict: a value of the wrong kind, out of its
/// range, a key that cannot be bound or bound twice, or another version makes the whole file
/// unusable, and the reader says why. Members it does not find keep their defaults. An action the
/// file does not name (one added to the game after the file was written) keeps its default keys
/// only where the file has not given them to another action: the player's binding wins, the new
/// action's place is left empty, and a note says so.
/// </summary>
public static class SettingsFile
{
    /// <summary>
    /// Parse accepts exactly this number and converts nothing, so raising it makes the files
    /// players already have unusable. Adding a member does not call for that, since a missing one
    /// keeps its default.
    /// </summary>
    public const int Version = 1;

    // A member given twice was not written by the game, and one of the two would be lost.
    private static readonly JsonDocumentOptions StrictOptions = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// Checks nothing on the way out: a value outside the range its reader allows, such as a
    /// UiScale of 160, gives a text that Parse refuses as a whole.
    /// </summary>
    public static string Render(GameSettings settings)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its last bytes into the buffer;
        // reading the buffer before that would give cut-off JSON. The fixed newline keeps the text
        // the same on every platform.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            w.WriteNumber("Version", Version);
            w.WriteStartObject("Controls");
            foreach (var action in GameActions.All)
            {
                // Throws for an action without a row, and rows start out from
                // ControlBindings.Defaults, so a new GameAction needs an entry there too.
                var row = settings.Controls[action];
                // The enumeration's member names are the file format. Renaming one makes
                // ReadControls refuse files that hold the old name.
                w.WriteStartObject(action.ToString());
                WriteName(w, "Key", row.Key);
                WriteName(w, "AltKey", row.AltKey);
                WriteName(w, "Button", row.Button);
                w.WriteEndObject();
            }

            w.WriteEndObject();
            var audio = settings.Audio;
            w.WriteStartObject("Audio");
            w.WriteNumber("Master", audio.Master);
            w.WriteNumber("Music", audio.Music);
            w.WriteNumber("Effects", audio.Effects);
            w.WriteEndObject();
            var display = settings.Display;
            w.WriteStartObject("Display");
            w.WriteBoolean("Fullscreen", display.Fullscreen);
            w.WriteBoolean("Vsync", display.Vsync);
            w.WriteString("Quality", display.Quality.ToString());
            w.WriteNumber("UiScale", display.UiScale);
            w.WriteNumber("FrameRateCap", display.FrameRateCap);
            WriteName(w, "Language", display.Language);
            w.WriteEndObject();
            var camera = settings.Camera;
            w.WriteStartObject("Camera");
            w.WriteNumber("FollowDistance", camera.FollowDistance);
            w.WriteNumber("Height", camera.Height);
            w.WriteNumber("OrbitSensitivity", camera.OrbitSensitivity);
            w.WriteBoolean("InvertOrbit", camera.InvertOrbit);
            w.WriteEndObject();
            var access = settings.Accessibility;
            w.WriteStartObject("Accessibility");
            w.WriteBoolean("SafePalette", access.SafePalette);
            w.WriteBoolean("ShakeAndFlashes", access.ShakeAndFlashes);
            w.WriteBoolean("HoldToToggle", access.HoldToToggle);
            w.WriteBoolean("Captions", access.Captions);
            w.WriteEndObject();
            w.WriteStartObject("Ghost");
            w.WriteBoolean("Shown", settings.Ghost.Shown);
            w.WriteEndObject();
            w.WriteStartObject("Hud");
            w.WriteString("TouchPads", settings.Hud.TouchPads.ToString());
            w.WriteEndObject();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>The settings the text holds, or null with what is wrong with it.</summary>
    public static GameSettings? Parse(string text, out string? problem) => Parse(text, out problem, out _);

    /// <summary>
    /// The settings the text holds, or null with what is wrong with it; <paramref name="notes"/> tells
    /// of default bindings that gave way to the file's.
    /// </summary>
    public static GameSettings? Parse(string text, out string? problem, out IReadOnlyList<string> notes)
    {
        // The caller's list and this one are the same object, so notes added by the readers
        // further down reach the caller, even when a later section fails and the result is null.
        var yielded = new List<string>();
        notes = yielded;
        try
        {
            using var document = JsonDocument.Parse(text, StrictOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "it does not hold a JSON object";
                return null;
            }

            // The kind is tested first because TryGetInt32 throws on anything but a number. A
            // number that is no 32-bit integer, such as 1.5, fails here like a wrong version.
            if (!root.TryGetProperty("Version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v) || v != Version)
            {
                problem = $"its version is not {Version}";
                return null;
            }

            var settings = new GameSettings();
            // Each ?? runs the next reader only while no problem has turned up. Values stored
            // before a failure stay in this settings object, which is then dropped rather than
            // returned half filled.
            problem = ReadControls(root, settings.Controls, yielded) ?? ReadAudio(root, settings.Audio)
                ?? ReadDisplay(root, settings.Display, yielded) ?? ReadCamera(root, settings.Camera)
                ?? ReadAccessibility(root, settings.Accessibility)
                ?? ReadGhost(root, settings.Ghost)
                ?? ReadHud(root, settings.Hud);
            return problem is null ? settings : null;
        }
        catch (JsonException e)
        {
            // A member given twice ends here as well, because StrictOptions makes the parser throw
            // for it.
            problem = "it is not valid JSON: " + LogText.Escape(e.Message);
            return null;
        }
        catch (InvalidOperationException e)
        {
            // Text the reader cannot turn into a string: an escaped lone surrogate in a key or value.
            problem = "it holds text that cannot be read: " + LogText.Escape(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Writes an explicit null instead of leaving the member out. ReadControls takes a missing slot
    /// as "keep the default", so a key the player cleared would otherwise come back at the next
    /// start.
    /// </summary>
    private static void WriteName(Utf8JsonWriter w, string member, string? name)
    {
        if (name is null)
        {
            w.WriteNull(member);
        }
        else
        {
            w.WriteString(member, name);
        }
    }

    /// <summary>
    /// Fills the table in three passes: rows the file names, defaults that give way, then the check
    /// for duplicates. Returns null when the section is missing, which leaves the default table as
    /// it is.
    /// </summary>
    private static string? ReadControls(JsonElement root, ControlBindings controls, List<string> notes)
    {
        if (!Section(root, "Controls", out var section, out var problem))
        {
            return problem;
        }

        var keysSeen = new HashSet<string>(StringComparer.Ordinal);
        var buttonsSeen = new HashSet<string>(StringComparer.Ordinal);
        var named = new HashSet<GameAction>();
        foreach (var member in section.EnumerateObject())
        {
            // Enum.TryParse also reads numbers: "3" would become SteerRight and pass IsDefined.
            // The int.TryParse test turns such names away.
            if (!Enum.TryParse<GameAction>(member.Name, out var action) || !Enum.IsDefined(action) || int.TryParse(member.Name, out _))
            {
                return $"\"{member.Name}\" is not an action";
            }

            if (member.Value.ValueKind != JsonValueKind.Object)
            {
                return $"the binding of {member.Name} is not an object";
            }

            // Starts from the default row, so a slot the file leaves out keeps its default while a
            // null empties it. {"Throttle": {"Key": "I"}} gives I, Up and LeftFaceUp.
            var row = controls[action];
            foreach (var slot in new[] { BindingSlot.Key, BindingSlot.AltKey, BindingSlot.Button })
            {
                if (!member.Value.TryGetProperty(slot.ToString(), out var value))
                {
                    continue;
                }

                if (value.ValueKind == JsonValueKind.Null)
                {
                    row = row.With(slot, null);
                    continue;
                }

                bool button = slot == BindingSlot.Button;
                string? name = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                // A value that is not a string has become null by now and fails together with
                // unknown and reserved names, so Enter as a key is reported here.
                if (name is null || !(button ? InputNames.IsBindableButton(name) : InputNames.IsBindableKey(name)))
                {
                    return $"{member.Name} names {value.GetRawText()}, which is not a {(button ? "gamepad button" : "key")} that can be bound";
                }

                row = row.With(slot, name);
            }

            // Sets the row directly instead of calling Bind, which would swap places with
            // whichever action holds the key. The result would then depend on the order of the
            // file, and a key given twice would go unnoticed.
            controls.SetRow(action, row);
            named.Add(action);
        }

        // Must come before the duplicate check. If the file gives T to Brake and does not name
        // SwitchTool, whose default is also T, the check would otherwise refuse the whole file.
        YieldDefaultsToTheFile(controls, named, notes);
        foreach (var action in GameActions.All)
        {
            var row = controls[action];
            // Both key slots share one set, so W as Key and AltKey of the same action counts as
            // bound twice. So does a default kept by a named row: with "Throttle": {} and Brake's
            // Key set to W, Throttle still holds W and the file is refused.
            foreach (var key in new[] { row.Key, row.AltKey })
            {
                if (key is not null && !keysSeen.Add(key))
                {
                    return $"the key {key} is bound twice";
                }
            }

            if (row.Button is { } b && !buttonsSeen.Add(b))
            {
                return $"the button {b} is bound twice";
            }
        }

        return null;
    }

    // An action the file does not name still holds its defaults; where the file gave one of them to
    // another action, that action keeps it and the unnamed one's place is emptied.
    private static void YieldDefaultsToTheFile(ControlBindings controls, HashSet<GameAction> named, List<string> notes)
    {
        // With no action named, the file has claimed no key, and the defaults stand as they are.
        if (named.Count == 0)
        {
            return;
        }

        foreach (var action in GameActions.All.Where(a => !named.Contains(a)))
        {
            foreach (var slot in new[] { BindingSlot.Key, BindingSlot.AltKey, BindingSlot.Button })
            {
                if (controls[action][slot] is not { } name)
                {
                    continue;
                }

                bool button = slot == BindingSlot.Button;
                // Only actions the file names can take a default away; two unnamed actions never
                // compete here.
                if (NamedHolder(controls, named, name, button) is not { } holder)
                {
                    continue;
                }

                controls.Clear(action, slot);
                string what = button ? "button " + InputNames.ButtonLabel(name) : "key " + InputNames.KeyLabel(name);
                // Uses the English names meant for the log, not the player's language. With T
                // given to Brake, the note says that key T stays with "Brake, then reverse" and
                // that "Bucket or breaker (free play)" has no key.
                notes.Add($"the {what} stays with \"{GameActions.Describe(holder)}\" as the settings file has it, so "
                    + $"\"{GameActions.Describe(action)}\" has no {(button ? "gamepad button" : slot == BindingSlot.Key ? "key" : "second key")}; bind one in Settings");
            }
        }
    }

    /// <summary>
    /// Returns the first match in enumeration order. Should two named actions hold the same key,
    /// the choice does not matter, because the duplicate check in ReadControls then refuses the
    /// file.
    /// </summary>
    private static GameAction? NamedHolder(ControlBindings controls, HashSet<GameAction> named, string name, bool button)
    {
        foreach (var action in GameActions.All)
        {
            if (named.Contains(action) && HoldsIn(controls[action], name, button))
            {
                return action;
            }
        }

        return null;
    }

    /// <summary>
    /// A key matches in either key slot, whichever slot the default sits in: a file that uses Up as
    /// some action's Key also empties Throttle's AltKey.
    /// </summary>
    private static bool HoldsIn(ActionBinding row, string name, bool button) => button
        ? string.Equals(row.Button, name, StringComparison.Ordinal)
        : string.Equals(row.Key, name, StringComparison.Ordinal) || string.Equals(row.AltKey, name, StringComparison.Ordinal);

    /// <summary>
    /// Volumes outside 0 to 100 are refused, not clamped: a Master of 101 makes the whole file
    /// unusable.
    /// </summary>
    private static string? ReadAudio(JsonElement root, AudioSettings audio)
    {
        if (!Section(root, "Audio", out var s, out var problem))
        {
            return problem;
        }

        return Number(s, "Master", 0, 100, v => audio.Master = v)
            ?? Number(s, "Music", 0, 100, v => audio.Music = v)
            ?? Number(s, "Effects", 0, 100, v => audio.Effects = v);
    }

    private static string? ReadDisplay(JsonElement root, DisplaySettings display, List<string> notes)
    {
        if (!Section(root, "Display", out var s, out var problem))
        {
            return problem;
        }

        // A language this game has no texts for (a file from a later version) is no reason to lose
        // the rest: the system's language is used instead.
        if (s.TryGetProperty("Language", out var language) && language.ValueKind != JsonValueKind.Null)
        {
            if (language.ValueKind == JsonValueKind.String && GameLanguages.Find(language.GetString()) is { } known)
            {
                // Stores the game's own code, not the file's spelling: "pt_PT" becomes "pt-BR",
                // and that is what Render writes next time.
                display.Language = known.Code;
            }
            else
            {
                notes.Add($"the language {language.GetRawText()} is not one the game has, so the system's language is used");
            }
        }

        // The cap may be any whole number up to 1000, not just one the panel offers, so 75 is
        // accepted.
        problem = Flag(s, "Fullscreen", v => display.Fullscreen = v)
            ?? Flag(s, "Vsync", v => display.Vsync = v)
            ?? Number(s, "UiScale", DisplaySettings.MinUiScale, DisplaySettings.MaxUiScale, v => display.UiScale = v)
            ?? Number(s, "FrameRateCap", 0, 1000, v => display.FrameRateCap = v);
        if (problem is null && s.TryGetProperty("Quality", out var quality))
        {
            // Names must match in case, so "high" fails, and "3" fails although Enum.TryParse
            // would read it as High.
            if (quality.ValueKind != JsonValueKind.String || !Enum.TryParse<QualityLevel>(quality.GetString(), out var level)
                || !Enum.IsDefined(level) || int.TryParse(quality.GetString(), out _))
            {
                return $"Quality is {quality.GetRawText()}, not one of {string.Join(", ", Enum.GetNames<QualityLevel>())}";
            }

            display.Quality = level;
        }

        return problem;
    }

    private static string? ReadCamera(JsonElement root, CameraSettings camera)
    {
        if (!Section(root, "Camera", out var s, out var problem))
        {
            return problem;
        }

        return Number(s, "FollowDistance", CameraSettings.MinPercent, CameraSettings.MaxDistance, v => camera.FollowDistance = v)
            ?? Number(s, "Height", CameraSettings.MinPercent, CameraSettings.MaxHeight, v => camera.Height = v)
            ?? Number(s, "OrbitSensitivity", CameraSettings.MinSensitivity, CameraSettings.MaxSensitivity, v => camera.OrbitSensitivity = v)
            ?? Flag(s, "InvertOrbit", v => camera.InvertOrbit = v);
    }

    private static string? ReadAccessibility(JsonElement root, AccessibilitySettings access)
    {
        if (!Section(root, "Accessibility", out var s, out var problem))
        {
            return problem;
        }

        return Flag(s, "SafePalette", v => access.SafePalette = v)
            ?? Flag(s, "ShakeAndFlashes", v => access.ShakeAndFlashes = v)
            ?? Flag(s, "HoldToToggle", v => access.HoldToToggle = v)
            ?? Flag(s, "Captions", v => access.Captions = v);
    }

    private static string? ReadGhost(JsonElement root, GhostSettings ghost) =>
        !Section(root, "Ghost", out var s, out var problem) ? problem : Flag(s, "Shown", v => ghost.Shown = v);

    private static string? ReadHud(JsonElement root, HudSettings hud)
    {
        if (!Section(root, "Hud", out var s, out var problem))
        {
            return problem;
        }

        return Choice<TouchPadMode>(s, "TouchPads", v => hud.TouchPads = v);
    }

    // One of an enumeration's names, as the game writes them.
    private static string? Choice<T>(JsonElement section, string name, Action<T> set)
        where T : struct, Enum
    {
        if (!section.TryGetProperty(name, out var value))
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String || !Enum.TryParse<T>(value.GetString(), out var parsed)
            || !Enum.IsDefined(parsed) || int.TryParse(value.GetString(), out _))
        {
            return $"{name} is {value.GetRawText()}, not one of {string.Join(", ", Enum.GetNames<T>())}";
        }

        set(parsed);
        return null;
    }

    // A missing section keeps its defaults; a section that is there must be an object.
    private static bool Section(JsonElement root, string name, out JsonElement section, out string? problem)
    {
        // False has two meanings that callers tell apart by the problem: null means the section is
        // missing and the defaults stay, text means it has the wrong kind. A section given as null
        // counts as the wrong kind.
        problem = null;
        if (!root.TryGetProperty(name, out section))
        {
            return false;
        }

        if (section.ValueKind != JsonValueKind.Object)
        {
            problem = $"{name} is not an object";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Calls the setter only for a value that passed, with both limits included. A missing member
    /// returns null like a good one, so the default stays and the caller's chain moves on.
    /// </summary>
    private static string? Number(JsonElement section, string name, int min, int max, Action<int> set)
    {
        if (!section.TryGetProperty(name, out var value))
        {
            return null;
        }

        // The kind test guards TryGetInt32, which throws on other kinds; Parse would then report
        // unreadable text instead of naming this member. Fractions such as 80.5 are refused, not
        // rounded.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int n) || n < min || n > max)
        {
            return $"{name} is {value.GetRawText()}, not a whole number from {min} to {max}";
        }

        set(n);
        return null;
    }

    private static string? Flag(JsonElement section, string name, Action<bool> set)
    {
        if (!section.TryGetProperty(name, out var value))
        {
            return null;
        }

        // Only the JSON literals count; the string "true" and the number 1 are refused.
        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            return $"{name} is {value.GetRawText()}, not true or false";
        }

        set(value.GetBoolean());
        return null;
    }
}
