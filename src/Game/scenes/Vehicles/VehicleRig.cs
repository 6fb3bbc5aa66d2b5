using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Scenes.Vehicles;

/// <summary>How a vehicle model is built: for driving, or only to be looked at (the vehicle selection stand).</summary>
public sealed record VehicleOptions
{
    /// <summary>The model alone: no colliders, no body, no driving.</summary>
    public bool DisplayOnly { get; init; }

    /// <summary>Whether the vehicle obeys the player's driving input from the start.</summary>
    public bool ControlsEnabled { get; init; } = true;

    /// <summary>The tag of the vehicle's own colliders ("Player" for the vehicles the player drives).</summary>
    public string Tag { get; init; } = "Player";

    public static readonly VehicleOptions Drivable = new();

    public static readonly VehicleOptions Display = new() { DisplayOnly = true };
}

/// <summary>The colours of the fleet.</summary>
internal static class Paint
{
    public static readonly Rgba Yellow = new(247, 186, 24);
    public static readonly Rgba DeepYellow = new(226, 150, 18);
    public static readonly Rgba Orange = new(236, 112, 28);
    public static readonly Rgba Red = new(200, 48, 40);
    public static readonly Rgba Blue = new(40, 96, 180);
    public static readonly Rgba White = new(236, 236, 230);
    public static readonly Rgba Steel = new(150, 154, 160);
    public static readonly Rgba DarkSteel = new(78, 82, 90);
    public static readonly Rgba Rubber = new(34, 34, 38);
    public static readonly Rgba Rim = new(200, 196, 186);
    public static readonly Rgba Glass = new(130, 180, 210, 220);
    public static readonly Rgba Light = new(255, 244, 200);
    public static readonly Rgba Concrete = new(170, 168, 160);
    public static readonly Rgba Green = new(70, 130, 70);
}

/// <summary>
/// Builds one vehicle model from primitives: the parts, the wheels or tracks with their turning
/// models, the hull collider, the tools, and at the end the body and the driving tuning.
/// </summary>
internal sealed class VehicleRig
{
    private readonly List<CuboidPart> hull = [];
    private readonly List<Wheel> wheels = [];
    private Renderer? leftTrack;
    private Renderer? rightTrack;

    public VehicleRig(Scene scene, string name, Vector3 at, float yawDegrees, VehicleOptions? options, SceneObject? parent)
    {
        Scene = scene;
        Options = options ?? VehicleOptions.Drivable;
        Root = scene.Create(name, parent);
        Root.Transform.LocalPosition = at;
        Root.Transform.LocalRotation = SpatialMath.FromEuler(0f, yawDegrees, 0f);
        if (!Options.DisplayOnly)
        {
            Root.Tag = Options.Tag;
        }
    }

    public Scene Scene { get; }

    public VehicleOptions Options { get; }

    public SceneObject Root { get; }

    public bool Physical => !Options.DisplayOnly;

    /// <summary>A named part of a model built by these builders; a model without it was built some other way.</summary>
    public static SceneObject PartOf(SceneObject model, string name) =>
        model.FindDescendant(name) ?? throw new InvalidOperationException($"'{model.Name}' has no part named '{name}'.");

    /// <summary>An empty part (a pivot) under <paramref name="parent"/> (the root when null).</summary>
    public SceneObject Pivot(SceneObject? parent, string name, Vector3 at, Vector3? eulerDegrees = null)
    {
        var part = Scene.Create(name, parent ?? Root);
        part.Transform.LocalPosition = at;
        if (eulerDegrees is { } e)
        {
            part.Transform.LocalRotation = SpatialMath.FromEuler(e);
        }

        return part;
    }

    /// <summary>A painted box part centred at <paramref name="center"/> in its parent's space.</summary>
    public Renderer Box(SceneObject? parent, string name, Vector3 center, Vector3 size, Rgba color, Vector3? eulerDegrees = null, float glow = 0f)
    {
        var part = Pivot(parent, name, center, eulerDegrees);
        return part.Add<Renderer>(r =>
        {
            r.Shape = Shape.Box;
            r.Size = size;
            r.Material.Color = color;
            r.Material.Emission = glow;
        });
    }

    /// <summary>A cylinder part; it stands along Y unless turned (90° about Z lays it along X, 90° about X along Z).</summary>
    public Renderer Cylinder(SceneObject? parent, string name, Vector3 center, float diameter, float length, Rgba color, Vector3? eulerDegrees = null)
    {
        var part = Pivot(parent, name, center, eulerDegrees);
        return part.Add<Renderer>(r =>
        {
            r.Shape = Shape.Cylinder;
            r.Size = new Vector3(diameter, length, diameter);
            r.Material.Color = color;
        });
    }

    /// <summary>A cab: a painted lower half, a band of glass with corner posts, and a roof.</summary>
    public void Cab(SceneObject? parent, Vector3 center, Vector3 size, Rgba color)
    {
        float h = size.Y;
        Box(parent, "cab", center - new Vector3(0, h * 0.275f, 0), new Vector3(size.X, h * 0.45f, size.Z), color);
        Box(parent, "cab glass", center + new Vector3(0, h * 0.2f, 0), new Vector3(size.X * 0.97f, h * 0.5f, size.Z * 0.97f), Paint.Glass);
        foreach (float sx in new[] { -1f, 1f })
        {
            foreach (float sz in new[] { -1f, 1f })
            {
                Box(parent, "cab post", center + new Vector3(sx * size.X * 0.48f, h * 0.2f, sz * size.Z * 0.48f), new Vector3(0.07f, h * 0.5f, 0.07f), color);
            }
        }

        Box(parent, "cab roof", center + new Vector3(0, (h * 0.45f) + 0.04f, 0), new Vector3(size.X * 1.06f, 0.09f, size.Z * 1.06f), color);
    }

    /// <summary>Head lamps at the front corners.</summary>
    public void Lamps(SceneObject? parent, float halfWidth, float height, float front)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            Box(parent, "lamp", new Vector3(side * halfWidth, height, front), new Vector3(0.25f, 0.18f, 0.06f), Paint.Light, glow: 0.8f);
        }
    }

    /// <summary>A wheel with tyre, rim and hub at <paramref name="mount"/> (its centre at ride height).</summary>
    public Wheel Wheel(Vector3 mount, float radius, float width, bool steers, bool driven = true, Rgba? rim = null, bool withRay = true)
    {
        var hub = Pivot(null, "wheel", mount);
        Cylinder(hub, "tyre", Vector3.Zero, radius * 2f, width, Paint.Rubber, new Vector3(0, 0, 90));
        float outside = mount.X < 0f ? -1f : 1f;
        Cylinder(hub, "rim", new Vector3(outside * width * 0.08f, 0, 0), radius * 1.15f, width * 0.9f, rim ?? Paint.Rim, new Vector3(0, 0, 90));
        // A spoke bar makes the spin visible.
        Box(hub, "spoke", new Vector3(outside * width * 0.52f, 0, 0), new Vector3(0.04f, radius * 1.05f, 0.12f), Paint.DarkSteel);
        var wheel = new Wheel { Mount = mount, Radius = radius, Steers = steers, Driven = driven, Visual = hub };
        if (withRay)
        {
            wheels.Add(wheel);
        }

        return wheel;
    }

    /// <summary>
    /// A track on one side (x): a belt with a scrolling texture round a row of road wheels, with
    /// sprocket and idler at the ends. The road wheels carry the vehicle.
    /// </summary>
    public void Track(float x, float length, float height, float width, int roadWheels, float wheelRadius)
    {
        var belt = Box(null, x < 0 ? "left track" : "right track", new Vector3(x, height * 0.5f, 0), new Vector3(width, height, length), Paint.Rubber);
        belt.Material.Texture = "stripes";
        belt.Material.TextureScale = new Vector2(1f, length);
        Box(null, "track guard", new Vector3(x, height + 0.05f, 0), new Vector3(width * 1.05f, 0.1f, length * 0.96f), Paint.DarkSteel);
        foreach (float end in new[] { -1f, 1f })
        {
            Cylinder(null, "sprocket", new Vector3(x + (MathF.Sign(x) * width * 0.1f), height * 0.5f, end * ((length * 0.5f) - (height * 0.45f))), height * 0.9f, width * 0.9f, Paint.Steel, new Vector3(0, 0, 90));
        }

        float spacing = (length - (height * 1.2f)) / MathF.Max(1, roadWheels - 1);
        for (int i = 0; i < roadWheels; i++)
        {
            float z = (-(length * 0.5f)) + (height * 0.6f) + (i * spacing);
            wheels.Add(new Wheel { Mount = new Vector3(x, wheelRadius, z), Radius = wheelRadius, Driven = true });
        }

        if (x < 0)
        {
            leftTrack = belt;
        }
        else
        {
            rightTrack = belt;
        }
    }

    /// <summary>Adds boxes to the vehicle's hull collider (in the root's space).</summary>
    public void Hull(params CuboidPart[] boxes) => hull.AddRange(boxes);

    /// <summary>
    /// Gives a part the collider of a working tool (a bucket, a blade, a hammer), tagged "Claw".
    /// With <paramref name="ownBody"/> the tool moves on its own (it is turned by code) as a kinematic body.
    /// </summary>
    public void Tool(SceneObject part, float mass, bool ownBody, params CuboidPart[] boxes)
    {
        if (!Physical)
        {
            return;
        }

        part.Tag = "Claw";
        part.Add<CuboidGroupCollider>(c => c.Boxes = boxes);
        if (ownBody)
        {
            part.Add<Body>(b =>
            {
                b.Motion = BodyMotion.Kinematic;
                b.Mass = mass;
            });
        }
    }

    /// <summary>
    /// A moving part (an arm, a turning base, a tipping bed) with its own collider, following its
    /// transform. <paramref name="tag"/> defaults to the vehicle's own tag.
    /// </summary>
    public void MovingPart(SceneObject part, float mass, CuboidPart[] boxes, string? tag = null)
    {
        if (!Physical)
        {
            return;
        }

        part.Tag = tag ?? Options.Tag;
        if (boxes.Length > 0)
        {
            part.Add<CuboidGroupCollider>(c => c.Boxes = boxes);
        }

        part.Add<Body>(b =>
        {
            b.Motion = BodyMotion.Kinematic;
            b.Mass = mass;
            b.Friction = 0.9f;
        });
    }

    /// <summary>Adds the hull collider, the body and the driving, unless the model is for display only.</summary>
    public Vehicle? Finish(VehicleTuning tuning, float mass, Vector3 centerOfMass)
    {
        if (!Physical)
        {
            return null;
        }

        if (hull.Count > 0)
        {
            Root.Add<CuboidGroupCollider>(c => c.Boxes = hull);
        }

        Root.Add<Body>(b =>
        {
            b.Mass = mass;
            b.CenterOfMass = centerOfMass;
            b.Friction = 0.8f;
            b.AngularDamping = 1.5f;
        });
        return Root.Add<Vehicle>(v =>
        {
            v.Tuning = tuning;
            v.ControlsEnabled = Options.ControlsEnabled;
            v.Wheels.AddRange(wheels);
            v.LeftTrack = leftTrack;
            v.RightTrack = rightTrack;
        });
    }
}
