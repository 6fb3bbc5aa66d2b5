using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Vehicles;

/// <summary>
/// One way of looking at the target: how far behind, how high, and where on it the camera looks.
/// <paramref name="FramedSize"/> is the size (width, height, length) of the machine those figures
/// were set for; a machine of another size is framed by the same view moved in or out, so that it
/// fills about as much of the screen. Zero keeps the figures for every target.
/// </summary>
public readonly record struct CameraView(string Name, float Distance, float Height, float LookHeight, Vector3 FramedSize = default)
{
    /// <summary>How high a box of <paramref name="size"/> stands on the screen from this view's angle (its side seen along the view), metres.</summary>
    public float ApparentHeight(Vector3 size)
    {
        float pitch = MathF.Atan2(Height - LookHeight, Distance);
        return (size.Y * MathF.Cos(pitch)) + (size.Z * MathF.Sin(pitch));
    }

    /// <summary>This view moved in or out by <paramref name="scale"/> about the target's foot: the angle stays, the target fills the screen the same.</summary>
    public CameraView Scaled(float scale) =>
        this with { Distance = Distance * scale, Height = Height * scale, LookHeight = LookHeight * scale, LookAhead = LookAhead * scale };

    /// <summary>Degrees the view stands round from straight behind the target (positive: to its left), so the target does not hide what lies ahead of it.</summary>
    public float SideAngle { get; init; }

    /// <summary>Metres ahead of the target the view looks, at the work its tool does rather than at the machine.</summary>
    public float LookAhead { get; init; }
}

/// <summary>
/// The driving camera: it follows its target object smoothly from behind and above, can be orbited
/// by dragging the pointer (or with the gamepad's look stick) and eases back behind the target a
/// moment after the drag ends, never goes below the ground, and pulls in in front of scenery that
/// stands between it and the target (walls, roofs, the crane's hook and cable) rather than pass
/// into it. It looks along the target's heading, not its motion, so reversing never swings it
/// round. C cycles through its views; a view may also be a fixed viewpoint object (the crane
/// operator's seat). Distance, height, orbit speed and inversion come from
/// <see cref="CameraPreferences"/>.
/// </summary>
public class FollowCamera : Component
{
    private float orbitYaw;
    private float orbitPitch;
    private float idleTime;
    private bool placed;
    private Vector3 smoothedLook;
    private float shakeLeft;
    private float shakeStrength;
    private float shakeTime;
    private float lastHeading;
    private float turnShare;
    private readonly Dictionary<SceneObject, Vector3?> targetSizes = [];

    public SceneObject? Target { get; set; }

    /// <summary>
    /// Views to cycle through with C; the first is the usual chase view. Each looks down clearly
    /// steeper than the one before (about 17, 30 and 80 degrees), so a press of C is seen at once:
    /// behind the machine, high over it, and straight down on it like a map.
    /// </summary>
    public List<CameraView> Views { get; } =
    [
        new("chase", 9.5f, 4.8f, 2f),
        new("high chase", 15f, 9.6f, 1f),
        new("top", 3.5f, 26f, 0f),
    ];

    /// <summary>
    /// How far a view may move in for a small machine (a share of its own distance): closer, the
    /// building or wall ahead of a small machine would no longer show above it.
    /// </summary>
    public float ClosestFraming { get; set; } = 0.45f;

    /// <summary>How far a view may move out for a big machine (a multiple of its own distance).</summary>
    public float FarthestFraming { get; set; } = 1.3f;

    /// <summary>Fixed viewpoints that come after <see cref="Views"/> in the cycle (the camera takes their pose).</summary>
    public List<SceneObject> FixedViews { get; } = [];

    public int ViewIndex { get; set; }

    /// <summary>How quickly the camera catches up with its target (higher is tighter).</summary>
    public float Follow { get; set; } = 4f;

    /// <summary>
    /// How much tighter the camera follows while the target turns hard (at <see cref="HardTurnRate"/>
    /// or more): 1 doubles <see cref="Follow"/>, so the heading stays readable in tight turns.
    /// </summary>
    public float TurnCatchUp { get; set; } = 1.2f;

    /// <summary>Turning speed of the target, degrees per second, that counts as a hard turn.</summary>
    public float HardTurnRate { get; set; } = 50f;

    /// <summary>Degrees of orbit per pixel of pointer drag.</summary>
    public float DragDegreesPerPixel { get; set; } = 0.3f;

    /// <summary>Seconds after the last drag before the camera eases back behind the target.</summary>
    public float ReturnDelay { get; set; } = 1f;

    /// <summary>How close the camera may come to scenery it pulls in front of, metres.</summary>
    public float WallMargin { get; set; } = 0.5f;

    /// <summary>Vertical things without colliders to keep clear of (a crane's cable): each from its top object down to its bottom object.</summary>
    public List<(SceneObject Top, SceneObject Bottom)> KeepClearOf { get; } = [];

    /// <summary>How far to keep from the <see cref="KeepClearOf"/> lines, metres.</summary>
    public float LineClearance { get; set; } = 1.5f;

    /// <summary>The camera keeps at least this far above the ground below it.</summary>
    public float GroundClearance { get; set; } = 0.6f;

    public bool IsOrbiting { get; private set; }

    public int ViewCount => Views.Count + FixedViews.Count;

    public string ViewName => ViewIndex < Views.Count ? Views[ViewIndex].Name : FixedViews[ViewIndex - Views.Count].Name;

    /// <summary>Picks a view by name ("high chase") and jumps to it; false when there is no such view.</summary>
    public bool UseView(string name)
    {
        int index = Views.FindIndex(v => v.Name == name);
        if (index < 0)
        {
            return false;
        }

        ViewIndex = index;
        orbitYaw = 0f;
        orbitPitch = 0f;
        Snap();
        return true;
    }

    /// <summary>Jumps to one of the <see cref="FixedViews"/>; false when it is not one of them or is switched off.</summary>
    public bool UseFixedView(SceneObject seat)
    {
        int index = FixedViews.IndexOf(seat);
        if (index < 0 || !seat.ActiveInHierarchy)
        {
            return false;
        }

        ViewIndex = Views.Count + index;
        return true;
    }

    /// <summary>The next view; a fixed viewpoint whose machine is switched off in this level is passed over.</summary>
    public void CycleView()
    {
        for (int tries = 0; tries < ViewCount; tries++)
        {
            ViewIndex = (ViewIndex + 1) % ViewCount;
            if (ViewIndex < Views.Count || FixedViews[ViewIndex - Views.Count] is { IsDestroyed: false, ActiveInHierarchy: true })
            {
                break;
            }
        }

        orbitYaw = 0f;
        orbitPitch = 0f;
    }

    /// <summary>How long a shake lasts at full strength, seconds.</summary>
    public float ShakeDuration { get; set; } = 0.35f;

    /// <summary>How far the camera moves at the height of a full-strength shake, metres.</summary>
    public float ShakeAmplitude { get; set; } = 0.35f;

    /// <summary>The shake's offset this frame (zero when still).</summary>
    public Vector3 ShakeOffset { get; private set; }

    /// <summary>A short jolt, as when the tool strikes something: <paramref name="strength"/> 0..1 scales its size and length.</summary>
    public void Shake(float strength)
    {
        strength = float.IsFinite(strength) ? Math.Clamp(strength, 0f, 1f) : 0f;
        if (strength <= 0f || !CameraPreferences.Current.Shakes)
        {
            return;
        }

        shakeStrength = MathF.Max(shakeStrength * (shakeLeft > 0f ? 1f : 0f), strength);
        shakeLeft = ShakeDuration * (0.5f + (0.5f * strength));
        shakeTime = 0f;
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
        var view = CameraPreferences.Current.Apply(Framed(Views[ViewIndex], Target));
        var target = Target.Transform;
        var forward = target.Forward;
        var ahead = forward with { Y = 0 };
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.Zero;
        var look = target.Position + (SpatialMath.Up * view.LookHeight) + (ahead * view.LookAhead);
        float heading = MathF.Atan2(-forward.X, -forward.Z);
        FollowTurning(heading, dt);
        float yaw = heading + ((orbitYaw + view.SideAngle) * SpatialMath.DegToRad);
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
            float blend = 1f - MathF.Exp(-Follow * (1f + (TurnCatchUp * turnShare)) * dt);
            position = Vector3.Lerp(Transform.Position - ShakeOffset, wanted, blend);
            smoothedLook = Vector3.Lerp(smoothedLook, look, 1f - MathF.Exp(-Follow * 2.5f * dt));
        }

        position = AboveGround(position, MathF.Max(position.Y, look.Y) + 1f);
        position = ClearOfLines(position);
        position = InFrontOfScenery(look, position);
        Transform.Position = position + StepShake(dt);
        var direction = smoothedLook - position;
        if (direction.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = LookRotation(Vector3.Normalize(direction));
        }
    }

    /// <summary>
    /// <paramref name="view"/> moved in or out so that <paramref name="target"/> fills about as much
    /// of the screen as the machine the view was set for, within <see cref="ClosestFraming"/> and
    /// <see cref="FarthestFraming"/>. Only a vehicle is framed by its size (a crane's hook is not).
    /// </summary>
    public CameraView Framed(CameraView view, SceneObject target)
    {
        if (view.FramedSize == default || SizeOf(target) is not { } size)
        {
            return view;
        }

        float wanted = view.ApparentHeight(size) / MathF.Max(0.1f, view.ApparentHeight(view.FramedSize));
        return view.Scaled(Math.Clamp(wanted, ClosestFraming, MathF.Max(ClosestFraming, FarthestFraming)));
    }

    // Measured once per vehicle (what is drawn of it, its colliders and wheels), the first time it is seen switched on: its moving parts (an arm,
    // a tipping bed) then stand as they start, and the framing does not breathe as they move.
    private Vector3? SizeOf(SceneObject target)
    {
        if (targetSizes.TryGetValue(target, out var known))
        {
            return known;
        }

        if (!target.ActiveInHierarchy)
        {
            return null;
        }

        Vector3? size = target.Get<Vehicle>() is null ? null : MachineBounds.Of(target)?.Size;
        targetSizes[target] = size;
        return size;
    }

    // How hard the target turns, 0 to 1, itself eased so the tighter follow fades in and out
    // over a few tenths of a second instead of snapping when the wheel is flicked.
    private void FollowTurning(float heading, float dt)
    {
        if (!placed)
        {
            lastHeading = heading;
            turnShare = 0f;
            return;
        }

        if (dt <= 0f)
        {
            return;
        }

        float turned = SpatialMath.WrapDegrees(((heading - lastHeading) * SpatialMath.RadToDeg) + 180f) - 180f;
        lastHeading = heading;
        float hard = Math.Clamp(MathF.Abs(turned) / dt / MathF.Max(1f, HardTurnRate), 0f, 1f);
        turnShare += (hard - turnShare) * (1f - MathF.Exp(-5f * dt));
    }

    // A decaying wobble on fixed frequencies: the same blow always shakes the same way.
    private Vector3 StepShake(float dt)
    {
        if (shakeLeft <= 0f || !CameraPreferences.Current.Shakes)
        {
            shakeLeft = 0f;
            ShakeOffset = Vector3.Zero;
            return ShakeOffset;
        }

        shakeTime += dt;
        shakeLeft -= dt;
        float fade = MathF.Max(0f, shakeLeft) / MathF.Max(0.01f, ShakeDuration);
        float size = ShakeAmplitude * shakeStrength * fade;
        ShakeOffset = new Vector3(MathF.Sin(shakeTime * 71f), MathF.Sin(shakeTime * 53f + 1.3f), MathF.Sin(shakeTime * 61f + 2.1f) * 0.5f) * size;
        return ShakeOffset;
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

        // A moment after the player lets go, the camera eases back behind the target.
        if (idleTime > ReturnDelay)
        {
            float back = 1f - MathF.Exp(-1.5f * dt);
            orbitYaw -= orbitYaw * back;
            orbitPitch -= orbitPitch * back;
        }
    }

    /// <summary>
    /// Brings the camera in along its line to the target when scenery stands in between: it stops
    /// <see cref="WallMargin"/> short of the first thing that would hide the target, so it is never
    /// inside a wall or roof. The target's own colliders, triggers and small loose things (rocks,
    /// debris) do not count.
    /// </summary>
    private Vector3 InFrontOfScenery(Vector3 look, Vector3 position)
    {
        var toCamera = position - look;
        float distance = toCamera.Length();
        if (distance < 1e-3f || ScenePhysics.Of(Scene) is not { } physics)
        {
            return position;
        }

        var direction = toCamera / distance;
        // One delegate for the camera's life: a method group made into one each frame is garbage.
        blocks ??= Blocks;
        if (!physics.CastRay(look, direction, distance + WallMargin, out var hit, blocks))
        {
            return position;
        }

        float allowed = MathF.Max(0.5f, hit.Distance - WallMargin);
        return allowed < distance ? look + (direction * allowed) : position;
    }

    private Func<Collider, bool>? blocks;

    private bool Blocks(Collider collider)
    {
        if (collider.IsTrigger || IsPartOfTarget(collider.Owner))
        {
            return false;
        }

        return collider.AttachedBody is not { EffectiveMotion: BodyMotion.Dynamic } body || body.Mass >= 3000f;
    }

    private bool IsPartOfTarget(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == Target)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves the camera sideways out of the way of the lines it keeps clear of (a crane's cable down to its hook).</summary>
    private Vector3 ClearOfLines(Vector3 position)
    {
        foreach (var (top, bottom) in KeepClearOf)
        {
            if (top.IsDestroyed || bottom.IsDestroyed || !top.ActiveInHierarchy)
            {
                continue;
            }

            var a = top.Transform.Position;
            var b = bottom.Transform.Position;
            float low = MathF.Min(a.Y, b.Y) - LineClearance;
            float high = MathF.Max(a.Y, b.Y) + LineClearance;
            if (position.Y < low || position.Y > high)
            {
                continue;
            }

            // The closest point of the line at the camera's height, and the push away from it.
            float t = MathF.Abs(b.Y - a.Y) < 1e-4f ? 0f : Math.Clamp((position.Y - a.Y) / (b.Y - a.Y), 0f, 1f);
            var onLine = Vector3.Lerp(a, b, t);
            var away = (position - onLine) with { Y = 0f };
            float gap = away.Length();
            if (gap >= LineClearance)
            {
                continue;
            }

            var side = gap > 1e-4f ? away / gap : Vector3.UnitX;
            position = onLine with { Y = position.Y } + (side * LineClearance);
        }

        return position;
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
