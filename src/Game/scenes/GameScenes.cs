using Sitework.Engine.Scenes;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Editor;
using Sitework.Game.Scenes.FrontEnd;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes;

/// <summary>Every scene of the game, registered in one call by the desktop app and the tests.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with.</summary>
    public static string FirstScene => FrontEndScenes.FirstScene;

    /// <summary>
    /// Registers every scene; the custom levels are the data folder's and <paramref name="customLevels"/>'s
    /// folders. Gives back the level editor's session of this host, which the command line's
    /// <c>--edit</c> opens a file in.
    /// </summary>
    public static LevelWorkbench RegisterAll(SceneLoader loader, CustomLevels? customLevels = null)
    {
        var custom = customLevels ?? new CustomLevels();
        var editor = new LevelWorkbench(custom);
        FrontEndScenes.RegisterAll(loader);
        var gameplay = GamePlayScene.Register(loader, ConstructionStage, new GoalGuidance(), MarksStage(editor), EditorTestPlay.Stage(editor), Ghosts.GhostStage.Stage(editor), Records.RecordsStage.Stage(editor));
        gameplay.CustomSequence = custom.Catalog;
        loader.Register(SandboxScene.Name, -1, SandboxScene.Build);
        loader.Register(CustomLevelsScene.Name, -1, scene => CustomLevelsScene.Build(scene, custom, editor));
        loader.Register(CustomLevelsScene.EarthworksName, -1, scene => CustomLevelsScene.BuildEarthworks(scene, editor));
        loader.Register(LevelEditorScene.Name, -1, scene => LevelEditorScene.Build(scene, editor));
        loader.Register(Records.RecordsScene.Name, -1, Records.RecordsScene.Build);
        return editor;
    }

    /// <summary>
    /// Keeps the marks a won level earns, for its tile in the level selection (a custom level's, in
    /// its own progress file); a test play from the level editor earns none.
    /// </summary>
    public static IGameplaySceneStage MarksStage(LevelWorkbench editor) => new GameplayStage(context =>
        context.Scene.Create("Level Marks").Add<Frontend.LevelMarksRecorder>(r =>
        {
            r.Controller = context.Controller;
            r.CustomWon = (level, marks, seconds) =>
            {
                if (!editor.IsTestPlay(level))
                {
                    Storage.CustomLevelProgress.Won(level, marks, seconds);
                }
            };
        }));

    /// <summary>The crane, the excavator, the mode's trucks and the gameplay manager, added to the gameplay scene.</summary>
    /// <remarks>The levels' own content, built after it, uses its parts.</remarks>
    public static readonly IGameplaySceneStage ConstructionStage = new GameplayStage(context =>
        context.Rig = ConstructionRig.Build(context.Scene, new ConstructionRigOptions
        {
            Camera = context.FollowCamera,
            Hud = context.Hud.HudCanvas,
        }));
}
