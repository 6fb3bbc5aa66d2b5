using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Settings;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// Shows the on-screen driving pads as the player's settings say. Always and Never are what they
/// say. Auto, the default, keeps them out of the view of a player who drives with keys or a
/// gamepad: they start put away, come up while the pointer works them (the mouse moved over one,
/// or a press or touch on one: it works the pad at once, though it was not drawn yet) and go again
/// once the keys or a gamepad drive. Put away in Auto they still catch the pointer, so a touch
/// where a pad belongs always finds it. Shown over what the player must see (<see cref="MustSee"/>),
/// they turn see-through.
/// </summary>
public sealed class TouchPadsShown : Component
{
    /// <summary>How quickly the pads fade in or out: the share of a whole fade per second.</summary>
    public const float FadeRate = 6f;

    private static readonly Key[] DrivingKeys = [Key.W, Key.Up, Key.S, Key.Down, Key.A, Key.Left, Key.D, Key.Right, Key.Space];

    private Button[]? padButtons;

    public DrivingControls? Controls { get; set; }

    /// <summary>The group over the pads alone (not the vehicle's name).</summary>
    public CanvasGroup? Pads { get; set; }

    /// <summary>Whether the pads are meant to show now (they fade towards it).</summary>
    public bool Wanted { get; private set; }

    /// <summary>The mode in force this frame.</summary>
    public TouchPadMode Mode { get; private set; }

    protected override void OnFrame()
    {
        if (Pads is null)
        {
            return;
        }

        Mode = SettingsStore.Current.Hud.TouchPads;
        Wanted = Mode switch
        {
            TouchPadMode.Always => true,
            TouchPadMode.Never => false,
            _ => AutoWanted(),
        };

        // Put away for good, they let the pointer through to the view behind.
        Pads.CatchesPointer = Mode != TouchPadMode.Never;
        // Shown over a bay or the machine they turn see-through, as the panels do, and stay usable.
        float target = !Wanted ? 0f : CoverTheWork() ? ClearOfBays.GhostAlpha : 1f;
        float step = FadeRate * Clock.UnscaledFrameTime;
        Pads.Alpha = MathF.Abs(Pads.Alpha - target) <= step ? target : Pads.Alpha + MathF.CopySign(step, target - Pads.Alpha);
    }

    private bool AutoWanted()
    {
        bool pointerOnPads = false;
        bool pointerMoved = Input.PointerDelta != System.Numerics.Vector2.Zero;
        foreach (var pad in PadButtons())
        {
            if (PressedByPointer(pad) || (pointerMoved && pad.IsHovered))
            {
                pointerOnPads = true;
            }
        }

        if (pointerOnPads)
        {
            return true;
        }

        return !DrivenByKeysOrGamepad() && Wanted;
    }

    private bool CoverTheWork()
    {
        foreach (var (kind, area) in MustSee.Of(Scene).Areas)
        {
            if (kind == SightKind.FarBay)
            {
                continue;
            }

            foreach (var pad in PadButtons())
            {
                if (ClearOfBays.Overlap(pad.Rect, area))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private bool DrivenByKeysOrGamepad()
    {
        var input = Input;
        foreach (var key in DrivingKeys)
        {
            if (input.IsHeld(key))
            {
                return true;
            }
        }

        return MathF.Abs(input.Axis(PadAxis.Throttle)) > 0.1f || MathF.Abs(input.Axis(PadAxis.Brake)) > 0.1f || MathF.Abs(input.Axis(PadAxis.Steer)) > 0.1f;
    }

    // A pad held down by the pointer, not by its key.
    private bool PressedByPointer(Button pad) => pad.IsPressed && !(pad.Hotkey is { } key && Input.IsHeld(key));

    // Gathered once: the pads never change.
    private Button[] PadButtons() => padButtons ??= Controls is null
        ? []
        : [.. new[] { Controls.Gas, Controls.Brake, Controls.SteerLeft, Controls.SteerRight, Controls.HandBrakeButton }.OfType<Button>()];
}
