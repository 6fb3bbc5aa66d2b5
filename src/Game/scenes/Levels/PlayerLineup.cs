using System.Numerics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Scenes.Vehicles;

namespace Sitework.Game.Scenes.Levels;

/// <summary>
/// The vehicles the player chooses from, in the order of the vehicle selection stand and of the
/// level controller's list, built for driving in the gameplay scene.
/// </summary>
public static class PlayerLineup
{
    public static IReadOnlyList<VehicleCard> Choices => SelectableVehicles.All;

    /// <summary>
    /// One chosen vehicle, switched off before any of its parts wakes up: it is built under a
    /// switched-off holder and moved out switched off, so its body, wheels and seat start, in order,
    /// only when the level controller switches on the vehicle that is played.
    /// </summary>
    public static SceneObject Build(SceneObject parent, VehicleCard card)
    {
        var holder = parent.Scene.Create("Building " + card.Name);
        holder.Active = false;
        var vehicle = card.Build(parent.Scene, card.Name, Vector3.Zero, 0f, VehicleOptions.Drivable, holder);
        vehicle.Active = false;
        vehicle.SetParent(parent, keepWorldPose: false);
        vehicle.Add<DriverSeat>();
        vehicle.Add<PaintFinish>(p => p.VehicleIndex = IndexOf(card));
        holder.Destroy();
        return vehicle;
    }

    private static int IndexOf(VehicleCard card)
    {
        for (int i = 0; i < Choices.Count; i++)
        {
            if (Choices[i] == card)
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>
/// A chosen vehicle takes the wheel when it is switched on: it becomes the scene's current vehicle
/// and the follow camera's target, and the vehicle driven before lets go of its controls.
/// </summary>
public sealed class DriverSeat : Component
{
    // Both hooks: a vehicle switched on by the level controller's own start hook may be started
    // without first hearing that it went live.
    protected override void OnEnabled() => TakeSeat();

    protected override void OnStart() => TakeSeat();

    private void TakeSeat()
    {
        var vehicle = Owner.Get<Vehicle>();
        if (vehicle is null)
        {
            return;
        }

        var previous = Vehicle.CurrentOf(Scene);
        if (previous is not null && previous != vehicle)
        {
            previous.ControlsEnabled = false;
        }

        vehicle.ControlsEnabled = true;
        Vehicle.SetCurrent(Scene, vehicle);
        if (Scene.FindComponent<FollowCamera>() is { } camera)
        {
            camera.Target = Owner;
        }
    }
}
