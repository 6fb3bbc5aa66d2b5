using Sitework.Engine.Scenes;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>
/// The scenes before the gameplay scene, by name and build index. The consent scene opens first
/// and has no member of the game's scene list; the others use their list values as build indexes,
/// so the level selection is build index 2.
/// </summary>
public static class FrontEndScenes
{
    public const string Consent = "Consent";
    public const int ConsentIndex = 5;

    /// <summary>The scene the app opens with.</summary>
    public const string FirstScene = Consent;

    /// <summary>Registers the consent, splash, main menu, level selection and vehicle selection scenes.</summary>
    public static void RegisterAll(SceneLoader loader)
    {
        loader.Register(Consent, ConsentIndex, ConsentScene.Build);
        Register(loader, Play.Scenes.SplashScreen, SplashScene.Build);
        Register(loader, Play.Scenes.MainMenu, MainMenuScene.Build);
        Register(loader, Play.Scenes.LevelSelection, LevelSelectionScene.Build);
        Register(loader, Play.Scenes.PlayerSelection, PlayerSelectionScene.Build);
        StartFailurePanel.Watch(loader);
    }

    private static void Register(SceneLoader loader, Play.Scenes scene, Action<Scene> build) =>
        loader.Register(scene.ToString(), (int)scene, build);
}
