using Sitework.Engine.Scenes;

namespace Sitework.Engine.Vehicles;

/// <summary>
/// A drivable machine. While <see cref="ControlsEnabled"/> is off it ignores the player's driving
/// input and rolls to a stop. The physics of driving is filled in by the vehicle layer.
/// </summary>
public class Vehicle : Component
{
    /// <summary>The vehicle's control switch: on, it obeys the player's driving input.</summary>
    public bool ControlsEnabled { get; set; } = true;

    /// <summary>The vehicle the player drives in this scene, or null.</summary>
    public static Vehicle? CurrentOf(Scene scene) => scene.Services.TryGetValue(typeof(CurrentVehicleSlot), out var slot) ? ((CurrentVehicleSlot)slot).Vehicle : null;

    /// <summary>Makes a vehicle the one the player drives in its scene (or clears the slot with null).</summary>
    public static void SetCurrent(Scene scene, Vehicle? vehicle) => scene.GetService(() => new CurrentVehicleSlot()).Vehicle = vehicle;

    private sealed class CurrentVehicleSlot
    {
        public Vehicle? Vehicle { get; set; }
    }
}
