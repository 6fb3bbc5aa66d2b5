/*
 * Puts five different vehicles in front of the yard's fence, one at each run, and holds the
 * throttle open for eight seconds. The level is started first, then the driven vehicle is taken
 * from the game controller and moved to its starting spot. Its final position must lie inside the
 * fence lines and not below the ground.
 */
using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Physics;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Tests.Game;

/// <summary>The yard's fence holds: driven flat out at it, a vehicle stays inside.</summary>
public class YardFenceTests : WholeGameTest
{
    private const float Frame = 1f / 30f;

    // The fence runs at x = ±75, z = -105 and z = 65; the gates sit in the middle of the north and south sides.
    public static TheoryData<int, float, float, float, string> RunsAtTheFence() => new()
    {
        { 0, 62f, -20f, -90f, "east side" },
        { 1, -62f, 0f, 90f, "west side" },
        { 4, 0f, 52f, 180f, "south gate" },
        { 3, 20f, -92f, 0f, "north side" },
        { 2, 0f, -92f, 0f, "north gate" },
    };

    [Theory]
    [MemberData(nameof(RunsAtTheFence))]
    public void AVehicleDrivenFlatOutAtTheFenceStaysInTheYard(int player, float x, float z, float yaw, string where)
    {
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        ChooseLevel(1);
        GameManager.Instance.CurrentPlayer = player;
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        host.Run(0.5f, Frame);
        var vehicle = scene.FindByTag(GameManager.ControllerTag)!.Get<Kesto_GameController>()!.DrivenVehicle!;
        // Each run starts 13 units short of its fence line: x = 62 against 75, for example, or z =
        // -92 against -105.
        vehicle.Transform.SetPositionAndRotation(new Vector3(x, 0.1f, z), Shapes.Yaw(yaw));
        vehicle.Get<Body>()!.Velocity = Vector3.Zero;

        host.Input.SetAxis(PadAxis.Throttle, 1f);
        host.Run(8f, Frame);

        var at = vehicle.Transform.Position;
        // The position is a single point of the vehicle, so a bumper over the line does not fail
        // the run.
        Assert.True(at.X is > -75f and < 75f && at.Z is > -105f and < 65f, $"the vehicle got through the {where}: it stands at {at}");
        Assert.True(at.Y > -0.5f, $"the vehicle sank at the {where}: {at}");
    }
}
