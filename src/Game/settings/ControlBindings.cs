namespace Sitework.Game.Settings;

/// <summary>The three places a binding can sit in an action's row.</summary>
public enum BindingSlot
{
    Key,
    AltKey,
    Button,
}

/// <summary>One action's keys and gamepad button; null where nothing is bound.</summary>
public sealed record ActionBinding(string? Key, string? AltKey, string? Button)
{
    public string? this[BindingSlot slot] => slot switch
    {
        BindingSlot.Key => Key,
        BindingSlot.AltKey => AltKey,
        _ => Button,
    };

    public ActionBinding With(BindingSlot slot, string? name) => slot switch
    {
        BindingSlot.Key => this with { Key = name },
        BindingSlot.AltKey => this with { AltKey = name },
        _ => this with { Button = name },
    };
}

/// <summary>
/// The bindings table: for every action a key, a second key and a gamepad button. A physical key
/// or button works at most one action: binding one that another place holds swaps the two, so the
/// other action takes over what this place had and nothing is lost.
/// </summary>
public sealed class ControlBindings
{
    private readonly Dictionary<GameAction, ActionBinding> rows = [];

    public ControlBindings()
    {
        RestoreDefaults();
    }

    public static IReadOnlyDictionary<GameAction, ActionBinding> Defaults { get; } = new Dictionary<GameAction, ActionBinding>
    {
        [GameAction.Throttle] = new("W", "Up", "LeftFaceUp"),
        [GameAction.Brake] = new("S", "Down", "LeftFaceDown"),
        [GameAction.SteerLeft] = new("A", "Left", "LeftFaceLeft"),
        [GameAction.SteerRight] = new("D", "Right", "LeftFaceRight"),
        [GameAction.HandBrake] = new("Space", null, "RightFaceLeft"),
        [GameAction.Part1] = new("One", "Kp1", "LeftThumb"),
        [GameAction.Part2] = new("Two", "Kp2", "RightThumb"),
        [GameAction.Part3] = new("Three", "Kp3", "RightFaceRight"),
        [GameAction.ArrowLeft] = new("Q", null, "LeftTrigger1"),
        [GameAction.ArrowRight] = new("E", null, "RightTrigger1"),
        [GameAction.Pause] = new("Escape", "P", "MiddleRight"),
        // The pad has no button left for these three: the right stick turns the camera and the
        // minimap shows by default, so Back and Y go to the free play's machine and tool switches.
        // The triggers stay unbound as buttons: they press them whenever they drive.
        [GameAction.CameraView] = new("C", null, null),
        [GameAction.Minimap] = new("M", null, null),
        [GameAction.Screenshot] = new("F12", null, null),
        [GameAction.NextMachine] = new("Tab", null, "MiddleLeft"),
        [GameAction.SwitchTool] = new("T", null, "RightFaceUp"),
    };

    public ActionBinding this[GameAction action] => rows[action];

    /// <summary>
    /// Binds a key (Key or AltKey slot) or button (Button slot) to an action. Where another place
    /// holds it, that place gets what this one had. False, with nothing changed, for a name that
    /// cannot be bound there (an unknown key, a reserved one, a key offered for the button slot).
    /// </summary>
    public bool Bind(GameAction action, BindingSlot slot, string name)
    {
        bool fits = slot == BindingSlot.Button ? InputNames.IsBindableButton(name) : InputNames.IsBindableKey(name);
        if (!fits)
        {
            return false;
        }

        string? previous = rows[action][slot];
        if (string.Equals(previous, name, StringComparison.Ordinal))
        {
            return true;
        }

        if (Holder(name, slot == BindingSlot.Button) is { } other)
        {
            rows[other.Action] = rows[other.Action].With(other.Slot, previous);
        }

        rows[action] = rows[action].With(slot, name);
        return true;
    }

    /// <summary>Empties one place (the panel's clear control).</summary>
    public void Clear(GameAction action, BindingSlot slot) => rows[action] = rows[action].With(slot, null);

    public void RestoreDefaults()
    {
        foreach (var (action, binding) in Defaults)
        {
            rows[action] = binding;
        }
    }

    /// <summary>The action and slot that hold a key (or, with <paramref name="button"/>, a pad button), if any.</summary>
    public (GameAction Action, BindingSlot Slot)? Holder(string name, bool button)
    {
        foreach (var (action, binding) in rows)
        {
            if (button)
            {
                if (string.Equals(binding.Button, name, StringComparison.Ordinal))
                {
                    return (action, BindingSlot.Button);
                }
            }
            else if (string.Equals(binding.Key, name, StringComparison.Ordinal))
            {
                return (action, BindingSlot.Key);
            }
            else if (string.Equals(binding.AltKey, name, StringComparison.Ordinal))
            {
                return (action, BindingSlot.AltKey);
            }
        }

        return null;
    }

    /// <summary>Sets a whole row as read from the settings file (checked by the reader).</summary>
    internal void SetRow(GameAction action, ActionBinding binding) => rows[action] = binding;

    public ControlBindings Copy()
    {
        var copy = new ControlBindings();
        foreach (var (action, binding) in rows)
        {
            copy.rows[action] = binding;
        }

        return copy;
    }

    /// <summary>The keys an action's row shows, "W / Up", for help cards and key chips.</summary>
    public string KeysText(GameAction action)
    {
        var row = rows[action];
        if (row.Key is null && row.AltKey is null)
        {
            return "—";
        }

        return row.Key is null || row.AltKey is null
            ? InputNames.ShownKeyLabel(row.Key ?? row.AltKey)
            : InputNames.ShownKeyLabel(row.Key) + " / " + InputNames.ShownKeyLabel(row.AltKey);
    }

    /// <summary>Two actions that go together ("W / S  or  Up / Down"); the second keys only when both have one.</summary>
    public string PairText(GameAction first, GameAction second)
    {
        string keys = FirstKeyText(first) + " / " + FirstKeyText(second);
        var (a, b) = (rows[first], rows[second]);
        return a.Key is not null && b.Key is not null && a.AltKey is not null && b.AltKey is not null
            ? keys + Texts.Get("keys.or") + InputNames.ShownKeyLabel(a.AltKey) + " / " + InputNames.ShownKeyLabel(b.AltKey)
            : keys;
    }

    /// <summary>The first key of an action, short, for the small key chips on on-screen controls.</summary>
    public string FirstKeyText(GameAction action) => InputNames.ShownKeyLabel(rows[action].Key ?? rows[action].AltKey);
}
