using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.World;

/// <summary>
/// Which vehicle a collider is part of, and whether the player drives it. A truck's hull and bed
/// are both tagged "Player"; the triggers count the vehicle they belong to, and only the one driven now.
/// </summary>
internal static class DrivenVehicle
{
    /// <summary>The vehicle of a collider: the nearest object on or above it that drives, or else its root.</summary>
    public static SceneObject Of(Collider collider)
    {
        for (var o = collider.Owner; o is not null; o = o.Parent)
        {
            if (o.Get<Vehicle>() is not null)
            {
                return o;
            }
        }

        return collider.Owner.Root;
    }

    /// <summary>A "Player" collider of the vehicle the player drives right now.</summary>
    public static bool IsDriven(Collider collider) =>
        collider.Tag == Parking_Trigger.PlayerTag
        && Vehicle.CurrentOf(collider.Owner.Scene) is { } current
        && current.Owner == Of(collider);
}
