using Sitework.Engine.Scenes;

namespace Sitework.Engine.Vehicles;

/// <summary>The machine whose sounds are heard: the one driven, while its controls are on and the level still runs.</summary>
internal static class HeardVehicle
{
    public static Vehicle? Of(Component listener) =>
        Vehicle.CurrentOf(listener.Scene) is { IsLive: true, ControlsEnabled: true } vehicle && !listener.Host.Audio.WorldHushed ? vehicle : null;
}
