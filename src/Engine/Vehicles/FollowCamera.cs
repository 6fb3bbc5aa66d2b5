using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Vehicles;

/// <summary>One way of looking at the target: how far behind, how high, and where on it the camera looks.</summary>
public readonly record struct CameraView(string Name, float Distance, float Height, float LookHeight);

/// <summary>
/// The driving camera: it follows its target object smoothly from behind and above, can be orbited
/// by dragging the pointer (or with the gamepad's look stick), and never goes below the ground. C
/// cycles through its views; a view may also be a fixed viewpoint object (the crane operator's seat).
/// </summary>
public class FollowCamera : Component
{
    private float orbitYaw;
    private float orbitPitch;
    private float idleTime;
    private bool placed;
    private Vector3 smoothedLook;

    public SceneObject? Target { get; set; }

    /// <summary>Views to cycle through with C; the first is the usual chase view.</summary>
    public List<CameraView> Views { get; } =
    [
        new("chase", 9f, 3.6f, 1.5f),
        new("high chase", 15f, 9f, 1f),
    ];

    /// <summary>Fixed viewpoints that come after <see cref="Views"/> in the cycle (the camera takes their pose).</summary>
    public List<SceneObject> FixedViews { get; } = [];

    public int ViewIndex { get; set; }

    /// <summary>How quickly the camera catches up with its target (higher is tighter).</summary>
    public float Follow { get; set; } = 4f;

    /// <summary>Degrees of orbit per pixel of pointer drag.</summary>
    public float DragDegreesPerPixel { get; set; } = 0.3f;

    /// <summary>Seconds after the last drag before the camera swings back behind a moving target.</summary>
    public float ReturnDelay { get; set; } = 2f;

    /// <summary>The camera keeps at least this far above the ground below it.</summary>
    public float GroundClearance { get; set; } = 0.6f;

    public bool IsOrbiting { get; private set; }

    public int ViewCount => Views.Count + FixedViews.Count;

    public string ViewName => ViewIndex < Views.Count ? Views[ViewIndex].Name : FixedViews[ViewIndex - Views.Count].Name;

    public void CycleView()
    {
        ViewIndex = ViewCount == 0 ? 0 : (ViewIndex + 1) % ViewCount;
        orbitYaw = 0f;
        orbitPitch = 0f;
    }

    /// <summary>Jumps straight to the current view instead of gliding there.</summary>
    public void Snap() => placed = false;

    protected override void OnAfterFrame()
    {
        if (Input.WentDown(Key.C) && Host.Ui.ActiveModal is null)
        {
            CycleView();
        }

        if (ViewCount == 0)
        {
            return;
        }

        ViewIndex = Math.Clamp(ViewIndex, 0, ViewCount - 1);
        if (ViewIndex >= Views.Count)
        {
            var seat = FixedViews[ViewIndex - Views.Count];
            if (seat is { IsDestroyed: false })
            {
                Transform.SetPositionAndRotation(seat.Transform.Position, seat.Transform.Rotation);
            }

            return;
        }

        if (Target is null || Target.IsDestroyed)
        {
            return;
        }

        float dt = Clock.FrameTime;
        ReadOrbit(dt);
        var view = CameraPreferences.Current.Apply(Views[ViewIndex]);
        var target = Target.Transform;
        var look = target.Position + (SpatialMath.Up * view.LookHeight);
        var forward = target.Forward;
        float heading = MathF.Atan2(-forward.X, -forward.Z);
        float yaw = heading + (orbitYaw * SpatialMath.DegToRad);
        float pitch = MathF.Atan2(view.Height - view.LookHeight, view.Distance) + (orbitPitch * SpatialMath.DegToRad);
        pitch = Math.Clamp(pitch, -0.2f, 1.4f);
        var back = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        float reach = MathF.Sqrt((view.Distance * view.Distance) + ((view.Height - view.LookHeight) * (view.Height - view.LookHeight)));
        var wanted = look + (back * reach);

        Vector3 position;
        if (!placed)
        {
            position = wanted;
            smoothedLook = look;
            placed = true;
        }
        else
        {
            // Frame-rate independent easing; no easing while time stands still.
            float blend = 1f - MathF.Exp(-Follow * dt);
            position = Vector3.Lerp(Transform.Position, wanted, blend);
            smoothedLook = Vector3.Lerp(smoothedLook, look, 1f - MathF.Exp(-Follow * 2.5f * dt));
        }

        position = AboveGround(position, MathF.Max(position.Y, look.Y) + 1f);
        Transform.Position = position;
        var direction = smoothedLook - position;
        if (direction.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = LookRotation(Vector3.Normalize(direction));
        }
    }

    /// <summary>A rotation whose forward (-Z) points along <paramref name="direction"/>, with no roll.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        float yaw = MathF.Atan2(-direction.X, -direction.Z);
        float pitch = MathF.Asin(Math.Clamp(direction.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    private void ReadOrbit(float dt)
    {
        var input = Input;
        bool dragging = input.IsHeld(PointerButton.Primary) && !Host.Ui.PressStartedOnUi && !input.WentDown(PointerButton.Primary);
        float dx = 0f;
        float dy = 0f;
        if (dragging)
        {
            dx = input.PointerDelta.X * DragDegreesPerPixel;
            dy = input.PointerDelta.Y * DragDegreesPerPixel;
        }

        dx += input.Axis(PadAxis.LookX) * 120f * dt;
        dy += input.Axis(PadAxis.LookY) * 80f * dt;
        (dx, dy) = (CameraPreferences.Current.Orbit(dx), CameraPreferences.Current.Orbit(dy));
        IsOrbiting = dragging || MathF.Abs(input.Axis(PadAxis.LookX)) > 0.1f || MathF.Abs(input.Axis(PadAxis.LookY)) > 0.1f;
        orbitYaw = SpatialMath.WrapDegrees(orbitYaw - dx + 180f) - 180f;
        orbitPitch = Math.Clamp(orbitPitch + dy, -15f, 60f);
        idleTime = IsOrbiting ? 0f : idleTime + dt;

        // A while after the player lets go, a moving target pulls the camera back behind it.
        if (idleTime > ReturnDelay && Target?.Get<Vehicle>() is { } vehicle && MathF.Abs(vehicle.ForwardSpeed) > 1.5f)
        {
            float back = 1f - MathF.Exp(-1.5f * dt);
            orbitYaw -= orbitYaw * back;
            orbitPitch -= orbitPitch * back;
        }
    }

    /// <summary>Lifts the camera above whatever fixed surface lies under it, looking down from <paramref name="from"/>.</summary>
    private Vector3 AboveGround(Vector3 position, float from)
    {
        float floor = GroundClearance;
        var top = position with { Y = from };
        if (ScenePhysics.Of(Scene) is { } physics
            && physics.CastRay(top, -SpatialMath.Up, 200f, out var hit, c => c.AttachedBody is not { EffectiveMotion: BodyMotion.Dynamic }))
        {
            floor = MathF.Max(floor, hit.Point.Y + GroundClearance);
        }

        return position.Y < floor ? position with { Y = floor } : position;
    }
}
