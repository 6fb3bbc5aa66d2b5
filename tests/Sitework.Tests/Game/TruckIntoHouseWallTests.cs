using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Vehicles;
using static Sitework.Tests.Physics.PhysicsFixture;

namespace Sitework.Tests.Game;

/// <summary>
/// The delivery truck driven at full throttle into the house of the crane levels (its foundation
/// plinth and ground-floor walls) head on, at an angle, nearly along a wall and in reverse: no drawn
/// part of the truck (cab, visor, mirrors, bumpers, tyres) gets into the plinth or a wall, and once
/// it has hit, reversing backs it off and W drives it on again.
/// </summary>
public class TruckIntoHouseWallTests
{
    /// <summary>How far a drawn corner may dip into a block, metres: the nose dipping on the brakes over the plinth's top.</summary>
    private const float Slack = 0.03f;

    private const float Frame = 1f / 60f;

    public static TheoryData<string, string, float, bool> Approaches => new()
    {
        { "transport truck", "east", 0f, false },
        { "transport truck", "east", 30f, false },
        { "transport truck", "east", -45f, false },
        { "transport truck", "east", 60f, false },
        { "transport truck", "east", 80f, false },
        { "transport truck", "front", 0f, false },
        { "transport truck", "front", 45f, false },
        { "transport truck", "east", 0f, true },
        { "transport truck", "east", 40f, true },
        { "transport truck", "front", 70f, true },
        { "dump truck", "front", 30f, false },
        { "cement truck", "east", 20f, true },
        { "Wheel Loader", "east", 0f, false },
        { "Wheel Loader", "front", 40f, true },
        { "Heavy Loader", "east", 30f, false },
        { "Skid Steer", "front", -30f, false },
        { "Bulldozer", "east", 0f, false },
        { "Bulldozer", "front", 30f, true },
        { "Demolition Rig", "east", -20f, false },
        { "Demolition Rig", "east", 20f, true },
        { "road roller", "east", 30f, false },
        { "excavator", "east", 0f, false },
        { "excavator", "front", 30f, false },
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void NoDrawnPartGetsIntoTheHouseAndTheTruckDrivesAwayAgain(string machine, string wall, float angle, bool reversing)
    {
        // The house's east wall faces the site bay at x = 1; its front faces the yard at z = -24.
        var house = CraneDeliveryKind.HousePosition;
        var (normal, face) = wall == "east" ? (Vector3.UnitX, house + new Vector3(5f, 0, 0)) : (Vector3.UnitZ, house + new Vector3(0, 0, 4f));
        var toward = Vector3.Transform(-normal, Quaternion.CreateFromAxisAngle(SpatialMath.Up, angle * SpatialMath.DegToRad));
        var forward = reversing ? -toward : toward;
        float yaw = MathF.Atan2(-forward.X, -forward.Z) * SpatialMath.RadToDeg;
        var start = face - (toward * 14f);

        var (host, truck, blocks) = YardWithHouse(house, s => Fleet.Named(machine).Build(s, machine, start, yaw));
        Assert.Equal(8, blocks.Count);
        var v = truck.Get<Vehicle>()!;
        host.Run(0.5f, Frame);

        var pedal = reversing ? Key.S : Key.W;
        var other = reversing ? Key.W : Key.S;
        host.Input.SetKey(pedal, true);
        var deepest = (Depth: 0f, Part: "nothing");
        float fastest = 0f;
        for (int i = 0; i < 60 * 6; i++)
        {
            host.Step(Frame);
            fastest = MathF.Max(fastest, MathF.Abs(v.ForwardSpeed));
            var now = Deepest(truck, blocks, start);
            deepest = now.Depth > deepest.Depth ? now : deepest;
        }

        host.Input.SetKey(pedal, false);
        Assert.True(fastest > 3f, $"the truck only reached {fastest:0.0} m/s before the house");
        Assert.True(deepest.Depth <= Slack, $"{deepest.Part} went {deepest.Depth:0.00} m into the house");
        float stoodAt = Vector3.Distance(start, truck.Transform.Position);
        Assert.True(stoodAt < 14f, "the truck never reached the house");

        host.Run(0.5f, Frame);
        var wedged = truck.Transform.Position;
        Hold(host, other, 2f);
        Assert.True(Vector3.Distance(wedged, truck.Transform.Position) > 2f, "the other pedal did not take the truck off the wall");
        var backedOff = truck.Transform.Position;
        Hold(host, pedal, 2f);
        Assert.True(Vector3.Distance(backedOff, truck.Transform.Position) > 1.5f, "the truck did not drive again after backing off the wall");
    }

    /// <summary>
    /// The excavator standing beside the house with its arm along it, its house swung round towards
    /// the walls as its controls turn it: the arm and bucket do not sweep through the wall, the wall
    /// shoves the machine aside instead, and nothing is flung off.
    /// </summary>
    [Fact]
    public void TheExcavatorsArmSwungAtTheHouseShovesTheMachineAside()
    {
        var house = CraneDeliveryKind.HousePosition;
        var start = house + new Vector3(7.4f, 0, 5f);
        var (host, excavator, blocks) = YardWithHouse(house, s => Fleet.Named("excavator").Build(s, "excavator", start, 0f));
        var turning = ExcavatorParts.Of(excavator).Base.Transform;
        var body = excavator.Get<Body>()!;
        host.Run(0.5f, Frame);

        var deepest = (Depth: 0f, Part: "nothing");
        float fastest = 0f;
        for (int i = 0; i < 60 * 3; i++)
        {
            // As the excavator's controls turn it: towards the end of its travel, a little each step.
            turning.LocalRotation = SpatialMath.Slerp(turning.LocalRotation, SpatialMath.FromEuler(0f, 85f, 0f), Frame * 15f);
            host.Step(Frame);
            fastest = MathF.Max(fastest, body.Velocity.Length());
            var now = Deepest(excavator, blocks, start);
            deepest = now.Depth > deepest.Depth ? now : deepest;
        }

        // The house swings fast at first (a quarter of what is left each step), so its first step
        // into the wall may reach a bucket's depth in before the wall pushes back; then it stays out.
        var last = Deepest(excavator, blocks, start);
        Assert.True(turning.LocalRotation.Y > 0.5f, "the house did not swing round");
        Assert.True(last.Depth <= Slack, $"{last.Part} stayed {last.Depth:0.00} m inside the house");
        Assert.True(deepest.Depth <= 0.35f, $"{deepest.Part} went {deepest.Depth:0.00} m into the house");
        Assert.True(Vector3.Distance(excavator.Transform.Position, start) > 0.3f, "the wall did not shove the machine aside");
        Assert.True(fastest < 3f, $"the machine was flung off at {fastest:0.0} m/s");
    }

    private static void Hold(GameHost host, Key key, float seconds)
    {
        host.Run(0.3f, Frame);
        host.Input.SetKey(key, true);
        host.Run(seconds, Frame);
        host.Input.SetKey(key, false);
    }

    /// <summary>
    /// The deepest any drawn corner of the truck lies inside a block, measured from the nearest of the
    /// faces it can have come through (the top, and the sides facing the truck's start), with its part.
    /// </summary>
    private static (float Depth, string Part) Deepest(SceneObject truck, List<CuboidCollider> blocks, Vector3 from)
    {
        var deepest = (0f, "nothing");
        foreach (var renderer in truck.GetInChildren<Renderer>())
        {
            if (!renderer.Visible || !renderer.Enabled || renderer.Shape != Shape.Custom || renderer.Mesh is null)
            {
                continue;
            }

            var model = Matrix4x4.CreateScale(renderer.Size) * Matrix4x4.CreateTranslation(renderer.Center) * renderer.Owner.Transform.LocalToWorld;
            foreach (var block in blocks)
            {
                Matrix4x4.Invert(block.Owner.Transform.LocalToWorld, out var toBlock);
                var half = block.Size * 0.5f;
                var came = Vector3.Transform(from, toBlock) - block.Center;
                foreach (var corner in renderer.Mesh.Vertices)
                {
                    var p = Vector3.Transform(Vector3.Transform(corner, model), toBlock) - block.Center;
                    if (MathF.Abs(p.X) > half.X || MathF.Abs(p.Y) > half.Y || MathF.Abs(p.Z) > half.Z)
                    {
                        continue;
                    }

                    // From the top, and from each side face that looks towards where the truck came from.
                    float depth = half.Y - p.Y;
                    depth = MathF.Abs(came.X) > half.X ? MathF.Min(depth, half.X - (MathF.Sign(came.X) * p.X)) : depth;
                    depth = MathF.Abs(came.Z) > half.Z ? MathF.Min(depth, half.Z - (MathF.Sign(came.Z) * p.Z)) : depth;
                    if (depth > deepest.Item1)
                    {
                        deepest = (depth, $"{renderer.Owner.Parent?.Name}/{renderer.Owner.Name} (in {block.Owner.Name})");
                    }
                }
            }
        }

        return deepest;
    }

    // The yard with the house's first two stages standing at the delivery spot, and one machine.
    private static (GameHost Host, SceneObject Machine, List<CuboidCollider> Blocks) YardWithHouse(Vector3 house, Func<Scene, SceneObject> machine)
    {
        SceneObject built = null!;
        List<CuboidCollider> blocks = null!;
        var (host, _) = Yard(s =>
        {
            var root = s.Create("House");
            root.Transform.LocalPosition = house;
            HouseStages.Standing(root, 0);
            HouseStages.Standing(root, 1);
            blocks = [.. root.GetInChildren<CuboidCollider>()];
            built = machine(s);
        });
        return (host, built, blocks);
    }
}
