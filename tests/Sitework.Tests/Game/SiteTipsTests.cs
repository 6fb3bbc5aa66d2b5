/*
 * Plays level 3 through its three tips with the scripted player switched off, so that just the
 * test's own key presses act. Each pass waits for a tip's button, checks that the displayed time
 * has not moved, clicks, then holds W to show the machine stays put. After the last tip the same
 * key and the running clock prove that both holds are released.
 */
using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;

namespace Sitework.Tests.Game;

/// <summary>Level 3's site tips: one OK button at a time, and reading them costs none of the countdown while the machine waits too.</summary>
public class SiteTipsTests : WholeGameTest
{
    private const float Frame = 1f / 30f;

    [Fact]
    public void WhileTheTipsShowOnlyTheirOkButtonShowsAndTheClockHoldsUntilTheLastIsRead()
    {
        var (host, pilot) = Start(3);
        pilot.Owner.Active = false;
        var scene = pilot.Scene;
        var controller = scene.FindByTag(GameManager.ControllerTag)!.Get<Kesto_GameController>()!;
        var tips = scene.FindByName("Hint Messages")!;
        host.Run(0.5f, Frame);
        string startTime = controller.TimeText;
        var machine = Vehicle.CurrentOf(scene)!;
        var startPlace = machine.Transform.Position;

        // Searches the scene afresh on each call. The active check covers both names, since "or"
        // joins the two name patterns.
        IEnumerable<Button> OkButtons() => scene.FindComponents<Button>().Where(b => b.Owner.ActiveInHierarchy && b.Owner.Name is "OK" or "Got It");
        for (int tip = 1; tip <= 3; tip++)
        {
            // 30 * 5 frames of 1/30 s allow five seconds for each tip.
            Assert.True(host.RunUntil(() => OkButtons().Any(), 30 * 5, Frame), $"tip {tip} did not show");
            var ok = Assert.Single(OkButtons());
            Assert.True(tips.SelfAndDescendants().Contains(ok.Owner), "the OK button showing is not the tip's");
            host.Run(2f, Frame);
            Assert.Equal(startTime, controller.TimeText);
            Assert.True(ok.Click());

            // Between tips too, the gas moves nothing: the clock is held, so the machine is.
            host.Input.SetKey(Key.W, true);
            host.Run(1.5f, Frame);
            host.Input.SetKey(Key.W, false);
            // Measured from the place before the first tip, so small drifts over all three passes
            // must together stay under 0.3 m.
            Assert.True(Vector3.Distance(startPlace, machine.Transform.Position) < 0.3f, $"the machine moved to {machine.Transform.Position} during the tips");
            Assert.Null(GameManager.Instance.GameStatus);
        }

        Assert.True(host.RunUntil(() => GameManager.Instance.Objectives < controller.CurrentLevelData!.Objectives.Length, 30 * 5, Frame));
        host.Run(3f, Frame);
        Assert.NotEqual(startTime, controller.TimeText);
        Assert.False(controller.TimerPaused);

        // Once the tips are read, the machine drives.
        host.Input.SetKey(Key.W, true);
        host.Run(1.5f, Frame);
        host.Input.SetKey(Key.W, false);
        Assert.True(Vector3.Distance(startPlace, machine.Transform.Position) > 1f, "the machine does not drive after the tips");
    }
}
