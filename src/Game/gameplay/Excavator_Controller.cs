using System.Collections;
using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Timing;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Gameplay;

/// <summary>
/// Works the excavator from the on-screen buttons, as the crane is worked, except that all three
/// parts turn: the bucket and the arm at twice the base's rate. Selects the bucket by itself shortly
/// after the start unless the excavator tutorial opens (in the level whose file names it), and swaps
/// the bucket for the breaker that hangs beside it on the arm where the level's file says so.
/// </summary>
public sealed class Excavator_Controller : Component, IHydraulicControl
{
    public const float TutorialDelay = 0.1f;

    public SceneObject? Bucket;
    public SceneObject? Moving_Arm;
    public SceneObject? Rotating_Base;
    public Vector3 Bucket_Rotation_Range_positive;
    public Vector3 Bucket_Rotation_Range_negative;
    public Vector3 Arm_Rotation_Range_positive;
    public Vector3 Arm_Rotation_Range_negative;
    public Vector3 Base_Rotation_Range_positive;
    public Vector3 Base_Rotation_Range_negative;
    public SceneObject[] controller_button_types_Arrows = [];
    public bool Positive_axis;
    public bool Negative_axis;
    public bool rotate_bucket;
    public bool rotate_arm;
    public bool rotate_base;
    public float turningRate = 30f;
    public SceneObject? tutorial_screen;

    private SetupReport? report;

    private SetupReport Report => report ??= new SetupReport(this);

    /// <summary>An arrow held on a selected part asks the hydraulics for full flow.</summary>
    public float Demand => (rotate_bucket || rotate_arm || rotate_base) && (Positive_axis || Negative_axis) ? 1f : 0f;

    /// <summary>The breaker is a heavy tool on the arm; the bucket weighs little.</summary>
    public float Payload => BreakerFitted ? 0.4f : 0.15f;

    /// <summary>Whether the level played in <paramref name="scene"/> has the arm carry the breaker instead of the bucket.</summary>
    public static bool UsesAlternativeTool(Scene scene) => LevelInPlay.Of(scene).Definition is { Tool: ExcavatorTool.Breaker };

    /// <summary>Whether the level played in <paramref name="scene"/> opens the excavator tutorial (until it has been done).</summary>
    public static bool OpensTutorial(Scene scene) => LevelInPlay.Of(scene).Definition is { Tutorial: ControlTutorial.Excavator };

    /// <summary>Selects the part that the arrows turn: 0 bucket, 1 arm, 2 base; shows only its arrows.</summary>
    public void Control__type_selected(int x)
    {
        if (x is >= 0 and <= 2)
        {
            rotate_bucket = x == 0;
            rotate_arm = x == 1;
            rotate_base = x == 2;
        }

        ArrowGroups.ShowOnly(controller_button_types_Arrows, x, Report, nameof(controller_button_types_Arrows));
    }

    public void Right_Arrow_Pressed() => Positive_axis = true;

    public void Right_Arrow_Released() => Positive_axis = false;

    public void Left_Arrow_Pressed() => Negative_axis = true;

    public void Left_Arrow_Released() => Negative_axis = false;

    public void Rotate_Bucket() => Turn(Bucket, nameof(Bucket), Bucket_Rotation_Range_positive, Bucket_Rotation_Range_negative, spherical: true, share: 1f);

    public void Rotate_Arm() => Turn(Moving_Arm, nameof(Moving_Arm), Arm_Rotation_Range_positive, Arm_Rotation_Range_negative, spherical: true, share: 1f);

    public void Rotate_Base() => Turn(Rotating_Base, nameof(Rotating_Base), Base_Rotation_Range_positive, Base_Rotation_Range_negative, spherical: false, share: 0.5f);

    protected override void OnStart()
    {
        Report.Has(Bucket, nameof(Bucket));
        Report.Has(Moving_Arm, nameof(Moving_Arm));
        Report.Has(Rotating_Base, nameof(Rotating_Base));
        Report.Covers(controller_button_types_Arrows, 3, nameof(controller_button_types_Arrows));

        if (UsesAlternativeTool(Scene))
        {
            SwapInAlternativeTool();
        }

        StartRoutine(delay_tut());
    }

    protected override void OnFrame()
    {
        if (rotate_bucket)
        {
            Rotate_Bucket();
        }

        if (rotate_arm)
        {
            Rotate_Arm();
        }

        if (rotate_base)
        {
            Rotate_Base();
        }
    }

    /// <summary>True while the breaker, not the bucket, is on the arm.</summary>
    public bool BreakerFitted { get; private set; }

    /// <summary>Puts the other tool on the arm (free play): the bucket for the breaker or back; the tool part's arrows turn it.</summary>
    public void SwitchTool()
    {
        if (Moving_Arm is null || Moving_Arm.ChildCount < 2)
        {
            return;
        }

        var fitted = Moving_Arm.Child(BreakerFitted ? 1 : 0);
        var removed = Moving_Arm.Child(BreakerFitted ? 0 : 1);
        fitted.Transform.LocalRotation = removed.Transform.LocalRotation;
        fitted.Active = true;
        removed.Active = false;
        Bucket = fitted;
        BreakerFitted = !BreakerFitted;
    }

    // The arm's first child is the alternative tool and its second the bucket it replaces.
    private void SwapInAlternativeTool()
    {
        if (Moving_Arm is null)
        {
            return;
        }

        if (Moving_Arm.ChildCount < 2)
        {
            Report.Error("Moving_Arm children", $"Moving_Arm needs the alternative tool and the bucket as its first two children but has {Moving_Arm.ChildCount} in the inspector !");
            return;
        }

        var tool = Moving_Arm.Child(0);
        tool.Active = true;
        Moving_Arm.Child(1).Active = false;
        Bucket = tool;
        BreakerFitted = true;
    }

    private IEnumerator delay_tut()
    {
        yield return Wait.Seconds(TutorialDelay);
        if (LoadedProgress.Current.Excavator_tutorial_completed || !OpensTutorial(Scene))
        {
            Control__type_selected(0);
        }
        else if (Report.Has(tutorial_screen, nameof(tutorial_screen)))
        {
            tutorial_screen!.Active = true;
        }
    }

    private void Turn(SceneObject? part, string field, Vector3 positiveEnd, Vector3 negativeEnd, bool spherical, float share)
    {
        if (!ArmRanges.TryPickEnd(Positive_axis, Negative_axis, positiveEnd, negativeEnd, out var end) || !Report.Has(part, field))
        {
            return;
        }

        var pose = part!.Transform;
        var target = SpatialMath.FromEuler(end);
        float t = Clock.FrameTime * (turningRate * share);
        pose.LocalRotation = spherical ? SpatialMath.Slerp(pose.LocalRotation, target, t) : SpatialMath.Nlerp(pose.LocalRotation, target, t);
    }
}
