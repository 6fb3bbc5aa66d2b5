using System.Collections;
using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Input;
using Sitework.Engine.Timing;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Content;

namespace Sitework.Game.Autoplay;

/// <summary>The scripted player's plans for the destruction mode levels (21..30) that need more than visiting each bay.</summary>
public static class DestructionScripts
{
    // The excavator panel's parts: the tool (bucket or breaker), the arm and the turning base.
    private const int ToolPart = 0;
    private const int ArmPart = 1;
    private const int BasePart = 2;

    /// <summary>The level's own script, or null when visiting the finish points in turn wins it.</summary>
    public static Func<Autopilot, IEnumerator>? For(int globalLevel) => globalLevel switch
    {
        21 or 22 or 23 or 30 => RamTheBuilding,
        24 or 27 => BreakTheWall,
        25 or 28 => PushTheRocks,
        26 or 29 => TipTheRocks,
        _ => null,
    };

    private static bool Playing => GameManager.Instance.Objectives > 0 && GameManager.Instance.GameStatus is null;

    /// <summary>
    /// Rams the old building with the chosen vehicle's tool: it drives at the nearest chunk still in
    /// the lowest layers, backs off, and drives in again, until every break is done.
    /// </summary>
    public static IEnumerator RamTheBuilding(Autopilot pilot)
    {
        var building = pilot.Scene.FindComponent<Fracturable>();
        yield return pilot.DriveTo(DestructionLevels.BuildingSpot + new Vector3(0, 0, 10), arriveRadius: 1.5f);
        int rams = 0;
        while (Playing && building is not null && rams++ < 40)
        {
            var from = pilot.Driven?.Transform.Position ?? Vector3.Zero;
            var target = building.Chunks
                .Where(c => c.Attached && c.Transform.Position.Y < 1.6f)
                .OrderBy(c => Vector3.DistanceSquared(c.Transform.Position, from))
                .FirstOrDefault();
            if (target is null)
            {
                yield break;
            }

            // Drive into it; the building stops the vehicle well before the point is reached.
            yield return pilot.DriveTo(target.Transform.Position, arriveRadius: 0.3f, cruise: 6f, timeout: 2.8f);
            yield return pilot.Hold(Key.S, 1.3f);

            // Gas against the backward roll stops the vehicle before the next run.
            yield return pilot.Hold(Key.W, 0.4f);
        }
    }

    /// <summary>
    /// The breaker levels: the first time in level 24 it walks the excavator tutorial's nine buttons;
    /// then it drives the excavator up to the wall and brings the breaker down on it again and again,
    /// swinging the upper works a little between blows so the breaker meets whole chunks.
    /// </summary>
    public static IEnumerator BreakTheWall(Autopilot pilot)
    {
        var rig = RigOf(pilot);
        if (rig is null)
        {
            yield break;
        }

        var excavator = rig.Excavator;
        yield return pilot.Pause(0.3f);
        if (excavator.Tutorial.Owner.ActiveInHierarchy)
        {
            yield return WalkTutorial(pilot, excavator.TutorialPanel);
        }

        var panel = excavator.Panel;
        yield return pilot.Click(panel.Selectors[ArmPart]);
        yield return pilot.PressOver(panel.Arrows[ArmPart].Left, 1.2f);
        var start = excavator.Model.Root.Transform;
        var reach = start.Position + Vector3.Transform(DestructionLevels.WallOffset + new Vector3(0, 0, 4.9f), start.Rotation);
        yield return pilot.DriveTo(reach, arriveRadius: 0.6f, cruise: 3f);

        int blows = 0;
        float swing = 0.12f;
        while (Playing && blows++ < 40)
        {
            yield return pilot.Click(panel.Selectors[ArmPart]);
            yield return pilot.PressOver(panel.Arrows[ArmPart].Right, 1.0f);
            yield return pilot.PressOver(panel.Arrows[ArmPart].Left, 1.2f);
            if (blows % 2 == 0)
            {
                // Move the breaker along the wall, to one side and then the other.
                yield return pilot.Click(panel.Selectors[BasePart]);
                yield return pilot.PressOver((blows / 2) % 4 < 2 ? panel.Arrows[BasePart].Right : panel.Arrows[BasePart].Left, swing);
            }
        }
    }

    /// <summary>
    /// The excavator levels with rocks: it lowers the arm until the bucket is just above the ground,
    /// then drives along the row of rocks, pushing them ahead of the bucket into the rocks bay.
    /// </summary>
    public static IEnumerator PushTheRocks(Autopilot pilot)
    {
        var rig = RigOf(pilot);
        if (rig is null)
        {
            yield break;
        }

        var excavator = rig.Excavator;
        var panel = excavator.Panel;
        int level = GameManager.Instance.CurrentLevel;
        var start = excavator.Model.Root.Transform;
        var home = start.Position;
        var bay = home + Vector3.Transform(DestructionLevels.ScoopBayOffset(level), start.Rotation);
        yield return pilot.Pause(0.3f);
        yield return pilot.Click(panel.Selectors[ArmPart]);
        yield return pilot.PressOver(panel.Arrows[ArmPart].Right, 1.0f);
        for (int pass = 0; pass < 4 && Playing; pass++)
        {
            // Stop with the bucket near the bay's far end, then back off along the lane and push again.
            var stop = bay + Vector3.Transform(new Vector3(0, 0, 3f), start.Rotation);
            yield return pilot.DriveTo(stop, arriveRadius: 0.6f, cruise: 2.5f, timeout: 20f);
            yield return pilot.Until(() => !Playing, 1.5f, "the rocks to settle");
            if (Playing)
            {
                yield return pilot.DriveTo(home, arriveRadius: 1f, cruise: 2.5f, timeout: 20f);
            }
        }
    }

    /// <summary>
    /// The dump truck levels: it backs the truck up to the rocks bay (in the long run after parking at
    /// the far end), and holds the bed's raise button until the rocks have rolled out into the bay.
    /// </summary>
    public static IEnumerator TipTheRocks(Autopilot pilot)
    {
        var rig = RigOf(pilot);
        if (rig is null)
        {
            yield break;
        }

        int level = GameManager.Instance.CurrentLevel;
        var bay = DestructionLevels.DumpBay(level);
        yield return pilot.Pause(0.3f);
        if (level == 29)
        {
            // Up to the far end first; the rocks bay behind the truck opens once it has parked there.
            int open = GameManager.Instance.Objectives;
            yield return pilot.DriveTo(DestructionLevels.FarEndBay, arriveRadius: 0.8f);
            yield return pilot.Until(() => GameManager.Instance.Objectives != open, 10f, "the far end bay");
        }

        // The truck's rear ends up just short of the bay's near edge.
        yield return pilot.DriveTo(bay + new Vector3(0, 0, -8.2f), arriveRadius: 0.8f, cruise: 3f);
        yield return pilot.StopHere();
        yield return pilot.PressOver(rig.DumpTruck.Raise, 4f);
        yield return pilot.Until(() => !Playing, 10f, "the rocks to roll into the bay");
    }

    /// <summary>The tutorial's steps in order: each part's selector, then its right arrow, then its left arrow.</summary>
    public static IEnumerator WalkTutorial(Autopilot pilot, PartPanel panel)
    {
        foreach (int part in new[] { ToolPart, ArmPart, BasePart })
        {
            yield return pilot.Click(panel.Selectors[part]);
            yield return pilot.PressOver(panel.Arrows[part].Right, 0.3f);
            yield return pilot.PressOver(panel.Arrows[part].Left, 0.3f);
        }

        yield return Wait.Frames(2);
    }

    private static ConstructionRig? RigOf(Autopilot pilot) =>
        pilot.Scene.Services.TryGetValue(typeof(ConstructionRig), out var rig) ? rig as ConstructionRig : null;
}
