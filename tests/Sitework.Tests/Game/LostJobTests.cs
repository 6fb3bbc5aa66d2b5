using System.Collections;
using System.Numerics;
using Sitework.Game.Autoplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Tests.Game;

/// <summary>A level whose job can no longer be done says what happened and ends, instead of leaving the player stuck.</summary>
public class LostJobTests : WholeGameTest
{
    private const float Frame = 1f / 30f;

    // The truck parks at the far bay as the level asks, then stops beside the rocks bay, with its bed
    // only partly over it, and tips.
    private static IEnumerator TipBesideTheBay(Autopilot pilot, float sideways)
    {
        var level = LevelCatalog.Current.Definition(29)!;
        var rig = ConstructionRig.Of(pilot.Scene)!;
        var bay = level.Objectives.Last(o => o.Goal == ObjectiveGoal.RocksBay).Bay!.Value;
        var stop = level.Objectives.First(o => o.Goal == ObjectiveGoal.Park).Bay!.Value;
        yield return pilot.Pause(0.3f);
        int open = GameManager.Instance.Objectives;
        yield return pilot.DriveTo(stop.Position, arriveRadius: 0.8f);
        yield return pilot.Until(() => GameManager.Instance.Objectives != open, 10f, "the bay on the way");
        yield return pilot.DriveTo(bay.Position + new Vector3(sideways, 0, -8.2f), arriveRadius: 0.8f, cruise: 3f);
        yield return pilot.StopHere();
        yield return pilot.PressOver(rig.DumpTruck.Raise, 4f);
        yield return pilot.Until(() => GameManager.Instance.GameStatus is not null, 20f, "the level to end");
    }

    [Fact]
    public void RocksTippedBesideTheBayEndTheLevelWithAReasonThatSaysSo()
    {
        var (host, pilot) = Start(29);
        pilot.Script = p => TipBesideTheBay(p, sideways: 4.2f);
        var controller = pilot.Scene.FindComponent<Kesto_GameController>()!;
        var watch = pilot.Scene.FindComponent<TippedRocksWatch>()!;

        Assert.True(host.RunUntil(() => controller.HasEnded, 30 * 120, Frame), pilot.Failure ?? pilot.Doing);
        host.Run(controller.GameLooseDelay + 0.5f, Frame);

        Assert.Equal(LevelOutcome.Lost, controller.Outcome);
        Assert.Equal(LossCause.RocksOutsideBay, GameManager.Instance.LastLossCause);
        Assert.True(watch.RocksOutOfPlay >= 3, $"only {watch.RocksOutOfPlay} rocks were out of play");
        Assert.True(controller.Game_Elements.LevelFailed!.ActiveInHierarchy);
        Assert.Equal(LossCauseText.RocksOutsideBay, controller.Game_Elements.GameOverText!.Text);
    }
}
