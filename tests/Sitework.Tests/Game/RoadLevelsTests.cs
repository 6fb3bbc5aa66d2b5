using Sitework.Engine.Scenes;
using Sitework.Engine.Services;
using Sitework.Engine.Tweens;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Storage;
using Sitework.Tests.Storage;

namespace Sitework.Tests.Game;

/// <summary>
/// The road levels as played by the scripted player: the hand-over bay gives the driving to the
/// level's own road vehicle, and the road is built piece by piece as that vehicle passes.
/// </summary>
public class RoadLevelsTests : WholeGameTest
{
    [Theory]
    [InlineData(11, RoadWork.Pour)]
    [InlineData(17, RoadWork.Roll)]
    [InlineData(20, RoadWork.Paint)]
    public void TheRoadVehicleTakesOverAndBuildsEveryPieceItPasses(int globalLevel, RoadWork work)
    {
        var (host, pilot) = Start(globalLevel);
        var game = GameManager.Instance;
        var scene = pilot.Scene;
        var rig = ConstructionRig.Of(scene)!;
        var level = LevelCatalog.Current.Definition(globalLevel)!;
        var road = level.Own<RoadWorksParameters>();
        var roadVehicle = RoadWorksKind.VehicleOf(rig, level)!;
        var pieces = scene.FindByName("Level_" + globalLevel)!.SelfAndDescendants()
            .Where(o => o.Name == RoadWorksPiece.PieceName)
            .Select(o => o.Get<TweenAnimation>()!)
            .ToList();
        Assert.Equal(work, road.Work);
        Assert.True(pieces.Count >= 10, $"only {pieces.Count} road pieces");

        // Before the hand-over the road vehicle waits: at most the pieces under it are laid.
        host.RunUntil(() => game.Objectives < 2, maxFrames: 30 * 30, frameTime: 1f / 30f);
        Assert.Same(roadVehicle, Vehicle.CurrentOf(scene)?.Owner);
        Assert.InRange(pieces.Count(p => p.PlayCount > 0), 0, 2);

        bool won = host.RunUntil(() => game.Objectives == 0 && game.GameStatus is null, maxFrames: 30 * 120, frameTime: 1f / 30f);
        Assert.True(won, $"level {globalLevel} not won: status {game.GameStatus ?? "running"}, pilot: {pilot.Failure ?? "no failure"}");
        Assert.All(pieces, p => Assert.True(p.PlayCount > 0, "a road piece the vehicle passed was not built"));
        Assert.True(host.Audio.PlayedOnce.Count(n => n == Sitework.Game.Audio.GameSounds.Build) >= pieces.Count, "each piece should tick as it builds");
    }
}
