/*
 * Checks in which frame a key or pointer edge set through host.Input can be seen, and for how
 * long. ScriptedPresser runs a test's iterator as a routine, so input can be set or read from
 * inside a frame, while the test body does the same between steps. WentDown and WentUp report the
 * change, IsHeld the lasting state.
 */
using System.Collections;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Tests.Engine;

/// <summary>Presses and releases made from inside a frame (a routine, a component) are seen by the next frame.</summary>
public class InputEdgeTests
{
    private sealed class ScriptedPresser : Component
    {
        /// <summary>
        /// Has to be set in the Add callback, before OnStart reads it; left null, no routine
        /// starts.
        /// </summary>
        public Func<IEnumerator>? Script { get; set; }

        protected override void OnStart()
        {
            if (Script is not null)
            {
                StartRoutine(Script());
            }
        }
    }

    [Fact]
    public void AButtonTappedFromARoutineIsPressedAndClickedOnce()
    {
        Button button = null!;
        int pressed = 0, clicks = 0;
        var (host, scene) = HostFixture.WithScene(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<UiCanvas>();
            button = s.Create("Button", canvas).Add<Button>(b => b.At(0, 0, 100, 100, 80, 40));
        });
        button.Pressed += () => pressed++;
        button.AddClickListener(() => clicks++);
        IEnumerator Tap()
        {
            // The pointer works in screen pixels, so the button's centre is converted from canvas
            // units. Each yield return null waits for the next frame, which gives move, press and
            // release a frame of their own.
            host.Input.MovePointer(host.Ui.CanvasToScreen(button.Rect.Center));
            yield return null;
            host.Input.SetPointerButton(PointerButton.Primary, true);
            yield return null;
            host.Input.SetPointerButton(PointerButton.Primary, false);
        }

        scene.Create("Presser").Add<ScriptedPresser>(p => p.Script = Tap);
        host.Run(0.2f, HostFixture.Frame);

        Assert.Equal((1, 1), (pressed, clicks));
    }

    [Fact]
    public void EdgesSetBetweenFramesAreSeenByTheNextFrameOnlyAndHeldStateIsImmediate()
    {
        var (host, scene) = HostFixture.WithScene(_ => { });
        var seen = new List<bool>();
        scene.Create("Reader").Add<ScriptedPresser>(p => p.Script = Read);
        IEnumerator Read()
        {
            // The loop has no end of its own; it adds one reading per frame for as long as the
            // host is stepped.
            while (true)
            {
                seen.Add(host.Input.WentDown(Key.Q));
                yield return null;
            }
        }

        // The first frame reads false before Q is pressed. The next three read true, false, false,
        // although the key stays down throughout.
        host.Step(HostFixture.Frame);
        host.Input.SetKey(Key.Q, true);
        Assert.True(host.Input.IsHeld(Key.Q));
        host.Run(3 * HostFixture.Frame, HostFixture.Frame);

        Assert.Equal([false, true, false, false], seen);
    }

    [Fact]
    public void ReleasingAKeyThatWasNotHeldReportsNoRelease()
    {
        var (host, _) = HostFixture.WithScene(_ => { });
        host.Input.SetKey(Key.Q, true);
        host.Step(HostFixture.Frame);

        // An unfocused window releases everything each frame; only the key that was held goes up, and only once.
        host.Input.SetKey(Key.E, false);
        // Q was held, so its release can be read at once, without a step between. E and Enter were
        // not, so they report nothing.
        host.Input.ReleaseAll();
        Assert.True(host.Input.WentUp(Key.Q));
        Assert.False(host.Input.WentUp(Key.E));
        Assert.False(host.Input.WentUp(Key.Enter));
        host.Step(HostFixture.Frame);

        // Q is already up after the step, so a second ReleaseAll makes no new edge.
        host.Input.ReleaseAll();
        Assert.False(host.Input.WentUp(Key.Q));
    }
}
