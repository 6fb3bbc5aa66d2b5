/*
 * Runs a level with scripts that get nowhere and checks the watchdog's report. The test builds the
 * host, scene and player itself so it can set the watchdog's limit, then compares the logged
 * error, the Stall text and the on-screen notice, which must all agree.
 */
using System.Collections;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.UI;
using Sitework.Game.Autoplay;
using Sitework.Game.Scenes;

namespace Sitework.Tests.Game;

/// <summary>A scripted player that stops making progress says so, once, with why and where.</summary>
public class ScriptWatchdogTests : WholeGameTest
{
    private const float Frame = 1f / 30f;

    private static IEnumerator WaitForever(Autopilot pilot)
    {
        // The 1000 s timeout lies far beyond the 29 s played, so the script is still waiting when
        // the watchdog speaks.
        yield return pilot.Until(() => false, 1000f, "something that never comes");
    }

    private static IEnumerator GiveUpAtOnce(Autopilot pilot)
    {
        // Gives up after 1 s and the script then ends, which covers the other reason for a stall.
        yield return pilot.Until(() => false, 1f, "the first bay");
    }

    public static TheoryData<string, string[]> Stalls() => new()
    {
        { nameof(WaitForever), ["no objective done for 20 s", "waiting for something that never comes", "goal 'Bay' at ("] },
        { nameof(GiveUpAtOnce), ["the script ended with the level still open", "gave up waiting for the first bay"] },
    };

    [Theory]
    [MemberData(nameof(Stalls))]
    public void AStalledPlayerIsReportedOnceWithWhyAndWhere(string script, string[] said)
    {
        using var log = new LogRecorder();
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        ChooseLevel(1);
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        var player = scene.Create("Autopilot");
        var watchdog = player.Add<ScriptWatchdog>(w => w.Limit = 20f);
        player.Add<Autopilot>(a => a.Script = script == nameof(WaitForever) ? WaitForever : GiveUpAtOnce);

        // One second under the limit of 20. Only the waiting script must still be unreported here,
        // as the other has ended long before.
        host.Run(19f, Frame);
        if (script == nameof(WaitForever))
        {
            Assert.Null(watchdog.Stall);
        }

        host.Run(10f, Frame);

        // By now 29 s have passed, 9 beyond the limit, so a watchdog that repeated its report each
        // step would leave more than one error and fail here.
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Equal(watchdog.Stall, error);
        Assert.StartsWith("Scripted player stalled in level 1: ", error);
        Assert.All(said, part => Assert.Contains(part, error));

        // Whoever watches the window reads it too.
        var notice = scene.FindByName(ScriptWatchdog.NoticeName);
        Assert.NotNull(notice);
        Assert.Contains(notice.SelfAndDescendants().Select(o => o.Get<Label>()?.Text), t => t == error);
    }
}
