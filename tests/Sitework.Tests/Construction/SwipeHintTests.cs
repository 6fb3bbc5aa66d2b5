using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Gameplay;
using Sitework.Game.Scenes.Construction;

namespace Sitework.Tests.Construction;

public sealed class SwipeHintTests : ConstructionTestBase
{
    private Swipe_detect swipe = null!;
    private SceneObject hint = null!;

    // An orthographic camera over a 1024 x 512 window, 256 units half-height, standing at z = 10:
    // the depth-0 world point under pixel (px, py) is exactly (px - 512, 256 - py, 10).
    private GameHost Start(bool asBuilt = false)
    {
        var (host, _) = HostFixture.WithScene(scene =>
        {
            if (asBuilt)
            {
                // The hint as the game's HUD builds it, with its fade.
                var canvas = scene.Create("Canvas");
                canvas.Add<UiCanvas>();
                var (tutorial, screen) = HudScreens.SwipeHint(canvas);
                tutorial.Active = true;
                hint = screen;
                swipe = tutorial.Add<Swipe_detect>(s => s.swipe_tut_screen = hint);
            }

            var eye = scene.Create("Camera");
            eye.Transform.LocalPosition = new Vector3(0, 0, 10);
            eye.Add<Camera>(c =>
            {
                c.IsMain = true;
                c.Orthographic = true;
                c.OrthographicSize = 256;
            });
            if (!asBuilt)
            {
                var root = scene.Create("Swipe tutorial");
                hint = scene.Create("Swipe hint screen", root);
                swipe = root.Add<Swipe_detect>(s => s.swipe_tut_screen = hint);
            }
        });
        host.Input.ScreenSize = new Vector2(1024, 512);
        host.Step(HostFixture.Frame);
        return host;
    }

    private static void Drag(GameHost host, Vector2 from, Vector2 to)
    {
        host.Input.MovePointer(from);
        host.Input.SetPointerButton(PointerButton.Primary, true);
        host.Step(HostFixture.Frame);
        host.Input.MovePointer(to);
        host.Input.SetPointerButton(PointerButton.Primary, false);
        host.Step(HostFixture.Frame);
    }

    [Theory]
    // pixel drag from (x1, y1) to (x2, y2); world dx = x2 - x1 and dy = y1 - y2
    [InlineData(101.5f, 100f, 100f, 99.5f, "RTL")] // dx -1.5, dy 0.5
    [InlineData(100f, 100f, 103f, 100f, "LTR")]
    [InlineData(100f, 100f, 101f, 100f, null)] // dx exactly 1 is not enough
    [InlineData(100f, 100f, 102f, 97f, null)] // dy 3: not horizontal
    [InlineData(100f, 100f, 103f, 99f, "LTR")] // dy exactly 1 still counts as horizontal
    [InlineData(103f, 100f, 100f, 101f, "RTL")] // dy exactly -1 too
    public void HorizontalDragOfMoreThanOneUnitHidesTheHintASecondLater(float x1, float y1, float x2, float y2, string? logged)
    {
        var host = Start();
        Drag(host, new(x1, y1), new(x2, y2));

        Assert.Equal(logged is null ? [] : [logged], Log.Messages(LogLevel.Information).Where(m => m is "LTR" or "RTL"));
        Assert.Equal(Vector3.Zero, swipe.startPosition);
        Assert.Equal(Vector3.Zero, swipe.endPosition);

        host.Run(0.9f);
        Assert.True(hint.Active);
        Assert.False(Progress.Swipe_tutorial_completed);
        host.Run(0.2f);
        Assert.Equal(logged is null, hint.Active);
        Assert.Equal(logged is not null, Progress.Swipe_tutorial_completed);
    }

    [Fact]
    public void ReleaseAtThePressPointKeepsBothPointsUntilTheNextPress()
    {
        var host = Start();
        Drag(host, new(200, 100), new(200, 100));

        Assert.Equal(new Vector3(-312, 156, 10), swipe.startPosition);
        Assert.Equal(swipe.startPosition, swipe.endPosition);
        Assert.False(swipe.swiped);
    }

    [Fact]
    public void OnlyTheFirstSwipeCountsAndItsFlagReachesTheSaveFile()
    {
        var host = Start();
        Drag(host, new(100, 100), new(110, 100));
        Drag(host, new(300, 100), new(200, 100));
        host.Run(1.5f);

        Assert.Equal(["LTR"], Log.Messages(LogLevel.Information).Where(m => m is "LTR" or "RTL"));
        Assert.False(swipe.IsCallPending(Swipe_detect.HideCall));
        Assert.False(hint.Active);
        ReloadProgressFromFile();
        Assert.True(Progress.Swipe_tutorial_completed);
    }

    // The game's hint fades out within the second before the swipe puts it away and saves the flag.
    [Fact]
    public void TheSwipeFadesTheHintBeforeItGoes()
    {
        var host = Start(asBuilt: true);
        Drag(host, new(100, 100), new(110, 100));

        host.Run(Swipe_detect.HideDelay / 2f);
        Assert.True(hint.Active);
        Assert.InRange(hint.Parent!.Get<CanvasGroup>()!.Alpha, 0.1f, 0.9f);
        host.Run(Swipe_detect.HideDelay / 2f + 0.1f);

        Assert.False(hint.Active);
        Assert.True(Progress.Swipe_tutorial_completed);
    }

    // Once the hint has gone by itself the swipe is still watched for: the first one saves the flag.
    [Fact]
    public void ASwipeAfterTheHintHasGoneByItselfStillCounts()
    {
        var host = Start(asBuilt: true);
        host.Run(HudScreens.SwipeHintShowFor + 1f);
        Assert.False(hint.Active);
        Assert.False(Progress.Swipe_tutorial_completed);

        Drag(host, new(300, 100), new(200, 100));
        host.Run(Swipe_detect.HideDelay + 0.1f);

        ReloadProgressFromFile();
        Assert.True(Progress.Swipe_tutorial_completed);
    }
}
