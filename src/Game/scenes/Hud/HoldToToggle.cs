using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Settings;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// Makes a held control (the gas pedal, a crane, excavator or dump bed arrow) latch while the
/// player has chosen hold-to-toggle in Settings: one press holds it, the next lets it go, whether
/// pressed with the pointer, its key or a gamepad button. Pressing a control that works against it
/// (the brake or hand brake for the gas, the other arrow of a pair) lets it go as well, so nothing
/// latched fights what the player does next.
/// </summary>
public sealed class HoldToToggle : Component
{
    /// <summary>Controls whose press lets this one go.</summary>
    public List<Button> LetGoBy { get; } = [];

    /// <summary>Adds the latch to a control; <paramref name="letGoBy"/> let it go when pressed.</summary>
    public static HoldToToggle On(Button control, params Button[] letGoBy)
    {
        var toggle = control.Owner.Get<HoldToToggle>() ?? control.Owner.Add<HoldToToggle>();
        toggle.LetGoBy.AddRange(letGoBy);
        return toggle;
    }

    /// <summary>Two opposite arrows: each latches, and pressing one lets the other go.</summary>
    public static void Pair(Button left, Button right)
    {
        On(left, right);
        On(right, left);
    }

    protected override void OnStart() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        if (Owner.Get<Button>() is not { } control)
        {
            return;
        }

        control.Latches = SettingsStore.Current.Accessibility.HoldToToggle;
        if (control.Latches && control.IsPressed && LetGoBy.Exists(b => b.IsPressed))
        {
            control.LetGo();
        }
    }
}
