using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Earthworks;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// Completes an earthworks level's objective from the soil as it is measured now: the pit dug out
/// to <see cref="PitDone"/> of its volume, the pad level within 5 cm over <see cref="PadDone"/> of it,
/// or the truck's bed holding the volume. The gauge shows how far the job has come. It lives on the
/// objective's marker, so it measures only while its objective is the current one.
/// </summary>
public sealed class EarthworksGoal : Component
{
    /// <summary>A pit is dug when this share of its volume is out: the last scraps in its corners are the bucket's shape, not the player's.</summary>
    public const float PitDone = 0.9f;

    /// <summary>A pad is level when this share of its points stand within the tolerance.</summary>
    public const float PadDone = 0.95f;

    public SoilGround? Ground { get; set; }

    public ObjectiveGoal Goal { get; set; }

    public GroundRect Outline { get; set; }

    public float Depth { get; set; }

    public float Volume { get; set; }

    /// <summary>How deep a pad's outline started dug out: a trench, whose gauge also shows how full it is.</summary>
    public float Dug { get; set; }

    public SoilBed? Bed { get; set; }

    public Picture? Gauge { get; set; }

    /// <summary>How far the job has come, 0 to 1 of what completes it.</summary>
    public float Progress { get; private set; }

    public bool Done { get; private set; }

    // A pad is done when level; a trench's gauge rises half with the fill, half with the levelling,
    // so it moves while the trench is filled and not only at the last pass.
    private float PadProgress(SoilGrid grid)
    {
        float level = SoilMeasure.PadLevel(grid, Outline, Depth) / PadDone;
        if (Dug <= 0f || level >= 1f)
        {
            return level;
        }

        float filled = SoilMeasure.Filled(grid, Outline, -Dug, Depth - SoilMeasure.PadTolerance);
        return MathF.Min(0.99f, (0.5f * filled) + (0.5f * level));
    }

    protected override void OnFrame()
    {
        if (Done || Ground is null || GameManager.Instance.GameStatus is not null)
        {
            return;
        }

        var grid = Ground.Grid;
        Progress = Goal switch
        {
            ObjectiveGoal.DigPit => SoilMeasure.PitDug(grid, Outline, 0f, Depth) / PitDone,
            ObjectiveGoal.FillPad => PadProgress(grid),
            _ => Bed is null ? 0f : Bed.Held / Volume,
        };
        Progress = Math.Clamp(Progress, 0f, 1f);
        if (Gauge is not null)
        {
            Gauge.FillAmount = Progress;
            if (Gauge.Owner.Parent is { ActiveSelf: false } panel)
            {
                panel.Active = true;
            }
        }

        if (Progress >= 1f)
        {
            Done = true;
            Sitework.Engine.Diagnostics.Log.Info($"Earthworks: {LevelFile.Kebab(Goal)} done.");
            GameManager.Instance.TaskComplete();
        }
    }
}
