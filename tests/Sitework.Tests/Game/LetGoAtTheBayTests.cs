using Sitework.Engine.Input;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;
using Sitework.Game.World;

namespace Sitework.Tests.Game;

/// <summary>
/// Level 1 as a new player drives it: full gas from the start straight at the bay, and the gas let
/// go the moment the machine reaches the bay's near edge. Each machine of the stand stops inside
/// the bay by itself, without the brake, and the bay fills.
/// </summary>
public class LetGoAtTheBayTests : WholeGameTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void LettingGoAtTheBaysNearEdgeStopsTheMachineInsideIt(int player)
    {
        GameManager.Instance.CurrentPlayer = player;
        var (host, pilot) = Start(1);
        pilot.Enabled = false;
        host.Run(0.5f);
        var bay = pilot.Scene.FindComponents<Parking_Trigger>().Single();
        var machine = Vehicle.CurrentOf(pilot.Scene)!;

        host.Input.SetKey(Key.W, true);
        Assert.True(host.RunUntil(() => bay.isparking, 60 * 30), "the machine never reached the bay");
        float speed = machine.ForwardSpeed;
        host.Input.SetKey(Key.W, false);
        Assert.True(speed > 5f, $"it came in at {speed:0.0} m/s, not at full gas");

        Assert.True(host.RunUntil(() => MathF.Abs(machine.ForwardSpeed) < 0.05f, 60 * 10), "it rolls on");
        Assert.True(bay.isparking, $"let go at {speed:0.0} m/s at the near edge, it stopped past the bay");
        Assert.True(host.RunUntil(() => GameManager.Instance.Objectives == 0, 60 * 8), "the bay did not fill");
    }
}
