using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;
using Sitework.Game.Play;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// Ends a level whose load has fallen off the site: a load below <see cref="LostBelow"/> has gone
/// over the edge of the ground, where no machine can fetch it back. Once more loads are lost than
/// the job can spare (<see cref="MaySpare"/>), the level is lost with a reason that says so, instead
/// of leaving the player with an objective that can never be met.
/// </summary>
public sealed class LoadLostWatch : Component
{
    /// <summary>Below this height a load has fallen off the site (the ground is at 0).</summary>
    public const float LostBelow = TippedRocksWatch.LostBelow;

    /// <summary>The loads the job needs.</summary>
    public List<SceneObject> Loads { get; } = [];

    /// <summary>How many of the loads the job can do without.</summary>
    public int MaySpare { get; set; }

    /// <summary>Whether the job still needs its loads (false once it is done with them).</summary>
    public Func<bool>? StillNeeded { get; set; }

    public int Lost { get; private set; }

    protected override void OnFrame()
    {
        if (GameManager.Instance.GameStatus is not null || StillNeeded?.Invoke() == false)
        {
            return;
        }

        Lost = 0;
        foreach (var load in Loads)
        {
            if (!load.IsDestroyed && load.Transform.Position.Y < LostBelow)
            {
                Lost++;
            }
        }

        if (Lost > MaySpare)
        {
            Log.Info($"{Lost} of the job's loads fell off the site; it cannot be finished.");
            GameManager.Instance.GameLoose(0, LossCause.LoadLost);
        }
    }
}
