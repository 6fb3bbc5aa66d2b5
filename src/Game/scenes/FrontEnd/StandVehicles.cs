using System.Numerics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>
/// The five vehicles of the vehicle selection, in the order the gameplay scene knows them (the
/// index is <c>GameManager.CurrentPlayer</c>): their designer data and the display models shown on
/// the stand. Each model stands on its parent's floor with its front towards -Z.
/// </summary>
public static class StandVehicles
{
    /// <summary>The vehicles' names in list order; the saved locks are matched to them.</summary>
    public static IReadOnlyList<string> Names => Attributes().Select(a => a.Name).ToList();

    /// <summary>A fresh copy of the vehicle list with its designer data (models not yet attached).</summary>
    public static PlayerAttributes[] Attributes() =>
    [
        Vehicle("Wheel Loader", speed: 60, handling: 65, acceleration: 55),
        Vehicle("Skid Steer", speed: 45, handling: 90, acceleration: 70),
        Vehicle("Bulldozer", speed: 35, handling: 50, acceleration: 45, price: 500),
        Vehicle("Heavy Loader", speed: 55, handling: 55, acceleration: 75, price: 1200),
        Vehicle("Demolition Rig", speed: 40, handling: 60, acceleration: 85, price: 2500),
    ];

    /// <summary>Builds the display model of vehicle <paramref name="index"/> under <paramref name="stand"/>.</summary>
    public static SceneObject Model(SceneObject stand, int index, string name) => index switch
    {
        0 => WheelLoader(stand, name, Palette.MachineYellow, 1f),
        1 => SkidSteer(stand, name),
        2 => Bulldozer(stand, name),
        3 => WheelLoader(stand, name, Palette.MachineOrange, 1.25f),
        _ => DemolitionRig(stand, name),
    };

    private static PlayerAttributes Vehicle(string name, int speed, int handling, int acceleration, int price = 0) => new()
    {
        Name = name,
        Info = price > 0 ? $"Locked - buy the {name} for {price} coins" : "",
        Speed = speed,
        Handling = handling,
        Acceleration = acceleration,
        Locked = price > 0,
        UnlockThroughCoins = price > 0,
        CoinsPrice = price,
    };

    private static SceneObject Root(SceneObject stand, string name, float scale)
    {
        var root = stand.Scene.Create(name, stand);
        root.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        root.Transform.LocalScale = new Vector3(scale);
        return root;
    }

    private static SceneObject WheelLoader(SceneObject stand, string name, Rgba body, float scale)
    {
        var root = Root(stand, name, scale);
        Props.Box(root, "Chassis", new Vector3(0, 1.0f, 0.2f), new Vector3(1.8f, 0.7f, 3.6f), Palette.DarkSteel);
        Props.Box(root, "Engine", new Vector3(0, 1.65f, 1.25f), new Vector3(1.9f, 1.0f, 1.6f), body);
        Props.Box(root, "Grille", new Vector3(0, 1.65f, 2.06f), new Vector3(1.6f, 0.7f, 0.05f), Palette.DarkSteel);
        Props.Box(root, "Cab", new Vector3(0, 2.3f, -0.15f), new Vector3(1.5f, 1.5f, 1.4f), body);
        Props.Box(root, "Windows", new Vector3(0, 2.45f, -0.16f), new Vector3(1.54f, 0.8f, 1.2f), Palette.Glass);
        Props.Box(root, "Roof", new Vector3(0, 3.1f, -0.15f), new Vector3(1.65f, 0.12f, 1.55f), body);
        Props.Part(root, "Exhaust", Shape.Cylinder, new Vector3(0.6f, 2.5f, 1.6f), new Vector3(0.14f, 0.8f, 0.14f), Palette.DarkSteel);
        foreach (var (x, z, label) in new[] { (-1.1f, -1.1f, "FL"), (1.1f, -1.1f, "FR"), (-1.1f, 1.3f, "RL"), (1.1f, 1.3f, "RR") })
        {
            Props.Wheel(root, "Wheel" + label, new Vector3(x, 0.75f, z), 1.5f, 0.6f);
        }

        var arms = Props.Group(root, root.Scene, "LiftArms", new Vector3(0, 1.5f, -0.7f), new Vector3(-18, 0, 0));
        Props.Box(arms, "ArmLeft", new Vector3(-0.7f, 0, -1.2f), new Vector3(0.2f, 0.3f, 2.4f), body);
        Props.Box(arms, "ArmRight", new Vector3(0.7f, 0, -1.2f), new Vector3(0.2f, 0.3f, 2.4f), body);
        var bucket = Props.Group(arms, root.Scene, "Bucket", new Vector3(0, -0.2f, -2.5f), new Vector3(18, 0, 0));
        Props.Box(bucket, "BucketBack", new Vector3(0, 0.1f, 0.2f), new Vector3(2.3f, 0.9f, 0.12f), Palette.Steel);
        Props.Box(bucket, "BucketFloor", new Vector3(0, -0.35f, -0.2f), new Vector3(2.3f, 0.12f, 0.9f), Palette.Steel);
        Props.Box(bucket, "BucketLip", new Vector3(0, -0.3f, -0.65f), new Vector3(2.3f, 0.1f, 0.1f), Palette.Hub);
        return root;
    }

    private static SceneObject SkidSteer(SceneObject stand, string name)
    {
        var root = Root(stand, name, 1f);
        var body = Palette.MachineRed;
        Props.Box(root, "Body", new Vector3(0, 0.95f, 0.3f), new Vector3(1.5f, 0.9f, 2.0f), body);
        Props.Box(root, "Cage", new Vector3(0, 1.9f, 0.1f), new Vector3(1.2f, 1.1f, 1.2f), Palette.DarkSteel);
        Props.Box(root, "Seat", new Vector3(0, 1.55f, 0.3f), new Vector3(0.6f, 0.3f, 0.5f), Palette.Tyre);
        Props.Box(root, "Roof", new Vector3(0, 2.5f, 0.1f), new Vector3(1.3f, 0.1f, 1.3f), body);
        foreach (var (x, z, label) in new[] { (-0.9f, -0.4f, "FL"), (0.9f, -0.4f, "FR"), (-0.9f, 0.9f, "RL"), (0.9f, 0.9f, "RR") })
        {
            Props.Wheel(root, "Wheel" + label, new Vector3(x, 0.5f, z), 1.0f, 0.45f);
        }

        var arms = Props.Group(root, root.Scene, "Arms", new Vector3(0, 2.0f, 1.0f), new Vector3(-22, 0, 0));
        Props.Box(arms, "ArmLeft", new Vector3(-0.75f, 0, -1.2f), new Vector3(0.16f, 0.3f, 2.6f), body);
        Props.Box(arms, "ArmRight", new Vector3(0.75f, 0, -1.2f), new Vector3(0.16f, 0.3f, 2.6f), body);
        var bucket = Props.Group(arms, root.Scene, "Bucket", new Vector3(0, -0.3f, -2.5f), new Vector3(22, 0, 0));
        Props.Box(bucket, "BucketBack", new Vector3(0, 0, 0.15f), new Vector3(1.8f, 0.6f, 0.1f), Palette.Steel);
        Props.Box(bucket, "BucketFloor", new Vector3(0, -0.28f, -0.15f), new Vector3(1.8f, 0.1f, 0.7f), Palette.Steel);
        return root;
    }

    private static SceneObject Bulldozer(SceneObject stand, string name)
    {
        var root = Root(stand, name, 1f);
        var body = Palette.MachineYellow;
        Tracks(root, 1.25f, 3.8f);
        Props.Box(root, "Body", new Vector3(0, 1.35f, 0.35f), new Vector3(1.9f, 1.0f, 2.6f), body);
        Props.Box(root, "Cab", new Vector3(0, 2.35f, 0.7f), new Vector3(1.4f, 1.2f, 1.3f), body);
        Props.Box(root, "Windows", new Vector3(0, 2.45f, 0.69f), new Vector3(1.44f, 0.7f, 1.1f), Palette.Glass);
        Props.Part(root, "Exhaust", Shape.Cylinder, new Vector3(-0.5f, 2.4f, -0.5f), new Vector3(0.16f, 1.0f, 0.16f), Palette.DarkSteel);
        Props.Box(root, "PushArmLeft", new Vector3(-1.25f, 0.9f, -1.6f), new Vector3(0.2f, 0.25f, 1.6f), body);
        Props.Box(root, "PushArmRight", new Vector3(1.25f, 0.9f, -1.6f), new Vector3(0.2f, 0.25f, 1.6f), body);
        Props.Box(root, "Blade", new Vector3(0, 0.8f, -2.45f), new Vector3(3.4f, 1.3f, 0.25f), body, new Vector3(-8, 0, 0));
        Props.Box(root, "BladeEdge", new Vector3(0, 0.15f, -2.55f), new Vector3(3.4f, 0.12f, 0.2f), Palette.Hub);
        Props.Box(root, "Ripper", new Vector3(0, 0.7f, 2.2f), new Vector3(0.25f, 1.0f, 0.2f), Palette.DarkSteel);
        return root;
    }

    private static SceneObject DemolitionRig(SceneObject stand, string name)
    {
        var root = Root(stand, name, 1f);
        var body = Palette.MachineWhite;
        Tracks(root, 1.2f, 3.6f);
        var house = Props.Group(root, root.Scene, "House", new Vector3(0, 1.2f, 0), new Vector3(0, 20, 0));
        Props.Part(house, "Slew", Shape.Cylinder, new Vector3(0, 0, 0), new Vector3(1.6f, 0.3f, 1.6f), Palette.DarkSteel);
        Props.Box(house, "Deck", new Vector3(0, 0.5f, 0.4f), new Vector3(2.3f, 0.8f, 2.8f), body);
        Props.Box(house, "Counterweight", new Vector3(0, 0.6f, 1.85f), new Vector3(2.3f, 1.0f, 0.5f), Palette.DarkSteel);
        Props.Box(house, "Cab", new Vector3(-0.65f, 1.5f, -0.3f), new Vector3(0.95f, 1.3f, 1.4f), body);
        Props.Box(house, "Windows", new Vector3(-0.65f, 1.6f, -0.31f), new Vector3(0.99f, 0.8f, 1.2f), Palette.Glass);
        Props.Box(house, "Stripe", new Vector3(0, 0.5f, 0.4f), new Vector3(2.34f, 0.15f, 2.84f), Palette.MachineRed);
        var boom = Props.Group(house, root.Scene, "Boom", new Vector3(0.35f, 1.0f, -0.6f), new Vector3(35, 0, 0));
        Props.Box(boom, "BoomBeam", new Vector3(0, 0, -1.9f), new Vector3(0.45f, 0.55f, 3.8f), body);
        var stick = Props.Group(boom, root.Scene, "Stick", new Vector3(0, 0, -3.8f), new Vector3(-95, 0, 0));
        Props.Box(stick, "StickBeam", new Vector3(0, 0, -1.4f), new Vector3(0.35f, 0.45f, 2.8f), body);
        var tool = Props.Group(stick, root.Scene, "Hammer", new Vector3(0, 0, -2.9f), new Vector3(60, 0, 0));
        Props.Part(tool, "HammerBody", Shape.Cylinder, new Vector3(0, 0, -0.4f), new Vector3(0.45f, 0.9f, 0.45f), Palette.MachineRed, new Vector3(90, 0, 0));
        Props.Part(tool, "Chisel", Shape.Cylinder, new Vector3(0, 0, -1.0f), new Vector3(0.16f, 0.5f, 0.16f), Palette.Hub, new Vector3(90, 0, 0));
        return root;
    }

    private static void Tracks(SceneObject root, float halfWidth, float length)
    {
        foreach (var (x, label) in new[] { (-halfWidth, "Left"), (halfWidth, "Right") })
        {
            var track = Props.Box(root, "Track" + label, new Vector3(x, 0.5f, 0), new Vector3(0.7f, 0.95f, length), Palette.Track);
            Props.Part(track, "FrontIdler", Shape.Cylinder, new Vector3(0, 0, -length / 2), new Vector3(0.95f, 0.72f, 0.95f), Palette.Track, new Vector3(0, 0, 90));
            Props.Part(track, "RearSprocket", Shape.Cylinder, new Vector3(0, 0, length / 2), new Vector3(0.95f, 0.72f, 0.95f), Palette.Track, new Vector3(0, 0, 90));
            Props.Box(track, "Frame", new Vector3(0, 0.1f, 0), new Vector3(0.74f, 0.35f, length * 0.8f), Palette.DarkSteel);
        }
    }
}
