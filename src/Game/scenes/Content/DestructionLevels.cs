using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.World;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// The destruction mode levels (21..30) made real: after the gameplay scene and the construction rig are
/// built, this stage gives those levels their machines, objectives and world objects.
/// </summary>
/// <remarks>
/// In the demolition levels (21..23, 30) an old building made of chunks stands in front of the
/// chosen vehicle's start, and in the breaker levels (24, 27) a brick wall stands in front of the
/// excavator. Every third hard hit of the machine's tool (its "Claw" collider) breaks a chunk off and
/// completes one objective, so the objectives are those breaks, in order. The level plans' bays and
/// stand-in blocks for these levels are switched off: the level is won at the building, not in a bay.
/// </remarks>
public sealed class DestructionLevels : IGameplaySceneStage
{
    /// <summary>Where the old building of a demolition level stands: its middle, north of the gate.</summary>
    public static readonly Vector3 BuildingSpot = new(0, 0, 14);

    /// <summary>
    /// Where the breaker wall stands: straight ahead of the excavator, far enough for the machine to
    /// drive up to it, and across its path, so the lowered breaker comes down on the wall's top.
    /// </summary>
    public static readonly Vector3 WallOffset = new(0, 0, -9);

    /// <summary>Breaks needed in each level (each one is an objective).</summary>
    public static int BreaksIn(int globalLevel) => globalLevel switch
    {
        21 => 3,
        22 => 3,
        23 => 4,
        24 => 3,
        27 => 4,
        30 => 5,
        _ => 0,
    };

    public static bool IsDemolition(int globalLevel) => globalLevel is 21 or 22 or 23 or 30;

    public static bool IsBreakerWall(int globalLevel) => globalLevel is 24 or 27;

    public static bool IsScooping(int globalLevel) => globalLevel is 25 or 28;

    public static bool IsDumping(int globalLevel) => globalLevel is 26 or 29;

    /// <summary>Rocks in a row ahead of the excavator, the first one a bucket's reach away; the rocks bay lies beyond them.</summary>
    public static int RowOfRocks(int globalLevel) => globalLevel == 28 ? 7 : 5;

    public const float RockSpacing = 1.2f;

    /// <summary>A bay's length along its heading.</summary>
    private const float BayLength = 8f;

    /// <summary>From the excavator's start, where the first rock lies and, beyond the row, the middle of the rocks bay.</summary>
    public static Vector3 FirstRockOffset => new(0, 0, -5.2f);

    public static Vector3 ScoopBayOffset(int globalLevel) => FirstRockOffset + new Vector3(0, 0, -(RowOfRocks(globalLevel) * RockSpacing) - 7f);

    /// <summary>The rocks bay of a dump truck level, in the yard.</summary>
    public static Vector3 DumpBay(int globalLevel) => globalLevel == 29 ? new Vector3(-2, 0, -45) : new Vector3(-2, 0, 35);

    /// <summary>
    /// In the long dump run the truck first parks at the far end of the yard; the rocks bay on its way
    /// opens only after that, so driving past it with the load counts nothing.
    /// </summary>
    public static readonly Vector3 FarEndBay = new(-2, 0, -62);

    /// <summary>Where a dump truck level's rocks lie in the bed (bed space: the floor runs from the hinge forward along -Z).</summary>
    private static readonly Vector3[] BedPlaces =
    [
        new(-0.55f, 0.55f, -0.9f), new(0.55f, 0.55f, -0.9f), new(-0.55f, 0.55f, -2.2f), new(0.55f, 0.55f, -2.2f), new(0, 0.55f, -3.5f), new(0, 1.3f, -1.6f),
    ];

    public void Build(GameplaySceneContext context)
    {
        var rig = context.Scene.Services.TryGetValue(typeof(ConstructionRig), out var made) ? made as ConstructionRig : null;
        for (int level = 21; level <= 30 && level <= context.Levels.Length; level++)
        {
            if (IsDemolition(level))
            {
                BuildDemolition(context, level);
            }
            else if (IsBreakerWall(level) && rig is not null)
            {
                BuildBreakerWall(context, level, rig);
            }
            else if (IsScooping(level) && rig is not null)
            {
                BuildRockPush(context, level, rig);
            }
            else if (IsDumping(level) && rig is not null)
            {
                BuildDumpRun(context, level, rig);
            }
        }
    }

    private static void BuildDemolition(GameplaySceneContext context, int level)
    {
        var root = context.LevelObject(level)!;
        SwitchOffStandIns(root);
        var plan = new BuildingPlan
        {
            Columns = level == 30 ? 8 : 6,
            Rows = level == 30 ? 4 : 3,
            Depth = 4,
            Wall = level == 22 ? new Rgba(168, 150, 128) : new Rgba(178, 104, 80),
        };
        var building = BuildingBuilder.Build(context.Scene, BuildingName(level), BuildingSpot, 0f, plan, root);
        Prepare(building, level);
        SetBreakObjectives(context.Levels[level - 1], level, "Ram the old building with your vehicle's tool: every third hard hit knocks a piece off.");
    }

    private static void BuildBreakerWall(GameplaySceneContext context, int level, ConstructionRig rig)
    {
        var root = context.LevelObject(level)!;
        SwitchOffStandIns(root);
        var excavator = rig.Excavator.Model.Root.Transform;
        var plan = new BuildingPlan
        {
            Columns = level == 27 ? 10 : 8,
            Rows = 3,
            Depth = 1,
            Hollow = false,
            Windows = false,
            Wall = new Rgba(176, 96, 70),
        };
        var at = excavator.LocalPosition + Vector3.Transform(WallOffset, excavator.LocalRotation);
        var wall = BuildingBuilder.Build(context.Scene, "Old Wall", at, 0f, plan, root);
        wall.Owner.Transform.LocalRotation = excavator.LocalRotation;
        Prepare(wall, level);
        SetBreakObjectives(context.Levels[level - 1], level, "Lift the arm, then bring the breaker down hard on the wall: every third hit breaks a piece off.");
    }

    // A row of rocks for the excavator to push with its lowered bucket into the rocks bay beyond; a
    // low wall at the bay's far end keeps them from rolling on.
    private static void BuildRockPush(GameplaySceneContext context, int level, ConstructionRig rig)
    {
        var root = context.LevelObject(level)!;
        SwitchOffStandIns(root);
        var start = rig.Excavator.Model.Root.Transform;
        for (int i = 0; i < RowOfRocks(level); i++)
        {
            var at = start.LocalPosition + Vector3.Transform(FirstRockOffset + new Vector3(0, 0, -i * RockSpacing), start.LocalRotation);
            Rock(root, at, 0.85f + (0.1f * (i % 3)));
        }

        var bayAt = start.LocalPosition + Vector3.Transform(ScoopBayOffset(level), start.LocalRotation);
        float yaw = YawOf(start.LocalRotation);
        var bay = new BayPiece(new GroundPose(bayAt.X, bayAt.Z, yaw), Rocks: true).Build(root);
        var backstop = new BlockPiece("Bay Backstop", new GroundPose(bayAt.X, bayAt.Z, yaw), 6f, 1.2f, 0.5f, 0x8D8479).Build(root);
        backstop.Transform.LocalPosition = bayAt + Vector3.Transform(new Vector3(0, 0, -(BayLength / 2f) - 0.6f), start.LocalRotation);

        // Kerbs along both sides of the lane, as wide apart as the bay, keep the pushed rocks in it.
        var laneStart = FirstRockOffset + new Vector3(0, 0, 1.5f);
        var laneEnd = ScoopBayOffset(level) + new Vector3(0, 0, BayLength / 2f);
        float laneLength = laneStart.Z - laneEnd.Z;
        foreach (float side in new[] { -1f, 1f })
        {
            var middle = new Vector3(side * 2.95f, 0, (laneStart.Z + laneEnd.Z) / 2f);
            var kerbAt = start.LocalPosition + Vector3.Transform(middle, start.LocalRotation);
            new BlockPiece("Lane Kerb", new GroundPose(kerbAt.X, kerbAt.Z, yaw), 0.4f, 0.7f, laneLength, 0x9A8F80).Build(root);
        }

        SetBayObjective(context.Levels[level - 1], bay, "Lower the bucket and push the rocks along the lane into the green rocks bay.");
    }

    // The rocks ride in the dump truck's bed; backed up to the rocks bay and tipped, they roll out into it.
    private static void BuildDumpRun(GameplaySceneContext context, int level, ConstructionRig rig)
    {
        var root = context.LevelObject(level)!;
        SwitchOffStandIns(root);
        var bayAt = DumpBay(level);
        var bay = new BayPiece(new GroundPose(bayAt.X, bayAt.Z), Rocks: true).Build(root);
        var record = context.Levels[level - 1];
        var loader = context.Scene.Create("Truck Load", root).Add<TippingLoad>(t => t.Bed = rig.DumpTruck.Bed);
        int rocks = level == 29 ? 6 : 5;
        for (int i = 0; i < rocks; i++)
        {
            loader.Load.Add((Rock(loader.Owner, Vector3.Zero, 0.8f), BedPlaces[i]));
        }

        const string Unload = "Back the dump truck up to the green rocks bay and tip the bed to unload the rocks.";
        SetBayObjective(record, bay, Unload);
        if (level == 29)
        {
            var farEnd = new BayPiece(new GroundPose(FarEndBay.X, FarEndBay.Z)).Build(root);
            bay.Active = false;
            record.Objectives =
            [
                new Objectives_Info { FinishPoint = farEnd, Instruction = "Drive the loaded dump truck up to the bay at the far end of the yard." },
                .. record.Objectives,
            ];
        }
    }

    private static SceneObject Rock(SceneObject parent, Vector3 at, float size)
    {
        var rock = parent.Scene.Create("Rock", parent);
        RockShape.Make(rock, size, parent.ChildCount, Rgba.Hex(0x8A8C8E), rounded: true);
        rock.Tag = RockPilePiece.RocksTag;
        rock.Transform.LocalPosition = at with { Y = size / 2f };
        rock.Add<Body>(b => b.Mass = 150f * size * size * size);
        return rock;
    }

    private static float YawOf(Quaternion rotation)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        return MathF.Atan2(-forward.X, -forward.Z) * SpatialMath.RadToDeg;
    }

    private static void SetBayObjective(Level_Data record, SceneObject bay, string instruction) =>
        record.Objectives = [new Objectives_Info { FinishPoint = bay, Instruction = instruction }];

    private static string BuildingName(int level) => level switch
    {
        21 => "Old Shed",
        22 => "Old House",
        23 => "Old Warehouse",
        _ => "Old Factory",
    };

    // The claw rule decides which hits count; a fixed seed keeps the same level breaking the same way.
    private static void Prepare(Fracturable building, int level)
    {
        building.HitRule = ClawHitRule.Instance;
        building.Seed = level;
    }

    private static void SetBreakObjectives(Level_Data record, int level, string instruction)
    {
        int breaks = BreaksIn(level);
        record.Objectives =
        [
            .. Enumerable.Range(1, breaks).Select(i => new Objectives_Info
            {
                FinishPoint = null,
                Instruction = $"{instruction} ({i} of {breaks})",
            }),
        ];
    }

    // The plan's bays and stand-in blocks are what the table builds for a level that is won by parking.
    private static void SwitchOffStandIns(SceneObject root)
    {
        foreach (var child in root.Children.ToList())
        {
            if (child.Name is "Bay" or "RocksBay" or "OldBuilding" or "OldWall" or "RockPile" or "RocksBayWall")
            {
                child.Active = false;
            }
        }
    }
}
