namespace Sitework.Game.Settings;

/// <summary>
/// The physical keys and gamepad buttons a binding may name, as the settings file spells them, and
/// how the interface shows them. Enter and F11 (confirm, fullscreen) and the pad's confirm button
/// keep their fixed jobs and cannot be bound.
/// </summary>
public static class InputNames
{
    private static readonly Dictionary<string, string> KeyLabels = BuildKeyLabels();

    /// <summary>
    /// The two "Trigger2" names can be bound by the player, although no default row uses them.
    /// Changing a name here makes settings files that hold the old one unreadable; changing a label
    /// affects only what is shown.
    /// </summary>
    private static readonly Dictionary<string, string> ButtonLabels = new(StringComparer.Ordinal)
    {
        ["LeftFaceUp"] = "D-pad up",
        ["LeftFaceDown"] = "D-pad down",
        ["LeftFaceLeft"] = "D-pad left",
        ["LeftFaceRight"] = "D-pad right",
        ["RightFaceUp"] = "Y",
        ["RightFaceRight"] = "B",
        ["RightFaceLeft"] = "X",
        ["LeftTrigger1"] = "LB",
        ["RightTrigger1"] = "RB",
        ["LeftTrigger2"] = "LT",
        ["RightTrigger2"] = "RT",
        ["MiddleLeft"] = "Back",
        ["MiddleRight"] = "Start",
        ["LeftThumb"] = "L-stick",
        ["RightThumb"] = "R-stick",
    };

    /// <summary>Keys with a fixed job of their own.</summary>
    public static readonly IReadOnlySet<string> ReservedKeys = new HashSet<string>(StringComparer.Ordinal) { "Enter", "KpEnter", "F11" };

    /// <summary>The pad's confirm button (A).</summary>
    public const string ReservedButton = "RightFaceDown";

    public static IEnumerable<string> BindableKeys => KeyLabels.Keys;

    public static IEnumerable<string> BindableButtons => ButtonLabels.Keys;

    /// <summary>
    /// Names match by exact case: "W" passes, "w" and "Enter" do not. The lookup throws on null, so
    /// callers rule that out first.
    /// </summary>
    public static bool IsBindableKey(string name) => KeyLabels.ContainsKey(name);

    public static bool IsBindableButton(string name) => ButtonLabels.ContainsKey(name);

    /// <summary>A key's short name as the player reads it: words ("Space", "Up"), digits, F-keys and the number pad's keys from the player's string table; the log keeps <see cref="KeyLabel"/>.</summary>
    public static string ShownKeyLabel(string? name) =>
        name is not null && KeyLabels.ContainsKey(name) && Texts.Table.Find("key." + name) is { } shown ? shown : KeyLabel(name);

    /// <summary>A key's short name for a chip or a table cell ("W", "1", "Num 1", "Space"), as the log writes it; "—" for none.</summary>
    public static string KeyLabel(string? name) =>
        name is null ? "—" : KeyLabels.TryGetValue(name, out var label) ? label : name;

    /// <summary>A gamepad button's name as the player reads it (every bindable button's from the player's string table); the log keeps <see cref="ButtonLabel"/>.</summary>
    public static string ShownButtonLabel(string? name) =>
        name is not null && ButtonLabels.ContainsKey(name) && Texts.Table.Find("button." + name) is { } shown ? shown : ButtonLabel(name);

    /// <summary>
    /// A name outside the table comes back unchanged, so "RightFaceDown" is shown as it stands,
    /// while "RightThumb" becomes "R-stick".
    /// </summary>
    public static string ButtonLabel(string? name) =>
        name is null ? "—" : ButtonLabels.TryGetValue(name, out var label) ? label : name;

    private static Dictionary<string, string> BuildKeyLabels()
    {
        var labels = new Dictionary<string, string>(StringComparer.Ordinal);
        for (char c = 'A'; c <= 'Z'; c++)
        {
            labels[c.ToString()] = c.ToString();
        }

        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        for (int i = 0; i < digits.Length; i++)
        {
            // Each pass adds two separate keys: for 1, "One" is labelled "1" and "Kp1" is labelled
            // "Num 1".
            labels[digits[i]] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            labels["Kp" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = "Num " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        for (int i = 1; i <= 12; i++)
        {
            // F11 is reserved, and leaving it out here is what makes IsBindableKey refuse it.
            if (i != 11)
            {
                string f = "F" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                labels[f] = f;
            }
        }

        (string Name, string Label)[] others =
        [
            ("Up", "Up"), ("Down", "Down"), ("Left", "Left"), ("Right", "Right"),
            ("Space", "Space"), ("Escape", "Esc"), ("Tab", "Tab"), ("Backspace", "Backspace"),
            ("Insert", "Insert"), ("Delete", "Delete"), ("Home", "Home"), ("End", "End"),
            ("PageUp", "Page up"), ("PageDown", "Page down"),
            ("LeftShift", "L-Shift"), ("RightShift", "R-Shift"), ("LeftControl", "L-Ctrl"), ("RightControl", "R-Ctrl"),
            ("LeftAlt", "L-Alt"), ("RightAlt", "R-Alt"),
            ("Comma", ","), ("Period", "."), ("Slash", "/"), ("Semicolon", ";"), ("Apostrophe", "'"),
            ("LeftBracket", "["), ("RightBracket", "]"), ("Backslash", "\\"), ("Minus", "-"), ("Equal", "="), ("Grave", "`"),
            ("KpAdd", "Num +"), ("KpSubtract", "Num -"), ("KpMultiply", "Num *"), ("KpDivide", "Num /"), ("KpDecimal", "Num ."),
        ];
        foreach (var (name, label) in others)
        {
            // The indexer overwrites, so a name listed twice would silently take the later label.
            labels[name] = label;
        }

        return labels;
    }
}
