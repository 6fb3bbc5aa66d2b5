namespace Sitework.Game.Play;

/// <summary>The game's scenes; a member's name is the name its scene is loaded by.</summary>
public enum Scenes
{
    SplashScreen = 0,
    MainMenu = 1,
    LevelSelection = 2,
    PlayerSelection = 3,
    GamePlay = 4,
}
