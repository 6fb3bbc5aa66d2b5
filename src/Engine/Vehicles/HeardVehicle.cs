using Sitework.Engine.Scenes;

namespace Sitework.Engine.Vehicles;

/// <summary>
/// The machine whose sounds a listener component makes: its own machine when it has one (heard
/// while that machine is in the level and the level still runs), else the one driven, while its
/// controls are on and the level still runs.
/// </summary>
internal static class HeardVehicle
{
    public static Vehicle? Of(Component listener, Vehicle? machine = null)
    {
        if (listener.Host.Audio.WorldHushed)
        {
            return null;
        }

        if (machine is not null)
        {
            return machine is { IsLive: true, IsDestroyed: false } ? machine : null;
        }

        return Vehicle.CurrentOf(listener.Scene) is { IsLive: true, ControlsEnabled: true } vehicle ? vehicle : null;
    }

    /// <summary>Whether <paramref name="machine"/> is the one the player drives now.</summary>
    public static bool IsDriven(Scene scene, Vehicle machine) =>
        machine is { IsLive: true, ControlsEnabled: true } && ReferenceEquals(Vehicle.CurrentOf(scene), machine);
}
