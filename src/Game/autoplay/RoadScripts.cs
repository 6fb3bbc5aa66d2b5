using System.Collections;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Autoplay;

/// <summary>The scripted player's plan for the road works levels.</summary>
public static class RoadScripts
{
    /// <summary>
    /// Hand over to the road vehicle in its bay, then follow the road's centre line (stopping at each
    /// bend, so the vehicle stays on the road and clear of the verges) and park in the bay at its end.
    /// </summary>
    public static IEnumerator BuildTheRoad(Autopilot pilot, RoadWorksParameters road)
    {
        var game = GameManager.Instance;
        var controller = LevelScripts.ControllerOf(pilot);
        var handoverBay = controller is null ? null : LevelScripts.CurrentFinishPoint(controller);
        if (handoverBay is null)
        {
            yield break;
        }

        int open = game.Objectives;
        var chosen = pilot.Driven;

        // Entering the bay hands over at once: stop steering towards the bay as soon as it has.
        var drive = pilot.DriveTo(handoverBay.Transform.Position, arriveRadius: 0.8f);
        while (pilot.Driven == chosen && drive.MoveNext())
        {
            yield return drive.Current;
        }

        yield return pilot.StopHere();
        yield return pilot.Until(() => (game.Objectives != open && pilot.Driven != chosen) || game.GameStatus is not null, 10f, "the hand-over");
        if (pilot.Failure is not null || game.GameStatus is not null)
        {
            yield break;
        }

        var centreLine = RoadWorksKind.Road(road).CentreLine;
        for (int i = 1; i < centreLine.Count - 1; i++)
        {
            yield return pilot.DriveTo(LevelScripts.OnGround(centreLine[i]), arriveRadius: 2f);
        }

        yield return LevelScripts.VisitFinishPoints(pilot);
    }
}
