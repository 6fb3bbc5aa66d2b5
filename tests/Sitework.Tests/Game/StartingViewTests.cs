/*
 * Starts whole levels and checks which view the follow camera picks, that a player's own choice
 * outlasts that pick, when the camera key hint appears, and how far off the camera stands from
 * different machines. Tests clear the autopilot's script after Start so that it does not play the
 * level. The hint test also depends on a stored preference, which carries over from one started
 * game to the next.
 */
using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Engine.Storage;
using Sitework.Engine.Vehicles;
using Sitework.Game.Gameplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Scenes.Vehicles;

namespace Sitework.Tests.Game;

/// <summary>Each level starts in the camera view that suits its work, and a new player is told once about the C key.</summary>
public class StartingViewTests : WholeGameTest
{
    [Theory]
    [InlineData(1, "chase")]
    [InlineData(11, "chase")]
    [InlineData(21, "high chase")]
    [InlineData(24, "high chase")] // the excavator's breaker
    [InlineData(30, "high chase")]
    public void TheLevelStartsInTheViewThatSuitsItsWork(int globalLevel, string view)
    {
        var (host, pilot) = Start(globalLevel);
        pilot.Script = null;
        host.Run(1.5f, 1f / 30f);

        Assert.Equal(view, pilot.Scene.FindComponent<FollowCamera>()!.ViewName);
    }

    [Fact]
    public void ThePlayersOwnViewChoiceIsKept()
    {
        var (host, pilot) = Start(21);
        pilot.Script = null;
        var camera = pilot.Scene.FindComponent<FollowCamera>()!;
        // The view is changed early, at 0.2 s, and the run then passes the 1.5 s after which the
        // test above expects the level's own view, so a late automatic choice would show up here.
        host.Run(0.2f, 1f / 30f);
        camera.CycleView();
        string chosen = camera.ViewName;
        host.Run(1.5f, 1f / 30f);

        Assert.Equal(chosen, camera.ViewName);
    }

    [Fact]
    public void TheCameraKeyHintShowsInTheFirstLevelPlayedAndNeverAgain()
    {
        // The stored value is kept and put back in the finally block, so a failed assertion cannot
        // leave the hint marked differently for other tests.
        int before = IntPrefs.Get(CameraHint.ShownKey, 0);
        IntPrefs.Set(CameraHint.ShownKey, 0);
        try
        {
            var (host, pilot) = Start(21);
            pilot.Script = null;
            var hint = pilot.Scene.FindComponents<CameraHint>().Single();

            // One hint at a time: it waits while the job card and then the swipe hint are up.
            host.Run(CameraHint.Delay + 0.5f, 1f / 30f);
            // More than the hint's own delay has passed, so it is the card that holds it back, not
            // the delay.
            Assert.False(hint.Panel!.ActiveInHierarchy, "the camera hint joined the job card");
            // Waits up to 900 frames, 30 s, until no active hint has an order below the camera's;
            // the delay is then run again before the hint is expected.
            Assert.True(host.RunUntil(() => !pilot.Scene.AllObjects().Any(o => o.Get<HudHint>() is { Order: < HintOrder.Camera } && o.ActiveInHierarchy), 30 * 30, 1f / 30f),
                "the earlier hints never went");
            host.Run(CameraHint.Delay + 0.5f, 1f / 30f);
            Assert.True(hint.Panel!.ActiveInHierarchy);
            Assert.Contains("press C", hint.Label!.Text);
            host.Run(CameraHint.ShowFor, 1f / 30f);
            Assert.False(hint.Panel.ActiveInHierarchy);

            // A second game with its own host and scene: just the stored preference can tell it
            // that the hint was shown.
            var (again, secondPilot) = Start(22);
            secondPilot.Script = null;
            var second = secondPilot.Scene.FindComponents<CameraHint>().Single();
            again.Run(CameraHint.Delay + 1f, 1f / 30f);
            Assert.False(second.Panel!.ActiveInHierarchy);
        }
        finally
        {
            IntPrefs.Set(CameraHint.ShownKey, before);
        }
    }

    [Fact]
    public void InTheHighViewTheChosenLoaderIsFollowedFromNearerAndTheSkidSteerNearerStill()
    {
        float Reach(int player)
        {
            // The machine is chosen before Start, because the level is loaded there.
            GameManager.Instance.CurrentPlayer = player;
            var (host, pilot) = Start(21);
            pilot.Script = null;
            host.Run(3f, 1f / 30f);
            var camera = pilot.Scene.FindComponent<FollowCamera>()!;
            Assert.Equal(StartingCameraView.HighView, camera.ViewName);
            return Vector3.Distance(camera.Transform.Position, camera.Target!.Transform.Position);
        }

        var high = new FollowCamera().Views[1];
        // Straight-line distance from the view's unadjusted figures: a distance of 8 and a height
        // of 6 would give 10, and the loader would then have to be followed from 6 to 8.5.
        float unframed = new Vector2(high.Distance, high.Height).Length();
        float loader = Reach(0);
        float skidSteer = Reach(1);
        Assert.InRange(loader, unframed * 0.6f, unframed * 0.85f);
        Assert.True(skidSteer < loader * 0.9f, $"the skid steer is followed from {skidSteer:0.0} m, the loader from {loader:0.0} m");
    }

    public static TheoryData<string, string> FramedMachines() => new()
    {
        { "chase", "transport truck" },
        { StartingCameraView.HighView, "excavator" },
    };

    /// <summary>Each view frames the machine it was set for with its own figures: the sizes written down match the models.</summary>
    [Theory]
    [MemberData(nameof(FramedMachines))]
    public void EachViewKeepsItsOwnFiguresForTheMachineItWasSetFor(string viewName, string machine)
    {
        var (host, pilot) = Start(1);
        pilot.Script = null;
        var scene = pilot.Scene;
        // The level supplies just the scene and camera; the machine measured is a separate one
        // built at (80, 0, 80).
        var model = machine == "excavator"
            ? CraneAndExcavator.Excavator(scene, "measured", new Vector3(80, 0, 80), 0f)
            : WorkVehicles.TransportTruck(scene, "measured", new Vector3(80, 0, 80), 0f);
        host.Step(1f / 30f);
        var camera = scene.FindComponent<FollowCamera>()!;
        var view = camera.Views.Single(v => v.Name == viewName);

        Assert.NotNull(MachineBounds.Of(model));
        // Framing this machine must give back the view's own distance to within 2%, so changing
        // the model's size or the view's figures alone can break the match.
        Assert.Equal(view.Distance, camera.Framed(view, model).Distance, 0.02f * view.Distance);
    }
}
