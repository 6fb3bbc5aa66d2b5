using System.Numerics;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.World;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// The dump truck levels: the rocks ride in the truck's bed; backed up to the rocks bay and tipped,
/// they roll out into it. In a long run the truck first parks in a bay at the far end; the rocks bay
/// opens only after that, so driving past it with the load counts nothing.
/// </summary>
public sealed class RocksTippedKind : ILevelKind
{
    /// <summary>Where the rocks lie in the bed (bed space: the floor runs from the hinge forward along -Z).</summary>
    private static readonly Vector3[] BedPlaces =
    [
        new(-0.55f, 0.55f, -0.9f), new(0.55f, 0.55f, -0.9f), new(-0.55f, 0.55f, -2.2f), new(0.55f, 0.55f, -2.2f), new(0, 0.55f, -3.5f), new(0, 1.3f, -1.6f),
    ];

    public static int MostRocks => BedPlaces.Length;

    public LevelKind Kind => LevelKind.RocksTipped;

    public bool NeedsRig => true;

    public void Prepare(GameplaySceneContext context, ConstructionRig? rig)
    {
    }

    public void Build(LevelBuild level)
    {
        var root = level.Root;
        var loader = level.Scene.Create("Truck Load", root).Add<TippingLoad>(t => t.Bed = level.Machines.DumpTruck.Bed);
        int rocks = level.Definition.Own<RocksTippedParameters>().Rocks;
        for (int i = 0; i < rocks && i < BedPlaces.Length; i++)
        {
            loader.Load.Add((Rubble.Rock(loader.Owner, Vector3.Zero, 0.8f), BedPlaces[i]));
        }

        var objectives = level.Definition.Objectives;
        for (int i = 0; i < objectives.Count; i++)
        {
            bool rocksBay = objectives[i].Goal == ObjectiveGoal.RocksBay;
            var bay = new BayPiece(objectives[i].Bay!.Value, Rocks: rocksBay).Build(root);
            level.Finish(i, bay);
            if (rocksBay)
            {
                // Rocks tipped beside the bay cannot be fetched back: the level says so and ends.
                loader.Owner.Add<TippedRocksWatch>(w =>
                {
                    w.Load = loader;
                    w.Bay = bay.Get<Parking_Trigger>();
                });
            }
        }
    }
}
