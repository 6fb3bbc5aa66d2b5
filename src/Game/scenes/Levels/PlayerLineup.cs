using System.Numerics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Scenes.Levels;

/// <summary>One vehicle the player can choose: its name, paint and body size.</summary>
public sealed record VehicleChoice(string Name, uint Paint, float Width, float Height, float Length);

/// <summary>
/// The vehicles the player chooses from, in the order of the vehicle selection scene and of the
/// level controller's list: two unlocked machines, then three bought with coins.
/// </summary>
public static class PlayerLineup
{
    public const string PlayerTag = "Player";
    public const string ClawTag = "Claw";

    public static IReadOnlyList<VehicleChoice> Choices { get; } =
    [
        new("Wheel loader", 0xF2A900, 2.6f, 1.6f, 4.6f),
        new("Skid-steer", 0xE0702A, 1.9f, 1.5f, 3.0f),
        new("Bulldozer", 0xE8C22E, 3.2f, 1.8f, 4.8f),
        new("Heavy loader", 0x5E8C3A, 3.0f, 2.0f, 5.4f),
        new("Demolition rig", 0xB23A2E, 2.8f, 2.2f, 5.2f),
    ];

    /// <summary>
    /// A stand-in for a chosen vehicle: a painted body with a cab and a front tool tagged "Claw",
    /// the vehicle component, and its collider tagged "Player". Built switched off: the level
    /// controller switches on the one that is played.
    /// </summary>
    public static SceneObject BuildPlaceholder(SceneObject parent, VehicleChoice choice)
    {
        var root = parent.Scene.Create(choice.Name, parent);
        root.Tag = PlayerTag;
        var paint = Rgba.Hex(choice.Paint);
        float halfHeight = choice.Height / 2f;
        Shapes.Box(root, "Body", new Vector3(choice.Width, choice.Height * 0.55f, choice.Length), new Vector3(0, 0.45f + (choice.Height * 0.275f), 0.3f), paint);
        Shapes.Box(root, "Cab", new Vector3(choice.Width * 0.7f, choice.Height * 0.6f, choice.Length * 0.35f), new Vector3(0, choice.Height + 0.25f, 0.6f), Rgba.Hex(0x2E3A44));
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var wheel = Shapes.Add(root, "Wheel", Shape.Cylinder, new Vector3(1.1f, 0.5f, 1.1f),
                new Vector3(x * ((choice.Width / 2f) + 0.1f), 0.55f, z * choice.Length * 0.32f), Rgba.Hex(0x1E1E1E));
            wheel.Owner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        }

        var tool = Shapes.Box(root, "Tool", new Vector3(choice.Width + 0.3f, 0.7f, 0.6f), new Vector3(0, 0.5f, -(choice.Length / 2f) - 0.4f), Rgba.Hex(0x59616A)).Owner;
        tool.Tag = ClawTag;
        Volumes.Solid(tool, new Vector3(choice.Width + 0.3f, 0.7f, 0.6f), Vector3.Zero);

        Volumes.Solid(root, new Vector3(choice.Width, choice.Height + halfHeight, choice.Length), new Vector3(0, (choice.Height + halfHeight) / 2f, 0.3f));
        root.Add<Vehicle>();
        root.Add<DriverSeat>();
        root.Active = false;
        return root;
    }
}

/// <summary>
/// A chosen vehicle takes the wheel when it is switched on: it becomes the scene's current vehicle
/// and the follow camera's target, and the vehicle driven before lets go of its controls.
/// </summary>
public sealed class DriverSeat : Component
{
    // Both hooks: a vehicle switched on by the level controller's own start hook may be started
    // without first hearing that it went live.
    protected override void OnEnabled() => TakeSeat();

    protected override void OnStart() => TakeSeat();

    private void TakeSeat()
    {
        var vehicle = Owner.Get<Vehicle>();
        if (vehicle is null)
        {
            return;
        }

        var previous = Vehicle.CurrentOf(Scene);
        if (previous is not null && previous != vehicle)
        {
            previous.ControlsEnabled = false;
        }

        vehicle.ControlsEnabled = true;
        Vehicle.SetCurrent(Scene, vehicle);
        if (Scene.FindComponent<FollowCamera>() is { } camera)
        {
            camera.Target = Owner;
        }
    }
}
