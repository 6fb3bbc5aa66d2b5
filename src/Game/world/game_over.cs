using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Game.Play;

namespace Sitework.Game.World;

/// <summary>A fail zone: the player's vehicle entering it loses the level (reason 0).</summary>
public sealed class game_over : Component
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Tag == Parking_Trigger.PlayerTag)
        {
            GameManager.Instance.GameLoose(0, LossCause.FailZone);
        }
    }
}
