/*
 * Builds pieces of the HUD through HudScreens on a bare canvas and checks where they sit and how
 * long they stay. The tests take the built object out of the scene callback in a local, since it
 * exists only once HostFixture.WithScene has run. They then advance the host and read the
 * rectangle, the alpha and the Active flag.
 */
using System.Numerics;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Hud;

namespace Sitework.Tests.Construction;

/// <summary>Passing messages keep out of the player's way: the swipe hint stays off the vehicle, the job box goes by itself.</summary>
public class HudPlacementTests
{
    [Fact]
    public void TheSwipeHintSitsLowAndOffCentreClearOfTheVehicle()
    {
        Widget hint = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<UiCanvas>();
            var (tutorial, screen) = HudScreens.SwipeHint(canvas);
            tutorial.Active = true;
            hint = screen.Get<Widget>()!;
        });
        host.Step(HostFixture.Frame);

        var rect = hint.Rect;
        var vehicleOnScreen = new UiRect(520, 230, 240, 250); // where the chase view shows the driven vehicle
        Assert.False(ClearOfBays.Overlap(rect, vehicleOnScreen), $"the hint at {rect} covers the vehicle");
        // Screen Y grows downward, so a centre past 360 lies below the middle of a 720-high
        // canvas.
        Assert.True(rect.Center.Y > 360f, "the hint sits in the lower half");
    }

    [Fact]
    public void TheJobBoxFadesAndGoesByItselfAndComesBackWhole()
    {
        Sitework.Engine.Scenes.SceneObject box = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<UiCanvas>();
            (box, _) = HudScreens.InstructionBox(canvas);
        });
        var fade = box.Get<FadeAway>()!;
        box.Active = true;
        host.Run(fade.ShowFor - 0.5f);
        Assert.True(box.Active);
        Assert.Equal(1f, box.Get<Widget>()!.EffectiveAlpha);

        // The first half second uses up ShowFor, so the run ends halfway through FadeTime, where
        // the box is still active but partly transparent.
        host.Run(0.5f + (fade.FadeTime / 2f));
        Assert.True(box.Active);
        Assert.InRange(box.Get<Widget>()!.EffectiveAlpha, 0.1f, 0.9f);

        host.Run(fade.FadeTime);
        Assert.False(box.Active);

        // Activating the box again must also reset its alpha, or it would return invisible.
        box.Active = true;
        host.Step(HostFixture.Frame);
        Assert.Equal(1f, box.Get<Widget>()!.EffectiveAlpha);
    }
}
