using System.Collections;
using System.Numerics;
using Sitework.Engine.Scenes;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Autoplay;

/// <summary>
/// The scripted player's plan for each level, made from the level's definition: its kind says
/// which moves win it, and its bays, pieces and parameters say where. A level without a usable
/// definition is played by driving to each objective's finish point in turn.
/// </summary>
public static class LevelScripts
{
    /// <summary>The plan for a global level of the levels folder.</summary>
    public static Func<Autopilot, IEnumerator> For(int globalLevel) => For(LevelId.FromGlobal(globalLevel));

    /// <summary>The plan for a level: a campaign level of the levels folder, or a custom level's file.</summary>
    public static Func<Autopilot, IEnumerator> For(LevelId id) =>
        LevelCatalog.Find(id) is { } level ? For(level) : VisitFinishPoints;

    public static Func<Autopilot, IEnumerator> For(LevelDefinition level) => level.Kind switch
    {
        LevelKind.YardParking => pilot => ConstructionScripts.ParkInTurn(pilot, level),
        LevelKind.CraneDelivery => ConstructionScripts.CraneAndDelivery,
        LevelKind.RoadWorks => pilot => RoadScripts.BuildTheRoad(pilot, level.Own<RoadWorksParameters>()),
        LevelKind.Demolition => pilot => DestructionScripts.RamTheBuilding(pilot, level.Own<DemolitionParameters>()),
        LevelKind.BreakerWall => DestructionScripts.BreakTheWall,
        LevelKind.RocksPushed => pilot => DestructionScripts.PushTheRocks(pilot, level.Own<RocksPushedParameters>().Rocks),
        LevelKind.RocksTipped => pilot => DestructionScripts.TipTheRocks(pilot, level),
        LevelKind.Earthworks => pilot => EarthworksScripts.Play(pilot, level),
        _ => VisitFinishPoints,
    };

    /// <summary>Drive to the current objective's marker, wait for it to be done, and so on to the end.</summary>
    public static IEnumerator VisitFinishPoints(Autopilot pilot)
    {
        var game = GameManager.Instance;
        var controller = ControllerOf(pilot);
        if (controller is null)
        {
            yield break;
        }

        while (game.Objectives > 0 && game.GameStatus is null)
        {
            int open = game.Objectives;
            var finish = CurrentFinishPoint(controller);
            if (finish is null)
            {
                yield return pilot.Until(() => game.Objectives != open, 30f, "an objective without a finish point");
                continue;
            }

            yield return pilot.DriveTo(finish.Transform.Position, arriveRadius: 0.8f);
            yield return pilot.Until(() => game.Objectives != open || game.GameStatus is not null, 20f, $"objective at '{finish.Name}'");
            if (pilot.Failure is not null)
            {
                yield break;
            }
        }
    }

    /// <summary>Drives via the given points to the current objective's finish point and waits there until it is done.</summary>
    public static IEnumerator ParkAtCurrent(Autopilot pilot, IEnumerable<Vector2> via, float untilDone = 20f)
    {
        var game = GameManager.Instance;
        var controller = ControllerOf(pilot);
        var finish = controller is null ? null : CurrentFinishPoint(controller);
        if (finish is null || pilot.Failure is not null)
        {
            yield break;
        }

        int open = game.Objectives;
        foreach (var point in via)
        {
            yield return pilot.DriveTo(OnGround(point), arriveRadius: 3f);
        }

        yield return pilot.DriveTo(finish.Transform.Position, arriveRadius: 0.8f);
        yield return pilot.Until(() => game.Objectives != open || game.GameStatus is not null, untilDone, $"objective at '{finish.Name}'");
    }

    public static Vector3 OnGround(Vector2 point) => new(point.X, 0f, point.Y);

    public static Kesto_GameController? ControllerOf(Autopilot pilot) =>
        pilot.Scene.FindByTag(GameManager.ControllerTag)?.Get<Kesto_GameController>();

    /// <summary>The marker of the objective that is current now: the first one switched on.</summary>
    public static SceneObject? CurrentFinishPoint(Kesto_GameController controller)
    {
        return controller.CurrentLevelData?.Objectives.Select(o => o.FinishPoint).FirstOrDefault(f => f is { ActiveInHierarchy: true });
    }
}
