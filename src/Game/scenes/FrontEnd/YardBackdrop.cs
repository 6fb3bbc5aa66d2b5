/*
 * Composes the menus' backdrop from primitive shapes and display vehicles, with its own lighting
 * and camera. Build sets the lighting, creates the "Yard" root and hands it to one helper per
 * prop; each helper makes a group at its place, so the coordinates inside it are relative to that
 * group. The camera is a separate root object whose OrbitingCamera moves it every frame, so
 * switching off the returned yard does not switch off the camera. Nothing here keeps state after
 * Build returns.
 */
using System.Numerics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>
/// The 3D backdrop of the menus: a building site at late afternoon with a tower crane, a half-built
/// block, containers, rock piles and cones, seen by a camera that circles it slowly.
/// </summary>
internal static class YardBackdrop
{
    /// <summary>
    /// The default radius keeps the camera outside the props: the crane stands about 28 units from
    /// the orbit's centre and its jib reaches 23 further, 51 at most against 56. A much smaller
    /// radius can carry the camera in among them.
    /// </summary>
    public static SceneObject Build(Scene scene, float startDegrees, float radius = 56f, float height = 17f)
    {
        // Assigning by type replaces any SceneLighting the scene already holds, so settings made
        // earlier are lost.
        scene.Services[typeof(SceneLighting)] = new SceneLighting
        {
            SunDirection = Vector3.Normalize(new Vector3(-0.55f, -0.8f, -0.35f)),
            SunColor = new Rgba(255, 232, 200),
            Ambient = 0.45f,
            Sky = new Rgba(241, 186, 120),
            FogStart = 70f,
            FogEnd = 220f,
        };

        var yard = scene.Create("Yard");
        Props.Part(yard, "Ground", Shape.Plane, Vector3.Zero, new Vector3(400, 1, 400), Palette.Ground);
        // Raised 0.02 above the ground, because two planes at the same height would flicker where
        // they overlap.
        Props.Part(yard, "Gravel", Shape.Plane, new Vector3(0, 0.02f, 0), new Vector3(60, 1, 36), Palette.Gravel);

        TowerCrane(yard, new Vector3(-18, 0, -24));
        HalfBuiltBlock(yard, new Vector3(8, 0, -14));
        Containers(yard, new Vector3(-22, 0, 12));
        RockPile(yard, new Vector3(16, 0, 10));
        Cones(yard, new Vector3(-4, 0, 8));
        Parked(yard, 0, new Vector3(2, 0, 2), 60);
        Parked(yard, 2, new Vector3(-8, 0, 16), -120);
        Parked(yard, 4, new Vector3(22, 0, -4), 200);

        var camera = scene.Create("Camera");
        camera.Add<Camera>(c =>
        {
            c.IsMain = true;
            c.FieldOfView = 48f;
        });
        camera.Add<OrbitingCamera>(o =>
        {
            // The orbit starts on the +Z side: with 0 start degrees and the default radius and
            // height the camera is at (0, 17, 54). At OrbitingCamera's default 3 degrees per
            // second a full circle takes 120 seconds.
            o.Center = new Vector3(0, 0, -2);
            o.Radius = radius;
            o.Height = height;
            o.StartDegrees = startDegrees;
        });
        return yard;
    }

    /// <summary>One of the stand's machines parked on the site.</summary>
    private static void Parked(SceneObject yard, int vehicle, Vector3 at, float heading)
    {
        // The heading is turned on the group because StandVehicles.Model always builds its model
        // with no yaw, facing -Z.
        var spot = Props.Group(yard, yard.Scene, "Parked" + vehicle, at, new Vector3(0, heading, 0));
        StandVehicles.Model(spot, vehicle, "Machine" + vehicle);
    }

    private static void TowerCrane(SceneObject yard, Vector3 at)
    {
        // The whole crane turns 30 degrees with its group; the parts below are laid out as if the
        // jib ran straight along -Z.
        var crane = Props.Group(yard, yard.Scene, "TowerCrane", at, new Vector3(0, 30, 0));
        Props.Box(crane, "Footing", new Vector3(0, 0.4f, 0), new Vector3(4, 0.8f, 4), Palette.ConcreteDark);
        Props.Box(crane, "Mast", new Vector3(0, 13, 0), new Vector3(1.4f, 24, 1.4f), Palette.MachineYellow);
        for (int i = 0; i < 8; i++)
        {
            // Braces sit at heights 2, 5 and so on up to 23, inside the mast's span of 1 to 25,
            // and are 0.2 wider than the mast so that they show as bands.
            Props.Box(crane, "Brace" + i, new Vector3(0, 2 + (i * 3), 0), new Vector3(1.6f, 0.15f, 1.6f), Palette.MachineOrange);
        }

        Props.Box(crane, "Cab", new Vector3(1.3f, 25.5f, 0), new Vector3(1.6f, 1.6f, 1.6f), Palette.MachineWhite);
        Props.Box(crane, "Jib", new Vector3(0, 26.8f, -11), new Vector3(1.0f, 1.0f, 24), Palette.MachineYellow);
        Props.Box(crane, "CounterJib", new Vector3(0, 26.8f, 4.5f), new Vector3(1.0f, 0.8f, 8), Palette.MachineYellow);
        Props.Box(crane, "Counterweight", new Vector3(0, 25.8f, 7.5f), new Vector3(2.2f, 1.8f, 1.6f), Palette.ConcreteDark);
        Props.Box(crane, "Peak", new Vector3(0, 29, 0), new Vector3(0.8f, 4, 0.8f), Palette.MachineYellow);
        // Cable, hook and load share z = -16, under the jib's span from 1 to -23, so they must be
        // moved together. The cable runs from the jib's middle at 26.8 down to 13.8, just inside
        // the hook.
        Props.Part(crane, "Cable", Shape.Cylinder, new Vector3(0, 20.3f, -16), new Vector3(0.08f, 13, 0.08f), Palette.DarkSteel);
        Props.Box(crane, "Hook", new Vector3(0, 13.6f, -16), new Vector3(0.6f, 0.6f, 0.6f), Palette.MachineRed);
        Props.Box(crane, "Load", new Vector3(0, 12.2f, -16), new Vector3(3.2f, 0.6f, 1.2f), Palette.Steel);
    }

    private static void HalfBuiltBlock(SceneObject yard, Vector3 at)
    {
        var block = Props.Group(yard, yard.Scene, "Block", at);
        Props.Box(block, "Foundation", new Vector3(0, 0.3f, 0), new Vector3(12, 0.6f, 9), Palette.ConcreteDark);
        for (int floor = 0; floor < 3; floor++)
        {
            // Each storey adds 3.2, so the floors start at 0.6 (the foundation's top), 3.8 and
            // 7.0. A column fills the first 3 units and the slab's top ends at 3.225, so the next
            // storey's columns sink slightly into it and leave no gap.
            float y = 0.6f + (floor * 3.2f);
            foreach (var (x, z) in new[] { (-5.5f, -4f), (5.5f, -4f), (-5.5f, 4f), (5.5f, 4f), (0f, -4f), (0f, 4f) })
            {
                Props.Box(block, $"Column{floor}{x}{z}", new Vector3(x, y + 1.5f, z), new Vector3(0.6f, 3f, 0.6f), Palette.Concrete);
            }

            Props.Box(block, "Slab" + floor, new Vector3(0, y + 3.1f, 0), new Vector3(12, 0.25f, 9), Palette.Concrete);
        }

        // Closes one long side of the ground floor only, standing on the foundation from 0.6 to
        // 3.6.
        Props.Box(block, "Wall", new Vector3(0, 2.1f, -4.2f), new Vector3(11, 3f, 0.3f), Palette.MachineWhite);
    }

    private static void Containers(SceneObject yard, Vector3 at)
    {
        var stack = Props.Group(yard, yard.Scene, "Containers", at, new Vector3(0, -15, 0));
        Props.Box(stack, "ContainerBlue", new Vector3(0, 1.3f, 0), new Vector3(2.5f, 2.6f, 6.1f), Rgba.Hex(0x2F6690));
        Props.Box(stack, "ContainerRed", new Vector3(2.7f, 1.3f, 0.4f), new Vector3(2.5f, 2.6f, 6.1f), Palette.MachineRed);
        // Rests on the two lower containers: their tops are at 2.6, and half its own height more
        // gives 3.9. Its x of 1.3 makes it straddle the gap between them.
        Props.Box(stack, "ContainerGreen", new Vector3(1.3f, 3.9f, 0.2f), new Vector3(2.5f, 2.6f, 6.1f), Rgba.Hex(0x3D7A4A));
    }

    private static void RockPile(SceneObject yard, Vector3 at)
    {
        var pile = Props.Group(yard, yard.Scene, "Rocks", at);
        // Y is a rock's centre, and rocks are drawn at 0.8 of their size in height, so one on the
        // ground needs Y near 0.4 times its size: size 1.5 gives 0.6. The rock at 1.9 lies on top
        // of the largest.
        var rocks = new (float X, float Y, float Z, float Size)[]
        {
            (0, 1.1f, 0, 2.6f), (1.8f, 0.7f, 0.6f, 1.7f), (-1.6f, 0.8f, 0.4f, 1.9f), (0.4f, 0.6f, 1.8f, 1.4f),
            (-0.6f, 0.6f, -1.7f, 1.5f), (1.2f, 1.9f, -0.3f, 1.2f), (2.9f, 0.4f, -0.8f, 0.9f),
        };
        for (int i = 0; i < rocks.Length; i++)
        {
            var (x, y, z, size) = rocks[i];
            Props.Part(pile, "Rock" + i, Shape.Sphere, new Vector3(x, y, z), new Vector3(size, size * 0.8f, size), Palette.Rock);
        }
    }

    private static void Cones(SceneObject yard, Vector3 at)
    {
        var row = Props.Group(yard, yard.Scene, "Cones", at);
        for (int i = 0; i < 6; i++)
        {
            // Cones stand 2.2 apart from the group's origin towards +X, the last at 11; a centre
            // of half the 0.9 height puts their feet on the ground.
            var cone = Props.Part(row, "Cone" + i, Shape.Cylinder, new Vector3(i * 2.2f, 0.45f, 0), new Vector3(0.45f, 0.9f, 0.45f), Palette.Cone);
            Props.Part(cone, "Band", Shape.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(0.47f, 0.18f, 0.47f), Palette.MachineWhite);
        }
    }
}
