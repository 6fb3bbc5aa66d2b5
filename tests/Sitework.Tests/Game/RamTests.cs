using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Hud;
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
}
