using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>
/// The vehicle stand's showroom around the turntable: a curved backdrop wall with light strips, a
/// ring of ceiling lamps whose beams fall on the stand, and a lit pool on the floor. Few draws: the
/// room is one mesh, the lamps one glowing mesh, the beams one see-through mesh.
/// </summary>
internal static class Showroom
{
    public static void Dress(SceneObject room)
    {
        var walls = new MeshBuilder { Occlusion = 0.6f };
        var wall = new Rgba(40, 52, 66);
        var trim = new Rgba(26, 34, 44);
        // A curved backdrop behind the stand, seen past the vehicle from the camera.
        const int Panels = 14;
        for (int i = 0; i < Panels; i++)
        {
            float a0 = MathF.PI * (0.1f + (0.8f * i / Panels)), a1 = MathF.PI * (0.1f + (0.8f * (i + 1) / Panels));
            var p0 = new Vector3(MathF.Cos(a0) * 17f, 0, -MathF.Sin(a0) * 17f);
            var p1 = new Vector3(MathF.Cos(a1) * 17f, 0, -MathF.Sin(a1) * 17f);
            var mid = (p0 + p1) * 0.5f;
            var inward = Vector3.Normalize(-mid with { Y = 0 });
            walls.Face([p0, p1, p1 + new Vector3(0, 12, 0), p0 + new Vector3(0, 12, 0)], inward, wall);
            walls.Face([p0, p1, p1 + new Vector3(0, 0.4f, 0) + (inward * 0.05f), p0 + new Vector3(0, 0.4f, 0) + (inward * 0.05f)], inward, trim);
        }

        Show(room, "Backdrop", walls, Rgba.White, 0f);

        var lamps = new MeshBuilder { Occlusion = 1f };
        var beams = new MeshBuilder { Occlusion = 1f };
        var strip = new Rgba(60, 118, 196);
        for (int i = 0; i < Panels; i += 2)
        {
            float a = MathF.PI * (0.1f + (0.8f * (i + 1) / Panels));
            var foot = new Vector3(MathF.Cos(a) * 16.9f, 0, -MathF.Sin(a) * 16.9f);
            lamps.Box(foot + new Vector3(0, 4.5f, 0), new Vector3(0.1f, 5f, 0.1f), strip, 0f, Quaternion.CreateFromAxisAngle(SpatialMath.Up, a));
        }

        var warm = new Rgba(255, 236, 200);
        for (int i = 0; i < 5; i++)
        {
            float a = (i * MathF.Tau / 5f) + 0.4f;
            var lamp = new Vector3(MathF.Cos(a) * 5.5f, 9f, MathF.Sin(a) * 5.5f);
            lamps.Cylinder(lamp, 0.9f, 0.2f, warm, null, 12);
            // A beam widening from the lamp down to the stand, bright at the top and fading out.
            var toStand = new Vector3(MathF.Cos(a) * 1.2f, 0.5f, MathF.Sin(a) * 1.2f) - lamp;
            float length = toStand.Length();
            var up = MeshBuilder.UpAlong(-toStand / length);
            beams.Lathe(lamp + (toStand * 0.5f), [(2.2f, -length * 0.5f, new Rgba(255, 240, 210, 0)), (0.45f, length * 0.5f, new Rgba(255, 240, 210, 60))], 14, up, smooth: true);
        }

        Show(room, "Lamps", lamps, Rgba.White, 1.1f, shadow: false);
        Show(room, "Light Beams", beams, new Rgba(255, 255, 255, 254), 0.6f, shadow: false);

        var pool = new MeshBuilder { Occlusion = 1f };
        pool.Lathe(new Vector3(0, 0.11f, 0), [(6.2f, 0f, new Rgba(40, 50, 62)), (5.6f, 0.001f, new Rgba(58, 70, 86)), (0f, 0.002f, new Rgba(66, 80, 98))], 24, null, smooth: true);
        Show(room, "Light Pool", pool, Rgba.White, 0.15f, shadow: false);
    }

    private static void Show(SceneObject parent, string name, MeshBuilder mesh, Rgba color, float glow, bool shadow = true) =>
        Vehicles.MachineShapes.Show(parent.Scene.Create(name, parent), mesh.Build(), color, glow, shadow);
}
