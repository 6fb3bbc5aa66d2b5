/*
 * Drives two-part trucks and a roller in and out of trigger volumes and checks parking progress,
 * the game status and road animations. Truck, BayScene and MoveTo set the stage: objects float
 * without gravity, are teleported into place, and the host then runs for a while so that the
 * triggers can react. Which truck counts is decided by Vehicle.SetCurrent. GameManager.Instance is
 * shared between tests, so it is reset around each one.
 */
using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Tweens;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;
using Sitework.Game.World;
using static Sitework.Tests.Physics.PhysicsFixture;

namespace Sitework.Tests.World;

/// <summary>The level triggers count vehicles, not colliders, and only the vehicle the player drives.</summary>
public sealed class TriggerVehicleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this runs before every one of
    /// them, and Dispose clears the status again for whatever test comes next.
    /// </summary>
    public TriggerVehicleTests() => GameManager.ResetForTests();

    public void Dispose() => GameManager.ResetForTests();

    /// <summary>A truck floating in the air: a hull and a bed, each its own "Player" collider, 4 m apart along X.</summary>
    private static SceneObject Truck(Scene s, string name, Vector3 at)
    {
        var truck = s.Create(name);
        truck.Transform.LocalPosition = at;
        truck.Add<Body>(b =>
        {
            b.Mass = 3000f;
            b.UsesGravity = false;
        });
        truck.Add<Vehicle>();
        // Relative to the truck the hull spans x from 1 to 3 and the bed from -3 to -1, which
        // leaves a gap of 2 m. The tag sits on these parts, not on the truck itself.
        foreach (var (part, x) in new[] { ("hull", 2f), ("bed", -2f) })
        {
            var o = s.Create(part, truck);
            o.Tag = Parking_Trigger.PlayerTag;
            o.Transform.LocalPosition = new Vector3(x, 0, 0);
            o.Add<CuboidCollider>(c => c.Size = new Vector3(2, 1, 2));
        }

        return truck;
    }

    private static void MoveTo(SceneObject obj, Vector3 at)
    {
        obj.Transform.Position = at;
        // Clears the speed so the body stays where it was put while the host runs. The object must
        // have a Body, or this line throws.
        obj.Get<Body>()!.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// The bay spans x from -2 to 2 around the origin, and the trucks wait 40 m away on either
    /// side, the driven one at +X. The fill bar hangs under a panel whose visibility is checked
    /// through the bar's parent.
    /// </summary>
    private static (GameHost Host, Parking_Trigger Bay, SceneObject Driven, SceneObject Parked) BayScene()
    {
        Parking_Trigger bay = null!;
        SceneObject driven = null!, parked = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            var obj = s.Create("bay");
            obj.Transform.LocalPosition = new Vector3(0, 5, 0);
            obj.Add<CuboidCollider>(c =>
            {
                c.Size = new Vector3(4, 2, 4);
                c.IsTrigger = true;
            });
            var panel = s.Create("panel", obj);
            var bar = s.Create("bar", panel).Add<Picture>();
            bay = obj.Add<Parking_Trigger>(p => p.parking_Fill_Bar = bar);
            driven = Truck(s, "driven truck", new Vector3(40, 5, 0));
            parked = Truck(s, "parked truck", new Vector3(-40, 5, 0));
            Vehicle.SetCurrent(s, driven.Get<Vehicle>());
        });
        // One step passes with both trucks clear of the bay, so a later move is a true entry.
        host.Step(Step);
        return (host, bay, driven, parked);
    }

    [Fact]
    public void ABayKeepsTimingWhileAnyPartOfTheDrivenVehicleIsInsideAndStopsWhenTheLastLeaves()
    {
        var (host, bay, truck, _) = BayScene();

        // Both parts inside, then the hull out and the bed still in: the bay keeps filling.
        MoveTo(truck, new Vector3(0, 5, 0));
        host.Run(0.5f, Step);
        Assert.True(bay.isparking);
        // At x = -2.5 the hull spans -1.5 to 0.5 and is still in the bay, while the bed spans -5.5
        // to -3.5 and has left it.
        MoveTo(truck, new Vector3(-2.5f, 5, 0));
        host.Run(1f, Step);
        Assert.True(bay.isparking);
        // After 1.5 s the bar stands near 0.3, about 0.2 per second. Restarting when one part left
        // would give about 0.2, and counting both colliders in the first half second about 0.4;
        // both fall outside the range.
        Assert.InRange(bay.parking_Fill_Bar!.FillAmount, 0.25f, 0.35f);

        MoveTo(truck, new Vector3(-20, 5, 0));
        host.Run(0.5f, Step);
        Assert.False(bay.isparking);
        // Leaving stops the timer but keeps the progress: the fill must be unchanged a second
        // later, and the panel above the bar is hidden.
        float kept = bay.parking_Fill_Bar.FillAmount;
        host.Run(1f, Step);
        Assert.Equal(kept, bay.parking_Fill_Bar.FillAmount);
        Assert.False(bay.parking_Fill_Bar.Owner.Parent!.ActiveSelf);
    }

    [Fact]
    public void AParkedVehicleNobodyDrivesSetsOffNeitherABayNorAFailZone()
    {
        var (host, bay, _, parked) = BayScene();
        var zone = host.ActiveScene!.Create("trench");
        // The zone covers z from 8 to 12, and the parked truck at z = 0 reaches only to 1, so it
        // starts outside.
        zone.Transform.LocalPosition = new Vector3(-40, 5, 10);
        zone.Add<CuboidCollider>(c =>
        {
            c.Size = new Vector3(8, 2, 4);
            c.IsTrigger = true;
        });
        zone.Add<game_over>();
        host.Step(Step);

        MoveTo(parked, new Vector3(0, 5, 0));
        // At about 0.2 per second, 6 s would be enough to fill the bar if this truck were counted.
        host.Run(6f, Step);
        MoveTo(parked, new Vector3(-40, 5, 10));
        host.Run(0.5f, Step);

        Assert.False(bay.isparking);
        Assert.Equal((0f, false), (bay.parking_Fill_Bar!.FillAmount, bay.completed));
        Assert.Null(GameManager.Instance.GameStatus);

        // Once the player drives it, the same move into the zone loses.
        Vehicle.SetCurrent(host.ActiveScene!, parked.Get<Vehicle>());
        // The truck already stands in the zone when it becomes the current vehicle, so it is first
        // taken out to z = 30 and then brought back as a new entry.
        MoveTo(parked, new Vector3(-40, 5, 30));
        host.Run(0.5f, Step);
        MoveTo(parked, new Vector3(-40, 5, 10));
        host.Run(0.5f, Step);
        Assert.Equal(GameManager.LooseStatus, GameManager.Instance.GameStatus);
    }

    [Fact]
    public void ALaidRoadPieceStaysLaidWhenTheRoadVehicleComesBack()
    {
        TweenAnimation piece = null!;
        SceneObject roller = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            var obj = s.Create("road piece");
            obj.Transform.LocalPosition = new Vector3(0, 5, 0);
            obj.Add<CuboidCollider>(c => c.Size = new Vector3(4, 0.3f, 4));
            piece = obj.Add<TweenAnimation>(t =>
            {
                t.MoveFrom = new Vector3(0, -0.3f, 0);
                t.Duration = 0.5f;
                // The piece waits 0.3 below its place, at y = 4.7, until the roller's trigger
                // reaches it, and then rises to 5 in half a second.
                t.WaitInStartPose = true;
            });
            roller = s.Create("roller");
            roller.Transform.LocalPosition = new Vector3(20, 5, 0);
            roller.Add<Body>(b => b.UsesGravity = false);
            roller.Add<CuboidCollider>(c =>
            {
                c.Size = new Vector3(2, 2, 2);
                c.IsTrigger = true;
            });
            roller.Add<Build_road_trigger>();
        });
        host.Step(Step);
        Assert.Equal(4.7f, piece.Transform.Position.Y, 3);

        for (int pass = 0; pass < 3; pass++)
        {
            MoveTo(roller, new Vector3(0, 5, 0));
            host.Run(0.25f, Step);
            // On the first pass the piece is still rising after 0.25 s, so its height is not
            // checked. On later passes a replay would be caught halfway, below 5.
            Assert.True(pass == 0 || piece.Transform.Position.Y == 5f, "the laid piece went back to its start pose");
            host.Run(0.5f, Step);
            MoveTo(roller, new Vector3(20, 5, 0));
            host.Run(0.25f, Step);
        }

        // Three visits may start the animation only once.
        Assert.Equal(1, piece.PlayCount);
        Assert.Equal(5f, piece.Transform.Position.Y, 3);
    }
}
