using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Scenes;

namespace Sitework.Game.Gameplay;

/// <summary>
/// Designer wiring for the dump truck's control panel: while its right arrow is held the bed tips
/// up towards its raised end, while the left arrow is held it comes back down, ever more slowly
/// near each end as the crane's base does, so the rocks in it slide out at the back.
/// </summary>
public sealed class Dump_Bed_Controller : Component
{
    public SceneObject? Bed;
    public Vector3 Bed_Rotation_Range_positive;
    public Vector3 Bed_Rotation_Range_negative;
    public float turningRate = 30f;
    public bool Positive_axis;
    public bool Negative_axis;

    private SetupReport? report;

    private SetupReport Report => report ??= new SetupReport(this);

    /// <summary>How far the bed is tipped, 0 lowered to 1 fully raised, for the panel's gauge.</summary>
    public float TipShare
    {
        get
        {
            if (Bed is null)
            {
                return 0f;
            }

            float range = SpatialMath.Angle(SpatialMath.FromEuler(Bed_Rotation_Range_negative), SpatialMath.FromEuler(Bed_Rotation_Range_positive));
            float fromLowered = SpatialMath.Angle(SpatialMath.FromEuler(Bed_Rotation_Range_negative), Bed.Transform.LocalRotation);
            return range <= 0f ? 0f : SpatialMath.Clamp01(fromLowered / range);
        }
    }

    public void Right_Arrow_Pressed() => Positive_axis = true;

    public void Right_Arrow_Released() => Positive_axis = false;

    public void Left_Arrow_Pressed() => Negative_axis = true;

    public void Left_Arrow_Released() => Negative_axis = false;

    protected override void OnStart() => Report.Has(Bed, nameof(Bed));

    protected override void OnFrame()
    {
        if (!ArmRanges.TryPickEnd(Positive_axis, Negative_axis, Bed_Rotation_Range_positive, Bed_Rotation_Range_negative, out var end) || Bed is null)
        {
            return;
        }

        var pose = Bed.Transform;
        pose.LocalRotation = SpatialMath.Nlerp(pose.LocalRotation, SpatialMath.FromEuler(end), Clock.FrameTime * (turningRate * 0.5f));
    }
}
