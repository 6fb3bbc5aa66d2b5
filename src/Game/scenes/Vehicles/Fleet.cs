namespace Sitework.Game.Scenes.Vehicles;

/// <summary>One machine of the game that the player can drive: its name and its builder.</summary>
public sealed record FleetMachine(string Name, VehicleBuilder Build);

/// <summary>
/// Every machine the player drives somewhere in the game: the five of the selection stand, the
/// level vehicles handed over in the construction, road and dump levels, and the excavator.
/// </summary>
public static class Fleet
{
    public static readonly IReadOnlyList<FleetMachine> Drivable =
    [
        .. SelectableVehicles.All.Select(card => new FleetMachine(card.Name, card.Build)),
        new("transport truck", WorkVehicles.TransportTruck),
        new("cement truck", WorkVehicles.CementTruck),
        new("road roller", WorkVehicles.RoadRoller),
        new("paint truck", WorkVehicles.PaintTruck),
        new("dump truck", WorkVehicles.DumpTruck),
        new("excavator", CraneAndExcavator.Excavator),
    ];

    /// <summary>The machine of that name; throws for a name the fleet does not have.</summary>
    public static FleetMachine Named(string name) =>
        Drivable.FirstOrDefault(m => m.Name == name) ?? throw new ArgumentException($"No drivable machine is called '{name}'.", nameof(name));
}
