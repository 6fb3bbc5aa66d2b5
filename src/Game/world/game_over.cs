using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Game.Play;

namespace Sitework.Game.World;

/// <summary>A fail zone: the driven vehicle entering it loses the level (reason 0); a parked one nobody drives does not.</summary>
public sealed class game_over : Component
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (DrivenVehicle.IsDriven(other))
        {
            GameManager.Instance.GameLoose(0, LossCause.FailZone);
        }
    }
}
