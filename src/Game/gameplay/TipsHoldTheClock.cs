using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;

namespace Sitework.Game.Gameplay;

/// <summary>
/// Site tips that are read on the clock's time would punish reading: while the tips run (their
/// object is switched on) the level's countdown holds, and so does the driven machine (a frozen clock
/// with a machine that drives would let the player dodge the timer, and a machine that cannot move
/// cannot fall into the trench while the player reads). The instruction box with its own OK button
/// steps aside, so only one OK button shows at a time. When the tips are done both run on.
/// </summary>
public sealed class TipsHoldTheClock : Component
{
    /// <summary>The instruction box that gives way to the tips; the gameplay manager's when not given.</summary>
    public SceneObject? InstructionBox { get; set; }

    private Kesto_GameController? controller;
    private bool holding;
    private Vehicle? heldMachine;

    protected override void OnFrame()
    {
        InstructionBox ??= Scene.FindComponent<GamePlay_Manager>()?.instruction_box_parent;
        if (InstructionBox is { ActiveSelf: true })
        {
            InstructionBox.Active = false;
        }

        controller ??= Scene.FindByTag(GameManager.ControllerTag)?.Get<Kesto_GameController>();
        if (controller is null || controller.HasEnded)
        {
            return;
        }

        controller.TimerPaused = true;
        holding = true;
        HoldTheMachine();
    }

    private void HoldTheMachine()
    {
        if (heldMachine is not null || Vehicle.CurrentOf(Scene) is not { ControlsEnabled: true } machine)
        {
            return;
        }

        heldMachine = machine;
        machine.ControlsEnabled = false;
    }

    protected override void OnDisabled()
    {
        if (holding && controller is { HasEnded: false })
        {
            controller.TimerPaused = false;
        }

        holding = false;
        if (heldMachine is { IsDestroyed: false })
        {
            heldMachine.ControlsEnabled = true;
        }

        heldMachine = null;
    }
}
