/*
 * Steps a hosted scene with one full-screen button and two hidden modal panels, and counts which
 * button listeners fire. Build makes the scene, hides both panels and steps the host once; each
 * test then shows the panels it wants and sends one Enter press and one tap through ModalProbe.
 * All the buttons share the Enter hotkey, so the key alone cannot tell them apart.
 */
using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Tests.Engine;

/// <summary>A shown modal widget takes the pointer and every hotkey; only the buttons on it react.</summary>
public sealed class ModalWidgetTests
{
    private sealed class Board
    {
        /// <summary>
        /// A button that has not clicked has no entry, so comparing with a one-entry dictionary
        /// also proves that the others stayed silent.
        /// </summary>
        public Dictionary<string, int> Clicks { get; } = [];

        public SceneObject First = null!;

        public SceneObject Second = null!;
    }

    // A full-screen "Back" button under two small modal panels, each with an "OK" on Enter.
    private static (Sitework.Engine.Hosting.GameHost Host, Board Board) Build()
    {
        var board = new Board();
        var (host, _) = HostFixture.WithScene(s =>
        {
            var canvas = s.Create("canvas");
            canvas.Add<UiCanvas>();
            Button(s, canvas, "Back", new Vector2(640, 360), new Vector2(1280, 720), Key.Enter, board);
            board.First = Panel(s, canvas, "first", new Vector2(300, 360), board);
            board.Second = Panel(s, canvas, "second", new Vector2(900, 360), board);
        });
        host.Input.ScreenSize = new Vector2(1280, 720);
        host.Step(HostFixture.Frame);
        return (host, board);
    }

    private static SceneObject Panel(Scene s, SceneObject canvas, string name, Vector2 at, Board board)
    {
        var panel = s.Create(name, canvas);
        panel.Add<Widget>(w =>
        {
            // Turns the centre into a corner of the 300 by 200 panel: "first" at (300, 360) covers
            // x 150 to 450 and y 260 to 460.
            w.At(0, 0, at.X - 150, at.Y - 100, 300, 200);
            w.Modal = true;
        });
        Button(s, panel, name + " OK", new Vector2(150, 100), new Vector2(100, 50), Key.Enter, board);
        panel.Active = false;
        return panel;
    }

    private static void Button(Scene s, SceneObject parent, string name, Vector2 center, Vector2 size, Key key, Board board)
    {
        var b = s.Create(name, parent).Add<Button>(b =>
        {
            b.At(0, 0, center.X - (size.X / 2), center.Y - (size.Y / 2), size.X, size.Y);
            b.Hotkey = key;
        });
        b.AddClickListener(() => board.Clicks[name] = board.Clicks.GetValueOrDefault(name) + 1);
    }

    [Fact]
    public void WithoutAModalTheBackButtonTakesItsKeyAndThePointer()
    {
        var (host, board) = Build();

        ModalProbe.Press(host, Key.Enter);
        ModalProbe.Tap(host, new Vector2(100, 100));

        Assert.Equal(new Dictionary<string, int> { ["Back"] = 2 }, board.Clicks);
    }

    [Theory]
    [InlineData(true, false, "first OK")]
    [InlineData(false, true, "second OK")]
    [InlineData(true, true, "second OK")] // the one on top wins
    public void AShownModalTakesTheKeysAndThePointerEvenOutsideItsRectangle(bool first, bool second, string reacting)
    {
        var (host, board) = Build();
        board.First.Active = first;
        board.Second.Active = second;

        ModalProbe.Press(host, Key.Enter);
        // At y 650 the tap is below both panels, which end at y 460, but still on "Back". The
        // single expected click therefore comes from Enter alone.
        ModalProbe.Tap(host, new Vector2(100, 650));

        Assert.Equal(new Dictionary<string, int> { [reacting] = 1 }, board.Clicks);
        Assert.True(host.Ui.PointerOverUi);
        Assert.Equal(second ? board.Second : board.First, host.Ui.ActiveModal!.Owner);
    }
}
