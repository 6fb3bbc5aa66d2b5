using Sitework.Engine.Scenes;

namespace Sitework.Game.Play;

/// <summary>The level controller of the gameplay scene. (Being built: the full controller lands with level play.)</summary>
public sealed class Kesto_GameController : Component
{
    public bool TimerPaused = false;

    public void OnLevelCheck(int reasonIndex)
    {
    }

    public void SwitchPlayer(int PlayerIndex, bool isActive)
    {
    }
}
