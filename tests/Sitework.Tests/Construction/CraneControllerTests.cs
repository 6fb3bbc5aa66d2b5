/*
 * Checks how Crane_Controller moves a hook, an extending arm and a rotating base while an arrow is
 * held, and when it opens its tutorial screen. Start sets the mode and level, builds a bare crane
 * scene and fills the fields the tests read, so it has to run before anything touches crane, hook
 * or arm. A test then picks a part with Control__type_selected, presses an arrow, advances the
 * host and compares local poses with values worked out by hand. StartEased adds a turning rate and
 * ease times for the tests of gradual starts and stops.
 */
using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Scenes;
using Sitework.Game.Gameplay;

namespace Sitework.Tests.Construction;

public sealed class CraneControllerTests : ConstructionTestBase
{
    /// <summary>
    /// Local to the arm, which is local to the base, so moving one part leaves the local position
    /// of the others untouched and each can be checked alone.
    /// </summary>
    private static readonly Vector3 HookStart = new(0, -2, 0);
    private static readonly Vector3 ArmStart = new(0, 0, -10);

    private Crane_Controller crane = null!;
    private SceneObject hook = null!;
    private SceneObject arm = null!;
    private SceneObject turntable = null!;
    private SceneObject[] arrows = [];
    private SceneObject tutorial = null!;

    /// <summary>
    /// Level 5 is the default because the tutorial opens in level 4, which keeps it out of the
    /// movement tests. A second call overwrites the fields, which then refer to the newest scene.
    /// </summary>
    private GameHost Start(int level = 5)
    {
        Game.current_mode = 0;
        Game.CurrentLevel = level;
        var (host, _) = HostFixture.WithScene(scene =>
        {
            var root = scene.Create("Crane");
            turntable = scene.Create("Base", root);
            arm = scene.Create("Trolley", turntable);
            arm.Transform.LocalPosition = ArmStart;
            hook = scene.Create("Hook", arm);
            hook.Transform.LocalPosition = HookStart;
            arrows = [.. Enumerable.Range(0, 3).Select(i => scene.Create("Arrows " + i, root))];
            tutorial = scene.Create("Tutorial", root);
            tutorial.Active = false;
            crane = root.Add<Crane_Controller>(c =>
            {
                c.Crane_Hook = hook;
                c.Extending_Arm = arm;
                c.Rotating_Base = turntable;
                // The positive end is where the right arrow leads and the negative end where the
                // left one does, whatever the sign of the numbers: right lowers the hook to -14,
                // left raises it to -1.
                c.Hook_Position_Range_positive = new(0, -14, 0);
                c.Hook_Position_Range_negative = new(0, -1, 0);
                c.Arm_Extend_Position_Range_positive = new(0, 0, -22);
                c.Arm_Extend_Position_Range_negative = new(0, 0, -5);
                c.Base_Rotation_Range_positive = new(0, -80, 0);
                c.Base_Rotation_Range_negative = new(0, 80, 0);
                c.controller_button_types_Arrows = arrows;
                c.tutorial_screen = tutorial;
            });
        });
        return host;
    }

    /// <summary>
    /// The blend factor t is the scaled step times 15, so 1/60 s gives 0.25 and 1/15 s gives 1. For
    /// the arm, a quarter of the way from -10 to -22 is -13.
    /// </summary>
    [Theory]
    // part 0 hook, 1 arm; right/left held; one step of the given scaled length at the given time scale
    [InlineData(0, false, false, 1 / 60f, 1f, 0, -2, 0)] // no arrow: nothing moves
    [InlineData(0, true, false, 1 / 60f, 1f, 0, -5, 0)] // t = 0.25: a quarter of the way to -14
    [InlineData(0, false, true, 1 / 60f, 1f, 0, -1.75f, 0)] // left: a quarter of the way to -1
    [InlineData(0, true, true, 1 / 60f, 1f, 0, -5, 0)] // both held: the right arrow wins
    [InlineData(0, true, false, 1 / 15f, 1f, 0, -14, 0)] // t reaches 1: straight to the end
    [InlineData(0, true, false, 0.1f, 1f, 0, -14, 0)] // t beyond 1 is clamped, never past the end
    [InlineData(0, true, false, 1 / 60f, 0f, 0, -2, 0)] // paused: frame time 0
    [InlineData(1, true, false, 1 / 60f, 1f, 0, 0, -13)]
    [InlineData(1, false, true, 1 / 15f, 1f, 0, 0, -5)]
    public void HeldArrowMovesTheSelectedPartTowardsItsEnd(int part, bool right, bool left, float frame, float timeScale, float x, float y, float z)
    {
        var host = Start();
        crane.Control__type_selected(part);
        if (right)
        {
            crane.Right_Arrow_Pressed();
        }

        if (left)
        {
            crane.Left_Arrow_Pressed();
        }

        // One simulation step of the given scaled length: the time scale stretches the fixed step.
        host.Clock.TimeScale = timeScale * frame / GameClock.FixedStep;
        host.RunOneStep();

        var moved = part == 0 ? hook : arm;
        var still = part == 0 ? arm : hook;
        AssertNear(new Vector3(x, y, z), moved.Transform.LocalPosition);
        // The part that was not selected must stay exactly where the scene put it, which catches
        // an arrow that drives more than the selection.
        AssertNear(part == 0 ? ArmStart : HookStart, still.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, turntable.Transform.LocalRotation);
    }

    /// <summary>Holds the hook's arrow for a while from inside the game, then lets go.</summary>
    private sealed class ArrowFor : Component
    {
        /// <summary>
        /// Sums the game's own frame time, so the arrow is let go after the same stretch of game
        /// time however long the frames are.
        /// </summary>
        private float held;

        public Crane_Controller? Crane { get; set; }

        public float Seconds { get; set; }

        protected override void OnFrame()
        {
            held += Clock.FrameTime;
            if (held <= Seconds)
            {
                Crane!.Right_Arrow_Pressed();
            }
            else
            {
                Crane!.Right_Arrow_Released();
            }
        }
    }

    [Theory]
    [MemberData(nameof(DisplayFrames.Kinds), MemberType = typeof(DisplayFrames))]
    public void TheHookTravelsTheSameOnEveryDisplay(string display)
    {
        Vector3 Travel(DisplayFrames frames)
        {
            var host = Start();
            crane.Control__type_selected(0);
            crane.Owner.Add<ArrowFor>(a => (a.Crane, a.Seconds) = (crane, 0.05f));
            // Runs by the host's clock and not by a number of frames, since frames of different
            // lengths need different counts to cover the same second.
            for (double until = host.Clock.TimeSinceStart + 1.0; host.Clock.TimeSinceStart < until;)
            {
                host.Step(frames.Next());
            }

            return hook.Transform.LocalPosition;
        }

        var reference = Travel(new DisplayFrames(60f));
        // Guards the comparison below: a hook that never moved, or had already reached -14, would
        // match on every display and prove nothing.
        Assert.True(reference.Y < HookStart.Y - 1f && reference.Y > -14f, $"the hook went to {reference.Y}: part of the way down");
        Assert.Equal(reference, Travel(DisplayFrames.Of(display)));
    }

    [Fact]
    public void BaseTurnsByNormalisedInterpolationAndStopsOnRelease()
    {
        var host = Start();
        crane.Control__type_selected(2);
        crane.Right_Arrow_Pressed();
        host.Step(1 / 60f);

        // A quarter of the way by normalised interpolation of the 80 degree turn is 19.37 degrees.
        var pose = turntable.Transform.LocalRotation;
        // Blending the quaternions (1, 0) and (cos 40°, sin 40°) by 0.25 gives about (0.9415,
        // 0.1607), a half angle of 9.69 degrees. Spherical interpolation would give 20 degrees,
        // well outside the tolerance.
        Assert.Equal(19.37f, SpatialMath.Angle(Quaternion.Identity, pose), 0.05f);
        // The angle to identity has no sign, so this second one fixes the direction: 80 - 19.37 =
        // 60.63, whereas a turn the wrong way would leave 99.37.
        Assert.Equal(60.63f, SpatialMath.Angle(SpatialMath.FromEuler(0, -80, 0), pose), 0.05f);

        crane.Right_Arrow_Released();
        host.Run(0.5f);
        Assert.Equal(pose, turntable.Transform.LocalRotation);

        crane.Left_Arrow_Pressed();
        host.Run(2f);
        // Two seconds are enough to cross back over the start, about 99 degrees in all, and settle
        // at the opposite end.
        Assert.Equal(0f, SpatialMath.Angle(SpatialMath.FromEuler(0, 80, 0), turntable.Transform.LocalRotation), 0.1f);
        AssertNear(HookStart, hook.Transform.LocalPosition);
    }

    /// <summary>
    /// Unsigned, so it measures travel properly only while the base stays on one side of its start;
    /// the tests that use it press the right arrow alone.
    /// </summary>
    private float BaseTurn() => SpatialMath.Angle(Quaternion.Identity, turntable.Transform.LocalRotation);

    private GameHost StartEased()
    {
        var host = Start();
        crane.turningRate = 2f;
        crane.easeInSeconds = 0.5f;
        crane.easeOutSeconds = 0.2f;
        crane.Control__type_selected(2);
        return host;
    }

    /// <summary>
    /// The angle is read a second after release, so each range includes the run-out as well as the
    /// turn made during the hold.
    /// </summary>
    [Theory]
    // held for so long, the base turns between so many degrees (of the 80 to the end)
    [InlineData(0.1f, 0.05f, 1.5f)] // a tap nudges it by well under the 7.6 degrees it jumped at full speed
    [InlineData(0.9f, 30f, 44f)] // under the 47 degrees a full-speed start gave
    [InlineData(3f, 70f, 78f)] // a long hold still gets most of the way
    public void EasedArrowsNudgeTheBaseOnATapAndStillSwingItOnAHold(float held, float atLeast, float atMost)
    {
        var host = StartEased();
        crane.Right_Arrow_Pressed();
        host.Run(held);
        crane.Right_Arrow_Released();
        host.Run(1f);
        Assert.InRange(BaseTurn(), atLeast, atMost);
    }

    [Fact]
    public void EasedArrowsBuildUpSpeedAndRunOutBrieflyAfterRelease()
    {
        var host = StartEased();
        crane.Right_Arrow_Pressed();
        host.Run(0.1f);
        float first = BaseTurn();
        host.Run(0.4f);
        float before = BaseTurn();
        host.Run(0.1f);
        // By now the arrow has been held for the full 0.5 s of easing in, so this tenth of a
        // second is at full speed and must far outdo the first one.
        Assert.True(BaseTurn() - before > 4f * first, $"the first tenth of a second turns {first:0.00} deg, one at speed {BaseTurn() - before:0.00} deg");

        crane.Right_Arrow_Released();
        float released = BaseTurn();
        host.Run(0.3f);
        float stopped = BaseTurn();
        // The 0.3 s run outlasts the 0.2 s ease-out, so the whole run-out is in this difference:
        // there must be some, but only a few degrees.
        Assert.InRange(stopped - released, 0.5f, 5f);
        host.Run(1f);
        Assert.Equal(stopped, BaseTurn(), 0.001f);

        // Picking another part stops the run-out at once: the new part must not inherit it.
        crane.Right_Arrow_Pressed();
        host.Run(1f);
        crane.Right_Arrow_Released();
        // No step runs between the release and this call, so the run-out is still wholly ahead
        // when the hook is selected.
        crane.Control__type_selected(0);
        var turned = turntable.Transform.LocalRotation;
        host.Run(0.5f);
        Assert.Equal(turned, turntable.Transform.LocalRotation);
        AssertNear(HookStart, hook.Transform.LocalPosition);
    }

    /// <summary>
    /// The arrow is pressed once and stays held across the change of selection. Each part gets one
    /// step at t = 0.25, so the hook stops at -5 and the arm reaches -13.
    /// </summary>
    [Fact]
    public void SelectingAnotherPartWhileHoldingMovesOnlyTheNewPart()
    {
        var host = Start();
        crane.Control__type_selected(0);
        crane.Right_Arrow_Pressed();
        host.Step(1 / 60f);
        crane.Control__type_selected(1);
        host.Step(1 / 60f);

        AssertNear(new Vector3(0, -5, 0), hook.Transform.LocalPosition);
        AssertNear(new Vector3(0, 0, -13), arm.Transform.LocalPosition);
        Assert.Equal([false, true, false], arrows.Select(a => a.Active));
    }

    [Fact]
    public void SelectorOutsideTheThreePartsHidesEveryArrowAndKeepsTheSelection()
    {
        Start();
        crane.Control__type_selected(1);
        crane.Control__type_selected(3);

        Assert.All(arrows, a => Assert.False(a.Active));
        // Selector 3 clears the arrows but not the flags, so the arm chosen before it is still the
        // selected part.
        Assert.Equal((false, true, false), (crane.move_hook, crane.extend_arm, crane.rotate_base));
    }

    [Theory]
    [InlineData(4, false, true)]
    [InlineData(4, true, false)]
    [InlineData(5, false, false)]
    public void TutorialScreenOpensATenthOfASecondAfterTheStartOnlyInLevelFourTheFirstTime(int level, bool done, bool opens)
    {
        // Set before Start, so the flag is in place before the controller exists.
        Progress.Crane_tutorial_completed = done;
        var host = Start(level);
        // The two runs bracket the delay of 0.1 s: 0.08 s is too early, and 0.13 s in total is
        // past it.
        host.Run(0.08f);
        Assert.False(tutorial.Active);

        host.Run(0.05f);
        Assert.Equal(opens, tutorial.Active);
    }

    [Fact]
    public void PausedGameHoldsTheTutorialDelayAndTheParts()
    {
        var host = Start(level: 4);
        host.Clock.TimeScale = 0f;
        crane.Control__type_selected(0);
        crane.Right_Arrow_Pressed();
        // Ten times the tutorial delay, so a timer that ignored the time scale would have opened
        // the screen by now.
        host.Run(1f);

        Assert.False(tutorial.Active);
        AssertNear(HookStart, hook.Transform.LocalPosition);
    }

    /// <summary>
    /// Direction and length are blended separately. In the first row the length goes from 2 to 10,
    /// so a quarter gives 4, and 4 × (sin 13.28°, -cos 13.28°) is (0.919, -3.893); a straight line
    /// would pass through (2, -3).
    /// </summary>
    [Theory]
    // the hook from (0, -2, 0) towards an end off its own axis; a quarter of the way (t = 0.25)
    [InlineData(8, -6, 0, 0.91901f, -3.89300f, 0)] // turns 13.3 degrees of 53.1 while growing from 2 to 4 units long
    [InlineData(2, 0, 0, 0.7654f, -1.8478f, 0)] // equal lengths: stays 2 units from the trolley, 22.5 degrees round
    [InlineData(0, 0, -2, 0, -1.8478f, -0.7654f)]
    public void APartOffItsAxisSwingsRoundTheParentRatherThanCuttingStraightAcross(float ex, float ey, float ez, float x, float y, float z)
    {
        var host = Start();
        crane.Hook_Position_Range_positive = new Vector3(ex, ey, ez);
        crane.Control__type_selected(0);
        crane.Right_Arrow_Pressed();

        host.Step(1 / 60f);

        AssertNear(new Vector3(x, y, z), hook.Transform.LocalPosition);
    }

    /// <summary>
    /// Compares by distance because blended positions carry rounding error that exact equality
    /// would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
