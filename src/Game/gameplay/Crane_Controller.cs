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
/// Works the tower crane from the on-screen buttons. A selector picks the hook, the extending arm
/// or the rotating base and shows that part's arrows; while an arrow is held the part moves every
/// frame towards the end of its range for that direction, ever more slowly as it nears it, and
/// stays where it is when the arrow is let go. With <see cref="easeInSeconds"/> and
/// <see cref="easeOutSeconds"/> set, a held arrow builds up to full speed and a released one lets the
/// part run out briefly, so that short taps nudge it and long holds still travel. Opens the crane tutorial the first time, in the level whose file names it.
/// </summary>
public sealed class Crane_Controller : Component, IHydraulicControl
{
    public const float TutorialDelay = 0.1f;

    public SceneObject? Crane_Hook;
    public SceneObject? Extending_Arm;
    public SceneObject? Rotating_Base;
    public Vector3 Hook_Position_Range_positive;
    public Vector3 Hook_Position_Range_negative;
    public Vector3 Arm_Extend_Position_Range_positive;
    public Vector3 Arm_Extend_Position_Range_negative;
    public Vector3 Base_Rotation_Range_positive;
    public Vector3 Base_Rotation_Range_negative;
    public float turningRate = 30f;
    public SceneObject[] controller_button_types_Arrows = [];
    public bool Positive_axis;
    public bool Negative_axis;
    public bool move_hook;
    public bool extend_arm;
    public bool rotate_base;
    public SceneObject? tutorial_screen;

    /// <summary>Time from pressing an arrow to full speed; 0 starts at full speed at once.</summary>
    public float easeInSeconds;

    /// <summary>Time the part runs on, slowing down, after the arrow is let go; 0 stops it at once.</summary>
    public float easeOutSeconds;

    private SetupReport? report;
    private readonly ArrowEase ease = new();

    private SetupReport Report => report ??= new SetupReport(this);

    /// <summary>How hard the arrows drive the selected part now, 0..1: what the hydraulics are asked for.</summary>
    public float Demand => (move_hook || extend_arm || rotate_base) && (Positive_axis || Negative_axis) ? MathF.Max(0.7f, ease.Share) : 0f;

    /// <summary>The crane always works with the load of its level on the hook.</summary>
    public float Payload => 0.45f;

    /// <summary>Selects the part that the arrows move: 0 hook, 1 arm, 2 base; shows only its arrows.</summary>
    public void Control__type_selected(int x)
    {
        if (x is >= 0 and <= 2)
        {
            move_hook = x == 0;
            extend_arm = x == 1;
            rotate_base = x == 2;
            ease.Reset();
        }

        ArrowGroups.ShowOnly(controller_button_types_Arrows, x, Report, nameof(controller_button_types_Arrows));
    }

    public void Right_Arrow_Pressed() => Positive_axis = true;

    public void Right_Arrow_Released() => Positive_axis = false;

    public void Left_Arrow_Pressed() => Negative_axis = true;

    public void Left_Arrow_Released() => Negative_axis = false;

    /// <summary>One frame's movement of the hook along its range.</summary>
    /// <remarks>The hook stops where the load (or the hook itself) would go into something solid below.</remarks>
    public void Movehook()
    {
        var before = Crane_Hook?.Transform.LocalPosition ?? Vector3.Zero;
        MovePosition(Crane_Hook, nameof(Crane_Hook), Hook_Position_Range_positive, Hook_Position_Range_negative);
        if (Crane_Hook is not null)
        {
            Crane_HookStop.Hold(Crane_Hook, before);
        }
    }

    /// <summary>One frame's movement of the extending arm along its range.</summary>
    public void Extend_Arm() => MovePosition(Extending_Arm, nameof(Extending_Arm), Arm_Extend_Position_Range_positive, Arm_Extend_Position_Range_negative);

    /// <summary>One frame's turn of the base towards the end of its range.</summary>
    public void Rotate_Base()
    {
        if (!ArmRanges.TryPickEnd(ease.Positive, ease.Moving, Base_Rotation_Range_positive, Base_Rotation_Range_negative, out var end)
            || !Report.Has(Rotating_Base, nameof(Rotating_Base)))
        {
            return;
        }

        var pose = Rotating_Base!.Transform;
        pose.LocalRotation = SpatialMath.Nlerp(pose.LocalRotation, SpatialMath.FromEuler(end), Clock.FrameTime * (turningRate * 0.5f) * ease.Share);
    }

    protected override void OnStart()
    {
        Report.Has(Crane_Hook, nameof(Crane_Hook));
        Report.Has(Extending_Arm, nameof(Extending_Arm));
        Report.Has(Rotating_Base, nameof(Rotating_Base));
        Report.Covers(controller_button_types_Arrows, 3, nameof(controller_button_types_Arrows));
        StartRoutine(delay_tut());
    }

    protected override void OnFrame()
    {
        ease.Step(Positive_axis, Negative_axis, Clock.FrameTime, easeInSeconds, easeOutSeconds);
        if (move_hook)
        {
            Movehook();
        }

        if (extend_arm)
        {
            Extend_Arm();
        }

        if (rotate_base)
        {
            Rotate_Base();
        }
    }

    private IEnumerator delay_tut()
    {
        yield return Wait.Seconds(TutorialDelay);
        if (!LoadedProgress.Current.Crane_tutorial_completed && LevelInPlay.Of(Scene).Definition is { Tutorial: ControlTutorial.Crane }
            && Report.Has(tutorial_screen, nameof(tutorial_screen)))
        {
            tutorial_screen!.Active = true;
        }
    }

    private void MovePosition(SceneObject? part, string field, Vector3 positiveEnd, Vector3 negativeEnd)
    {
        if (!ArmRanges.TryPickEnd(ease.Positive, ease.Moving, positiveEnd, negativeEnd, out var end) || !Report.Has(part, field))
        {
            return;
        }

        var pose = part!.Transform;
        pose.LocalPosition = SpatialMath.Slerp(pose.LocalPosition, end, Clock.FrameTime * (turningRate * 0.5f) * ease.Share);
    }
}

/// <summary>The end of a part's range that the held arrows point at: the right arrow wins over the left.</summary>
internal static class ArmRanges
{
    public static bool TryPickEnd(bool positive, bool negative, Vector3 positiveEnd, Vector3 negativeEnd, out Vector3 end)
    {
        end = positive ? positiveEnd : negativeEnd;
        return positive || negative;
    }
}

/// <summary>
/// How hard a held arrow drives its part, from 0 to 1: it builds up while an arrow is held and dies
/// away once both are let go, the part running on in the last direction meanwhile. The share follows
/// a smooth curve, so the part starts and stops without a jolt.
/// </summary>
internal sealed class ArrowEase
{
    private float drive;

    /// <summary>Whether the part moves this frame (an arrow held, or still running out).</summary>
    public bool Moving { get; private set; }

    /// <summary>The direction it moves: the right arrow wins over the left.</summary>
    public bool Positive { get; private set; }

    /// <summary>Share of full speed this frame.</summary>
    public float Share { get; private set; }

    public void Step(bool positive, bool negative, float dt, float easeIn, float easeOut)
    {
        bool held = positive || negative;
        if (held)
        {
            if (drive > 0f && Positive != positive)
            {
                // Turning round: build up again from a standstill.
                drive = 0f;
            }

            Positive = positive;
            drive = easeIn > 0f ? MathF.Min(1f, drive + (dt / easeIn)) : 1f;
        }
        else
        {
            drive = easeOut > 0f ? MathF.Max(0f, drive - (dt / easeOut)) : 0f;
        }

        Moving = held || drive > 0f;
        Share = drive * drive * (3f - (2f * drive));
    }

    public void Reset()
    {
        drive = 0f;
        Moving = false;
        Share = 0f;
    }
}

/// <summary>The arrow pairs of a control panel: only the selected part's pair shows.</summary>
internal static class ArrowGroups
{
    public static void ShowOnly(SceneObject[] groups, int shown, SetupReport report, string field)
    {
        for (int i = 0; i < groups.Length; i++)
        {
            var group = report.Entry(groups, i, field);
            if (group is not null)
            {
                group.Active = i == shown;
            }
        }
    }
}
