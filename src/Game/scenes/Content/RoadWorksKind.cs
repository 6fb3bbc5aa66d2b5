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
        if (road.Verges)
        {
            var headings = Enumerable.Range(0, centreLine.Count - 1).Select(i => Vector2.Normalize(centreLine[i + 1] - centreLine[i])).ToList();
            float legLength = road.Length / headings.Count;
            for (int leg = 0; leg < headings.Count; leg++)
            {
                AddVerge(level.Root, centreLine[leg], headings[leg], legLength, first: leg == 0, last: leg == headings.Count - 1);
            }
        }

        var vehicle = VehicleOf(level.Machines, level.Definition);
        level.Finish(0, new HandoverBayPiece(level.Definition.Objectives[0].Bay!.Value, vehicle).Build(level.Root));
        level.Finish(1, new BayPiece(endBay).Build(level.Root));
    }

    // A trench on each side of a leg, 9 m from the centre line; clear of the hand-over bay at the
    // start and of the bends, where the vehicle swings wide.
    private static void AddVerge(SceneObject root, Vector2 from, Vector2 heading, float legLength, bool first, bool last)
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
        Trench(root, middle + (left * 9f), yaw, end - begin);
        Trench(root, middle - (left * 9f), yaw, (end - begin) * 0.8f);
    }

    private static void Trench(SceneObject root, Vector2 at, float yaw, float length) =>
        new TrenchPiece(new GroundPose(at.X, at.Y, yaw), 3f, length).Build(root);

    // A trigger under the middle and back of the vehicle, where the road is laid, rolled or painted.
    // It rides on the vehicle, so it meets the road pieces, which never move by themselves.
    private static void AddBuilder(SceneObject vehicle)
    {
        var builder = vehicle.Scene.Create(BuilderName, vehicle);
        Volumes.Trigger(builder, new Vector3(2.2f, 1.6f, 3f), new Vector3(0, 0.8f, 1f));
        builder.Add<Build_road_trigger>();
    }
}
