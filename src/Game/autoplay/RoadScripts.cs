using System.Collections;
using System.Numerics;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Autoplay;

/// <summary>The scripted player's plans for the road mode levels (11..20) that need more than visiting each bay.</summary>
public static class RoadScripts
{
    /// <summary>The level's own script, or null when visiting the finish points in turn wins it.</summary>
    public static Func<Autopilot, IEnumerator>? For(int globalLevel) =>
        RoadWorks.PlanOf(globalLevel) is { } road ? pilot => BuildTheRoad(pilot, road) : null;

    /// <summary>
    /// Hand over to the road vehicle in its bay, then follow the road's centre line (stopping at each
    /// bend, so the vehicle stays on the road and clear of the verges) and park in the bay at its end.
    /// </summary>
    public static IEnumerator BuildTheRoad(Autopilot pilot, RoadWorksPiece road)
    {
        var game = GameManager.Instance;
        var controller = pilot.Scene.FindByTag(GameManager.ControllerTag)?.Get<Kesto_GameController>();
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

        for (int i = 1; i < road.CentreLine.Count - 1; i++)
        {
            var bend = road.CentreLine[i];
            yield return pilot.DriveTo(new Vector3(bend.X, 0f, bend.Y), arriveRadius: 2f);
        }

        yield return LevelScripts.VisitFinishPoints(pilot);
    }
}
