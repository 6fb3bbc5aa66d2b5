using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Scenes.Levels;

/// <summary>One vehicle the player can choose: its name, paint, body size and the stand's driving stats (0 to 100).</summary>
public sealed record VehicleChoice(string Name, uint Paint, float Width, float Height, float Length, float Mass,
    int Speed, int Handling, int Acceleration, DriveKind Drive = DriveKind.Wheels);

/// <summary>
/// The vehicles the player chooses from, in the order of the vehicle selection scene and of the
/// level controller's list: two unlocked machines, then three bought with coins.
/// </summary>
public static class PlayerLineup
{
    public const string PlayerTag = "Player";
    public const string ClawTag = "Claw";
    public const float WheelRadius = 0.55f;

    public static IReadOnlyList<VehicleChoice> Choices { get; } =
    [
        new("Wheel loader", 0xF2A900, 2.4f, 1.4f, 4.4f, 5000f, 55, 60, 50),
        new("Skid-steer", 0xE0702A, 1.9f, 1.3f, 3.0f, 3000f, 45, 80, 60),
        new("Bulldozer", 0xE8C22E, 3.0f, 1.5f, 4.6f, 9000f, 35, 55, 40, DriveKind.Tracks),
        new("Heavy loader", 0x5E8C3A, 2.8f, 1.7f, 5.2f, 8000f, 60, 55, 55),
        new("Demolition rig", 0xB23A2E, 2.6f, 1.8f, 5.0f, 7000f, 70, 65, 70),
    ];

    /// <summary>
    /// A simple model of a chosen vehicle: a painted body on four wheels (or two tracks of road
    /// wheels) with a cab and a front tool tagged "Claw", its body and collider tagged "Player",
    /// and the vehicle's driving. Built switched off: the level controller switches on the one played.
    /// </summary>
    public static SceneObject BuildPlaceholder(SceneObject parent, VehicleChoice choice)
    {
        // Switched off before anything is added: the parts wake up, in order, only when the level
        // controller switches on the vehicle that is played.
        var root = parent.Scene.Create(choice.Name, parent);
        root.Active = false;
        root.Tag = PlayerTag;
        float bottom = WheelRadius + 0.15f;
        var hull = new Vector3(choice.Width, choice.Height, choice.Length);
        var hullCenter = new Vector3(0, bottom + (choice.Height / 2f), 0);
        Shapes.Box(root, "Body", hull, hullCenter, Rgba.Hex(choice.Paint));
        Shapes.Box(root, "Cab", new Vector3(choice.Width * 0.75f, 1.1f, choice.Length * 0.35f),
            new Vector3(0, bottom + choice.Height + 0.55f, choice.Length * 0.15f), Rgba.Hex(0x2E3A44));
        Shapes.Box(root, "Window", new Vector3(choice.Width * 0.7f, 0.55f, 0.05f),
            new Vector3(0, bottom + choice.Height + 0.7f, (choice.Length * -0.025f) - 0.01f), Rgba.Hex(0x9CC7E0));
        root.Add<CuboidCollider>(c =>
        {
            c.Size = hull;
            c.Center = hullCenter;
        });

        var tool = Shapes.Box(root, "Tool", new Vector3(choice.Width + 0.3f, 0.8f, 0.6f),
            new Vector3(0, bottom + 0.1f, -(choice.Length / 2f) - 0.45f), Rgba.Hex(0x59616A)).Owner;
        tool.Tag = ClawTag;
        tool.Add<CuboidCollider>(c => c.Size = new Vector3(choice.Width + 0.3f, 0.8f, 0.6f));

        root.Add<Body>(b =>
        {
            b.Mass = choice.Mass;
            b.CenterOfMass = new Vector3(0, bottom, 0);
        });
        root.Add<Vehicle>(v =>
        {
            v.Tuning = VehicleTuning.FromStats(choice.Speed, choice.Handling, choice.Acceleration, choice.Drive);
            AddWheels(root, v, choice);
        });
        root.Add<DriverSeat>();
        return root;
    }

    private static void AddWheels(SceneObject root, Vehicle vehicle, VehicleChoice choice)
    {
        float x = (choice.Width / 2f) - 0.25f;
        var rows = choice.Drive == DriveKind.Tracks
            ? new[] { -0.36f, -0.12f, 0.12f, 0.36f }
            : new[] { -0.32f, 0.32f };
        float radius = choice.Drive == DriveKind.Tracks ? 0.45f : WheelRadius;
        foreach (float side in new[] { -1f, 1f })
        {
            foreach (float row in rows)
            {
                var mount = new Vector3(side * x, radius, row * choice.Length);
                var visual = Shapes.Add(root, "Wheel", Shape.Cylinder, new Vector3(radius * 2f, 0.5f, radius * 2f),
                    mount with { X = side * (x + 0.25f) }, Rgba.Hex(0x1E1E1E)).Owner;
                visual.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                vehicle.Wheels.Add(new Wheel { Mount = mount, Radius = radius, Steers = row < 0f, Visual = visual });
            }
        }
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
