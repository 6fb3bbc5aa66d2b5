using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
using Sitework.Game.Storage;

namespace Sitework.Desktop.Scenes;

/// <summary>The scenes the desktop game knows, and which one it opens first.</summary>
public static class StartupScenes
{
    public static readonly string Consent = GameScenes.FirstScene;
    public const string GamePlay = GamePlayScene.SceneName;
    public const string Sandbox = SandboxScene.Name;

    public static void RegisterAll(SceneLoader loader)
    {
        GameScenes.RegisterAll(loader);
    }

    /// <summary>The play mode and level within it for a global level number 1..30 (construction, road, destruction).</summary>
    public static (int Mode, int LevelInMode) ModeOf(int globalLevel) => LevelNumbers.Split(globalLevel);

    /// <summary>The scene to open first for these options, setting up the game state for a level when one is asked for.</summary>
    public static string FirstScene(SceneLoader loader, LaunchOptions options)
    {
        if (options.Sandbox)
        {
            return Sandbox;
        }

        if ((options.Level ?? options.Autoplay) is { } level)
        {
            if (loader.Has(GamePlay))
            {
                PrepareLevel(level);
                return GamePlay;
            }

            Log.Warning($"Level {level} cannot be started: the gameplay scene is not in this build.");
        }

        return Consent;
    }

    /// <summary>What the menus would have done before the gameplay scene: progress loaded, mode and level chosen.</summary>
    public static void PrepareLevel(int globalLevel)
    {
        var game = GameManager.Instance;
        SaveOnFirstUse.Load();

        var (mode, inMode) = ModeOf(globalLevel);
        game.current_mode = mode;
        game.CurrentLevel = inMode;
        Log.Info($"Starting straight into level {globalLevel} (mode {mode}, level {inMode} of the mode).");
    }
}
