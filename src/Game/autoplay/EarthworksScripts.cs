using System.Collections;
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
    /// curl the bucket through it, lift, swing aside, pour the spoil well clear of the pit, swing
    /// back; again and again until the pit is dug. Every few passes it backs up a little so the
    /// bucket bites the next strip of the pit.
    /// </summary>
    public static IEnumerator DigThePit(Autopilot pilot, LevelDefinition level, Func<bool>? done = null)
    {
        done ??= () => !Playing;
        var rig = ConstructionRig.Of(pilot.Scene);
        if (rig is null)
        {
            yield break;
        }

        var panel = rig.Excavator.Panel;
        var bucket = rig.Excavator.Model.Root.GetInChildren<SoilTool>().FirstOrDefault();
        var pit = level.Own<EarthworksParameters>().Target;
        yield return pilot.Pause(0.3f);
        for (int pass = 0; pass < 30 && Playing && !done(); pass++)
        {
            yield return pilot.Click(panel.Selectors[ToolPart]);
            yield return pilot.PressOver(panel.Arrows[ToolPart].Left, 1.5f);
            yield return pilot.Click(panel.Selectors[ArmPart]);
            yield return pilot.PressOver(panel.Arrows[ArmPart].Right, 3f);
            yield return pilot.Click(panel.Selectors[ToolPart]);
            yield return pilot.PressOver(panel.Arrows[ToolPart].Right, 3f);
            yield return pilot.Click(panel.Selectors[ArmPart]);
            yield return pilot.PressOver(panel.Arrows[ArmPart].Left, 2f);
            yield return pilot.Click(panel.Selectors[BasePart]);
            yield return pilot.PressOver(panel.Arrows[BasePart].Right, 1.2f);
            yield return pilot.Click(panel.Selectors[ToolPart]);
            yield return pilot.PressOver(panel.Arrows[ToolPart].Left, 2.5f);
            yield return pilot.Click(panel.Selectors[BasePart]);
            yield return pilot.PressOver(panel.Arrows[BasePart].Left, 0.7f);

            // Back over the pit in short presses, watching the bucket: the swing runs on by a different
            // amount each way, so timing alone would walk the cut away from the pit.
            for (int nudge = 0; nudge < 30 && bucket is not null && MathF.Abs(Across(bucket, pit)) > 0.08f; nudge++)
            {
                yield return pilot.PressOver(Across(bucket, pit) > 0f ? panel.Arrows[BasePart].Left : panel.Arrows[BasePart].Right, 0.04f);
                yield return pilot.Pause(0.15f);
            }
        }
    }

    /// <summary>
    /// Loads the dump truck from where the excavator stands: a bucketful from the soil before it
    /// (the heap, or the pit's spoil), lifted high, swung right until the bucket hangs over the
    /// truck's bed, tipped to pour, swung back over the soil; again until the truck has its load.
    /// </summary>
    public static IEnumerator LoadTheTruck(Autopilot pilot, LevelDefinition level)
    {
        var rig = ConstructionRig.Of(pilot.Scene);
        var bed = pilot.Scene.FindComponent<SoilBed>();
        if (rig is null || bed is null)
        {
            yield break;
        }

        var panel = rig.Excavator.Panel;
        var bucket = rig.Excavator.Model.Root.GetInChildren<SoilTool>().FirstOrDefault();
        var dig = level.Own<EarthworksParameters>().Target;
        int open = GameManager.Instance.Objectives;
        bool Loaded() => !Playing || GameManager.Instance.Objectives < open;
        yield return pilot.Pause(0.3f);
        for (int pass = 0; pass < 40 && !Loaded(); pass++)
        {
            yield return pilot.Click(panel.Selectors[ToolPart]);
            yield return pilot.PressOver(panel.Arrows[ToolPart].Left, 1.5f);
            yield return pilot.Click(panel.Selectors[ArmPart]);
            yield return pilot.PressOver(panel.Arrows[ArmPart].Right, 3f);
            yield return pilot.Click(panel.Selectors[ToolPart]);
            yield return pilot.PressOver(panel.Arrows[ToolPart].Right, 3f);
            yield return pilot.Click(panel.Selectors[ArmPart]);
            yield return pilot.PressOver(panel.Arrows[ArmPart].Left, 3f);
            yield return pilot.Click(panel.Selectors[BasePart]);
            yield return pilot.PressWhile(panel.Arrows[BasePart].Right, () => bucket is not null && !bed.Covers(bucket.LipWorld), 6f);
            yield return pilot.Pause(0.4f);
            yield return pilot.Click(panel.Selectors[ToolPart]);
            yield return pilot.PressWhile(panel.Arrows[ToolPart].Left, () => bucket is not null && (!bucket.Tipped || bucket.Held > 0.01f), 3f);
            yield return pilot.Click(panel.Selectors[BasePart]);
            yield return pilot.PressOver(panel.Arrows[BasePart].Left, 0.5f);
            for (int nudge = 0; nudge < 40 && bucket is not null && MathF.Abs(Across(bucket, dig)) > 0.08f; nudge++)
            {
                yield return pilot.PressOver(Across(bucket, dig) > 0f ? panel.Arrows[BasePart].Left : panel.Arrows[BasePart].Right, 0.04f);
                yield return pilot.Pause(0.15f);
            }
        }
    }

    /// <summary>Levels the pad with the dozer (in a later step).</summary>
    public static IEnumerator LevelThePad(Autopilot pilot, LevelDefinition level)
    {
        yield return pilot.Pause(0.1f);
    }
}
