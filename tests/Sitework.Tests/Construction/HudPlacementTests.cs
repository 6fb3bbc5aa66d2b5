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

    public static TheoryData<string, float, float> BadgePlaces() => new()
    {
        // The goal behind the machine: the bottom rim's middle is where the machine is drawn.
        { "bottom, under the machine", 640f, 470f },
        // The goal to the right and up: the right rim next to the minimap.
        { "right, beside the minimap", 1224f, 200f },
        { "clear already", 56f, 300f },
    };

    /// <summary>The off-screen goal badge slides along the rim off the driven machine and the minimap.</summary>
    [Theory]
    [MemberData(nameof(BadgePlaces))]
    public void TheGoalBadgeKeepsOffTheMachineAndTheMinimap(string where, float x, float y)
    {
        var machine = new UiRect(520, 230, 240, 270);
        var minimap = new UiRect(1060, 112, 200, 200);
        var size = new Vector2(1280, 720);
        var at = GoalArrow.KeepClear(new Vector2(x, y), [machine, minimap], size, GoalArrow.Inset);
        var badge = new UiRect(at.X - (GoalArrow.BadgeSize / 2f), at.Y - (GoalArrow.BadgeSize / 2f), GoalArrow.BadgeSize, GoalArrow.BadgeSize);

        Assert.False(ClearOfBays.Overlap(badge, machine), $"{where}: the badge at {at} covers the machine");
        Assert.False(ClearOfBays.Overlap(badge, minimap), $"{where}: the badge at {at} covers the minimap");
        Assert.True(at.X is >= GoalArrow.EdgeMargin and <= 1280 - GoalArrow.EdgeMargin && at.Y is >= GoalArrow.EdgeMargin and <= 720 - GoalArrow.BottomMargin, $"{where}: the badge left the rim's band at {at}");
        Assert.True(MathF.Abs(at.X - x) < 1f || MathF.Abs(at.Y - y) < 1f, $"{where}: the badge left its rim ({x}, {y} to {at})");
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
