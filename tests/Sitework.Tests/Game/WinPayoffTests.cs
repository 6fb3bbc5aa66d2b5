using Sitework.Game.Play;
using Sitework.Game.World;

namespace Sitework.Tests.Game;

/// <summary>The level complete panel waits until the win has played out on screen.</summary>
public class WinPayoffTests : WholeGameTest
{
    [Theory]
    [InlineData(1)] // the house stage rises
    [InlineData(11)] // the road is laid
    [InlineData(26)] // the rocks tip out of the dump truck
    public void TheCompletePanelShowsOnlyOnceRocksRestAndBuildingsStandOrAfterTheLongestWait(int globalLevel)
    {
        var (host, pilot) = Start(globalLevel);
        var controller = pilot.Scene.FindByTag(GameManager.ControllerTag)!.Get<Kesto_GameController>()!;
        var panel = controller.Game_Elements!.LevelComplete!;
        Assert.True(host.RunUntil(() => controller.HasEnded, maxFrames: 30 * 60 * 3, frameTime: 1f / 30f), pilot.Failure);
        double ended = host.Clock.TimeSinceStart;

        Assert.True(host.RunUntil(() => panel.ActiveInHierarchy, maxFrames: 30 * 10, frameTime: 1f / 30f), "the panel never showed");
        double waited = host.Clock.TimeSinceStart - ended;

        Assert.True(waited >= controller.GameWinDelay - 0.05f, $"the panel came after only {waited:0.00} s");
        Assert.True(!Payoff.StillPlaying(pilot.Scene) || waited >= controller.GameWinDelay + Payoff.MaxWait - 0.05f, "the panel covers a win still playing out");
    }
}
