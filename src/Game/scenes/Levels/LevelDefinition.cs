using System.Numerics;
using Sitework.Game.Play;

namespace Sitework.Game.Scenes.Levels;

/// <summary>A place and heading on the ground: x and z in metres, yaw in degrees (0 faces -z).</summary>
public readonly record struct GroundPose(float X, float Z, float Yaw = 0f)
{
    public Vector3 Position => new(X, 0f, Z);
}

/// <summary>What a level is about; each kind has its own builder that reads the kind's parameters.</summary>
public enum LevelKind
{
    YardParking,
    CraneDelivery,
    RoadWorks,
    Demolition,
    BreakerWall,
    RocksPushed,
    RocksTipped,
    Earthworks,
}

/// <summary>What completes an objective.</summary>
public enum ObjectiveGoal
{
    /// <summary>Park the driven vehicle in a bay until its bar fills.</summary>
    Park,

    /// <summary>Read the site tips and acknowledge each one.</summary>
    Hints,

    /// <summary>Lower the crane's load onto the transport truck's bed.</summary>
    LoadTruck,

    /// <summary>Drive the loaded truck into the building site's bay.</summary>
    Deliver,

    /// <summary>Park in the bay that hands the driving over to the level's road vehicle.</summary>
    Handover,

    /// <summary>Park the road vehicle in the bay at the end of the road.</summary>
    RoadEnd,

    /// <summary>Break one chunk off the level's building or wall.</summary>
    Break,

    /// <summary>Get the level's rocks into the rocks bay.</summary>
    RocksBay,

    /// <summary>Dig the soil out of the marked pit, to its outline and depth.</summary>
    DigPit,

    /// <summary>Bring the marked pad's ground to its height, every point within a few centimetres.</summary>
    FillPad,

    /// <summary>Pour a volume of soil into the dump truck's bed.</summary>
    LoadSoil,
}

/// <summary>One objective: what completes it, the text shown while it is current, its bay and the way there.</summary>
public sealed record ObjectiveDefinition(ObjectiveGoal Goal, string Instruction, GroundPose? Bay = null, IReadOnlyList<Vector2>? Via = null, IReadOnlyList<string>? Messages = null)
{
    /// <summary>Points on the ground (x, z) a driver passes on the way to the bay, to keep clear of what is in between.</summary>
    public IReadOnlyList<Vector2> Route => Via ?? [];
}

/// <summary>Coins for finishing with <see cref="Min"/>..<see cref="Max"/> percent of the level time left.</summary>
public readonly record struct RewardBand(int Min, int Max, int Coins);

/// <summary>The road a road works level lays.</summary>
public enum RoadShape
{
    Straight,

    /// <summary>Straight for half the length, then 45 degrees to the right.</summary>
    Bend,

    /// <summary>A third straight on, a third 45 degrees to the right, a third straight on again.</summary>
    Winding,
}

/// <summary>The old buildings of the demolition levels, each with its own shape.</summary>
public enum BuildingKind
{
    Shed,
    OfficeBlock,
    Tower,
    Factory,
}

/// <summary>The site's machines that a level switches on beside the vehicle the player chose.</summary>
public enum Machine
{
    TransportTruck,
    Crane,
    Excavator,
    DumpTruck,
    CementTruck,
    RoadRoller,
    PaintTruck,
}

/// <summary>What the excavator's arm carries.</summary>
public enum ExcavatorTool
{
    Bucket,
    Breaker,
}

/// <summary>The first-time control tutorial a level opens until the player has done it once.</summary>
public enum ControlTutorial
{
    None,
    Crane,
    Excavator,
}

/// <summary>A level kind's own parameters.</summary>
public abstract record KindParameters;

public sealed record YardParameters : KindParameters;

/// <summary>Which stage of the house (0 foundation .. 6 roof) the delivery builds.</summary>
public sealed record CraneDeliveryParameters(int HouseStage) : KindParameters;

/// <summary>The road: what the road vehicle does to it, its length, its shape, and trenches along its verges.</summary>
public sealed record RoadWorksParameters(RoadWork Work, float Length, RoadShape Shape, bool Verges) : KindParameters;

/// <summary>Which old building stands where.</summary>
public sealed record DemolitionParameters(BuildingKind Building, GroundPose Spot) : KindParameters;

/// <summary>How many chunks long the wall in front of the excavator is.</summary>
public sealed record BreakerWallParameters(int Columns) : KindParameters;

/// <summary>How many rocks lie in the row ahead of the excavator.</summary>
public sealed record RocksPushedParameters(int Rocks) : KindParameters;

/// <summary>How many rocks ride in the dump truck's bed.</summary>
public sealed record RocksTippedParameters(int Rocks) : KindParameters;

/// <summary>
/// The dig area (its middle and the side of its square, metres), the marked target in it (its
/// middle, width across x and length along z), the pit's depth below the ground or the pad's height
/// above it, and the volume a load-soil objective pours into the truck (cubic metres).
/// </summary>
public sealed record EarthworksParameters(GroundPose Area, float AreaSize, GroundPose Target, float TargetWidth, float TargetLength, float Depth, float Volume) : KindParameters
{
    /// <summary>Where the dump truck waits to be loaded, its back to the excavator; null: beside the excavator.</summary>
    public GroundPose? Truck { get; init; }

    /// <summary>Heaps of loose soil lying on the dig area at the start.</summary>
    public IReadOnlyList<SoilHeapMark> Heaps { get; init; } = [];

    /// <summary>How deep the marked pit or pad starts dug out below the ground: a trench to backfill.</summary>
    public float Dug { get; init; }

    /// <summary>The yard vehicle the player drives, whatever was picked on the stand (a pad's dozer); null: the one picked.</summary>
    public string? Vehicle { get; init; }

    public Rectangle TargetRect => new(Target.X, Target.Z, TargetWidth, TargetLength);

    public Rectangle AreaRect => new(Area.X, Area.Z, AreaSize, AreaSize);

    /// <summary>A rectangle by its middle and its sides along x and z.</summary>
    public readonly record struct Rectangle(float X, float Z, float Width, float Length);

    /// <summary>Whether a rectangle lies inside the dig area with a metre of soil round it, for the pit's walls to stand in.</summary>
    public bool InsideArea(float x, float z, float width, float length)
    {
        float half = (AreaSize / 2f) - 1f;
        return MathF.Abs(x - Area.X) + (width / 2f) <= half && MathF.Abs(z - Area.Z) + (length / 2f) <= half;
    }
}

/// <summary>A heap of loose soil at the start of an earthworks level: its top's place and its height, metres.</summary>
public readonly record struct SoilHeapMark(float X, float Z, float Height);

/// <summary>
/// One level as its file describes it: its kind, where the chosen vehicle starts, the pieces of
/// scenery, the objectives in order with their instructions, the level time, the reward bands and
/// the kind's own parameters. The gameplay scene makes the level controller's record from it and
/// the kind's builder adds what the objectives need.
/// </summary>
public sealed record LevelDefinition
{
    private readonly LevelId? id;

    /// <summary>Number of the level's entry in the level table: its global level number in the campaign, 1 for a custom level.</summary>
    public required int Number { get; init; }

    /// <summary>Which level this is: its campaign slot, or its own file.</summary>
    public LevelId Id
    {
        get => id ?? LevelId.FromGlobal(Number);
        init => id = value;
    }

    /// <summary>The level's name, on the custom level tiles.</summary>
    public string Name { get; init; } = "";

    /// <summary>The short title on the HUD and the result panels ("Level 4 · Road").</summary>
    public string Title { get; init; } = "";

    /// <summary>The machines switched on beside the chosen vehicle.</summary>
    public IReadOnlyList<Machine> Machines { get; init; } = [];

    /// <summary>Which of the yard's two road vehicles of a kind takes over: 1 or 2.</summary>
    public int Fleet { get; init; } = 1;

    /// <summary>What the excavator's arm carries, when the level has the excavator.</summary>
    public ExcavatorTool Tool { get; init; } = ExcavatorTool.Bucket;

    /// <summary>The control tutorial the level opens the first time.</summary>
    public ControlTutorial Tutorial { get; init; } = ControlTutorial.None;

    /// <summary>The house stage the building site raises in this level, for a crane delivery.</summary>
    public int? HouseStage => Parameters is CraneDeliveryParameters crane ? crane.HouseStage : null;

    public bool Has(Machine machine) => Machines.Contains(machine);

    /// <summary>The file it was read from, for messages.</summary>
    public required string File { get; init; }

    public required LevelKind Kind { get; init; }

    /// <summary>What the instruction box says about the whole level.</summary>
    public required string Summary { get; init; }

    public required GroundPose Start { get; init; }

    /// <summary>The level runs against a countdown of the level time.</summary>
    public required bool Timed { get; init; }

    public required int Minutes { get; init; }

    public required int Seconds { get; init; }

    public required IReadOnlyList<RewardBand> Rewards { get; init; }

    public required IReadOnlyList<LevelPiece> Pieces { get; init; }

    public required IReadOnlyList<ObjectiveDefinition> Objectives { get; init; }

    public required KindParameters Parameters { get; init; }

    /// <summary>Where the level is played: weather, the yard's floor, the meadow and the dressing.</summary>
    public LevelPlace Place { get; init; } = LevelPlace.Plain;

    /// <summary>The kind's parameters as their own type.</summary>
    public T Own<T>()
        where T : KindParameters => (T)Parameters;

    /// <summary>Fresh reward records for one build of the scene, so no load shares designer data with another.</summary>
    public Reward_Data[] RewardBands() =>
    [
        .. Rewards.Select(r => new Reward_Data
        {
            MinTime = r.Min,
            MaxTime = r.Max,
            RewardInfo = [new Reward_Info { RewardType = RewardTypes.Coins, RewardAmount = r.Coins }],
        }),
    ];
}
