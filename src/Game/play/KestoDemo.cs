using Sitework.Engine.Scenes;

namespace Sitework.Game.Play;

/// <summary>Designer wiring: lets buttons and animation events in a scene report to the game state.</summary>
public sealed class KestoDemo : Component
{
    public void TaskComplete() => GameManager.Instance.TaskComplete();

    public void GameLoose(int index) => GameManager.Instance.GameLoose(index);

    public void PauseTimer() => GameManager.Instance.PauseTimer();

    public void ResumeTimer() => GameManager.Instance.ResumeTimer();

    public void SwitchPlayer(int index) => GameManager.Instance.SwitchPlayer(index, true);
}
