/*
 * Runs whole levels through the base class's Start and checks that the beacon, the minimap dot and
 * the edge arrow agree about the current goal. The beacon is the reference: a test reads its goal
 * and spot, then compares the map's markers or the arrow's state with it. Tests that need the
 * vehicle to stay put switch the pilot off before running the host; those about progress leave it
 * driving until a condition holds. The last two theories call GoalArrow's static functions
 * directly, with no level loaded.
 */
using System.Numerics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.World;
using MinimapView = Sitework.Engine.Minimap.Minimap;

namespace Sitework.Tests.Game;

/// <summary>The goal can always be found: the beacon over it, its dot on the minimap, the arrow at the screen's edge.</summary>
public class GoalGuidanceTests : WholeGameTest
{
    /// <summary>
    /// Thirty steps make a second, so a RunUntil limit written as 30 * 60 allows a minute of game
    /// time.
    /// </summary>
    private const float Frame = 1f / 30f;

    public static TheoryData<int, string> FirstGoals() => new()
    {
        { 1, "Bay" },
        { 4, "Pick-up Marker" },
        { 12, "Hand-over Bay" },
        { 21, "Old Shed" },
        { 25, "RocksBay" },
        { 26, "RocksBay" },
        { 29, "Bay" },
    };

    [Theory]
    [MemberData(nameof(FirstGoals))]
    public void TheBeaconStandsOverTheFirstGoalAndTheMinimapMarksIt(int level, string goalName)
    {
        var (host, pilot) = Start(level);
        // With the pilot off nothing drives the level on, so the goal read below is still the
        // first one.
        pilot.Owner.Active = false;
        host.Run(1f, Frame);
        var beacon = pilot.Scene.FindComponent<GoalBeacon>()!;

        Assert.True(beacon.HasGoal);
        Assert.Equal(goalName, beacon.Goal!.Name);
        Assert.True(Vector3.Distance(beacon.Goal.Transform.Position, beacon.GoalSpot) < 0.01f);
        // Assert.Single fails on none or several, so a leftover dot from another goal would be
        // caught as well.
        var marker = Assert.Single(pilot.Scene.FindComponent<MinimapView>()!.MarkerPoints());
        Assert.Same(beacon.Point, marker.Marker);
    }

    [Fact]
    public void WhileTheSiteTipsShowThereIsNoPlaceToDriveToAndAfterThemTheFirstBayHasTheBeacon()
    {
        var (host, pilot) = Start(3);
        host.Run(0.5f, Frame);
        var beacon = pilot.Scene.FindComponent<GoalBeacon>()!;
        Assert.False(beacon.HasGoal);
        // The marker object exists even without a goal; only its active flag says whether it
        // shows.
        Assert.False(beacon.Point!.ActiveSelf);
        Assert.Empty(pilot.Scene.FindComponent<MinimapView>()!.MarkerPoints());

        Assert.True(host.RunUntil(() => beacon.HasGoal, 30 * 60, Frame), $"no goal after the tips: {pilot.Failure}");
        Assert.Equal("Bay", beacon.Goal!.Name);
    }

    [Fact]
    public void OnceTheTruckIsLoadedTheBeaconMovesToTheSiteAndTheMinimapGoesWithTheTruck()
    {
        var (host, pilot) = Start(5);
        var rig = (ConstructionRig)pilot.Scene.Services[typeof(ConstructionRig)];
        var beacon = pilot.Scene.FindComponent<GoalBeacon>()!;
        var map = pilot.Scene.FindComponent<MinimapView>()!;
        host.Run(0.5f, Frame);
        Assert.Same(rig.TransportTruck.Bed.Owner.Child(0), beacon.Goal);

        var game = GameManager.Instance;
        // Objectives counts down as goals are completed, so 1 here means the loading is done and
        // one goal remains.
        Assert.True(host.RunUntil(() => game.Objectives == 1, 30 * 120, Frame), $"the truck was not loaded: {pilot.Failure}");
        // RunUntil stops as soon as the count drops; one more step lets the beacon and the map
        // take up the new goal before they are read.
        host.Step(Frame);

        Assert.Same(rig.TransportTruck.Destination.Child(0), beacon.Goal);
        Assert.Same(rig.TransportTruck.Root, map.Target);
        Assert.Same(rig.TransportTruck.Root, Vehicle.CurrentOf(pilot.Scene)!.Owner);
    }

    // Parked in the goal's bay (its bar filling), and at the building site through the building
    // shot, there is nowhere to drive: no beacon, no minimap dot, no edge arrow until the next goal.
    [Theory]
    [InlineData(1, false)]
    [InlineData(12, false)]
    [InlineData(5, true)]
    public void WhileTheVehicleStandsInTheGoalsBayNothingPointsThere(int level, bool buildingShot)
    {
        var (host, pilot) = Start(level);
        var beacon = pilot.Scene.FindComponent<GoalBeacon>()!;
        var arrow = pilot.Scene.FindComponent<GoalArrow>()!;
        var map = pilot.Scene.FindComponent<MinimapView>()!;
        var game = GameManager.Instance;

        Assert.True(host.RunUntil(() => beacon.Goal is { } g && CurrentGoal.IsReached(g), 30 * 180, Frame), $"never parked in a goal's bay: {pilot.Failure}");
        var reached = beacon.Goal!;
        int open = game.Objectives;
        bool pointedThere = false, sawShot = false;
        // The condition doubles as a probe: it is polled throughout the run and gathers with |=,
        // so a beacon or dot that flashes up only briefly still fails the test.
        bool done = host.RunUntil(
            () =>
            {
                // Guidance counts only while the goal is still the reached one; pointing at the
                // next goal is right and must not trip this.
                pointedThere |= beacon.Goal == reached && (beacon.HasGoal || beacon.Point!.ActiveSelf || map.MarkerPoints().Any() || arrow.Pointing
                    || reached.Children.Any(c => c.Name == GoalBeacon.BayMarkerName && c.ActiveSelf));
                sawShot |= pilot.Scene.FindComponent<Building_Manager>()?.building_cam is { ActiveInHierarchy: true };
                // A set GameStatus also ends the wait, since the level may finish with this goal.
                return game.Objectives < open || game.GameStatus is not null;
            },
            30 * 60,
            Frame);

        Assert.True(done, $"the bay's objective was not completed: {pilot.Failure}");
        // This asks whether the bay marker exists, not whether it shows: an ordinary bay keeps it
        // hidden, while the building site has none.
        Assert.Equal(!buildingShot, reached.Children.Any(c => c.Name == GoalBeacon.BayMarkerName));
        Assert.False(pointedThere);
        Assert.Equal(buildingShot, sawShot);
        if (game.Objectives > 0 && game.GameStatus is null)
        {
            Assert.True(host.RunUntil(() => beacon.HasGoal, 30 * 3, Frame), "no beacon over the next goal");
            Assert.NotSame(reached, beacon.Goal);
        }
    }

    [Fact]
    public void AGoalBehindTheCameraGetsAnEdgeArrowAndOneInViewDoesNot()
    {
        var (host, pilot) = Start(1);
        pilot.Owner.Active = false;
        host.Run(0.5f, Frame);
        var arrow = pilot.Scene.FindComponent<GoalArrow>()!;
        var beacon = arrow.Beacon!;
        var camera = Camera.MainOf(pilot.Scene)!;
        // Left enabled, the follow camera could turn the view back during the next step and undo
        // LookAt.
        pilot.Scene.FindComponent<FollowCamera>()!.Enabled = false;

        LookAt(camera, beacon.GoalSpot);
        host.Step(Frame);
        Assert.False(arrow.Pointing);

        // Mirrors the goal through the camera: from a camera at z 10, a goal at z 0 gives z 20,
        // exactly the opposite direction.
        LookAt(camera, (2 * camera.Transform.Position) - beacon.GoalSpot);
        host.Step(Frame);
        Assert.True(arrow.Pointing);
        var canvas = host.Ui.CanvasSize;
        var at = arrow.BadgeCenter;
        // The smallest of the distances to the four rim lines: zero on a line, positive inside,
        // negative outside. The bottom has its own margin.
        var edgeGap = MathF.Min(MathF.Min(at.X - GoalArrow.EdgeMargin, canvas.X - GoalArrow.EdgeMargin - at.X), MathF.Min(at.Y - GoalArrow.EdgeMargin, canvas.Y - GoalArrow.BottomMargin - at.Y));
        Assert.Equal(0f, edgeGap, 1f);
        Assert.EndsWith(" m", arrow.Distance!.Text);
    }

    [Fact]
    public void TheEdgeArrowKeepsOffTheStuckCard()
    {
        var (host, pilot) = Start(1);
        pilot.Owner.Active = false;
        host.Run(0.5f, Frame);
        var arrow = pilot.Scene.FindComponent<GoalArrow>()!;
        var camera = Camera.MainOf(pilot.Scene)!;
        pilot.Scene.FindComponent<FollowCamera>()!.Enabled = false;

        // The goal square to the left of the view: the badge stands on the left rim, where the card goes.
        var toGoal = arrow.Beacon!.GoalSpot - camera.Transform.Position;
        // A level direction square to the goal's: for a goal towards -z it is +x, and facing +x
        // puts -z on the left.
        var right = Vector3.Normalize(new Vector3(-toGoal.Z, 0f, toGoal.X));
        LookAt(camera, camera.Transform.Position + (right * toGoal.Length()));
        host.Step(Frame);
        Assert.True(arrow.Pointing);
        // The card shown as the watch shows it, with the watch itself held so that it stays up.
        var watch = pilot.Scene.FindComponent<StuckMachineWatch>()!;
        watch.Enabled = false;
        var card = watch.Card!;
        var area = card.Get<Sitework.Engine.UI.Widget>()!;
        // Treats the badge as a square centred on the point; edges that merely touch do not count
        // as covering.
        bool Covers(Vector2 at) => at.X + (GoalArrow.BadgeSize / 2) > area.Rect.X && at.X - (GoalArrow.BadgeSize / 2) < area.Rect.Right
            && at.Y + (GoalArrow.BadgeSize / 2) > area.Rect.Y && at.Y - (GoalArrow.BadgeSize / 2) < area.Rect.Bottom;

        card.Active = true;
        host.Step(Frame);
        // Without this, an arrow that simply vanished would pass the check below.
        Assert.True(arrow.Pointing);
        Assert.False(Covers(arrow.BadgeCenter), $"the badge at {arrow.BadgeCenter} stands on the stuck card {area.Rect}");
    }

    [Theory]
    [InlineData(0f, -1f, "\u2191")]
    [InlineData(1f, -1f, "\u2197")]
    [InlineData(1f, 0.1f, "\u2192")]
    [InlineData(0.2f, 1f, "\u2193")]
    [InlineData(-1f, 1f, "\u2199")]
    [InlineData(-1f, 0f, "\u2190")]
    [InlineData(-1f, -1.1f, "\u2196")]
    public void TheEdgeArrowPointsTheNearestOfEightWays(float x, float y, string arrow) =>
        Assert.Equal(arrow, GoalArrow.ArrowFor(new Vector2(x, y)));

    // The badge's rim runs from (56, 56) to (1224, 470): clear of the pedals along the bottom.
    [Theory]
    [InlineData(3000f, 263f, 1224f, 263f)]
    [InlineData(640f, -5000f, 640f, 56f)]
    [InlineData(640f, 5000f, 640f, 470f)]
    [InlineData(-1280f, 1080f, 153.5f, 470f)]
    public void TheBadgeSitsOnTheRimOnTheLineFromTheMiddle(float px, float py, float x, float y)
    {
        // The middle is the rim's, (640, 263), not the canvas's. In the last case the offset is
        // (-1920, 817); the bottom lies 207 below, so the scale is 207 / 817, about 0.253, and x
        // is 640 - 486.5 = 153.5.
        var at = GoalArrow.EdgePoint(new Vector2(px, py), new Vector2(1280, 720), GoalArrow.Inset);
        Assert.Equal(x, at.X, 1f);
        Assert.Equal(y, at.Y, 1f);
    }

    private static void LookAt(Camera camera, Vector3 point)
    {
        var forward = Vector3.Normalize(point - camera.Transform.Position);
        // An unturned camera looks along -z, hence the negated parts: forward (0, 0, -1) gives yaw
        // 0.
        float yaw = MathF.Atan2(-forward.X, -forward.Z);
        // Rounding can leave Y just beyond 1, where Asin returns NaN.
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }
}
