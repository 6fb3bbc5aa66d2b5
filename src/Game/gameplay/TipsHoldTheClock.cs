using Sitework.Engine.Scenes;
using Sitework.Game.Play;

namespace Sitework.Game.Gameplay;

/// <summary>
/// Site tips that are read on the clock's time would punish reading: while the tips run (their
/// object is switched on) the level's countdown holds, and the instruction box with its own OK button
/// steps aside, so only one OK button shows at a time. When the tips are done the clock runs on.
/// </summary>
public sealed class TipsHoldTheClock : Component
{
    /// <summary>The instruction box that gives way to the tips; the gameplay manager's when not given.</summary>
    public SceneObject? InstructionBox { get; set; }

    private Kesto_GameController? controller;
    private bool holding;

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
    }

    protected override void OnDisabled()
    {
        if (holding && controller is { HasEnded: false })
        {
            controller.TimerPaused = false;
        }

        holding = false;
    }
}
