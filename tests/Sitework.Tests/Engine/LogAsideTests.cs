using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;

namespace Sitework.Tests.Engine;

/// <summary>
/// A game stepped beside the player's (a ghost run) has a host of its own that speaks aside: while
/// it is current its information stays out of the log and its warnings and errors carry its name;
/// with the player's host current again the log reads plainly.
/// </summary>
public sealed class LogAsideTests : IDisposable
{
    private readonly GameHost? before = GameHost.HasCurrent ? GameHost.Current : null;
    private readonly LogRecorder log = new();

    public void Dispose()
    {
        log.Dispose();
        before?.MakeCurrent();
    }

    [Fact]
    public void TheHostBesideThePlayersKeepsItsNewsOutAndMarksItsTrouble()
    {
        var players = new GameHost();
        var ghost = new GameHost { LogAside = new LogAside("ghost") };

        Log.Info("the ghost's step");
        Log.Warning("the ghost's level file is odd");
        Log.Error("the ghost's replay broke");
        players.MakeCurrent();
        Log.Info("the player's step");
        Log.Warning("the player's save is odd");
        ghost.MakeCurrent();
        Log.Info("the ghost again");

        Assert.Equal(["the player's step"], log.Messages(LogLevel.Information));
        Assert.Equal(["ghost: the ghost's level file is odd", "the player's save is odd"], log.Messages(LogLevel.Warning));
        Assert.Equal(["ghost: the ghost's replay broke"], log.Messages(LogLevel.Error));
    }
}
