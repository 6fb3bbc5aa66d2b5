using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Replays;
using Sitework.Engine.Storage;
using Sitework.Game.Scenes;

namespace Sitework.Game.Replays;

/// <summary>Sets a host up to play a recorded run from its start.</summary>
public static class ReplayRun
{
    /// <summary>
    /// Restores what the run started from (its files in <paramref name="scratch"/>, emptied first so
    /// that a replay played again starts from the recorded files only), starts the gameplay scene the
    /// way the run started it and gives the player that plays its frames.
    /// </summary>
    public static ReplayPlayer Start(GameHost host, Replay replay, ScratchFolder scratch)
    {
        if (replay.GameVersion != RunRecorder.GameVersion)
        {
            Log.Warning($"This replay was recorded by version {LogText.Quote(replay.GameVersion)} of the game and is played by {RunRecorder.GameVersion}; it may play differently.");
        }

        scratch.Empty();
        RunStart.Restore(replay.StartState, scratch.Files);
        var player = new ReplayPlayer(host, replay);
        if (replay.StartsInFrame)
        {
            host.Scenes.Load(GamePlayScene.SceneName);
            player.Prepare();
        }
        else
        {
            player.Prepare();
            host.Scenes.LoadNow(GamePlayScene.SceneName);
        }

        return player;
    }
}
