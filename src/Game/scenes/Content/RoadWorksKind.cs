using System.Numerics;
using Sitework.Engine.Scenes;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.World;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// The road levels: the chosen vehicle parks in the hand-over bay, which gives the driving to the
/// level's road vehicle (the one the gameplay manager switches on); that vehicle lays the road along
/// its centre line, every piece it passes playing its build animation, and parks in the bay at the
/// road's end. Later roads have open trenches along both verges.
/// </summary>
public sealed class RoadWorksKind : ILevelKind
{
    public const string BuilderName = "Road Builder";

    public LevelKind Kind => LevelKind.RoadWorks;

    public bool NeedsRig => true;

    /// <summary>The road of a level: its centre line from under the waiting road vehicle, and the bay at its end.</summary>
    public static (IReadOnlyList<Vector2> CentreLine, GroundPose EndBay) Road(RoadWorksParameters road)
    {
        var stand = ConstructionLayout.RoadVehicleStand;
        var north = new Vector2(0, -1);
        var diagonal = Vector2.Normalize(new Vector2(1, -1));
        Vector2[] headings = road.Shape switch
        {
            RoadShape.Bend => [north, diagonal],
            RoadShape.Winding => [north, diagonal, north],
            _ => [north],
        };

        var corners = new List<Vector2> { new(stand.X, stand.Z + 4f) };
        foreach (var heading in headings)
        {
            corners.Add(corners[^1] + (heading * (road.Length / headings.Length)));
        }

        var bay = corners[^1];
        var endHeading = headings[^1];
        float bayYaw = MathF.Atan2(-endHeading.X, -endHeading.Y) * (180f / MathF.PI);

        // The road runs a little past the bay's middle, so the vehicle parked there has passed its last piece.
        corners[^1] = bay + (endHeading * 2f);
        return (corners, new GroundPose(bay.X, bay.Y, bayYaw));
    }

    /// <summary>The road vehicle that works a level: the kind by its work, the first or the second of that kind as its file says.</summary>
    public static SceneObject? VehicleOf(ConstructionRig rig, LevelDefinition level)
    {
        var work = level.Own<RoadWorksParameters>().Work;
        var fleet = work switch
        {
            RoadWork.Roll => rig.RoadRollers,
            RoadWork.Paint => rig.PaintTrucks,
            _ => rig.CementTrucks,
        };
        int variant = level.Fleet - 1;
        return variant >= 0 && variant < fleet.Length ? fleet[variant] : null;
    }

    public void Prepare(GameplaySceneContext context, ConstructionRig? rig)
    {
        foreach (var vehicle in rig!.CementTrucks.Concat(rig.RoadRollers).Concat(rig.PaintTrucks))
        {
            AddBuilder(vehicle);
        }
    }

    public void Build(LevelBuild level)
    {
        var road = level.Definition.Own<RoadWorksParameters>();
        var (centreLine, endBay) = Road(road);
        new RoadWorksPiece(road.Work, centreLine).Build(level.Root);
        foreach (var trench in Verges(road))
        {
            trench.Build(level.Root);
        }

        var vehicle = VehicleOf(level.Machines, level.Definition);
        level.Finish(0, new HandoverBayPiece(level.Definition.Objectives[0].Bay!.Value, vehicle).Build(level.Root));
        level.Finish(1, new BayPiece(endBay).Build(level.Root));
    }

    /// <summary>How far a verge trench's middle lies from the road's centre line, metres: about five metres of dirt past the kerb.</summary>
    public const float VergeOffset = 10.5f;

    /// <summary>How far past a bend a verge trench begins, metres: a vehicle that comes out of the bend wide, as a newcomer's does, has room to straighten up.</summary>
    public const float VergeClearAfterBend = 11f;

    /// <summary>How far before a bend a verge trench ends, metres: room to turn in early.</summary>
    public const float VergeClearBeforeBend = 7f;

    /// <summary>
    /// The open trenches along both verges of a road that has them, a pair to each leg long enough;
    /// clear of the hand-over bay at the start and of the bends, where the vehicle swings wide.
    /// </summary>
    public static IReadOnlyList<TrenchPiece> Verges(RoadWorksParameters road)
    {
        var trenches = new List<TrenchPiece>();
        if (!road.Verges)
        {
            return trenches;
        }

        var centreLine = Road(road).CentreLine;
        int legs = centreLine.Count - 1;
        float legLength = road.Length / legs;
        for (int leg = 0; leg < legs; leg++)
        {
            var heading = Vector2.Normalize(centreLine[leg + 1] - centreLine[leg]);
            float begin = leg == 0 ? 12f : VergeClearAfterBend;
            float end = legLength - (leg == legs - 1 ? 3f : VergeClearBeforeBend);
            if (end - begin < 6f)
            {
                continue;
            }

            var left = new Vector2(heading.Y, -heading.X);
            float yaw = MathF.Atan2(-heading.X, -heading.Y) * (180f / MathF.PI);
            var middle = centreLine[leg] + (heading * ((begin + end) / 2f));
            trenches.Add(Trench(middle + (left * VergeOffset), yaw, end - begin));
            trenches.Add(Trench(middle - (left * VergeOffset), yaw, (end - begin) * 0.8f));
        }

        return trenches;
    }

    private static TrenchPiece Trench(Vector2 at, float yaw, float length) => new(new GroundPose(at.X, at.Y, yaw), 3f, length);

    // A trigger under the middle and back of the vehicle, where the road is laid, rolled or painted.
    // It rides on the vehicle, so it meets the road pieces, which never move by themselves.
    private static void AddBuilder(SceneObject vehicle)
    {
        var builder = vehicle.Scene.Create(BuilderName, vehicle);
        Volumes.Trigger(builder, new Vector3(2.2f, 1.6f, 3f), new Vector3(0, 0.8f, 1f));
        builder.Add<Build_road_trigger>();
    }
}
