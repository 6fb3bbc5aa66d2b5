using System.Collections;
using System.Numerics;
using Sitework.Game.Earthworks;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Autoplay;

/// <summary>The scripted player's plan for the earthworks levels.</summary>
public static class EarthworksScripts
{
    // The excavator panel's parts: the bucket, the arm and the turning base.
    private const int ToolPart = 0;
    private const int ArmPart = 1;
    private const int BasePart = 2;

    // How far the bucket's lip is to the swing side (+x) of the pit's middle line.
    private static float Across(SoilTool bucket, GroundPose pit) => bucket.LipWorld.X - pit.X;

    private static bool Playing => GameManager.Instance.Objectives > 0 && GameManager.Instance.GameStatus is null;

    /// <summary>The plan for an earthworks level: each objective's goal in turn.</summary>
    public static IEnumerator Play(Autopilot pilot, LevelDefinition level)
    {
        int done = 0;
        foreach (var objective in level.Objectives)
        {
            if (!Playing)
            {
                yield break;
            }

            int open = GameManager.Instance.Objectives;
            yield return objective.Goal switch
            {
                ObjectiveGoal.DigPit => DigThePit(pilot, level, () => GameManager.Instance.Objectives < open),
                ObjectiveGoal.LoadSoil => LoadTheTruck(pilot, level),
                _ => LevelThePad(pilot, level),
            };
            done++;
        }
    }

    /// <summary>
    /// Digs the pit from where the excavator stands: open the bucket, lower the arm into the soil,
    /// curl the bucket through it, lift, swing aside, pour the spoil well clear of the pit (into the
    /// dump truck's bed where the level has the truck), swing back; again and again until the pit is dug.
    /// </summary>
    public static IEnumerator DigThePit(Autopilot pilot, LevelDefinition level, Func<bool>? done = null) =>
        BucketPasses(pilot, level, pilot.Scene.FindComponent<SoilBed>(), done ?? (() => !Playing), 30);

    /// <summary>
    /// Loads the dump truck from where the excavator stands: a bucketful from the soil before it
    /// (the heap, or the pit), lifted high, swung right until the bucket hangs over the truck's bed,
    /// tipped to pour, swung back over the soil; again until the truck has its load.
    /// </summary>
    public static IEnumerator LoadTheTruck(Autopilot pilot, LevelDefinition level)
    {
        int open = GameManager.Instance.Objectives;
        return BucketPasses(pilot, level, pilot.Scene.FindComponent<SoilBed>(), () => !Playing || GameManager.Instance.Objectives < open, 40);
    }

    // Bucketfuls from the target's place, each poured into the bed (found by watching the bucket's
    // lip over it) or, without one, a short swing aside.
    private static IEnumerator BucketPasses(Autopilot pilot, LevelDefinition level, SoilBed? bed, Func<bool> done, int most)
    {
        var rig = ConstructionRig.Of(pilot.Scene);
        if (rig is null)
        {
            yield break;
        }

        var panel = rig.Excavator.Panel;
        var bucket = rig.Excavator.Model.Root.GetInChildren<SoilTool>().FirstOrDefault();
        var dig = level.Own<EarthworksParameters>().Target;
        yield return pilot.Pause(0.3f);
        for (int pass = 0; pass < most && Playing && !done(); pass++)
        {
            yield return pilot.Click(panel.Selectors[ToolPart]);
            yield return pilot.PressOver(panel.Arrows[ToolPart].Left, 1.5f);
            yield return pilot.Click(panel.Selectors[ArmPart]);
            yield return pilot.PressOver(panel.Arrows[ArmPart].Right, 3f);
            yield return pilot.Click(panel.Selectors[ToolPart]);
            yield return pilot.PressOver(panel.Arrows[ToolPart].Right, 3f);
            yield return pilot.Click(panel.Selectors[ArmPart]);
            // High over a truck's sides; just clear of the ground beside the pit.
            yield return pilot.PressOver(panel.Arrows[ArmPart].Left, bed is null ? 2f : 3f);
            yield return pilot.Click(panel.Selectors[BasePart]);
            if (bed is null)
            {
                yield return pilot.PressOver(panel.Arrows[BasePart].Right, 1.2f);
                yield return pilot.Click(panel.Selectors[ToolPart]);
                yield return pilot.PressOver(panel.Arrows[ToolPart].Left, 2.5f);
                yield return pilot.Click(panel.Selectors[BasePart]);
                yield return pilot.PressOver(panel.Arrows[BasePart].Left, 0.7f);
            }
            else
            {
                // On until the lip hangs over the middle of the bed, so tipping (which draws the lip in
                // towards the machine) still pours into it.
                float nearest = float.MaxValue;
                bool SwingOn()
                {
                    if (bucket is null)
                    {
                        return false;
                    }

                    var middle = Vector3.Transform(bed.Floor, bed.Transform.LocalToWorld);
                    float d = new Vector2(bucket.LipWorld.X - middle.X, bucket.LipWorld.Z - middle.Z).Length();
                    bool closing = d < nearest - 0.002f;
                    nearest = MathF.Min(nearest, d);
                    return !bed.Covers(bucket.LipWorld) || closing;
                }

                yield return pilot.PressWhile(panel.Arrows[BasePart].Right, SwingOn, 6f);
                yield return pilot.Pause(0.4f);
                yield return pilot.Click(panel.Selectors[ToolPart]);
                // Tipping starts as a trickle and pours faster the further it goes: on until it is empty,
                // so nothing pours on the ground on the swing back.
                yield return pilot.PressWhile(panel.Arrows[ToolPart].Left, () => bucket is not null && (!bucket.Tipped || bucket.Held > 0.01f), 7f);
                yield return pilot.Click(panel.Selectors[BasePart]);
                yield return pilot.PressOver(panel.Arrows[BasePart].Left, 0.5f);
            }

            // Back over the pit in short presses, watching the bucket: the swing runs on by a different
            // amount each way, so timing alone would walk the cut away from the pit.
            for (int nudge = 0; nudge < 40 && bucket is not null && MathF.Abs(Across(bucket, dig)) > 0.08f; nudge++)
            {
                yield return pilot.PressOver(Across(bucket, dig) > 0f ? panel.Arrows[BasePart].Left : panel.Arrows[BasePart].Right, 0.04f);
                yield return pilot.Pause(0.15f);
            }
        }
    }

    // How far ahead of the dozer's middle its blade's edge cuts, metres.
    private const float BladeAhead = 2.8f;

    // Lanes of the blade's width less an overlap, so the windrows a pass leaves at the blade's ends are cut by the next.
    private const float LaneStep = 1.2f;

    /// <summary>
    /// Levels the pad (or backfills the trench) with the driven pusher, in straight passes across
    /// the target in lanes a blade's width apart less an overlap. A trench is first filled from the
    /// heaps' side, the blade stopping at its near edge, where what it rolls ahead drops in, and
    /// reaching further over it pass by pass; once it is nearly full, and on a pad from the start,
    /// the passes trim: from clean ground, where the tracks stand at the ground's height, a blade's
    /// length past the far edge, so the blade shaves the soil to its height and carries what is
    /// left over off the target. It backs out after each pass, again until the pad is level.
    /// </summary>
    public static IEnumerator LevelThePad(Autopilot pilot, LevelDefinition level)
    {
        var p = level.Own<EarthworksParameters>();
        int open = GameManager.Instance.Objectives;
        bool Level() => !Playing || GameManager.Instance.Objectives < open;
        var (push, lanes, from, to) = Passes(p, level.Start);
        float half = Vector2.Dot(new Vector2(p.TargetWidth, p.TargetLength), new Vector2(MathF.Abs(push.X), MathF.Abs(push.Y))) / 2f;
        var outline = GroundRect.Around(p.Target.X, p.Target.Z, p.TargetWidth, p.TargetLength);
        bool trench = p.Dug > 0f;
        float Low() => SoilGround.Of(pilot.Scene) is { } ground ? ShareBelow(ground.Grid, outline, p.Depth - 0.03f) : 0f;

        // A trench's trim starts on its far side's clean ground and runs the blade past its far edge
        // (the tracks ride onto the fill, which carries them now), so the windrow it leaves there
        // spills nothing back in; a pad's trim runs a blade's length past it.
        float trimStart = trench ? -(half + 0.8f + BladeAhead) : from;
        float trimEnd = trench ? half + 0.7f - BladeAhead : half + 1.2f - BladeAhead;
        var side = push;
        yield return pilot.Pause(0.3f);
        yield return pilot.DriveTo(OnGround(lanes[0] + (push * (from - 3f))), arriveRadius: 1f, cruise: 5f, timeout: 60f);
        int fillRounds = 0;
        bool trimmed = false;
        float lastLow = 2f;
        for (int round = 0; round < 16 && !Level(); round++)
        {
            // Fill until it is full to its corners or a round gains nothing more, then trim; fill
            // again only where the trims have left hollows.
            float low = Low();
            bool fill = trench && (trimmed ? low > 0.03f : low > 0.01f && low < lastLow - 0.005f);
            lastLow = low;
            var way = fill || !trench ? push : -push;
            float start = fill ? from : trimStart;
            float end = fill ? to - (2f * half) + MathF.Min(2f * half, 0.3f * fillRounds) : trimEnd;
            if (way != side)
            {
                yield return GoRound(pilot, p, side, way, lanes[0] + (way * (start - 3f)));
                side = way;
            }

            for (int i = 0; i < lanes.Count && !Level(); i++)
            {
                yield return pilot.DriveTo(OnGround(lanes[i] + (way * start)), arriveRadius: 0.6f, cruise: 2f, timeout: 20f);
                yield return pilot.DriveTo(OnGround(lanes[i] + (way * end)), arriveRadius: 0.5f, cruise: 2.2f, timeout: 30f, backUpWithin: 0f, stopWhenStuckFor: 4f);
                var next = lanes[(i + 1) % lanes.Count];
                yield return pilot.BackTo(OnGround(next + (way * (start - 3f))), arriveRadius: 0.8f, speed: 3f, timeout: 25f);
            }

            if (fill)
            {
                fillRounds++;
            }
            else
            {
                trimmed = true;
            }
        }
    }

    // Round the target's end to its other side, well clear of the heaps and the trench, to line up there.
    private static IEnumerator GoRound(Autopilot pilot, EarthworksParameters p, Vector2 from, Vector2 to, Vector2 lineUp)
    {
        var centre = new Vector2(p.Target.X, p.Target.Z);
        var across = new Vector2(MathF.Abs(from.Y), MathF.Abs(from.X));
        float reach = (p.AreaSize / 2f) + 3f;
        var passBy = centre + (across * (Vector2.Dot(new Vector2(p.Area.X, p.Area.Z) - centre, across) + reach));
        yield return pilot.DriveTo(OnGround(passBy - (from * reach)), arriveRadius: 2f, cruise: 5f, timeout: 40f);
        yield return pilot.DriveTo(OnGround(passBy + (from * reach)), arriveRadius: 2f, cruise: 5f, timeout: 40f);
        yield return pilot.DriveTo(OnGround(lineUp - (to * 4f)), arriveRadius: 1.5f, cruise: 4f, timeout: 40f);
        yield return pilot.DriveTo(OnGround(lineUp), arriveRadius: 0.8f, cruise: 3f, timeout: 30f);
    }

    // The share of the outline's points lower than a height.
    private static float ShareBelow(SoilGrid grid, GroundRect outline, float height)
    {
        int below = 0, count = 0;
        foreach (var (i, j) in SoilMeasure.PointsIn(grid, outline))
        {
            below += grid.Height(i, j) < height ? 1 : 0;
            count++;
        }

        return count == 0 ? 0f : (float)below / count;
    }

    // The ground's two ways as flat (x, z) vectors.
    private static readonly Vector2 GroundX = new(1f, 0f);
    private static readonly Vector2 GroundZ = new(0f, 1f);

    /// <summary>
    /// The passes over a pad: the way the blade pushes (from the heaps' side across the pad's narrower
    /// side, or from the side the vehicle comes from), the middle of each lane on the pad's middle
    /// line, and how far before and after the middle each pass runs (the dozer's middle).
    /// </summary>
    public static (Vector2 Push, List<Vector2> Lanes, float From, float To) Passes(EarthworksParameters p, GroundPose start)
    {
        var centre = new Vector2(p.Target.X, p.Target.Z);
        bool alongX = p.TargetWidth < p.TargetLength - 0.01f || (MathF.Abs(p.TargetWidth - p.TargetLength) <= 0.01f && MathF.Abs(start.X - centre.X) > MathF.Abs(start.Z - centre.Y));
        var axis = alongX ? GroundX : GroundZ;
        var across = alongX ? GroundZ : GroundX;
        float half = (alongX ? p.TargetWidth : p.TargetLength) / 2f;
        float side = p.Heaps.Count == 0 ? 0f : p.Heaps.Average(h => Vector2.Dot(new Vector2(h.X, h.Z) - centre, axis));
        if (MathF.Abs(side) < 0.5f)
        {
            side = Vector2.Dot(new Vector2(start.X, start.Z) - centre, axis);
        }

        // The blade pushes away from the heaps' side.
        var push = side > 0f ? -axis : axis;
        float slope = MathF.Tan(SoilSettling.LooseAngle * MathF.PI / 180f) * 0.95f;
        float behind = half;
        foreach (var h in p.Heaps)
        {
            behind = MathF.Max(behind, Vector2.Dot(new Vector2(h.X, h.Z) - centre, -push) + (h.Height / slope));
        }

        float width = alongX ? p.TargetLength : p.TargetWidth;
        int count = Math.Max(1, (int)MathF.Ceiling((width - 1.4f) / LaneStep) + 1);
        var lanes = new List<Vector2>();
        for (int i = 0; i < count; i++)
        {
            float offset = count == 1 ? 0f : -(width / 2f) + 0.7f + (i * (width - 1.4f) / (count - 1));
            lanes.Add(centre + (across * offset));
        }

        return (push, lanes, -(behind + 0.6f + BladeAhead), half + 0.3f - BladeAhead);
    }

    private static Vector3 OnGround(Vector2 point) => new(point.X, 0f, point.Y);
}
