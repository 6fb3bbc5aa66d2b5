using System.Numerics;

namespace Sitework.Game.Scenes.Construction;

/// <summary>
/// Where the construction rig puts its machines in the gameplay scene. The transport truck is placed
/// by where its bed lies from the crane (a turn of the crane's base and a reach along its arm), so
/// that the crane's ranges always cover it; the levels may move the other vehicles as they need.
/// </summary>
public sealed record ConstructionLayout
{
    /// <summary>
    /// Where the road vehicle of a road level waits, beside the start of the road. Only one road
    /// vehicle is switched on in a level, so they all wait on the same spot.
    /// </summary>
    public static readonly Vector3 RoadVehicleStand = new(7, 0, 32);

    public Vector3 CranePosition { get; init; } = new(40, 0, 0);

    /// <summary>Heading of the crane, degrees about the up axis; its arm points along its forward (-Z) at the start.</summary>
    public float CraneYaw { get; init; }

    /// <summary>Turn of the crane's base from its start towards the truck bed, degrees; negative is to the right.</summary>
    public float TruckBedTurn { get; init; } = -40f;

    /// <summary>Distance from the crane's mast to the middle of the truck bed.</summary>
    public float TruckBedReach { get; init; } = 14f;

    /// <summary>Where the loaded truck must be driven: the building site's bay.</summary>
    public Vector3 DestinationPosition { get; init; } = new(10, 0, -28);

    public float DestinationYaw { get; init; }

    public Vector3 ExcavatorPosition { get; init; } = new(8, 0, 12);

    public float ExcavatorYaw { get; init; }

    public Vector3 DumpTruckPosition { get; init; } = new(-2, 0, 22);

    public float DumpTruckYaw { get; init; }

    /// <summary>The two cement trucks, road rollers and paint trucks: [0] for the early road levels, [1] for the later ones.</summary>
    public Vector3[] CementTruckPositions { get; init; } = [RoadVehicleStand, RoadVehicleStand];

    public Vector3[] RoadRollerPositions { get; init; } = [RoadVehicleStand, RoadVehicleStand];

    public Vector3[] PaintTruckPositions { get; init; } = [RoadVehicleStand, RoadVehicleStand];

    public float RoadVehicleYaw { get; init; }
}
