using System.Numerics;
using Raylib_cs;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;

namespace Sitework.Desktop.Replays;

/// <summary>
/// A camera the viewer of a replay flies by hand. It borrows the game's main camera only while the
/// world is drawn and puts its pose back at once, so the recorded run never sees it. It keeps clear
/// of the machines, the buildings and the ground (<see cref="FreeFlight"/>).
/// </summary>
internal sealed class FreeCamera
{
    private const float MoveSpeed = 18f;
    private const float LookDegreesPerPixel = 0.25f;

    private Vector3 position;
    private float yaw;
    private float pitch;

    public bool On { get; private set; }

    public void Toggle(Camera? from)
    {
        // Switching on needs a camera to start from; switching off works with null too.
        On = !On && from is not null;
        if (On)
        {
            var t = from!.Owner.Transform;
            position = t.Position;
            var forward = t.Forward;
            // Inverts the yaw rotation of -Z, which gives (-sin yaw, 0, -cos yaw), so the view
            // doesn't jump when taking over.
            yaw = MathF.Atan2(-forward.X, -forward.Z);
            pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        }
    }

    public void Steer(float dt, ScenePhysics? physics)
    {
        if (!On)
        {
            return;
        }

        if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            var d = Raylib.GetMouseDelta();
            yaw -= d.X * LookDegreesPerPixel * MathF.PI / 180f;
            pitch = Math.Clamp(pitch - (d.Y * LookDegreesPerPixel * MathF.PI / 180f), -1.5f, 1.5f);
        }

        var rotation = Rotation;
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var move = Vector3.Zero;
        move += Raylib.IsKeyDown(KeyboardKey.W) ? forward : Vector3.Zero;
        move -= Raylib.IsKeyDown(KeyboardKey.S) ? forward : Vector3.Zero;
        move += Raylib.IsKeyDown(KeyboardKey.D) ? right : Vector3.Zero;
        move -= Raylib.IsKeyDown(KeyboardKey.A) ? right : Vector3.Zero;
        move += forward * Raylib.GetMouseWheelMove() * 2f / MathF.Max(dt, 1e-3f) / MoveSpeed;
        position = FreeFlight.Move(physics, position, position + (move * MoveSpeed * dt));
    }

    public void DrawThrough(Camera? camera, Action draw)
    {
        if (!On || camera is null)
        {
            draw();
            return;
        }

        var t = camera.Owner.Transform;
        var (oldPosition, oldRotation) = (t.Position, t.Rotation);
        t.SetPositionAndRotation(position, Rotation);
        try
        {
            draw();
        }
        finally
        {
            // Runs even when draw throws, so the borrowed pose can't stay behind.
            t.SetPositionAndRotation(oldPosition, oldRotation);
        }
    }

    private Quaternion Rotation => Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
}
