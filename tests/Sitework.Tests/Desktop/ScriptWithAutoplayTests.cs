/*
 * Runs an input script next to something else that holds keys, and checks that each leaves the
 * other's input alone. One test plays the whole game with its pilot while a script waits and asks
 * for a shot; the other watches two keys frame by frame.
 */
using Sitework.Desktop.Scripting;
using Sitework.Engine.Input;
using Sitework.Game.Gameplay;
using Sitework.Tests.Game;

namespace Sitework.Tests.Desktop;

/// <summary>A script (screenshots, waits) running beside the demo's scripted player must not take the controls from it.</summary>
public sealed class ScriptWithAutoplayTests : WholeGameTest
{
    private const float Frame = 1f / 30f;

    [Fact]
    public void TheScriptedPlayerWalksTheCraneTutorialWhileAScriptWaitsAndTakesShots()
    {
        var (host, pilot) = Start(4);
        var script = new ScriptPlayer(InputScript.Parse("wait 1\nshot a.png\nwait 30\nquit").Steps);
        var tutorial = host.ActiveScene!.FindComponents<Crane_Tutorial>(includeInactive: true).Single(t => t.iscrane);

        // At most 600 frames, or 20 s of game time. The script's 30 s wait outlasts that, so it is
        // still running throughout.
        for (int i = 0; i < 30 * 20 && tutorial.count < 3; i++)
        {
            script.Feed(host, Frame);
            // Nothing draws here, so the test clears the request itself.
            script.PendingShot = null;
            host.Step(Frame);
        }

        Assert.Null(pilot.Failure);
        Assert.True(tutorial.count >= 3, $"the tutorial stayed at step {tutorial.count}");
    }

    [Fact]
    public void AKeyStepPressesAndReleasesOnlyItsOwnKey()
    {
        var (host, _) = HostFixture.WithScene(_ => { });
        host.Input.SetKey(Key.W, true);
        var script = new ScriptPlayer(InputScript.Parse("key m\nwait 0.1").Steps);

        var seen = new List<(bool M, bool W)>();
        for (int i = 0; i < 4; i++)
        {
            script.Feed(host, HostFixture.Frame);
            // Read between Feed and Step: M is down for the first frame only, while W stays held.
            seen.Add((host.Input.IsHeld(Key.M), host.Input.IsHeld(Key.W)));
            host.Step(HostFixture.Frame);
        }

        Assert.Equal([(true, true), (false, true), (false, true), (false, true)], seen);
    }
}
