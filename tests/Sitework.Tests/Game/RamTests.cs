using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.World;
using Sitework.Tests.LevelPlay;

namespace Sitework.Tests.Game;

/// <summary>A player's hard ram into the old building counts, and the hit counter beside the objective says so.</summary>
public class RamTests : WholeGameTest
{
    [Theory]
    [InlineData(21, 0)]
    [InlineData(30, 3)]
    public void ARamAtSpeedCountsAHitAndTheCounterShowsIt(int globalLevel, int player)
    {
        GameManager.Instance.CurrentPlayer = player;
        var (host, pilot) = Start(globalLevel);
        pilot.Script = null;
        host.Run(0.5f, 1f / 60f);
        PutAwayTheJobCard(pilot.Scene);
        host.Run(0.1f, 1f / 60f);
        var game = GameManager.Instance;
        game.Hitcount = 0;
        var scene = pilot.Scene;
        var label = scene.FindComponents<HitCounter>().Single().Label!;
        Assert.True(label.Owner.ActiveInHierarchy);
        Assert.Equal("hits 0 of 3", label.Text);

        // From where the vehicle starts, 10 m short of the building's near face, facing it.
        var vehicle = Vehicle.CurrentOf(scene)!;
        var building = scene.FindComponents<Fracturable>().Single(b => b.Owner.ActiveInHierarchy);
        var centre = building.Chunks.Aggregate(Vector3.Zero, (sum, c) => sum + c.Transform.Position) / building.Chunks.Count;
        var away = (vehicle.Transform.Position - centre) with { Y = 0 };
        away = Vector3.Normalize(away);
        float reach = building.Chunks.Max(c => Vector3.Dot(c.Transform.Position - centre, away)) + 10f;
        var facing = Quaternion.CreateFromAxisAngle(SpatialMath.Up, MathF.Atan2(away.X, away.Z));
        LevelPlayFixture.Place(vehicle.Owner, (centre + (away * reach)) with { Y = 0.05f }, facing);
        host.Run(0.5f, 1f / 60f);
        host.Input.SetKey(Key.W, true);
        bool counted = host.RunUntil(() => game.Hitcount == 1, maxFrames: 60 * 6);
        host.Input.SetKey(Key.W, false);
        host.Run(0.1f, 1f / 60f);

        Assert.True(counted, $"the ram did not count (speed {vehicle.ForwardSpeed:0.0} m/s at {vehicle.Transform.Position})");
        Assert.Equal("hits 1 of 3", label.Text);
    }

    /// <summary>
    /// Backing off a few metres from the shed and ramming it again with a second or so of gas counts
    /// for every machine of the stand, though on wheels part of that second goes into stopping the
    /// roll back and the gas is let go before the wall; creeping into the wall at a crawl does not.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void AShortRamAfterBackingOffCountsButACrawlIntoTheWallDoesNot(int player)
    {
        GameManager.Instance.CurrentPlayer = player;
        var (host, pilot) = Start(21);
        pilot.Script = null;
        host.Run(0.5f, 1f / 60f);
        var game = GameManager.Instance;
        var scene = pilot.Scene;
        var vehicle = Vehicle.CurrentOf(scene)!;
        var building = scene.FindComponents<Fracturable>().Single(b => b.Owner.ActiveInHierarchy);
        var touches = new ClawTouches();
        building.HitRule = touches;

        // The first ram, from the start some 20 m out, leaves the machine at the wall with one hit counted.
        game.Hitcount = 0;
        host.Input.SetKey(Key.W, true);
        Assert.True(host.RunUntil(() => game.Hitcount == 1, maxFrames: 60 * 8), $"{vehicle.Owner.Name}: the long ram did not count");
        host.Run(0.3f, 1f / 60f);
        host.Input.SetKey(Key.W, false);
        host.Run(0.3f, 1f / 60f);

        // Back off for a second, let go, then the gas held into the wall (off the gas the machine
        // stops short of it) and let go as the tool meets it.
        Hold(host, Key.S, 1f);
        host.Run(0.5f, 1f / 60f);
        touches.Speeds.Clear();
        host.Input.SetKey(Key.W, true);
        host.RunUntil(() => touches.Speeds.Count > 0, maxFrames: 60 * 3);
        host.Input.SetKey(Key.W, false);
        host.Run(3f, 1f / 60f);
        Assert.True(touches.Speeds.Count > 0, $"{vehicle.Owner.Name} did not reach the wall again");
        Assert.True(game.Hitcount == 2, $"{vehicle.Owner.Name}: the short ram at {touches.Speeds[0]:0.00} m/s did not count");

        // Back off a little, stop, then creep in at a crawl: the tool touches the wall, and that is no hit.
        Hold(host, Key.S, 0.5f);
        Hold(host, Key.Space, 1f);
        touches.Speeds.Clear();
        host.Input.SetAxis(PadAxis.Throttle, 0.15f);
        host.RunUntil(() => touches.Speeds.Count > 0, maxFrames: 60 * 15);
        host.Input.SetAxis(PadAxis.Throttle, 0f);
        host.Run(0.5f, 1f / 60f);
        Assert.True(touches.Speeds.Count > 0, $"{vehicle.Owner.Name} never crawled up to the wall");
        Assert.True(touches.Speeds[0] > 0.2f, $"{vehicle.Owner.Name} only rested against the wall ({touches.Speeds[0]:0.00} m/s): no crawl was tried");
        Assert.True(game.Hitcount == 2, $"{vehicle.Owner.Name}: a crawl at {touches.Speeds[0]:0.00} m/s counted as a hit");
    }

    private static void Hold(GameHost host, Key key, float seconds)
    {
        host.Input.SetKey(key, true);
        host.Run(seconds, 1f / 60f);
        host.Input.SetKey(key, false);
    }

    /// <summary>The game's claw rule, noting how fast the tool met each attached chunk.</summary>
    private sealed class ClawTouches : IChunkHitRule
    {
        public List<float> Speeds { get; } = [];

        public void OnHit(Chunk chunk, Collision collision)
        {
            if (chunk.Attached && collision.Contacts.Count > 0 && collision.Contacts[0].OtherCollider.Owner.Tag == ClawHitRule.ClawTag)
            {
                Speeds.Add(collision.RelativeVelocity.Length());
            }

            ClawHitRule.Instance.OnHit(chunk, collision);
        }
    }
}
