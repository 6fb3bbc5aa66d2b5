/*
 * Fills an empty scene with a fixed set of objects and keeps them moving without any game code.
 * Build is the entry point: it calls one helper for each prop, and most of these go through Part,
 * which makes an object with a renderer. The order in Build matters where one thing refers to
 * another, as the minimap needs the loader, the bay and the crane to exist. After that the small
 * components at the end do the work, each advancing its own angle or phase by the clock's frame
 * time.
 */
using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using EngineMinimap = Sitework.Engine.Minimap.Minimap;

namespace Sitework.Desktop.Scenes;

/// <summary>
/// The window's own test yard: every shape, texture and widget kind the renderer knows, a loader
/// driving a circle with the minimap following it, and a camera slowly going round. It shows the
/// renderer at work when the game's scenes are not there, and it is what the benchmark draws then.
/// </summary>
public static class DemoYard
{
    public const string Name = "DesktopYard";

    private static readonly Rgba Yellow = new(242, 178, 36);
    private static readonly Rgba Steel = new(62, 68, 78);
    private static readonly Rgba Tyre = new(34, 34, 38);

    public static void Build(Scene scene)
    {
        scene.Services[typeof(SceneLighting)] = new SceneLighting();
        Ground(scene);
        Building(scene, new Vector3(-18, 0, -14));
        Bay(scene, new Vector3(10, 0, -6));
        Crane(scene, new Vector3(-30, 0, 8));
        for (int i = 0; i < 7; i++)
        {
            // Seven trees, 13 apart from x = -40 to 38; the remainder steps the depth through -40,
            // -46 and -52 so that they don't stand in one straight row.
            Tree(scene, new Vector3(-40 + (i * 13), 0, -40 - ((i % 3) * 6)));
        }

        var loader = Loader(scene, "Loader");
        // With radius 14 about (4, 6) the path runs over the parking bay, but passes well outside
        // the striped barrier, which lies about 6 from the centre.
        loader.Add<CircleDrive>(d => { d.Center = new Vector3(4, 0, 6); d.Radius = 14; });
        var cameraObject = scene.Create("Main Camera");
        cameraObject.Add<Camera>(c => { c.IsMain = true; c.FieldOfView = 55; });
        cameraObject.Add<Orbit>(o => { o.Center = new Vector3(-6, 3, -2); o.Radius = 46; o.Height = 21; });
        scene.Create("Minimap").Add<EngineMinimap>(m =>
        {
            m.Target = loader;
            // The left edge comes to 1060, so the 200-wide map ends 20 short of a 1280-wide
            // layout.
            m.Area = new UiRect(1280 - 20 - 200, 96, 200, 200);
            // These lookups go by name, so Bay and Crane must have run already and must keep the
            // names they give their root objects.
            m.Markers.Add(scene.FindByName("Bay")!);
            m.Markers.Add(scene.FindByName("Crane")!);
        });
        Interface(scene);
    }

    /// <summary>A rotation that looks from one point towards another, with the world's up kept up.</summary>
    public static Quaternion LookRotation(Vector3 from, Vector3 to)
    {
        // A view matrix takes world points into camera space, so its inverse holds the pose of the
        // viewer, with -Z pointing at the target. The translation in it is ignored when the
        // quaternion is made. The two points must differ, and the line between them must not be
        // vertical, or the up vector gives no sideways axis.
        var view = Matrix4x4.CreateLookAt(from, to, SpatialMath.Up);
        Matrix4x4.Invert(view, out var world);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(world));
    }

    /// <summary>
    /// Position is relative to the parent, or to the world when the parent is null. Size goes to
    /// the renderer and not to the transform's scale, so children of a part keep their own
    /// measures: a window on the 12-wide house is placed and sized in plain units.
    /// </summary>
    private static SceneObject Part(Scene scene, string name, SceneObject? parent, Shape shape, Vector3 position, Vector3 size, Rgba color, string? texture = null)
    {
        var obj = scene.Create(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Add<Renderer>(r =>
        {
            r.Shape = shape;
            r.Size = size;
            r.Material.Color = color;
            r.Material.Texture = texture;
        });
        return obj;
    }

    private static void Ground(Scene scene)
    {
        Part(scene, "Grass", null, Shape.Plane, Vector3.Zero, new Vector3(400, 1, 400), Rgba.White, "grass");
        // Flat layers are stacked by small height steps so that their surfaces don't coincide and
        // flicker. The road's top is at 0.03 + 0.05 = 0.08, the painted lines reach 0.095 and the
        // arrow lies at 0.1.
        Part(scene, "Road", null, Shape.Box, new Vector3(24, 0.03f, 0), new Vector3(9, 0.1f, 300), Rgba.White, "asphalt");
        // Makes 29 dashes, 10 apart from z = -140 to 140, which stays within the road's ends at
        // -150 and 150.
        for (int i = -14; i <= 14; i++)
        {
            Part(scene, "Line", null, Shape.Box, new Vector3(24, 0.085f, i * 10), new Vector3(0.25f, 0.02f, 4.5f), new Rgba(240, 240, 230));
        }

        Part(scene, "Yard", null, Shape.Box, new Vector3(-2, 0.05f, -2), new Vector3(38, 0.12f, 34), Rgba.White, "concrete");
        // Centred at ground level, so just the upper half of the sphere shows, as a heap 1.6 high.
        Part(scene, "Gravel", null, Shape.Sphere, new Vector3(-8, 0, 10), new Vector3(9, 3.2f, 7), Rgba.White, "gravel");
        Part(scene, "Dirt", null, Shape.Box, new Vector3(-36, 0.02f, -6), new Vector3(16, 0.08f, 20), Rgba.White, "dirt");
        var barrier = Part(scene, "Barrier", null, Shape.Box, new Vector3(6, 0.6f, 12), new Vector3(7, 1.1f, 0.35f), Rgba.White, "stripes");
        barrier.Transform.LocalEulerAngles = new Vector3(0, 20, 0);
        Part(scene, "Arrow", null, Shape.Plane, new Vector3(24, 0.1f, 18), new Vector3(4, 1, 6), new Rgba(255, 255, 255, 230), "arrow");
        Part(scene, "Planks", null, Shape.Box, new Vector3(-4, 0.4f, -12), new Vector3(4, 0.6f, 1.4f), Rgba.White, "wood");
        Part(scene, "Plate", null, Shape.Box, new Vector3(2, 0.13f, -14), new Vector3(3, 0.05f, 3), Rgba.White, "metal");
        var slope = scene.Create("Ramp");
        slope.Transform.LocalPosition = new Vector3(-14, 0.1f, 4);
        slope.Add<Renderer>(r =>
        {
            r.Shape = Shape.Custom;
            r.Mesh = Ramp(4, 1.2f, 5);
            r.Material.Color = new Rgba(150, 150, 156);
        });
    }

    private static void Building(Scene scene, Vector3 at)
    {
        // The box is placed by its centre, so half its height of 7 is added to stand it on the
        // ground. The windows and the door below are measured from this centre.
        var house = Part(scene, "House", null, Shape.Box, at + new Vector3(0, 3.5f, 0), new Vector3(12, 7, 9), Rgba.White, "brick");
        var r = house.Get<Renderer>()!;
        // Top, then the four sides: a flat concrete roof over brick walls.
        r.Materials.Clear();
        // The place in the list decides which faces a material covers, so the roof has to be added
        // before the walls.
        r.Materials.Add(new Material { Color = new Rgba(120, 122, 128), Texture = "concrete" });
        r.Materials.Add(new Material { Color = Rgba.White, Texture = "brick" });
        for (int i = 0; i < 3; i++)
        {
            // The wall's face is at z = -4.5. A pane 0.06 thick centred at -4.52 reaches -4.55, so
            // it stands out by 0.05 and isn't hidden in the brick.
            Part(scene, "Window", house, Shape.Box, new Vector3(-3.6f + (i * 3.6f), 0.6f, -4.52f), new Vector3(1.8f, 1.6f, 0.06f), new Rgba(120, 170, 210));
        }

        // The centre is 2.2 below the house's centre, at height 1.3, so a door 2.6 high starts
        // exactly at the ground.
        Part(scene, "Door", house, Shape.Box, new Vector3(4.6f, -2.2f, -4.52f), new Vector3(1.5f, 2.6f, 0.06f), new Rgba(110, 70, 40));
        // Has no parent, unlike the windows, and so adds the building's position itself.
        Part(scene, "Tank", null, Shape.Cylinder, at + new Vector3(9, 2, 3), new Vector3(3, 4, 3), new Rgba(200, 205, 210), "metal");
    }

    /// <summary>A parking bay: four glowing kerbs and a faint fill.</summary>
    private static void Bay(Scene scene, Vector3 at)
    {
        var glow = new Rgba(60, 210, 255);
        var bay = scene.Create("Bay");
        bay.Transform.LocalPosition = at;
        const float W = 5, L = 8, T = 0.25f;
        // The edges are centred on the outline, at half the width or length from the middle, so
        // changing W or L moves and resizes them together with the fill.
        Glow(Part(scene, "Edge", bay, Shape.Box, new Vector3(0, 0.15f, -L / 2), new Vector3(W, 0.12f, T), glow));
        Glow(Part(scene, "Edge", bay, Shape.Box, new Vector3(0, 0.15f, L / 2), new Vector3(W, 0.12f, T), glow));
        Glow(Part(scene, "Edge", bay, Shape.Box, new Vector3(-W / 2, 0.15f, 0), new Vector3(T, 0.12f, L), glow));
        Glow(Part(scene, "Edge", bay, Shape.Box, new Vector3(W / 2, 0.15f, 0), new Vector3(T, 0.12f, L), glow));
        // Spans heights 0.12 to 0.14, just above the concrete yard, whose top is at 0.11. The with
        // expression changes the alpha of a copy, and the kerbs keep the full colour.
        Part(scene, "Fill", bay, Shape.Box, new Vector3(0, 0.13f, 0), new Vector3(W, 0.02f, L), glow with { A = 70 });
        Glow(Part(scene, "Marker", bay, Shape.Cylinder, new Vector3(0, 3.5f, 0), new Vector3(0.6f, 0.6f, 0.6f), new Rgba(255, 200, 40)));

        // Only for objects made by Part, which gives each one a renderer; without it the lookup
        // would yield null.
        static void Glow(SceneObject o) => o.Get<Renderer>()!.Material.Emission = 0.9f;
    }

    private static void Crane(Scene scene, Vector3 at)
    {
        var crane = scene.Create("Crane");
        crane.Transform.LocalPosition = at;
        Part(scene, "Base", crane, Shape.Box, new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), new Rgba(150, 150, 150), "concrete");
        // Stands from 1, the top of the base, to 21, where the turning part is attached. A change
        // of mast height has to be carried over to the position of the slewing object.
        Part(scene, "Mast", crane, Shape.Box, new Vector3(0, 11, 0), new Vector3(1.2f, 20, 1.2f), Yellow);
        var top = scene.Create("Slewing", crane);
        top.Transform.LocalPosition = new Vector3(0, 21, 0);
        // Everything parented to this object turns with it, including the cab camera; at 6 degrees
        // a second a full turn takes a minute.
        top.Add<Spin>(s => s.DegreesPerSecond = 6);
        Part(scene, "Jib", top, Shape.Box, new Vector3(8, 0.6f, 0), new Vector3(20, 1.2f, 1.2f), Yellow);
        Part(scene, "Counter", top, Shape.Box, new Vector3(-5, 0.3f, 0), new Vector3(7, 1, 1.6f), Yellow);
        Part(scene, "Weight", top, Shape.Box, new Vector3(-7.5f, -0.6f, 0), new Vector3(2, 1.8f, 2), Steel, "concrete");
        Part(scene, "Cabin", top, Shape.Box, new Vector3(1.2f, -1, 0.9f), new Vector3(1.6f, 1.5f, 1.5f), new Rgba(230, 230, 230));
        // Hangs from 0 down to -10 below the jib's pivot, where the load's top begins (-10.6 +
        // 0.6), so cable length and load height must change together.
        Part(scene, "Cable", top, Shape.Cylinder, new Vector3(14, -5, 0), new Vector3(0.08f, 10, 0.08f), Steel);
        Part(scene, "Load", top, Shape.Box, new Vector3(14, -10.6f, 0), new Vector3(2.4f, 1.2f, 2.4f), new Rgba(205, 90, 45), "wood");
        // The operator's view from the cabin, shown in a corner of the screen.
        var cab = scene.Create("Cab Camera", top);
        cab.Transform.LocalPosition = new Vector3(1.6f, -0.6f, 0.9f);
        // This is a local rotation: it looks out along the jib's +X direction and 45 degrees down,
        // and keeps doing so as the crane turns.
        cab.Transform.LocalRotation = LookRotation(Vector3.Zero, new Vector3(12, -12, 0));
        // The height expression cancels out to 0.2, the same fraction as the width, so the inset
        // has the proportions of the whole window.
        cab.Add<Camera>(c => { c.FieldOfView = 50; c.Depth = 1; c.Viewport = new Vector4(0.02f, 0.64f, 0.2f, 0.2f * 16 / 9f * 9 / 16f); });
    }

    private static void Tree(Scene scene, Vector3 at)
    {
        Part(scene, "Trunk", null, Shape.Cylinder, at + new Vector3(0, 1.5f, 0), new Vector3(0.6f, 3, 0.6f), new Rgba(110, 80, 52));
        Part(scene, "Crown", null, Shape.Sphere, at + new Vector3(0, 4.6f, 0), new Vector3(4.2f, 4.6f, 4.2f), new Rgba(70, 140, 66));
    }

    private static SceneObject Loader(Scene scene, string name)
    {
        // The arm and bucket lie towards -Z, the direction LookRotation turns to its target, so
        // the machine drives bucket first.
        var root = scene.Create(name);
        Part(scene, "Body", root, Shape.Box, new Vector3(0, 1.3f, 0.4f), new Vector3(2.4f, 1.2f, 4), Yellow);
        Part(scene, "Cab", root, Shape.Box, new Vector3(0, 2.6f, 0.9f), new Vector3(2, 1.5f, 1.8f), Yellow);
        Part(scene, "Glass", root, Shape.Box, new Vector3(0, 2.75f, -0.02f), new Vector3(1.8f, 0.9f, 0.05f), new Rgba(60, 90, 120));
        Part(scene, "Arm", root, Shape.Box, new Vector3(0, 1.6f, -2.2f), new Vector3(1.6f, 0.35f, 2.2f), Steel);
        Part(scene, "Bucket", root, Shape.Box, new Vector3(0, 0.8f, -3.4f), new Vector3(2.8f, 1, 0.9f), Steel, "metal");
        foreach (var (x, z) in new[] { (-1.3f, -1.1f), (1.3f, -1.1f), (-1.3f, 1.7f), (1.3f, 1.7f) })
        {
            var wheel = Part(scene, "Wheel", root, Shape.Cylinder, new Vector3(x, 0.75f, z), new Vector3(1.5f, 0.6f, 1.5f), Tyre);
            // A cylinder stands upright by default; 90 degrees about Z lays its axis across the
            // machine. Size is given before the turn, so 0.6 becomes the wheel's width, and the
            // centre height of 0.75 equals its radius.
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            var r = wheel.Get<Renderer>()!;
            r.Materials.Add(new Material { Color = new Rgba(200, 160, 40) }); // hub caps
        }

        return root;
    }

    /// <summary>A wedge: a slope rising along -Z, as a custom mesh.</summary>
    private static Sitework.Engine.Rendering.Mesh Ramp(float width, float height, float length)
    {
        // Vertices 0 to 3 are the base and 4 and 5 the raised back edge. The triangles go slope,
        // back wall, left side, right side and underside, all counterclockwise seen from outside;
        // keep that winding when editing, since it tells which way a face points.
        float w = width / 2, l = length / 2;
        return new Sitework.Engine.Rendering.Mesh
        {
            Vertices =
            [
                new(-w, 0, l), new(w, 0, l), new(w, 0, -l), new(-w, 0, -l), new(-w, height, -l), new(w, height, -l),
            ],
            Triangles = [0, 1, 5, 0, 5, 4, 3, 4, 5, 3, 5, 2, 0, 4, 3, 1, 2, 5, 0, 3, 2, 0, 2, 1],
        };
    }

    private static void Interface(Scene scene)
    {
        var canvasObject = scene.Create("Canvas");
        canvasObject.Add<UiCanvas>();

        var panel = scene.Create("Panel", canvasObject);
        panel.Add<Picture>(p => { p.Color = new Rgba(20, 28, 40, 200); p.CornerRadius = 14; }).At(0, 0, 24, 24, 430, 170);
        var title = scene.Create("Title", panel);
        title.Add<Label>(l => { l.Text = "Sitework"; l.FontSize = 40; l.Bold = true; l.Color = Yellow; l.Align = TextAlign.Left; }).At(0, 0, 22, 12, 380, 52);
        var text = scene.Create("Text", panel);
        text.Add<Label>(l =>
        {
            l.Text = "The window's test yard: shapes, textures, light and fog, the minimap and every kind of widget. Hover and press the buttons.";
            l.FontSize = 19;
            l.Align = TextAlign.Left;
            l.Color = new Rgba(225, 230, 238);
        }).At(0, 0, 22, 66, 390, 90);

        var timer = scene.Create("Timer", canvasObject);
        timer.Add<Label>(l => { l.Text = "01:23"; l.FontSize = 46; l.Bold = true; l.Shadow = true; }).At(0.5f, 0, 0, 20, 220, 60);

        var bar = scene.Create("Bar", canvasObject);
        bar.Add<Picture>(p => { p.Color = new Rgba(0, 0, 0, 140); p.CornerRadius = 9; p.Outline = Rgba.White; p.OutlineWidth = 2; }).At(0.5f, 0, 0, 88, 360, 22);
        var fill = scene.Create("Fill", bar);
        fill.Add<Picture>(p => { p.Color = new Rgba(90, 220, 110); p.FillMode = FillMode.Horizontal; p.CornerRadius = 9; }).Stretch(3);
        // Pulse changes the picture on its own object, so it belongs on the fill and not on the
        // bar that frames it.
        fill.Add<Pulse>(p => p.Mode = FillMode.Horizontal);

        var dial = scene.Create("Dial", canvasObject);
        dial.Add<Picture>(p => { p.Color = new Rgba(255, 190, 40, 230); p.FillMode = FillMode.Radial; }).At(0.5f, 1, -420, -30, 90, 90);
        dial.Add<Pulse>(p => p.Mode = FillMode.Radial);

        // The offsets are 120 apart and each button is 64 high, which leaves gaps of 56. The last
        // one is made unusable to show that state as well.
        Button(scene, canvasObject, "Play", new Rgba(60, 170, 80), -150, true);
        Button(scene, canvasObject, "Shop", new Rgba(40, 120, 200), -30, true);
        Button(scene, canvasObject, "Locked", new Rgba(200, 80, 60), 90, false);
    }

    private static void Button(Scene scene, SceneObject canvas, string text, Rgba color, float y, bool usable)
    {
        var obj = scene.Create(text + "Button", canvas);
        // The button catches the pointer over its own rectangle; the picture on it is its face.
        obj.Add<Button>(b => b.Interactable = usable).At(1, 1, -30, -30 + y - 60, 220, 64);
        // Repeats the button's rectangle number for number; change both together, or the visible
        // face and the area that reacts will part.
        obj.Add<Picture>(p => { p.Color = color; p.CornerRadius = 16; p.Outline = new Rgba(255, 255, 255, 200); p.OutlineWidth = 3; }).At(1, 1, -30, -30 + y - 60, 220, 64);
        var label = scene.Create("Label", obj);
        label.Add<Label>(l => { l.Text = text.ToUpperInvariant(); l.FontSize = 28; l.Bold = true; l.Shadow = true; }).Stretch();
    }

    /// <summary>Drives its object round a circle, facing the way it goes.</summary>
    public sealed class CircleDrive : Component
    {
        public Vector3 Center { get; set; }

        public float Radius { get; set; } = 10;

        public float Speed { get; set; } = 4;

        private float angle;

        protected override void OnFrame()
        {
            // Distance travelled divided by the radius gives the angle in radians, so Speed stays
            // in units per second whatever the radius. At speed 4 and radius 14 a lap takes about
            // 22 seconds. Radius must not be zero.
            angle += Clock.FrameTime * Speed / Radius;
            var at = Center + new Vector3(MathF.Cos(angle) * Radius, 0, MathF.Sin(angle) * Radius);
            // A point 0.1 radians further on gives the heading. It looks along a chord, so the
            // nose points about 3 degrees inside the true tangent.
            var ahead = Center + new Vector3(MathF.Cos(angle + 0.1f) * Radius, 0, MathF.Sin(angle + 0.1f) * Radius);
            Transform.SetPositionAndRotation(at, LookRotation(at, ahead));
        }
    }

    /// <summary>Circles a point at a height, looking at it.</summary>
    public sealed class Orbit : Component
    {
        public Vector3 Center { get; set; }

        public float Radius { get; set; } = 30;

        public float Height { get; set; } = 12;

        public float DegreesPerSecond { get; set; } = 5;

        /// <summary>
        /// In degrees, unlike the angle in CircleDrive, and converted before the sine and cosine.
        /// </summary>
        private float angle = 35;

        protected override void OnFrame()
        {
            angle += Clock.FrameTime * DegreesPerSecond;
            float a = angle * MathF.PI / 180f;
            // Height counts from Center, so the yard's camera flies at 3 + 21 = 24. Radius must
            // stay above zero, as an eye straight over the centre would look along the up axis.
            var eye = Center + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
            Transform.SetPositionAndRotation(eye, LookRotation(eye, Center));
        }
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    public sealed class Spin : Component
    {
        public float DegreesPerSecond { get; set; } = 10;

        protected override void OnFrame() => Transform.RotateLocal(new Vector3(0, Clock.FrameTime * DegreesPerSecond, 0));
    }

    /// <summary>Fills and empties the picture on its object, to show the fill modes moving.</summary>
    public sealed class Pulse : Component
    {
        public FillMode Mode { get; set; }

        private float t;

        protected override void OnFrame()
        {
            // Counts whole cycles, a quarter of one each second, so the picture goes through a
            // full round in 4 seconds.
            t += Clock.FrameTime * 0.25f;
            if (Owner.Get<Picture>() is { } p)
            {
                // Maps the sine's -1 to 1 onto 0 to 1: half full at the start, full after 1 second
                // and empty after 3.
                p.FillAmount = 0.5f + (0.5f * MathF.Sin(t * MathF.Tau));
            }
        }
    }
}
