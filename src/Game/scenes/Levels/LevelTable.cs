using System.Numerics;
using Sitework.Game.Scenes.Construction;

namespace Sitework.Game.Scenes.Levels;

/// <summary>
/// The 30 levels: 1..10 construction mode, 11..20 road mode, 21..30 destruction mode. Every level
/// starts the chosen vehicle in the yard facing its first bay and can be won by driving; the
/// crane, the trucks, the roads that build themselves and the buildings to knock down are added
/// to these levels by the construction gameplay. The yard is the same for every level: the player
/// starts near its south gate (z = 40) and the levels spread north (towards -z).
/// </summary>
public static class LevelTable
{
    public const int Count = 30;

    public static IReadOnlyList<LevelPlan> All { get; } = Build();

    private static LevelPlan[] Build() =>
    [
        // ----- construction mode: the yard, then the building site -----
        Level(1)
            .Park(0, 10, 0, "Drive forward into the glowing bay and stay inside until the bar is full."),
        Level(2)
            .With(new TrenchPiece(new GroundPose(-5, 10), 6, 12))
            .With(new ConeRowPiece(-12, 20, -9, 20, 3))
            .Park(-10, -14, 0, "Steer around the open trench and park in the bay behind it.")
            .Park(12, -2, 90, "Well done. Now park in the second bay on the right."),
        Level(3)
            .With(new TrenchPiece(new GroundPose(0, 0, 90), 5, 16))
            .With(new ConeRowPiece(-9, 6, 9, 6, 7))
            .Park(-16, -10, 0, "Beat the clock: go round the trench to the bay on the left.")
            .Park(16, -22, 0, "Now the bay on the far right.")
            .Park(0, 28, 180, "Bring the vehicle back to the bay at the gate.")
            .TimeLimit(2, 10),
        ConstructionSite(4, "the foundation blocks"),
        ConstructionSite(5, "the ground floor walls"),
        ConstructionSite(6, "the first floor", timed: true),
        ConstructionSite(7, "the upper walls"),
        ConstructionSite(8, "the windows and doors"),
        ConstructionSite(9, "the top floor", timed: true),
        ConstructionSite(10, "the roof"),

        // ----- road mode: drive the new road to its end -----
        Road(11, length: 40, timed: false),
        Road(12, length: 50, timed: false),
        Road(13, length: 55, timed: false, RoadShape.Bend),
        Road(14, length: 60, timed: false),
        Road(15, length: 60, timed: false, RoadShape.Bend),
        Road(16, length: 65, timed: true, RoadShape.Straight, verge: true),
        Road(17, length: 70, timed: true, RoadShape.Bend, verge: true),
        Road(18, length: 70, timed: true, RoadShape.Winding, verge: true),
        Road(19, length: 75, timed: true, RoadShape.Bend, verge: true),
        Road(20, length: 80, timed: true, RoadShape.Winding, verge: true),

        // ----- destruction mode: old buildings, walls and rocks -----
        Demolition(21, "Drive up to the old warehouse and park in the bay in front of it."),
        Demolition(22, "Drive up to the old office block and park in the bay in front of it."),
        Demolition(23, "Reach the bay by the old tower before the time runs out.", timed: true),
        Wall(24, "Drive to the old wall and park in the bay beside it."),
        Rocks(25, "Drive past the rock pile and park in the bay beside the rocks bay."),
        Rocks(26, "Take the vehicle to the bay beside the rocks bay."),
        Wall(27, "Reach the bay beside the long wall before the time runs out.", timed: true),
        Rocks(28, "Drive past the big rock pile and park in the bay beside the rocks bay."),
        Rocks(29, "Take the vehicle to the bay beside the far rocks bay.", far: true),
        Demolition(30, "The last job: reach the bay by the old factory before the time runs out.", timed: true, far: true).TimeLimit(3, 10),
    ];

    /// <summary>A level starting at the south gate, facing north.</summary>
    private static LevelPlan Level(int number) =>
        new LevelPlan(number).StartAt(0, 40).LevelTime(2, 10).WithStandardRewards(number);

    private static LevelPlan WithStandardRewards(this LevelPlan plan, int number)
    {
        // Quicker finishes earn more; the amounts grow with the level.
        int step = 10 * (1 + ((number - 1) / 5));
        return plan.Reward(1, 33, 3 * step).Reward(34, 66, 6 * step).Reward(67, 100, 10 * step);
    }

    // The crane loads the level's material onto the transport truck, and the truck takes it to the
    // bay at the building site north of the yard. The chosen vehicle waits near the crane, so the
    // camera behind it looks at the crane and the truck. The bays here are only the plan's stand-ins:
    // the construction levels' stage makes the truck bed's marker and the site bay the finish points.
    private static LevelPlan ConstructionSite(int number, string material, bool timed = false)
    {
        var plan = Level(number)
            .StartAt(56, 14, 31)
            .With(new ConeRowPiece(-16, -20, 0, -20, 6))
            .Park(40, 10, 0, $"Crane: lower {material} onto the truck bed. Pick a part, then hold its arrows.")
            .Park(10, -28, 90, $"Drive the truck with {material} to the glowing bay at the building site.");
        return timed ? plan.TimeLimit(2, 30) : plan.LevelTime(2, 50);
    }

    private enum RoadShape
    {
        Straight,

        /// <summary>Straight for half the length, then 45 degrees to the right.</summary>
        Bend,

        /// <summary>A third straight on, a third 45 degrees to the right, a third straight on again.</summary>
        Winding,
    }

    // The road starts under the level's road vehicle, which waits at the gate facing north (the road
    // levels add the bay where the chosen vehicle hands over to it), and it lays the road along the
    // centre line to the bay at its end. Later roads have open trenches along both verges.
    private static LevelPlan Road(int number, float length, bool timed, RoadShape shape = RoadShape.Straight, bool verge = false)
    {
        var work = RoadWorks.ForLevel(number);
        string vehicle = RoadWorks.VehicleName(work);
        var stand = ConstructionLayout.RoadVehicleStand;
        var north = new Vector2(0, -1);
        var diagonal = Vector2.Normalize(new Vector2(1, -1));
        Vector2[] headings = shape switch
        {
            RoadShape.Bend => [north, diagonal],
            RoadShape.Winding => [north, diagonal, north],
            _ => [north],
        };

        var corners = new List<Vector2> { new(stand.X, stand.Z + 4f) };
        foreach (var heading in headings)
        {
            corners.Add(corners[^1] + (heading * (length / headings.Length)));
        }

        var bay = corners[^1];
        var endHeading = headings[^1];
        float bayYaw = MathF.Atan2(-endHeading.X, -endHeading.Y) * (180f / MathF.PI);

        // The road runs a little past the bay's middle, so the vehicle parked there has passed its last piece.
        corners[^1] = bay + (endHeading * 2f);
        var plan = Level(number).With(new RoadWorksPiece(work, corners));
        if (verge)
        {
            for (int leg = 0; leg < headings.Length; leg++)
            {
                AddVerge(plan, corners[leg], headings[leg], length / headings.Length, first: leg == 0, last: leg == headings.Length - 1);
            }
        }

        plan.Park(bay.X, bay.Y, bayYaw, work == RoadWork.Paint
            ? $"Drive the {vehicle} along the new road to paint its lines, and park in the bay at its end."
            : $"Drive the {vehicle} along the gravel to build the road, and park in the bay at its end.");
        return timed ? plan.TimeLimit(1, (int)(length / 2f)) : plan;
    }

    // A trench on each side of a leg, 9 m from the centre line; clear of the hand-over bay at the
    // start and of the bends, where the vehicle swings wide.
    private static void AddVerge(LevelPlan plan, Vector2 from, Vector2 heading, float legLength, bool first, bool last)
    {
        float begin = first ? 12f : 6f;
        float end = legLength - (last ? 3f : 6f);
        if (end - begin < 6f)
        {
            return;
        }

        var left = new Vector2(heading.Y, -heading.X);
        float yaw = MathF.Atan2(-heading.X, -heading.Y) * (180f / MathF.PI);
        var middle = from + (heading * ((begin + end) / 2f));
        plan.With(Trench(middle + (left * 9f), yaw, end - begin))
            .With(Trench(middle - (left * 9f), yaw, (end - begin) * 0.8f));
    }

    private static TrenchPiece Trench(Vector2 at, float yaw, float length) => new(new GroundPose(at.X, at.Y, yaw), 3f, length);

    // An old building stands north of the yard; the bay is in front of it.
    private static LevelPlan Demolition(int number, string instruction, bool timed = false, bool far = false)
    {
        float z = far ? -50 : -30;
        var plan = Level(number)
            .With(new BlockPiece("OldBuilding", new GroundPose(0, z - 10), 16, 9, 10, 0x9C8A78, "brick"))
            .With(new ConeRowPiece(-12, z + 6, -5, z + 6, 4))
            .With(new ConeRowPiece(5, z + 6, 12, z + 6, 4))
            .Park(0, z + 2, 0, instruction);
        return timed ? plan.TimeLimit(1, 60) : plan;
    }

    private static LevelPlan Wall(int number, string instruction, bool timed = false)
    {
        var plan = Level(number)
            .With(new BlockPiece("OldWall", new GroundPose(-6, -24), 18, 3, 1.2f, 0xB0A393, "brick"))
            .Park(10, -16, 0, instruction);
        return timed ? plan.TimeLimit(1, 30) : plan;
    }

    // A rock pile and a rocks bay; the bay to park in is beside the rocks bay.
    private static LevelPlan Rocks(int number, string instruction, bool far = false)
    {
        float z = far ? -40 : -20;
        return Level(number)
            .With(new RockPilePiece(new GroundPose(-12, 8), far ? 9 : 6))
            .With(new BlockPiece("RocksBayWall", new GroundPose(-12, z - 6), 10, 1.5f, 0.6f, 0x8D8479))
            .Park(6, z, 0, instruction);
    }
}
