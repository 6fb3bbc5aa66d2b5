using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>Small helpers that place coloured primitives, so that a model reads as a list of parts.</summary>
internal static class Props
{
    public static SceneObject Part(SceneObject parent, string name, Shape shape, Vector3 position, Vector3 size, Rgba color,
        Vector3? euler = null, float emission = 0f)
    {
        var obj = parent.Scene.Create(name, parent);
        obj.Transform.LocalPosition = position;
        if (euler is { } angles)
        {
            obj.Transform.LocalEulerAngles = angles;
        }

        obj.Add<Renderer>(r =>
        {
            r.Shape = shape;
            r.Size = size;
            r.Material.Color = color;
            r.Material.Emission = emission;
        });
        return obj;
    }

    public static SceneObject Box(SceneObject parent, string name, Vector3 position, Vector3 size, Rgba color, Vector3? euler = null) =>
        Part(parent, name, Shape.Box, position, size, color, euler);

    /// <summary>An empty object that groups parts; placed at a position and turned by Euler angles.</summary>
    public static SceneObject Group(SceneObject? parent, Scene scene, string name, Vector3 position, Vector3? euler = null)
    {
        var obj = scene.Create(name, parent);
        obj.Transform.LocalPosition = position;
        if (euler is { } angles)
        {
            obj.Transform.LocalEulerAngles = angles;
        }

        return obj;
    }

    /// <summary>The rotation that turns an object's forward (-Z) towards a direction, keeping it upright.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-8f)
        {
            return Quaternion.Identity;
        }

        var d = Vector3.Normalize(direction);
        float yaw = MathF.Atan2(-d.X, -d.Z);
        float pitch = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>A camera standing at a point and looking at another.</summary>
    public static Camera Camera(Scene scene, string name, Vector3 position, Vector3 lookAt, float fieldOfView = 50f)
    {
        var obj = scene.Create(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = LookRotation(lookAt - position);
        return obj.Add<Camera>(c =>
        {
            c.IsMain = true;
            c.FieldOfView = fieldOfView;
        });
    }

    public static Vector3 Up(float y) => SpatialMath.Up * y;
}

/// <summary>The colours of the 3D front-end scenes: machine yellow, steel, tyres and the yard.</summary>
internal static class Palette
{
    public static readonly Rgba MachineYellow = Rgba.Hex(0xF2B705);
    public static readonly Rgba MachineOrange = Rgba.Hex(0xE8772E);
    public static readonly Rgba MachineRed = Rgba.Hex(0xC8423A);
    public static readonly Rgba MachineWhite = Rgba.Hex(0xE6E8EA);
    public static readonly Rgba Steel = Rgba.Hex(0x5E6A74);
    public static readonly Rgba DarkSteel = Rgba.Hex(0x343B42);
    public static readonly Rgba Ground = Rgba.Hex(0xB79A6B);
    public static readonly Rgba Gravel = Rgba.Hex(0x8C7B63);
    public static readonly Rgba Concrete = Rgba.Hex(0xA7A9AC);
    public static readonly Rgba ConcreteDark = Rgba.Hex(0x7E8286);
    public static readonly Rgba Rock = Rgba.Hex(0x7A6E62);
    public static readonly Rgba Cone = Rgba.Hex(0xF06A1D);
    public static readonly Rgba StandFloor = Rgba.Hex(0x1A232C);
    public static readonly Rgba StandTop = Rgba.Hex(0x2C3947);
    public static readonly Rgba Glow = Rgba.Hex(0xF5B700);
}
