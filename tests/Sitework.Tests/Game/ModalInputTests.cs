/*
 * Opens a level straight through GameHost, with no scripted player, pauses it and checks that
 * input stops at the open dialog. Level builds the host and returns it with the level's dialogs;
 * Pause then presses Escape and asserts that the panel is up and time stands still, so a test
 * never goes on from a pause that failed to open. ModalProbe supplies the key presses and the
 * search for reachable buttons.
 */
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Gameplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
using Sitework.Tests.Engine;

namespace Sitework.Tests.Game;

/// <summary>While a gameplay dialog is open, the keys and the pointer reach only its own buttons.</summary>
public sealed class ModalInputTests : WholeGameTest
{
    private const float Frame = ModalProbe.Frame;

    /// <summary>
    /// The scenes are registered before LoadNow asks for one by name, and the level is chosen
    /// before its scene is built. One frame is stepped before the dialogs are read from the
    /// controller.
    /// </summary>
    private static (GameHost Host, Game_Dialogues Ui) Level(int globalLevel)
    {
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        ChooseLevel(globalLevel);
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        host.Step(Frame);
        return (host, scene.FindComponent<Kesto_GameController>()!.Game_Elements);
    }

    private static void Pause(GameHost host, Game_Dialogues ui)
    {
        ModalProbe.Press(host, Key.Escape);
        Assert.True(ui.PauseMenu!.ActiveInHierarchy);
        Assert.Equal(0f, host.Clock.TimeScale);
    }

    // Enter on the pause panel resumes (its default button) and nothing more: the site tip under
    // it stays up until the next Enter.
    [Fact]
    public void EnterWhilePausedResumesAndLeavesTheSiteTipAlone()
    {
        var (host, ui) = Level(3);
        GameTutorial? tips = null;
        // The condition stores the tip it finds, so the tip examined below is the one that ended
        // the wait.
        Assert.True(host.RunUntil(() => (tips = host.ActiveScene!.FindComponents<GameTutorial>().FirstOrDefault(t => t.nextMsg)) is not null, 600, Frame), "no site tip showed");
        int shown = tips!.x;
        Pause(host, ui);

        ModalProbe.Press(host, Key.Enter);
        host.Run(1f, Frame);

        Assert.Equal((shown, true), (tips.x, tips.nextMsg));
        Assert.False(ui.PauseMenu!.ActiveInHierarchy);
        Assert.Equal(1f, host.Clock.TimeScale);

        // Back in the game, Enter puts the tip away as before.
        ModalProbe.Press(host, Key.Enter);
        Assert.Equal(shown + 1, tips.x);
    }

    [Fact]
    public void KeyOneWhilePausedDoesNotAdvanceTheCraneTutorial()
    {
        var (host, ui) = Level(4);
        // Inactive objects are searched too, because the tutorial is looked up before it has
        // opened.
        var tutorial = host.ActiveScene!.FindComponents<Crane_Tutorial>(includeInactive: true).Single(t => t.iscrane);
        Assert.True(host.RunUntil(() => tutorial.Owner.ActiveInHierarchy, 600, Frame), "the crane tutorial did not open");
        int step = tutorial.count;
        Pause(host, ui);

        ModalProbe.Press(host, Key.Digit1);

        Assert.Equal(step, tutorial.count);
        // With the pause closed, the same key must advance the step. This shows that the pause
        // held the key back, not that the tutorial ignores it.
        ModalProbe.Press(host, Key.Escape);
        ModalProbe.Press(host, Key.Digit1);
        Assert.Equal(step + 1, tutorial.count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoButtonOutsideThePauseOrExitDialogReacts(bool exitDialog)
    {
        var (host, ui) = Level(4);
        host.Run(1f, Frame);
        Pause(host, ui);
        SceneObject dialog = ui.PauseMenu!;
        // The exit dialog is reached through the pause panel's own Menu button, and from then on
        // it is the dialog whose buttons may react.
        if (exitDialog)
        {
            Assert.True(dialog.FindDescendant("Menu")!.Get<Button>()!.Click());
            host.Step(Frame);
            dialog = ui.GameExit!;
        }

        Assert.Empty(ModalProbe.ButtonsReachedUnder(host, dialog));
        // Time must still stand at zero, so the probing has not resumed the game.
        Assert.Equal(0f, host.Clock.TimeScale);
    }
}
