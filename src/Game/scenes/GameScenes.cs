using Sitework.Engine.Scenes;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.FrontEnd;

namespace Sitework.Game.Scenes;

/// <summary>Every scene of the game, registered in one call by the desktop app and the tests.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with.</summary>
    public static string FirstScene => FrontEndScenes.FirstScene;

    public static void RegisterAll(SceneLoader loader)
    {
        FrontEndScenes.RegisterAll(loader);
        GamePlayScene.Register(loader, ConstructionStage, new GoalGuidance(), MarksStage);
        loader.Register(SandboxScene.Name, -1, SandboxScene.Build);
    }

    /// <summary>Keeps the marks a won level earns, for its tile in the level selection.</summary>
    public static readonly IGameplaySceneStage MarksStage = new GameplayStage(context =>
        context.Scene.Create("Level Marks").Add<Frontend.LevelMarksRecorder>(r => r.Controller = context.Controller));

    /// <summary>The crane, the excavator, the mode's trucks and the gameplay manager, added to the gameplay scene.</summary>
    /// <remarks>The levels' own content, built after it, uses its parts.</remarks>
    public static readonly IGameplaySceneStage ConstructionStage = new GameplayStage(context =>
        context.Rig = ConstructionRig.Build(context.Scene, new ConstructionRigOptions
        {
            Camera = context.FollowCamera,
            Hud = context.Hud.HudCanvas,
        }));
}
