/*
 * Checks how Excavator_Controller picks its tool for the level, selects the bucket or opens the
 * tutorial shortly after the start, and turns the bucket, arm and cab while an arrow is held.
 * Start takes the mode and level, builds the scene with the breaker hidden and fills the fields
 * that the tests read. Progress flags that matter are set before that call. The tests then step
 * the host and measure the angle left to an end pose, which shrinks as the part closes in.
 */
using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Scenes;
using Sitework.Game.Gameplay;

namespace Sitework.Tests.Construction;

public sealed class ExcavatorControllerTests : ConstructionTestBase
{
    private Excavator_Controller excavator = null!;
    private SceneObject bucket = null!;
    private SceneObject breaker = null!;
    private SceneObject boom = null!;
    private SceneObject cab = null!;
    private SceneObject[] arrows = [];
    private SceneObject tutorial = null!;

    private GameHost Start(int mode, int level)
    {
        Game.current_mode = mode;
        Game.CurrentLevel = level;
        var (host, _) = HostFixture.WithScene(scene =>
        {
            var root = scene.Create("Excavator");
            cab = scene.Create("Cab", root);
            boom = scene.Create("Arm", cab);
            breaker = scene.Create("Breaker", boom);
            // The scene begins with the bucket shown and the breaker hidden, so a breaker in use
            // later can only come from the controller's swap.
            breaker.Active = false;
            bucket = scene.Create("Bucket", boom);
            arrows = [.. Enumerable.Range(0, 3).Select(i => scene.Create("Arrows " + i, root))];
            foreach (var group in arrows)
            {
                group.Active = false;
            }

            tutorial = scene.Create("Tutorial", root);
            tutorial.Active = false;
            excavator = root.Add<Excavator_Controller>(c =>
            {
                c.Bucket = bucket;
                c.Moving_Arm = boom;
                c.Rotating_Base = cab;
                c.Bucket_Rotation_Range_positive = new(60, 0, 0);
                c.Bucket_Rotation_Range_negative = new(-60, 0, 0);
                c.Arm_Rotation_Range_positive = new(-40, 0, 0);
                c.Arm_Rotation_Range_negative = new(30, 0, 0);
                c.Base_Rotation_Range_positive = new(0, -80, 0);
                c.Base_Rotation_Range_negative = new(0, 80, 0);
                c.controller_button_types_Arrows = arrows;
                c.tutorial_screen = tutorial;
            });
        });
        return host;
    }

    /// <summary>
    /// Levels 24 and 27 use the breaker. Only level 24 with its tutorial not yet done opens the
    /// screen, and then the bucket is left unselected.
    /// </summary>
    [Theory]
    // mode, global level, excavator tutorial done -> breaker in use, bucket selected after 0.1 s, tutorial open
    [InlineData(1, 24, false, true, false, true)]
    [InlineData(1, 24, true, true, true, false)]
    [InlineData(1, 25, false, false, true, false)]
    [InlineData(1, 27, false, true, true, false)]
    [InlineData(1, 27, true, true, true, false)]
    [InlineData(1, 28, false, false, true, false)]
    public void StartSwapsTheToolAndSelectsTheBucketOrOpensTheTutorial(int mode, int level, bool done, bool breakerInUse, bool bucketSelected, bool tutorialOpens)
    {
        Progress.Excavator_tutorial_completed = done;
        var host = Start(mode, level);

        Assert.Equal(breakerInUse, breaker.Active);
        Assert.Equal(!breakerInUse, bucket.Active);
        // The swap replaces the controller's Bucket reference too, so the bucket control drives
        // whichever tool is shown.
        Assert.Same(breakerInUse ? breaker : bucket, excavator.Bucket);
        Assert.False(excavator.rotate_bucket);

        // Selection and tutorial both wait 0.1 s, which is why rotate_bucket is still false just
        // above.
        host.Run(0.15f);
        Assert.Equal(bucketSelected, excavator.rotate_bucket);
        Assert.Equal([bucketSelected, false, false], arrows.Select(a => a.Active));
        Assert.False(excavator.rotate_arm || excavator.rotate_base);
        Assert.Equal(tutorialOpens, tutorial.Active);
    }

    /// <summary>
    /// With t = step × 30 a 60 Hz frame gives 0.5, so the bucket's 60 degrees become 30 and then
    /// 15. The base blends at t = 0.25 by normalised interpolation, leaving 60.63 of 80 degrees.
    /// Three frames last 0.05 s, short of the 0.1 s at which the controller selects the bucket
    /// itself.
    /// </summary>
    [Fact]
    public void BucketAndArmHalveTheirRemainingTurnEachFrameAndTheBaseLosesAboutAQuarter()
    {
        var host = Start(1, 25);
        var bucketEnd = SpatialMath.FromEuler(60, 0, 0);
        var baseEnd = SpatialMath.FromEuler(0, -80, 0);
        excavator.Control__type_selected(0);
        excavator.Right_Arrow_Pressed();

        host.Step(1 / 60f);
        Assert.Equal(30f, SpatialMath.Angle(bucketEnd, bucket.Transform.LocalRotation), 0.05f);
        host.Step(1 / 60f);
        Assert.Equal(15f, SpatialMath.Angle(bucketEnd, bucket.Transform.LocalRotation), 0.05f);

        excavator.Control__type_selected(2);
        host.Step(1 / 60f);
        Assert.Equal(60.63f, SpatialMath.Angle(baseEnd, cab.Transform.LocalRotation), 0.05f);
        Assert.Equal(15f, SpatialMath.Angle(bucketEnd, bucket.Transform.LocalRotation), 0.05f);
    }

    /// <summary>
    /// Normalised interpolation over 120 degrees would turn only about 27.8 degrees at t = 0.25 and
    /// leave 92.2, so the 0.05 tolerance separates the two. At t = 0.5 both land on the midpoint.
    /// </summary>
    [Theory]
    // the bucket swung from its -60 degree end towards +60 in one step: t = scaled step x 30; t = 0.5
    // (a 60 Hz step at normal speed) or 1 would not tell the two blends apart, so the time scale sets t
    [InlineData(0.5f, 90f)] // t = 0.25: a quarter of the 120 degrees at a steady angular rate
    [InlineData(1.5f, 30f)] // t = 0.75
    public void TheBucketTurnsAtASteadyAngularRateBySphericalInterpolation(float timeScale, float degreesLeft)
    {
        var host = Start(1, 25);
        excavator.Control__type_selected(0);
        excavator.Left_Arrow_Pressed();
        // Halving the remainder at every step brings the bucket to its -60 degree end well within
        // a second, giving the measured step a known start.
        host.Run(1f);
        excavator.Left_Arrow_Released();
        Assert.Equal(0f, SpatialMath.Angle(SpatialMath.FromEuler(-60, 0, 0), bucket.Transform.LocalRotation), 0.05f);

        excavator.Right_Arrow_Pressed();
        host.Clock.TimeScale = timeScale;
        host.RunOneStep();

        Assert.Equal(degreesLeft, SpatialMath.Angle(SpatialMath.FromEuler(60, 0, 0), bucket.Transform.LocalRotation), 0.05f);
    }

    [Fact]
    public void AStepOfAThirtiethOfASecondTakesTheArmToItsEnd()
    {
        var host = Start(1, 25);
        excavator.Control__type_selected(1);
        excavator.Left_Arrow_Pressed();
        // Doubling the time scale makes one step count as 1/30 s, so t = 1 and the arm arrives at
        // once.
        host.Clock.TimeScale = 2f;
        host.RunOneStep();

        Assert.Equal(0f, SpatialMath.Angle(SpatialMath.FromEuler(30, 0, 0), boom.Transform.LocalRotation), 0.05f);
    }

    [Fact]
    public void InBreakerLevelsTheBucketControlTurnsTheBreaker()
    {
        Progress.Excavator_tutorial_completed = true;
        var host = Start(1, 27);
        // No part is selected by hand: this run lets the controller select the bucket control
        // itself, and the arrow pressed afterwards acts on that.
        host.Run(0.15f);
        excavator.Right_Arrow_Pressed();
        host.Run(0.5f);

        Assert.Equal(0f, SpatialMath.Angle(SpatialMath.FromEuler(60, 0, 0), breaker.Transform.LocalRotation), 0.05f);
        // The hidden bucket must not turn along with the breaker that took its place.
        Assert.Equal(Quaternion.Identity, bucket.Transform.LocalRotation);
    }
}
