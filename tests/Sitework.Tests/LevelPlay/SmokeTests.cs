/*
 * Starts level 1, prints what the log holds by then to the console, wins by parking and expects
 * the completion panel with no error logged.
 */
using Sitework.Engine.Diagnostics;

namespace Sitework.Tests.LevelPlay;

public sealed class SmokeTests : IDisposable
{
    private readonly LevelPlayFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Level1()
    {
        f.Start(0, 1);
        foreach (var e in f.Log.Entries)
        {
            Console.WriteLine(e.Level + " " + e.Message);
        }

        f.WinByParking();
        f.Run(5);
        Assert.True(f.Shown(f.Ui.LevelComplete));
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }
}
