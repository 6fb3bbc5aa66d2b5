/*
 * Feeds events through host.Input.Enqueue, as opposed to setting the state directly, and steps the
 * host to see what a frame makes of them. Events queued before a step belong to that step, even a
 * press and a release of the same button. The last test covers ButtonHistory.Transitions, which
 * works out the order of changes from a button's state at both ends of a frame and its counts.
 */
using System.Numerics;
using Sitework.Desktop.InputDevices;
using Sitework.Engine.Input;
using Sitework.Engine.UI;

namespace Sitework.Tests.Engine;

/// <summary>Presses and releases queued by the window become the frame's input, a quick tap included.</summary>
public class InputQueueTests
{
    [Fact]
    public void APressAndReleaseQueuedInOneFrameClickTheButtonOnce()
    {
        Button button = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<UiCanvas>();
            button = s.Create("Play", canvas).Add<Button>(b => b.At(0, 0, 100, 100, 80, 40));
        });
        int clicks = 0;
        button.AddClickListener(() => clicks++);
        host.Step(HostFixture.Frame);

        var at = host.Ui.CanvasToScreen(button.Rect.Center);
        for (int tap = 0; tap < 4; tap++)
        {
            host.Input.Enqueue(InputEvent.PointerDown(PointerButton.Primary, at));
            // Both events wait in the queue for a single step. If only the final state were kept,
            // the button would look untouched and the tap would be lost.
            host.Input.Enqueue(InputEvent.PointerUp(PointerButton.Primary, at));
            host.Step(HostFixture.Frame);
            // An empty frame after each tap lets its edges pass before the next one begins.
            host.Step(HostFixture.Frame);
        }

        Assert.Equal(4, clicks);
        Assert.False(host.Input.IsHeld(PointerButton.Primary));
    }

    [Fact]
    public void AKeyTappedWithinOneFrameWentDownAndUpInThatFrameOnly()
    {
        var (host, _) = HostFixture.WithScene(_ => { });
        host.Input.Enqueue(InputEvent.KeyDown(Key.C));
        host.Input.Enqueue(InputEvent.KeyUp(Key.C));

        var seen = new List<(bool Down, bool Up, bool Held)>();
        // The probe reads from inside the frame, where game code would see these edges.
        host.Scenes.Active!.Create("Reader").Add<FrameProbe>(p => p.Probe = () => seen.Add((host.Input.WentDown(Key.C), host.Input.WentUp(Key.C), host.Input.IsHeld(Key.C))));
        host.Step(HostFixture.Frame);
        host.Step(HostFixture.Frame);

        // Both edges show in one frame while Held is already false, because it gives the state
        // after the last event.
        Assert.Equal([(true, true, false), (false, false, false)], seen);
    }

    [Fact]
    public void QueuedPointerEventsMoveThePointerToWhereTheyHappened()
    {
        var (host, _) = HostFixture.WithScene(_ => { });
        // No MovePointer call is made: the position carried by the press alone has to move the
        // pointer.
        host.Input.Enqueue(InputEvent.PointerDown(PointerButton.Secondary, new Vector2(30, 40)));
        host.Step(HostFixture.Frame);

        Assert.Equal(new Vector2(30, 40), host.Input.PointerPosition);
        Assert.True(host.Input.IsHeld(PointerButton.Secondary));
    }

    /// <summary>
    /// In the expected arrays true is a press and false a release. With one of each, the starting
    /// state settles the order: a button that was up gives press then release, one that was down
    /// gives release then press. In the last row a press is counted but the button is up at both
    /// ends with no release, so the count is not believed and nothing is reported.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1, 0, new[] { true })]
    [InlineData(true, false, 0, 1, new[] { false })]
    [InlineData(false, false, 1, 1, new[] { true, false })] // a tap inside the frame
    [InlineData(true, true, 1, 1, new[] { false, true })] // let go and pressed again
    [InlineData(false, false, 0, 0, new bool[0])]
    [InlineData(true, true, 0, 0, new bool[0])]
    [InlineData(false, false, 1, 0, new bool[0])] // a press of another window's button, still held there
    public void TheWindowsStateAndCountsGiveTheTransitions(bool wasDown, bool isDown, int presses, int releases, bool[] expected)
    {
        Assert.Equal(expected, ButtonHistory.Transitions(wasDown, isDown, presses, releases));
    }

    private sealed class FrameProbe : Sitework.Engine.Scenes.Component
    {
        public Action? Probe { get; set; }

        protected override void OnFrame() => Probe?.Invoke();
    }
}
