using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// Tells the player when their machine is stuck, instead of leaving them pressing the gas: after
/// <see cref="StuckAfter"/> seconds of driving without moving, a card says so and offers the
/// restart (the pause panel's too) until the machine moves again. (A machine on its side or roof
/// is no soft-lock: the vehicle sets itself back on its wheels.)
/// </summary>
public sealed class StuckMachineWatch : Component
{
    /// <summary>Seconds of gas or reverse held without the machine moving before the card shows.</summary>
    public const float StuckAfter = 4f;

    /// <summary>Slower than this (m/s) a driven machine is not moving.</summary>
    public const float StillSpeed = 0.3f;

    /// <summary>Faster than this (m/s) a machine has got free.</summary>
    public const float FreeSpeed = 1f;

    public static string StuckText => Texts.Get("stuck.text");

    public Kesto_GameController? Controller { get; set; }

    public SceneObject? Card { get; set; }

    /// <summary>Seconds of driving without moving, so far.</summary>
    public float Pushing { get; private set; }

    public bool ShowsStuck => Card is { ActiveSelf: true };

    /// <summary>Builds the card (switched off) on the in-level interface, at the left, clear of the pedals and the panels.</summary>
    public static StuckMachineWatch Build(SceneObject hud, Kesto_GameController controller)
    {
        var card = UiKit.Card(hud, "Stuck Machine", UiPlace.At(0, 0, 16, 300, 330, 128), UiPalette.HudPanel, HudKit.OverlayRadius);
        card.Outline = UiPalette.Accent;
        UiKit.Text(card.Owner, "Heading", UiPlace.At(0, 0, 14, 6, 300, 18), Texts.Get("stuck.heading"), 13, UiPalette.Accent, TextAlign.Left, bold: true);
        UiKit.Text(card.Owner, "Text", UiPlace.At(0, 0, 14, 24, 302, 52), StuckText, 15, UiPalette.Text, TextAlign.Left);
        HudKit.Button(card.Owner, "Restart", UiPlace.At(0, 1, 14, -10, 180, 40), Texts.Get("pause.restart"), ButtonStyle.Secondary, 17, controller.RetryLevel);
        card.Owner.Active = false;
        return hud.Add<StuckMachineWatch>(w =>
        {
            w.Controller = controller;
            w.Card = card.Owner;
        });
    }

    protected override void OnFrame()
    {
        if (Controller is null || Card is null)
        {
            return;
        }

        var machine = Vehicle.CurrentOf(Scene);
        if (machine is null || Controller.HasEnded || GameManager.Instance.GameStatus is not null || Clock.FrameTime <= 0f)
        {
            Show(Controller.HasEnded ? false : ShowsStuck);
            return;
        }

        float speed = MathF.Abs(machine.ForwardSpeed);
        bool driving = MathF.Abs(machine.Throttle) > 0.1f && !machine.Braking && machine.ControlsEnabled;
        if (speed > FreeSpeed)
        {
            Pushing = 0f;
        }
        else if (driving && speed < StillSpeed)
        {
            Pushing += Clock.FrameTime;
        }

        if (Pushing >= StuckAfter && !ShowsStuck)
        {
            Log.Info("The driven machine has not moved for " + StuckAfter + " s of driving; the player is offered the restart.");
        }

        Show(Pushing >= StuckAfter);
    }

    private void Show(bool shown)
    {
        if (Card is not null && Card.ActiveSelf != shown)
        {
            Card.Active = shown;
        }
    }
}
