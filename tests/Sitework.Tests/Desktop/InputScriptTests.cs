/*
 * Tests scripted input in three stages: InputScript.Parse turns text into steps or an error,
 * KeyMap.Parse turns a key's name into a Key, and ScriptPlayer plays the steps into a running
 * host. The parsing tests look only at the returned steps and message. The playing tests build a
 * small scene through HostFixture and pass it to the Step helper, which feeds the player before
 * each host step. A script that ends badly is seen through the player's Finished and Failure.
 */
using System.Numerics;
using Sitework.Desktop.InputDevices;
using Sitework.Desktop.Scripting;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.UI;

namespace Sitework.Tests.Desktop;

public class InputScriptTests
{
    [Fact]
    public void EveryStepIsRead()
    {
        var (steps, error) = InputScript.Parse("""
            # walk to the menu
            wait 2.5
            scene MainMenu 12
            scene SplashScreen
            click 640 400   # the play button

            press Yes | Accept
            key escape
            hold W 1.5
            move 10 20
            shot /tmp/a b.png
            quit
            """);
        Assert.Null(error);
        Assert.Equal(
            [StepKind.Wait, StepKind.Scene, StepKind.Scene, StepKind.Click, StepKind.Press, StepKind.Key, StepKind.Hold, StepKind.Move, StepKind.Shot, StepKind.Quit],
            steps.Select(s => s.Kind));
        // The checks index into the list of steps, where comments and blank lines take no place:
        // the click is the fourth step, so it is steps[3].
        Assert.Equal(2.5f, steps[0].Seconds);
        Assert.Equal(("MainMenu", 12f), (steps[1].Text, steps[1].Seconds));
        Assert.Equal(InputScript.DefaultSceneTimeout, steps[2].Seconds);
        Assert.Equal(new Vector2(640, 400), steps[3].Point);
        Assert.Equal(["Yes", "Accept"], steps[4].Choices);
        Assert.Equal(Key.Escape, steps[5].Key);
        Assert.Equal((Key.W, 1.5f), (steps[6].Key, steps[6].Seconds));
        Assert.Equal("/tmp/a b.png", steps[8].Text);
        Assert.Equal((5, 7), (steps[3].Line, steps[4].Line));
    }

    [Theory]
    [InlineData("wait", "line 1: wait needs a number of seconds")]
    [InlineData("wait -1", "line 1: wait needs")]
    [InlineData("\n\nclick 10", "line 3: click needs two pixel coordinates")]
    [InlineData("key Insert", "line 1: key needs one key name")]
    [InlineData("key 7", "line 1: key needs one key name")]
    [InlineData("hold W", "line 1: hold needs")]
    [InlineData("press", "line 1: press needs")]
    [InlineData("scene", "line 1: scene needs")]
    [InlineData("scene A soon", "line 1: the scene timeout")]
    [InlineData("jump 3", "line 1: unknown step 'jump'")]
    [InlineData("quit now", "line 1: quit takes nothing")]
    public void MistakesNameTheirLine(string script, string expected)
    {
        var (_, error) = InputScript.Parse(script);
        Assert.StartsWith(expected, error);
    }

    [Theory]
    [InlineData("Escape", Key.Escape)]
    [InlineData("esc", Key.Escape)]
    [InlineData("return", Key.Enter)]
    [InlineData("2", Key.Digit2)]
    [InlineData("f11", Key.F11)]
    [InlineData("shift", Key.LeftShift)]
    public void KeysAreNamedAsPlayersCallThem(string name, Key key) => Assert.Equal(key, KeyMap.Parse(name));

    /// <summary>
    /// Three buttons share one label, so only their state and place can decide the click. The label
    /// " Play " is matched by "play", so case and outer spaces do not count.
    /// </summary>
    [Fact]
    public void APressClicksTheUsableUncoveredButtonWithThatLabelThroughThePointer()
    {
        var clicks = new Dictionary<string, int>();
        var (host, _) = HostFixture.WithScene(scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.Add<UiCanvas>();
            void PlayButton(string name, float x, float y, bool usable)
            {
                var button = scene.Create(name, canvas);
                var b = button.Add<Button>();
                b.At(0, 0, x, y, 200, 60);
                button.Add<Picture>().At(0, 0, x, y, 200, 60);
                b.Interactable = usable;
                b.AddClickListener(() => clicks[name] = clicks.GetValueOrDefault(name) + 1);
                scene.Create("Text", button).Add<Label>(l => l.Text = " Play ").Stretch();
            }

            PlayButton("Wanted", 100, 100, usable: true);
            PlayButton("Disabled", 100, 300, usable: false);
            PlayButton("Covered", 600, 100, usable: true);
            // Created last, so it lies over the buttons before it. It spans 590 to 830 across and
            // 90 to 180 down, which hides the whole of Covered (600 to 800, 100 to 160).
            scene.Create("Overlay", canvas).Add<Picture>().At(0, 0, 590, 90, 240, 90);
        });
        var player = new ScriptPlayer(InputScript.Parse("press play|start\nwait 0.1").Steps);

        Step(host, player, frames: 3);

        // Clicks are counted by button name, so a second click on Wanted or a click on another
        // button would both break this.
        Assert.Equal(new Dictionary<string, int> { ["Wanted"] = 1 }, clicks);
        Step(host, player, frames: 10);
        Assert.True(player.Finished);
        Assert.Null(player.Failure);
        Assert.Single(clicks);
    }

    [Fact]
    public void AScriptFailsWhenItsSceneNeverShows()
    {
        var (host, _) = HostFixture.WithScene(_ => { }, name: "Consent");
        var player = new ScriptPlayer(InputScript.Parse("scene Consent 1\nscene MainMenu 0.5\nquit").Steps);

        Step(host, player, frames: 60);

        Assert.True(player.Finished);
        Assert.Contains("line 2: scene 'MainMenu' did not show within 0.5 s (showing: Consent)", player.Failure);
    }

    /// <summary>
    /// Feeds before stepping, so the input a script sets is there for the host step that follows in
    /// the same frame.
    /// </summary>
    private static void Step(GameHost host, ScriptPlayer player, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            player.Feed(host, HostFixture.Frame);
            host.Step(HostFixture.Frame);
        }
    }
}
