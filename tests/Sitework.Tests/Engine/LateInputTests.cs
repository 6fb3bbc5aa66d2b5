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
}
