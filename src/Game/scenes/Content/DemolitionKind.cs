using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Mathematics;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// The demolition levels: an old building made of chunks stands at the file's spot. Every third
/// hard hit of the chosen vehicle's tool (its "Claw" collider) breaks a chunk off and completes one
/// objective, so the objectives are those breaks, in order, with no finish point.
/// </summary>
public sealed class DemolitionKind : ILevelKind
{
    /// <summary>How far in front of the building's face a driver lines up before ramming it.</summary>
    public const float RunUp = 7.5f;

    public LevelKind Kind => LevelKind.Demolition;

    public bool NeedsRig => false;

    /// <summary>The layout of each old building: its name, its grid of chunks and its colours.</summary>
    public static (string Name, BuildingPlan Plan) Building(BuildingKind kind) => kind switch
    {
        // Rendered walls over a concrete frame, with a flat concrete roof.
        BuildingKind.OfficeBlock => ("Old Office Block", new BuildingPlan { Columns = 6, Rows = 4, Depth = 4, Wall = new Rgba(236, 200, 130), WallTexture = "plaster", Trim = new Rgba(150, 150, 150), TrimTexture = "concrete", Roof = new Rgba(120, 122, 126) }),
        // Cast concrete panels with pale rendered corners and band.
        BuildingKind.Tower => ("Old Tower", new BuildingPlan { Columns = 5, Rows = 6, Depth = 3, Wall = new Rgba(170, 166, 160), WallTexture = "concrete", Trim = new Rgba(236, 230, 216), TrimTexture = "plaster", Roof = new Rgba(110, 112, 116) }),
        // Red brick between concrete corner columns, under a concrete roof.
        BuildingKind.Factory => ("Old Factory", new BuildingPlan { Columns = 9, Rows = 3, Depth = 5, Wall = new Rgba(150, 86, 66), Trim = new Rgba(170, 168, 164), TrimTexture = "concrete", Roof = new Rgba(104, 108, 112) }),
        // Weathered brick with a tiled roof.
        _ => ("Old Shed", new BuildingPlan { Columns = 5, Rows = 2, Depth = 3, Windows = false, Wall = new Rgba(178, 128, 84), Trim = new Rgba(190, 186, 178), TrimTexture = "concrete", Roof = new Rgba(150, 96, 76), RoofTexture = "tiles" }),
    };

    /// <summary>Where a driver lines up in front of the building, facing it.</summary>
    public static Vector3 ApproachPoint(DemolitionParameters demolition)
    {
        var plan = Building(demolition.Building).Plan;
        float halfDepth = plan.Depth * plan.ChunkSize.Z / 2f;
        var front = Vector3.Transform(new Vector3(0, 0, halfDepth + RunUp), SpatialMath.FromEuler(0, demolition.Spot.Yaw, 0));
        return demolition.Spot.Position + front;
    }

    public void Prepare(GameplaySceneContext context, ConstructionRig? rig)
    {
    }

    public void Build(LevelBuild level)
    {
        var demolition = level.Definition.Own<DemolitionParameters>();
        var (name, plan) = Building(demolition.Building);
        var building = BuildingBuilder.Build(level.Scene, name, demolition.Spot.Position, demolition.Spot.Yaw, plan, level.Root);
        Rubble.CountClawHits(building, level.Definition.Number);
    }
}
