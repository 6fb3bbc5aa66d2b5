using System.Collections;
using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Timing;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.World;

namespace Sitework.Game.Autoplay;

/// <summary>The scripted player's plans for the demolition, breaker, rock pushing and rock tipping levels.</summary>
public static class DestructionScripts
{
    // The excavator panel's parts: the tool (bucket or breaker), the arm and the turning base.
    private const int ToolPart = 0;
    private const int ArmPart = 1;
    private const int BasePart = 2;

    private static bool Playing => GameManager.Instance.Objectives > 0 && GameManager.Instance.GameStatus is null;

    /// <summary>
    /// Rams the old building with the chosen vehicle's tool: it drives at the nearest chunk still in
    /// the lowest layers, backs off, and drives in again, until every break is done.
    /// </summary>
    public static IEnumerator RamTheBuilding(Autopilot pilot, DemolitionParameters demolition)
    {
        var building = pilot.Scene.FindComponent<Fracturable>();
        yield return pilot.DriveTo(DemolitionKind.ApproachPoint(demolition), arriveRadius: 1.5f);
        int rams = 0;
        int strikes = 0;
        bool missed = false;
        if (building is not null)
        {
            building.Struck += _ => strikes++;
        }

        while (Playing && building is not null && rams++ < 40)
        {
            var here = pilot.Driven?.Transform.Position ?? Vector3.Zero;
            var standing = building.Chunks
                .Where(c => c.Attached && c.Transform.Position.Y < 1.6f)
                .OrderBy(c => Vector3.DistanceSquared(c.Transform.Position, here))
                .ToList();
            // Rubble lies where pieces came down: go for a piece that no broken one lies in front of,
            // from this side if there is one, else (after a ram that met only rubble) from another
            // side of the building.
            var target = standing.FirstOrDefault(c => !RubbleBefore(building, c, here));
            if (target is null && missed && CleanSide(building, standing, here, demolition.Spot.Yaw) is { } side)
            {
                target = side.Piece;
                if (RoundTheCorner(building, here, side.From) is { } corner)
                {
                    yield return pilot.DriveTo(corner, arriveRadius: 2.5f, cruise: 5f, timeout: 20f);
                }

                yield return pilot.DriveTo(side.From, arriveRadius: 1.5f, cruise: 4f, timeout: 20f);
            }

            target ??= standing.FirstOrDefault();
            if (target is null)
            {
                yield break;
            }

            // Drive into it; the building stops the vehicle well before the point is reached. A ram
            // that struck nothing met only rubble: the next goes round to a clean side if there is one.
            int before = strikes;
            yield return pilot.DriveTo(target.Transform.Position, arriveRadius: 0.3f, cruise: 6f, timeout: 2.8f);
            missed = strikes == before;
            yield return pilot.Hold(Key.S, 1.3f);

            // Gas against the backward roll stops the vehicle before the next run.
            yield return pilot.Hold(Key.W, 0.4f);
        }
    }

    // How far out from a piece's face a ram from another side starts, metres.
    private const float SideRunUp = 7f;

    // A standing piece with a face bare to the outside (no piece standing against it, none between
    // it and the open ground) and no rubble before it, and the point out from that face to ram it
    // from: the one nearest the machine.
    private static (Chunk Piece, Vector3 From)? CleanSide(Fracturable building, List<Chunk> standing, Vector3 here, float yaw)
    {
        float cell = CellSize(building);
        var turn = SpatialMath.FromEuler(0, yaw, 0);
        var ways = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ }.Select(w => Vector3.Transform(w, turn)).ToArray();
        (Chunk Piece, Vector3 From)? best = null;
        float nearest = float.MaxValue;
        foreach (var piece in standing)
        {
            var at = piece.Transform.Position;
            foreach (var way in ways)
            {
                var runUp = (at + (way * SideRunUp)) with { Y = 0 };
                bool blocked = building.Chunks.Any(o => o != piece && o.Attached && Between(at, runUp, o.Transform.Position, cell * 0.9f));
                float distance = Vector3.Distance(runUp, here with { Y = 0 });
                if (!blocked && distance < nearest && !RubbleBefore(building, piece, runUp))
                {
                    nearest = distance;
                    best = (piece, runUp);
                }
            }
        }

        return best;
    }

    // A point clear of the building to drive by on the way to a run-up on another side of it, or
    // null when the straight way there does not pass the building.
    private static Vector3? RoundTheCorner(Fracturable building, Vector3 here, Vector3 runUp)
    {
        var centre = building.Chunks.Aggregate(Vector3.Zero, (sum, c) => sum + c.Transform.Position) / building.Chunks.Count;
        centre = centre with { Y = 0 };
        float radius = building.Chunks.Max(c => Vector3.Distance(c.Transform.Position with { Y = 0 }, centre)) + SideRunUp;
        var a = Vector3.Normalize((here with { Y = 0 }) - centre);
        var b = Vector3.Normalize(runUp - centre);
        if (Vector3.Dot(a, b) > 0.3f)
        {
            return null;
        }

        var mid = a + b;
        mid = mid.LengthSquared() < 1e-3f ? Vector3.Cross(SpatialMath.Up, a) : Vector3.Normalize(mid);
        return centre + (mid * radius);
    }

    // A point within a side distance of the straight way from a piece out to where a ram starts, in front of the piece.
    private static bool Between(Vector3 piece, Vector3 runUp, Vector3 point, float side)
    {
        var start = piece with { Y = 0 };
        var way = (runUp with { Y = 0 }) - start;
        float length = way.Length();
        var along = way / length;
        float t = Vector3.Dot((point with { Y = 0 }) - start, along);
        return t > 0.1f && t < length && Vector3.Distance(start + (along * t), point with { Y = 0 }) < side;
    }

    // The spacing of the building's pieces: the nearest two centres.
    private static float CellSize(Fracturable building)
    {
        float cell = float.MaxValue;
        foreach (var c in building.Chunks)
        {
            foreach (var n in c.Neighbours)
            {
                cell = MathF.Min(cell, Vector3.Distance(c.Transform.Position, n.Transform.Position));
            }
        }

        return cell == float.MaxValue ? 1f : cell;
    }

    // A broken piece lying on the way from the machine to the chunk, within a couple of metres of the chunk.
    private static bool RubbleBefore(Fracturable building, Chunk chunk, Vector3 origin)
    {
        var to = chunk.Transform.Position with { Y = 0 };
        var start = origin with { Y = 0 };
        var way = to - start;
        float length = way.Length();
        if (length < 1e-3f)
        {
            return false;
        }

        var along = way / length;
        foreach (var piece in building.Chunks)
        {
            if (piece.Attached)
            {
                continue;
            }

            var p = piece.Transform.Position with { Y = 0 };
            float t = Vector3.Dot(p - start, along);
            if (t < length - 3.5f || t > length + 0.3f)
            {
                continue;
            }

            if (Vector3.Distance(start + (along * t), p) < 1.3f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The breaker levels: when the excavator tutorial opens (the first time) it walks its nine buttons;
    /// then it drives the excavator up to the wall and brings the breaker down on it again and again.
    /// When the aim disc shows the ground (the blows have opened a gap under it) it turns the base
    /// towards the nearest piece still standing until the disc is on that piece.
    /// </summary>
    public static IEnumerator BreakTheWall(Autopilot pilot)
    {
        var rig = ConstructionRig.Of(pilot.Scene);
        if (rig is null)
        {
            yield break;
        }

        var excavator = rig.Excavator;
        var strike = excavator.Model.Breaker.Get<BreakerStrike>();
        yield return pilot.Pause(0.3f);
        if (excavator.Tutorial.Owner.ActiveInHierarchy)
        {
            yield return WalkTutorial(pilot, excavator.TutorialPanel);
        }

        var panel = excavator.Panel;
        yield return pilot.Click(panel.Selectors[ArmPart]);
        yield return pilot.PressOver(panel.Arrows[ArmPart].Left, 1.2f);
        var start = excavator.Model.Root.Transform;
        var right = Vector3.Transform(Vector3.UnitX, start.Rotation);
        // Stopped here, the lowered tip comes down on the middle of the wall's top.
        var reach = start.Position + Vector3.Transform(BreakerWallKind.WallOffset + new Vector3(0, 0, BreakerWallKind.BreakerReach), start.Rotation);
        yield return pilot.DriveTo(reach, arriveRadius: 0.6f, cruise: 3f);

        int blows = 0;
        while (Playing && blows++ < 40)
        {
            if (strike is not null && strike.Aim is not { OnPiece: true } && strike.NearestStanding(strike.Tip) is { } piece)
            {
                // Turning right swings the tip to the machine's right.
                bool toTheRight = Vector3.Dot(piece.Transform.Position - strike.Tip, right) > 0f;
                yield return pilot.Click(panel.Selectors[BasePart]);
                var arrow = toTheRight ? panel.Arrows[BasePart].Right : panel.Arrows[BasePart].Left;
                yield return pilot.PressWhile(arrow, () => strike.Aim is not { OnPiece: true }, 3f);
                // A little further, so the tip comes down on the piece and not on its edge.
                yield return pilot.PressOver(arrow, 0.05f);
            }

            yield return pilot.Click(panel.Selectors[ArmPart]);
            yield return pilot.PressOver(panel.Arrows[ArmPart].Right, 1.0f);
            yield return pilot.PressOver(panel.Arrows[ArmPart].Left, 1.2f);
        }
    }

    /// <summary>
    /// The excavator levels with rocks: it lowers the arm until the bucket is just above the ground,
    /// then drives along the row of rocks, pushing them ahead of the bucket into the rocks bay.
    /// </summary>
    public static IEnumerator PushTheRocks(Autopilot pilot, int rocks)
    {
        var rig = ConstructionRig.Of(pilot.Scene);
        if (rig is null)
        {
            yield break;
        }

        var excavator = rig.Excavator;
        var panel = excavator.Panel;
        // Where the machine started, taken once: the lane runs along its first heading, however it
        // stands after backing off from a push.
        var start = excavator.Model.Root.Transform;
        var home = start.Position;
        var heading = start.Rotation;
        var bay = home + Vector3.Transform(RocksPushedKind.BayOffset(rocks), heading);
        yield return pilot.Pause(0.3f);
        yield return pilot.Click(panel.Selectors[ArmPart]);
        // Lowered part way, the bucket meets the rocks about their middle: all the way down it rides
        // up onto them, lifting the machine off its tracks until it cannot push.
        yield return pilot.PressOver(panel.Arrows[ArmPart].Right, 0.7f);
        var lane = Vector3.Normalize(bay - home);
        for (int pass = 0; pass < 20 && Playing; pass++)
        {
            // Push straight along the lane until the bucket nears the bay's far end or the rocks
            // jam, then back off a few metres along the lane and push again with a run-up.
            var stop = bay + Vector3.Transform(new Vector3(0, 0, 3f), heading);
            yield return pilot.DriveTo(stop, arriveRadius: 0.6f, cruise: 2.5f, timeout: 25f, stopWhenStuckFor: 2f);
            yield return pilot.Until(() => !Playing, 1f, "the rocks to settle");
            if (Playing && pilot.Driven is { } machine)
            {
                float along = Vector3.Dot(machine.Transform.Position - home, lane);
                var runUp = home + (lane * MathF.Max(0f, along - 5f));
                yield return pilot.DriveTo(runUp, arriveRadius: 0.8f, cruise: 2.5f, timeout: 12f, backUpWithin: 40f, stopWhenStuckFor: 2f);
            }
        }
    }

    /// <summary>
    /// The dump truck levels: it backs the truck up to the rocks bay (in the long run after parking in
    /// the far end's bay), and holds the bed's raise button until the rocks have rolled out into the bay.
    /// </summary>
    public static IEnumerator TipTheRocks(Autopilot pilot, LevelDefinition level)
    {
        var rig = ConstructionRig.Of(pilot.Scene);
        var rocksBay = level.Objectives.LastOrDefault(o => o.Goal == ObjectiveGoal.RocksBay)?.Bay;
        if (rig is null || rocksBay is not { } bay)
        {
            yield break;
        }

        yield return pilot.Pause(0.3f);
        foreach (var stop in level.Objectives.Where(o => o.Goal == ObjectiveGoal.Park))
        {
            // A bay on the way first; the rocks bay opens once the truck has parked there.
            int open = GameManager.Instance.Objectives;
            yield return pilot.DriveTo(stop.Bay!.Value.Position, arriveRadius: 0.8f);
            yield return pilot.Until(() => GameManager.Instance.Objectives != open, 10f, "the bay on the way");
        }

        // The truck's rear ends up just short of the bay's near edge.
        var shortOfBay = Vector3.Transform(new Vector3(0, 0, -8.2f), Shapes.Yaw(bay.Yaw));
        yield return pilot.DriveTo(bay.Position + shortOfBay, arriveRadius: 0.8f, cruise: 3f);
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
}
