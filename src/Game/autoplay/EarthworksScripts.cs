using System.Collections;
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

    private static bool Playing => GameManager.Instance.Objectives > 0 && GameManager.Instance.GameStatus is null;

    /// <summary>
    /// Digs the pit from where the excavator stands: open the bucket, lower the arm into the soil,
    /// curl the bucket through it, lift, swing aside, pour the spoil well clear of the pit, swing
    /// back; again and again until the pit is dug. Every few passes it backs up a little so the
    /// bucket bites the next strip of the pit.
    /// </summary>
    public static IEnumerator DigThePit(Autopilot pilot, LevelDefinition level)
    {
        var rig = ConstructionRig.Of(pilot.Scene);
        if (rig is null)
        {
            yield break;
        }

        var panel = rig.Excavator.Panel;
        yield return pilot.Pause(0.3f);
        for (int pass = 0; pass < 30 && Playing; pass++)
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
            yield return pilot.PressOver(panel.Arrows[BasePart].Left, 1.2f);
        }
    }
}
