using Sitework.Engine.Storage;
using Sitework.Engine.Vehicles;
using Sitework.Game.Scenes.Hud;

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
        host.Run(0.2f, 1f / 30f);
        camera.CycleView();
        string chosen = camera.ViewName;
        host.Run(1.5f, 1f / 30f);

        Assert.Equal(chosen, camera.ViewName);
    }

    [Fact]
    public void TheCameraKeyHintShowsInTheFirstLevelPlayedAndNeverAgain()
    {
        int before = IntPrefs.Get(CameraHint.ShownKey, 0);
        IntPrefs.Set(CameraHint.ShownKey, 0);
        try
        {
            var (host, pilot) = Start(21);
            pilot.Script = null;
            var hint = pilot.Scene.FindComponents<CameraHint>().Single();
            host.Run(CameraHint.Delay + 0.5f, 1f / 30f);
            Assert.True(hint.Panel!.ActiveInHierarchy);
            Assert.Contains("press C", hint.Label!.Text);
            host.Run(CameraHint.ShowFor, 1f / 30f);
            Assert.False(hint.Panel.ActiveInHierarchy);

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
}
