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
    public static readonly Rgba Glass = new(58, 84, 104);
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
    private readonly List<CuboidPart> tyreGuards = [];
    private readonly Dictionary<(SceneObject Part, PartLayer Layer), MeshBuilder> meshes = [];
    private readonly List<(SceneObject Part, PartLayer Layer)> meshOrder = [];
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

    /// <summary>
    /// The fleet colour of this machine: parts painted in it are drawn with a separate paint layer
    /// whose material colour can be changed later (a paint option), the rest keep their vertex colours.
    /// </summary>
    public Rgba? FleetPaint { get; set; }

    /// <summary>What the finished machine sounds like (<see cref="MachineVoices"/>).</summary>
    public MachineSound Sound { get; set; } = MachineSound.Default;

    /// <summary>How glossy the fleet paint is.</summary>
    public const float PaintShine = 0.25f;

    /// <summary>Cab glass: a blue-green tint that lets most light through (drawn after the solid parts, casting no shadow).</summary>
    public static readonly Rgba GlassTint = new(120, 168, 190, 96);

    /// <summary>How much cab glass mirrors the sun and the sky.</summary>
    public const float GlassShine = 0.8f;

    /// <summary>The mesh of one part (a pivot, or the root when null) that its boxes and cylinders gather into.</summary>
    public MeshBuilder MeshOf(SceneObject? part, PartLayer layer = PartLayer.Detail)
    {
        var key = (part ?? Root, layer);
        if (!meshes.TryGetValue(key, out var builder))
        {
            builder = new MeshBuilder();
            meshes[key] = builder;
            meshOrder.Add(key);
        }

        return builder;
    }

    /// <summary>A box, bevelled a little, added to its part's mesh; <paramref name="center"/> is in the part's space.</summary>
    public void Box(SceneObject? parent, string name, Vector3 center, Vector3 size, Rgba color, Vector3? eulerDegrees = null, float glow = 0f)
    {
        _ = name;
        float bevel = MathF.Min(0.06f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.18f);
        var rotation = eulerDegrees is { } e ? SpatialMath.FromEuler(e) : Quaternion.Identity;
        LayerFor(parent, color, glow).Box(center, size, LayerColor(color, glow), bevel, rotation);
    }

    /// <summary>
    /// Where a solid of <paramref name="color"/> on a part goes: the part's mesh for that colour (its
    /// paint layer for the fleet paint) and the colour to give its corners there.
    /// </summary>
    public (MeshBuilder Mesh, Rgba Color) Surface(SceneObject? parent, Rgba color) => (LayerFor(parent, color, 0f), LayerColor(color, 0f));

    /// <summary>A beam whose section changes from one end to the other (a tapered boom or arm), in its part's space.</summary>
    public void Beam(SceneObject? parent, Vector3 from, Vector3 to, Vector2 fromSection, Vector2 toSection, Rgba color)
    {
        var (mesh, tint) = Surface(parent, color);
        MachineShapes.Beam(mesh, from, to, fromSection, toSection, tint);
    }

    /// <summary>A six-faced solid from its eight corners in a box's order (see <see cref="MachineShapes.Hexahedron"/>), in its part's space.</summary>
    public void Solid(SceneObject? parent, ReadOnlySpan<Vector3> corners, Rgba color)
    {
        var (mesh, tint) = Surface(parent, color);
        MachineShapes.Hexahedron(mesh, corners, tint);
    }

    /// <summary>A cylinder added to its part's mesh; it stands along Y unless turned (90° about Z lays it along X, 90° about X along Z).</summary>
    public void Cylinder(SceneObject? parent, string name, Vector3 center, float diameter, float length, Rgba color, Vector3? eulerDegrees = null)
    {
        _ = name;
        var rotation = eulerDegrees is { } e ? SpatialMath.FromEuler(e) : Quaternion.Identity;
        LayerFor(parent, color, 0f).Cylinder(center, diameter, length, LayerColor(color, 0f), rotation);
    }

    /// <summary>A fixed hydraulic ram between two points of one part: a barrel from the first, a bright rod into the second.</summary>
    public void Ram(SceneObject? parent, Vector3 from, Vector3 to, float diameter)
    {
        MachineShapes.Ram(MeshOf(parent), from, to, diameter);
    }

    /// <summary>
    /// A hydraulic ram between two parts that move against each other: its barrel hangs on
    /// <paramref name="parent"/> at <paramref name="from"/>, its rod's eye on <paramref name="other"/> at
    /// <paramref name="to"/> (each in its own part's space), and it stretches as they move.
    /// </summary>
    public void Ram(SceneObject? parent, Vector3 from, SceneObject other, Vector3 to, float diameter)
    {
        var anchor = Pivot(parent, "ram", from);
        var eye = Pivot(other, "ram eye", to);
        float length = Vector3.Distance(anchor.Transform.Position, eye.Transform.Position);
        var (barrelMesh, rodMesh) = MachineShapes.StretchingRam(diameter, length * 0.62f, length * 0.6f, Paint.DarkSteel);
        MachineShapes.Show(anchor, barrelMesh, Rgba.White);
        var rod = Pivot(anchor, "ram rod", new Vector3(0, 0, length));
        MachineShapes.Show(rod, rodMesh, Rgba.White);
        anchor.Add<HydraulicRam>(h =>
        {
            h.Eye = eye;
            h.Rod = rod;
        });
    }

    /// <summary>
    /// A cab: a painted lower body; tinted, see-through glass all round, its front leaning out, held by
    /// a frame of posts and rails; a roof that overhangs the glass and falls a little to the back; a
    /// seat, a dashboard with a steering wheel and a lever console inside, and mirrors on arms at the
    /// front corners.
    /// </summary>
    public void Cab(SceneObject? parent, Vector3 center, Vector3 size, Rgba color)
    {
        float h = size.Y, hx = size.X * 0.5f, hz = size.Z * 0.5f;
        var lower = center - new Vector3(0, h * 0.3f, 0);
        Box(parent, "cab", lower, new Vector3(size.X, h * 0.4f, size.Z), color);
        float bottom = center.Y - (h * 0.1f), top = center.Y + (h * 0.42f);
        float lean = MathF.Min(0.14f, h * 0.08f);
        // The glass, its front corners at the top pushed forwards by the lean.
        float gx = hx * 0.97f, gz = hz * 0.97f;
        Span<Vector3> glass = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            float x = (i & 1) == 0 ? -gx : gx;
            bool high = (i & 2) != 0;
            float z = (i & 4) == 0 ? -gz - (high ? lean : 0f) : gz;
            glass[i] = new Vector3(center.X + x, high ? top : bottom, center.Z + z);
        }

        MachineShapes.Hexahedron(MeshOf(parent, PartLayer.Glass), glass, Rgba.White);

        float post = MathF.Max(0.07f, size.X * 0.05f);
        var section = new Vector2(post, post);
        foreach (float sx in new[] { -1f, 1f })
        {
            float x = center.X + (sx * (hx - (post * 0.5f)));
            float front = center.Z - hz + (post * 0.5f);
            Beam(parent, new Vector3(x, bottom, front), new Vector3(x, top, front - lean), section, section, color);
            Beam(parent, new Vector3(x, bottom, center.Z + hz - (post * 0.5f)), new Vector3(x, top, center.Z + hz - (post * 0.5f)), section, section, color);
            // A middle post on each side splits the side window.
            Box(parent, "cab post", new Vector3(x, center.Y + (h * 0.16f), center.Z + (size.Z * 0.1f)), new Vector3(post * 0.8f, h * 0.52f, post * 0.8f), Paint.DarkSteel);
        }

        // Rails under and over the glass.
        Box(parent, "cab rail", new Vector3(center.X, bottom, center.Z), new Vector3(size.X + 0.02f, 0.06f, size.Z + 0.02f), Paint.DarkSteel);
        Beam(parent, new Vector3(center.X - hx, top - 0.03f, center.Z - hz - lean + 0.03f), new Vector3(center.X + hx, top - 0.03f, center.Z - hz - lean + 0.03f), new Vector2(0.07f, 0.07f), new Vector2(0.07f, 0.07f), color);

        // The roof: thicker at the front, where it overhangs the leaning glass as a sun visor.
        float over = MathF.Min(0.18f, size.Z * 0.12f);
        Span<Vector3> roof = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            bool high = (i & 2) != 0, rear = (i & 4) != 0;
            float x = ((i & 1) == 0 ? -1f : 1f) * (high ? hx - 0.02f : hx + 0.05f);
            float z = rear ? hz + 0.05f : -hz - lean - over + (high ? 0.05f : 0f);
            float y = high ? top + (rear ? 0.09f : 0.15f) : top - 0.01f + (rear ? 0f : 0.02f);
            roof[i] = new Vector3(center.X + x, y, center.Z + z);
        }

        Solid(parent, roof, color);

        // Inside: seat, dashboard, steering wheel and the lever console beside the seat.
        var inside = MeshOf(parent);
        float seatZ = center.Z + (hz * 0.42f);
        inside.Box(new Vector3(center.X, bottom + (h * 0.1f), seatZ - 0.08f), new Vector3(size.X * 0.36f, h * 0.08f, size.Z * 0.3f), Paint.Rubber, 0.03f);
        inside.Box(new Vector3(center.X, bottom + (h * 0.26f), seatZ + 0.06f), new Vector3(size.X * 0.36f, h * 0.3f, 0.1f), Paint.Rubber, 0.03f);
        inside.Box(new Vector3(center.X, bottom + (h * 0.07f), center.Z - (hz * 0.78f)), new Vector3(size.X * 0.8f, h * 0.14f, size.Z * 0.16f), Paint.DarkSteel, 0.02f);
        var wheelAt = new Vector3(center.X, bottom + (h * 0.2f), center.Z - (hz * 0.5f));
        inside.Strut(new Vector3(center.X, bottom + (h * 0.08f), center.Z - (hz * 0.72f)), wheelAt, 0.05f, Paint.DarkSteel);
        inside.Cylinder(wheelAt, MathF.Min(0.36f, size.X * 0.26f), 0.04f, Paint.Rubber, SpatialMath.FromEuler(-55f, 0, 0), 10);
        inside.Box(new Vector3(center.X + (hx * 0.55f), bottom + (h * 0.08f), seatZ - 0.1f), new Vector3(0.12f, h * 0.16f, size.Z * 0.25f), Paint.DarkSteel, 0.02f);
        inside.Strut(new Vector3(center.X + (hx * 0.55f), bottom + (h * 0.16f), seatZ - 0.15f), new Vector3(center.X + (hx * 0.55f), bottom + (h * 0.26f), seatZ - 0.2f), 0.03f, Paint.Rubber);

        foreach (float sx in new[] { -1f, 1f })
        {
            var corner = center + new Vector3(sx * hx, h * 0.05f, -hz);
            MeshOf(parent).Strut(corner, corner + new Vector3(sx * 0.28f, 0.05f, -0.05f), 0.04f, Paint.DarkSteel);
            Box(parent, "mirror", corner + new Vector3(sx * 0.32f, 0.05f, -0.05f), new Vector3(0.05f, 0.26f, 0.16f), Paint.Rubber);
        }
    }

    /// <summary>Head lamps at the front corners, <paramref name="halfWidth"/> either side of <paramref name="middle"/>: a dark housing with a glowing lens.</summary>
    public void Lamps(SceneObject? parent, float halfWidth, float height, float front, float middle = 0f)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            Box(parent, "lamp housing", new Vector3(middle + (side * halfWidth), height, front + 0.04f), new Vector3(0.3f, 0.22f, 0.08f), Paint.Rubber);
            Box(parent, "lamp", new Vector3(middle + (side * halfWidth), height, front), new Vector3(0.24f, 0.16f, 0.04f), Paint.Light, glow: 0.8f);
        }
    }

    /// <summary>The top of an exhaust pipe: it smokes, more while the throttle is open.</summary>
    public void Exhaust(SceneObject? parent, Vector3 at)
    {
        var outlet = Pivot(parent, "exhaust smoke", at);
        outlet.Add<Sitework.Engine.Particles.ParticleEmitter>(e =>
        {
            e.Look = SiteEffects.Exhaust;
            e.Seed = Root.Name.Length;
        });
        outlet.Add<ExhaustSmoke>();
    }

    /// <summary>A turning amber beacon on a part's roof at <paramref name="at"/>.</summary>
    public void Beacon(SceneObject? parent, Vector3 at)
    {
        MeshOf(parent).Cylinder(at, 0.22f, 0.06f, Paint.DarkSteel);
        var spin = Pivot(parent, "beacon", at + new Vector3(0, 0.1f, 0));
        var lamp = new MeshBuilder { Occlusion = 1f };
        lamp.Cylinder(Vector3.Zero, 0.18f, 0.14f, new Rgba(255, 150, 30));
        lamp.Box(new Vector3(0, 0, 0.06f), new Vector3(0.12f, 0.1f, 0.07f), new Rgba(255, 230, 150));
        MachineShapes.Show(spin, lamp.Build(), Rgba.White, 0.9f, shadow: false);
        spin.Add<Sitework.Game.World.ObjectRotator>(r =>
        {
            r.RotateAxis = Sitework.Game.World.ObjectRotator.Axis.Y;
            r.RotarSpeed = 240f;
            r.IsFlashingLight = true;
        });
    }

    /// <summary>A wheel: tyre with tread blocks, a rim with holes and a hub at <paramref name="mount"/> (its centre at ride height).</summary>
    public Wheel Wheel(Vector3 mount, float radius, float width, bool steers, bool driven = true, Rgba? rim = null, bool withRay = true)
    {
        var hub = Pivot(null, "wheel", mount);
        float outside = mount.X < 0f ? -1f : 1f;
        var tyre = Pivot(hub, "tyre", Vector3.Zero, outside < 0 ? new Vector3(0, 180f, 0) : null);
        MachineShapes.Show(tyre, MachineShapes.Tyre(radius, width, rim ?? Paint.Rim), Rgba.White);
        var wheel = new Wheel { Mount = mount, Radius = radius, Steers = steers, Driven = driven, Visual = hub };
        if (withRay)
        {
            wheels.Add(wheel);
            tyreGuards.Add(TyreGuard(mount, radius, width));
        }

        return wheel;
    }

    /// <summary>
    /// A track on one side (x): a belt of links running round sprocket and idler at the ends, with a
    /// row of road wheels under it that carry the vehicle. The belt's links move with the track speed.
    /// </summary>
    public void Track(float x, float length, float height, float width, int roadWheels, float wheelRadius)
    {
        var belt = Pivot(null, x < 0 ? "left track" : "right track", new Vector3(x, height * 0.5f, 0));
        var renderer = MachineShapes.Show(belt, MachineShapes.TrackBelt(length, height, width), Rgba.White);
        renderer.Material.Texture = "track";
        var frame = MeshOf(null);
        float end = (length * 0.5f) - (height * 0.5f);
        foreach (float z in new[] { -end, end })
        {
            MachineShapes.Sprocket(frame, new Vector3(x, height * 0.5f, z), height * 0.42f, width * 0.7f);
        }

        frame.Box(new Vector3(x, height * 0.5f, 0), new Vector3(width * 0.5f, height * 0.42f, length - height), Paint.DarkSteel, 0.04f);
        Box(null, "track guard", new Vector3(x, height + 0.06f, 0), new Vector3(width * 1.06f, 0.08f, length * 0.9f), FleetPaint ?? Paint.DarkSteel);
        // Like a tyre's guard: the belt and its guard above the ground, the road wheels' rays below;
        // a little longer than the belt, whose round ends a wall would otherwise touch as it stops.
        // It only keeps walls off the belt: rocks and rubble beside it are met by the rays and the
        // hull as before, and it leaves the machine's weight where it was.
        tyreGuards.Add(Span(new Vector3(x - (width * 0.54f), TyreGuardClearance, (-length * 0.5f) - 0.04f), new Vector3(x + (width * 0.54f), height + 0.11f, (length * 0.5f) + 0.04f)) with { PassesDebris = true, SceneryGuard = true });
        float spacing = (length - (height * 1.2f)) / MathF.Max(1, roadWheels - 1);
        for (int i = 0; i < roadWheels; i++)
        {
            float z = (-(length * 0.5f)) + (height * 0.6f) + (i * spacing);
            frame.Cylinder(new Vector3(x, height * 0.3f, z), height * 0.36f, width * 0.8f, Paint.Steel, SpatialMath.FromEuler(0, 0, 90));
            wheels.Add(new Wheel { Mount = new Vector3(x, wheelRadius, z), Radius = wheelRadius, Driven = true });
        }

        if (x < 0)
        {
            leftTrack = renderer;
        }
        else
        {
            rightTrack = renderer;
        }
    }

    /// <summary>
    /// Height above the ground that a tyre's guard starts at, metres: above the suspension's full
    /// travel, so that the guard never touches flat ground and the wheel's ray alone carries the
    /// machine, while a wall, a plinth or a cabin meets the guard before it meets the tyre.
    /// </summary>
    public const float TyreGuardClearance = 0.22f;

    /// <summary>
    /// The solid box round a tyre whose wheel finds the ground with a ray: as long and as wide as
    /// the tyre, from <see cref="TyreGuardClearance"/> above the ground to the tyre's top. Below
    /// it, what the tyre meets (a kerb, a rock) is climbed by the ray. Broken pieces lying about
    /// it lets through, for the ray to ride up onto as a tyre climbs rubble: walls and cabins it stops.
    /// </summary>
    private static CuboidPart TyreGuard(Vector3 mount, float radius, float width)
    {
        float bottom = mount.Y - radius + TyreGuardClearance;
        float top = mount.Y + radius;
        return new CuboidPart(new Vector3(mount.X, (bottom + top) * 0.5f, mount.Z), new Vector3(width, top - bottom, 2f * radius)) { PassesDebris = true };
    }

    /// <summary>A box from its lowest to its highest corner.</summary>
    public static CuboidPart Span(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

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
    /// transform. <paramref name="tag"/> defaults to the vehicle's own tag. With <paramref name="covered"/>
    /// its boxes also keep the machine off walls (see <see cref="PartCovers"/>).
    /// </summary>
    public void MovingPart(SceneObject part, float mass, CuboidPart[] boxes, string? tag = null, bool covered = false)
    {
        if (!Physical)
        {
            return;
        }

        if (covered && boxes.Length > 0)
        {
            Cover(part, boxes);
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

    /// <summary>Gives a part that turns on a body of its own a twin of <paramref name="boxes"/> on the machine's body, which walls stop.</summary>
    public void Cover(SceneObject part, IReadOnlyList<CuboidPart> boxes)
    {
        if (Physical)
        {
            (Root.Get<PartCovers>() ?? Root.Add<PartCovers>()).Add(part, boxes);
        }
    }

    /// <summary>Adds the hull collider, the body and the driving, unless the model is for display only.</summary>
    public Vehicle? Finish(VehicleTuning tuning, float mass, Vector3 centerOfMass)
    {
        Seal();
        if (!Physical)
        {
            return null;
        }

        Root.Add<WheelDust>();

        hull.AddRange(tyreGuards);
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
            v.Sound = Sound;
            v.ControlsEnabled = Options.ControlsEnabled;
            v.Wheels.AddRange(wheels);
            v.LeftTrack = leftTrack;
            v.RightTrack = rightTrack;
            v.TrackTextureLength = MachineShapes.TrackLinkPitch;
        });
    }

    /// <summary>Turns every part's gathered mesh into its renderers: one for the fleet paint, one for the rest, one for lamps.</summary>
    public void Seal()
    {
        foreach (var key in meshOrder)
        {
            var builder = meshes[key];
            if (builder.IsEmpty)
            {
                continue;
            }

            var (color, glow, name) = key.Layer switch
            {
                PartLayer.Paint => (FleetPaint ?? Rgba.White, 0f, "paint"),
                PartLayer.Glow => (Rgba.White, 0.8f, "lights"),
                PartLayer.Glass => (GlassTint, 0f, "glass"),
                _ => (Rgba.White, 0f, "model"),
            };
            var holder = Scene.Create(name, key.Part);
            var renderer = MachineShapes.Show(holder, key.Layer == PartLayer.Glass ? builder.BuildTwoSided() : builder.Build(), color, glow, shadow: key.Layer is not (PartLayer.Glow or PartLayer.Glass));
            if (key.Layer == PartLayer.Paint)
            {
                // Fleet paint is glossy; a metallic paint option raises the shine.
                renderer.Material.Shine = PaintShine;
            }
            else if (key.Layer == PartLayer.Glass)
            {
                renderer.Material.Shine = GlassShine;
            }
        }

        meshes.Clear();
        meshOrder.Clear();
    }

    private MeshBuilder LayerFor(SceneObject? parent, Rgba color, float glow) =>
        glow > 0f ? MeshOf(parent, PartLayer.Glow)
        : FleetPaint is { } paint && color == paint ? MeshOf(parent, PartLayer.Paint)
        : MeshOf(parent);

    /// <summary>The paint layer takes its colour from the material, so its vertices stay white.</summary>
    private Rgba LayerColor(Rgba color, float glow) => glow <= 0f && FleetPaint is { } paint && color == paint ? Rgba.White : color;
}

/// <summary>Which of a part's meshes a solid goes into.</summary>
public enum PartLayer
{
    Detail,
    Paint,
    Glow,

    /// <summary>See-through glass, drawn in its own tinted material.</summary>
    Glass,
}
