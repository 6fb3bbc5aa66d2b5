using Sitework.Engine.Scenes;
using Sitework.Game.Play;

namespace Sitework.Game.Gameplay;

/// <summary>
/// Designer wiring for a hand-over bay: once the bay's <see cref="Vehicle_Handover"/> has handed
/// the driving over, this completes the current objective (once) and points the minimap at the
/// vehicle the player drives now.
/// </summary>
public sealed class HandoverTask : Component
{
    public bool reported;

    protected override void OnFrame()
    {
        if (reported || Owner.Get<Vehicle_Handover>() is not { handedOver: true })
        {
            return;
        }

        reported = true;
        GameManager.Instance.TaskComplete();
        Scene.FindComponent<GamePlay_Manager>()?.Assign_Minimap_Target();
    }
}
