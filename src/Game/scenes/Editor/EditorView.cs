using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;

namespace Sitework.Game.Scenes.Editor;

/// <summary>
/// The editor's camera: a plan from straight above (north up) or a view from the side that turns
/// round the point looked at. It stands where the workbench says, so the editor opens as it was
/// left, and finds the point on the ground under the pointer for picking and placing.
/// </summary>
public sealed class EditorView : Component
{
    public const float MinZoom = 8f;
    public const float MaxZoom = 130f;

    public LevelWorkbench? Workbench { get; set; }

    public Camera? Camera { get; set; }

    public EditorCameraState State
    {
        get => Workbench?.Camera ?? EditorCameraState.Initial;
        set
        {
            if (Workbench is not null)
            {
                Workbench.Camera = value with
                {
                    Zoom = Math.Clamp(value.Zoom, MinZoom, MaxZoom),
                    Pitch = Math.Clamp(value.Pitch, 12f, 85f),
                    Focus = Vector2.Clamp(value.Focus, new Vector2(-150), new Vector2(150)),
                };
            }

            Place();
        }
    }

    protected override void OnStart() => Place();

    /// <summary>Switches between the plan and the side view.</summary>
    public void Toggle() => State = State with { Mode = State.Mode == EditorViewMode.Top ? EditorViewMode.Orbit : EditorViewMode.Top };

    public void Zoom(float steps) => State = State with { Zoom = State.Zoom * MathF.Pow(0.88f, steps) };

    /// <summary>Moves the point looked at by a drag of <paramref name="pixels"/> on the screen, so the ground follows the pointer.</summary>
    public void Pan(Vector2 pixels)
    {
        float metresPerPixel = 2f * State.Zoom / MathF.Max(1f, Input.ScreenSize.Y);
        var screen = pixels * metresPerPixel;
        // The view's right and up on the ground: turned by the yaw in the side view.
        float yaw = State.Mode == EditorViewMode.Top ? 0f : State.Yaw * SpatialMath.DegToRad;
        var right = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
        var up = new Vector2(-MathF.Sin(yaw), -MathF.Cos(yaw));
        State = State with { Focus = State.Focus - (right * screen.X) + (up * screen.Y) };
    }

    /// <summary>Turns the side view by a drag of <paramref name="pixels"/>.</summary>
    public void Orbit(Vector2 pixels) => State = State with { Yaw = State.Yaw - (pixels.X * 0.3f), Pitch = State.Pitch + (pixels.Y * 0.2f) };

    /// <summary>The point on the ground (x, z) under a window pixel, or null where the view does not meet the ground.</summary>
    public Vector2? GroundUnder(Vector2 pixel)
    {
        if (Camera is null)
        {
            return null;
        }

        var near = Camera.ScreenToWorld(pixel, 1f, Input.ScreenSize);
        var far = Camera.ScreenToWorld(pixel, 100f, Input.ScreenSize);
        var direction = far - near;
        if (direction.Y > -1e-4f)
        {
            return null;
        }

        float t = -near.Y / direction.Y;
        var hit = near + (direction * t);
        return new Vector2(hit.X, hit.Z);
    }

    /// <summary>Where a point of the world shows on the screen, in window pixels.</summary>
    public ScreenPoint ToScreen(Vector3 world) => Camera is null ? default : Camera.WorldToScreen(world, Input.ScreenSize);

    private void Place()
    {
        if (Camera is null)
        {
            return;
        }

        var state = State;
        var focus = new Vector3(state.Focus.X, 0, state.Focus.Y);
        var pose = Camera.Transform;
        if (state.Mode == EditorViewMode.Top)
        {
            Camera.Orthographic = true;
            Camera.OrthographicSize = state.Zoom;
            Camera.Far = 800f;
            pose.Position = focus + new Vector3(0, 120f, 0);
            // Looking down with north (-z) at the top of the screen.
            pose.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
            return;
        }

        Camera.Orthographic = false;
        Camera.FieldOfView = 50f;
        Camera.Far = 800f;
        var turn = Quaternion.CreateFromAxisAngle(SpatialMath.Up, state.Yaw * SpatialMath.DegToRad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -state.Pitch * SpatialMath.DegToRad);
        float distance = state.Zoom * 1.9f;
        pose.Position = focus + Vector3.Transform(new Vector3(0, 0, distance), turn);
        pose.Rotation = turn;
    }
}
