using System.Collections;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Tests.Engine;

/// <summary>
/// Presses made by a routine or a component, after the interface has read the frame's input, reach
/// the interface in the next frame instead of being lost when the frame ends.
/// </summary>
public class LateInputTests
{
    private sealed class Presser : Component
    {
        public Button? Target { get; set; }

        protected override void OnStart() => StartRoutine(Press());

        private IEnumerator Press()
        {
            Input.MovePointer(Host.Ui.CanvasToScreen(Target!.Rect.Center));
            yield return null;
            Input.SetPointerButton(PointerButton.Primary, true);
            Input.SetKey(Key.E, true);
            yield return null;
            Input.SetPointerButton(PointerButton.Primary, false);
            Input.SetKey(Key.E, false);
        }
    }

    [Fact]
    public void APressAndReleaseFromARoutineClicksTheButtonAndItsHotkeyAlike()
    {
        Button? pointed = null, keyed = null;
        var (host, scene) = HostFixture.WithScene(scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.Add<UiCanvas>();
            pointed = scene.Create("Pointed", canvas).Add<Button>(b => b.At(0, 0, 100, 100, 200, 80));
            keyed = scene.Create("Keyed", canvas).Add<Button>(b =>
            {
                b.At(0, 0, 600, 100, 200, 80);
                b.Hotkey = Key.E;
            });
            scene.Create("Presser").Add<Presser>(p => p.Target = pointed);
        });
        int pointerClicks = 0, keyClicks = 0, presses = 0;
        pointed!.AddClickListener(() => pointerClicks++);
        pointed.Pressed += () => presses++;
        keyed!.AddClickListener(() => keyClicks++);

        host.Run(0.2f, HostFixture.Frame);

        Assert.Equal(1, presses);
        Assert.Equal(1, pointerClicks);
        Assert.Equal(1, keyClicks);
    }

    [Fact]
    public void InputSetBetweenFramesIsSeenInTheFrameThatFollowsAndOnlyThere()
    {
        var (host, _) = HostFixture.WithScene(_ => { });
        host.Input.SetKey(Key.Q, true);
        Assert.True(host.Input.WentDown(Key.Q));
        host.Step(HostFixture.Frame);
        Assert.False(host.Input.WentDown(Key.Q));
        Assert.True(host.Input.IsHeld(Key.Q));
    }

    private sealed class MidFrameWatcher : Component
    {
        public List<(bool Held, bool Down, float Steer)> Seen { get; } = [];

        protected override void OnFrame()
        {
            // Reads, then changes, then reads again: the frame's view must not move under it.
            bool before = Input.IsHeld(Key.W);
            Input.SetKey(Key.W, !before);
            Input.SetAxis(PadAxis.Steer, before ? 0f : 0.5f);
            Seen.Add((Input.IsHeld(Key.W), Input.WentDown(Key.W), Input.Axis(PadAxis.Steer)));
        }
    }

    [Fact]
    public void AFrameSeesOneInputAndChangesMadeInItStartTheNextFrameAndCaptureReplaysIt()
    {
        MidFrameWatcher? watcher = null;
        var (host, _) = HostFixture.WithScene(scene => watcher = scene.Create("Watcher").Add<MidFrameWatcher>());
        // What each frame will see, taken between frames as a recorder does.
        var captured = new List<InputFrame>();
        for (int i = 0; i < 3; i++)
        {
            host.Step(HostFixture.Frame);
            captured.Add(host.Input.Capture());
        }

        // Frame 1 saw nothing held; its press shows in frame 2 as a press; frame 2's release in frame 3.
        Assert.Equal([(false, false, 0f), (true, true, 0.5f), (false, false, 0f)], watcher!.Seen);

        var replayed = new InputState();
        replayed.Apply(captured[0]);
        Assert.True(replayed.IsHeld(Key.W) && replayed.WentDown(Key.W));
        Assert.Equal(0.5f, replayed.Axis(PadAxis.Steer));
        Assert.True(replayed.Capture().SameAs(captured[0]));
    }
}
