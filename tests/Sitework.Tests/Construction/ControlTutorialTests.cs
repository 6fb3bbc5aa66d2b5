/*
 * Plays the step-by-step tutorial of the crane and of the excavator, mostly with the same test
 * body for both, since they share one tutorial type. Parts picks the objects of the machine under
 * test; the crane is taught in mode 0 and the excavator in mode 1, both on level 4. The tutorial
 * opens shortly after the start, so tests that need it run the scene for 0.15 seconds first.
 * Completion is checked through the save file, because that is what decides whether the tutorial
 * opens next time.
 */
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Gameplay;
using Sitework.Game.Scenes.Construction;

namespace Sitework.Tests.Construction;

public sealed class ControlTutorialTests : ConstructionTestBase
{
    /// <summary>
    /// Gathers the tutorial, its own panel, the normal panel, the vehicle and the expected texts of
    /// one machine, so that a test can be written once for both.
    /// </summary>
    private static (Crane_Tutorial Tutorial, PartPanel Panel, PartPanel Normal, Vehicle Machine, string[] Texts) Parts(ConstructionRig rig, bool crane) => crane
        ? (rig.Crane.Tutorial, rig.Crane.TutorialPanel, rig.Crane.Panel, rig.Crane.Model.Root.Get<Vehicle>()!, RigTexts.CraneTutorial)
        : (rig.Excavator.Tutorial, rig.Excavator.TutorialPanel, rig.Excavator.Panel, rig.Excavator.Model.Root.Get<Vehicle>()!, RigTexts.ExcavatorTutorial);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FirstTimePlayerIsWalkedThroughTheNinePressesWithOneHandAndOneButtonAtATime(bool crane)
    {
        var scene = RigFixture.Start(crane ? 0 : 1, 4);
        var (tutorial, panel, normal, machine, texts) = Parts(scene.Rig, crane);
        // Directly after the start neither the tutorial nor the job card shows; the tutorial needs
        // a moment to open.
        Assert.False(tutorial.Owner.Active);
        Assert.False(scene.Rig.InstructionBox.Active);

        scene.Host.Run(0.15f);
        Assert.True(tutorial.Owner.Active);
        Assert.False(normal.Root.Active);
        Assert.False(machine.ControlsEnabled);

        // Step k: select part k / 3, then its right arrow, then its left arrow.
        for (int step = 0; step < Crane_Tutorial.StepCount; step++)
        {
            // Dividing by 3 gives the part and the remainder the press within it: step 7 is part 2
            // and remainder 1, so its right arrow.
            var pair = panel.Arrows[step / 3];
            var expected = (step % 3) switch
            {
                0 => panel.Selectors[step / 3],
                1 => pair.Right,
                _ => pair.Left,
            };
            // Single fails on no active hand as well as on two, so it also proves that the
            // previous hand was put away.
            var hand = Assert.Single(tutorial.Hand_pointers, h => h.Active);
            Assert.Same(tutorial.Hand_pointers[step], hand);
            Assert.Equal(texts[step], tutorial.tut_text_box!.Text);
            // The list must hold just the expected button, so a player cannot press out of order.
            Assert.Equal([expected], RigFixture.Pressable(panel.Root));
            // The hand's fingertip (the top middle of its picture) lies on the button it points at.
            var target = expected.Rect;
            var tip = hand.Get<Widget>()!.Rect;
            Assert.InRange(tip.Center.X, target.X, target.Right);
            Assert.InRange(tip.Y, target.Y, target.Bottom);

            scene.Tap(expected);
        }

        // The controls come back at once; the last line stays a moment so it can be read.
        Assert.True(normal.Root.Active);
        Assert.True(machine.ControlsEnabled);
        Assert.True(tutorial.Owner.Active);
        Assert.Equal(texts[^1], tutorial.tut_text_box!.Text);
        // The extra 0.1 seconds carries the run past the moment the last line is taken away.
        scene.Host.Run(Crane_Tutorial.LastLineStays + 0.1f);
        Assert.False(tutorial.Owner.Active);
        Assert.Empty(Errors);

        ReloadProgressFromFile();
        // Only the tutorial that was played may be recorded: the crane run must leave the
        // excavator's flag false, and the other way round.
        Assert.Equal((crane, !crane), (Progress.Crane_tutorial_completed, Progress.Excavator_tutorial_completed));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FinishingAPartLocksTheLeftArrowOfEveryGroupButTheLast(bool crane)
    {
        var scene = RigFixture.Start(crane ? 0 : 1, 4);
        var (_, panel, _, _, _) = Parts(scene.Rig, crane);
        scene.Host.Run(0.15f);

        // The last step is left out because it ends the tutorial, so the locking is checked after
        // steps 2 and 5.
        for (int step = 0; step < Crane_Tutorial.StepCount - 1; step++)
        {
            var pair = panel.Arrows[step / 3];
            bool finishesAPart = step % 3 == 2;
            if (finishesAPart)
            {
                // Every arrow pressable just before the part's last press, so the press alone decides what is locked.
                foreach (var arrows in panel.Arrows)
                {
                    (arrows.Left.Interactable, arrows.Right.Interactable) = (true, true);
                }
            }

            scene.Tap((step % 3) switch
            {
                0 => panel.Selectors[step / 3],
                1 => pair.Right,
                _ => pair.Left,
            });

            if (finishesAPart)
            {
                // The same result is expected after either part: the left arrows of the first two
                // groups are locked, even the one whose part is still to come, and the third stays
                // open.
                Assert.Equal(
                    [false, false, true],
                    panel.Arrows.Select(a => a.Left.Interactable));
                Assert.All(panel.Arrows, a => Assert.True(a.Right.Interactable));
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterTheTutorialIsDoneTheSameLevelOpensWithoutIt(bool crane)
    {
        // Only the tutorial of the machine under test is marked as done, so the other flag cannot
        // be what keeps it closed.
        Progress.Crane_tutorial_completed = crane;
        Progress.Excavator_tutorial_completed = !crane;
        // Saving and loading sends the flag through the file, as when the game is started again.
        Sitework.Game.Storage.Kesto_SaveLoad.SaveProgress();
        ReloadProgressFromFile();

        var scene = RigFixture.Start(crane ? 0 : 1, 4);
        scene.Host.Run(0.5f);

        var (tutorial, _, normal, _, _) = Parts(scene.Rig, crane);
        Assert.False(tutorial.Owner.Active);
        Assert.True(normal.Root.Active);
        Assert.True(scene.Rig.InstructionBox.Active);
    }

    [Fact]
    public void HandsAndTheTutorialTextLetThePointerThroughToTheButtons()
    {
        var scene = RigFixture.Start(0, 4);
        scene.Host.Run(0.15f);
        var panel = scene.Rig.Crane.TutorialPanel;

        foreach (var hand in scene.Rig.Crane.Tutorial.Hand_pointers)
        {
            Assert.False(hand.Get<Widget>()!.CatchesPointer);
        }

        // The first hand points at this selector, so a hit test at the button's centre would find
        // the hand or the text if either caught the pointer.
        var selector = panel.Selectors[0];
        Assert.Same(selector, UiPointer.ButtonOf(UiPointer.HitTest(scene.Rig.Hud.Scene, selector.Rect.Center)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTrainingTextLeavesTheSwipeHintInSight(bool crane)
    {
        var scene = RigFixture.Start(crane ? 0 : 1, 4);
        scene.Host.Run(0.15f);
        // The text box must be active in the scene, since the name alone may match one that is
        // hidden; the hint is found by name, shown or not.
        var text = scene.Host.ActiveScene!.AllObjects().First(o => o.Name == "Tutorial Text Box" && o.ActiveInHierarchy).Get<Widget>()!.Rect;
        var hint = scene.Host.ActiveScene!.AllObjects().First(o => o.Name == "Swipe Hint Screen").Get<Widget>()!.Rect;
        // Two rectangles overlap only when their ranges cross on both axes. Edges that just touch,
        // such as one ending at 500 where the other begins, do not count.
        Assert.False(text.X < hint.Right && hint.X < text.Right && text.Y < hint.Bottom && hint.Y < text.Bottom,
            $"the training text {text} covers the swipe hint {hint}");
        Assert.True(text.Right <= 1280, "the training text stays on the screen");
    }
}
