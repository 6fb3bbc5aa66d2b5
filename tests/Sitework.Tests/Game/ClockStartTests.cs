/*
 * Starts a timed level, checks that LevelTime stands still for four seconds under the job box,
 * then ends the wait in one of three ways and checks that the time runs down. The autopilot's
 * script is removed, so only the test acts.
 */
using Sitework.Engine.Input;
using Sitework.Engine.UI;
using Sitework.Game.Gameplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Hud;

namespace Sitework.Tests.Game;

/// <summary>A timed level's clock starts when the player can first act, not while the "Your job" box is being read.</summary>
public class ClockStartTests : WholeGameTest
{
    private const float Frame = 1f / 30f;

    public enum FirstAct
    {
        OkOnTheJobBox,
        GasKey,
        BoxFadesByItself,
    }

    [Theory]
    [InlineData(16, FirstAct.OkOnTheJobBox)]
    [InlineData(16, FirstAct.GasKey)]
    [InlineData(27, FirstAct.BoxFadesByItself)]
    public void TheClockHoldsWhileTheJobBoxIsReadAndRunsFromTheFirstAct(int globalLevel, FirstAct act)
    {
        var (host, pilot) = Start(globalLevel);
        pilot.Script = null;
        var scene = pilot.Scene;
        var controller = scene.FindComponent<Kesto_GameController>()!;
        var box = scene.FindComponent<GamePlay_Manager>()!.instruction_box_parent!;
        host.Run(0.2f, Frame);
        Assert.True(controller.IsTimed && box.ActiveInHierarchy, "the level should be timed and open with the job box");
        float atStart = controller.LevelTime;

        host.Run(4f, Frame);
        Assert.Equal(atStart, controller.LevelTime);

        switch (act)
        {
            case FirstAct.OkOnTheJobBox:
                Assert.True(box.FindDescendant("Got It")!.Get<Button>()!.Click());
                break;
            case FirstAct.GasKey:
                // W stays down through the run after the switch, so the frames there see the
                // press.
                host.Input.SetKey(Key.W, true);
                break;
            case FirstAct.BoxFadesByItself:
                var fade = box.Get<FadeAway>()!;
                // The frame limit is the box's own show and fade time plus one second, divided by
                // the frame length.
                Assert.True(host.RunUntil(() => !box.ActiveInHierarchy, (int)((fade.ShowFor + fade.FadeTime + 1f) / Frame), Frame));
                Assert.Equal(atStart, controller.LevelTime);
                break;
        }

        host.Run(3.05f, Frame);
        host.Input.SetKey(Key.W, false);
        // LevelTime counts down, so the difference is the time used: about three seconds, with one
        // second's leeway either way.
        Assert.InRange(atStart - controller.LevelTime, 2f, 4f);
    }
}
