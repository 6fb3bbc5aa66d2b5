using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Vehicles;

/// <summary>
/// A drivable machine on wheels or tracks. It needs a dynamic <see cref="Physics.Body"/> on its
/// object; each <see cref="Wheel"/> finds the ground with a ray and pushes the body with its spring,
/// its grip and its drive. While <see cref="ControlsEnabled"/> is off it ignores the player's driving
/// input and rolls to a stop. The model faces the object's forward direction (-Z).
/// </summary>
public class Vehicle : Component
{
    private const float Gravity = 9.81f;
    // Below this rolling speed a vehicle with the gas and brake let go is held still (also on a slope).
    // Kept low so that the last of a gentle coast is not cut off with a jolt.
    private const float HoldSpeed = 0.15f;
    private const float SafePoseInterval = 0.5f;

    private RayHit[] hits = [];
    private bool[] grounded = [];
    private int[] axlePartner = [];
    private Vector3[] tyreImpulses = [];
    private Vector3[] tyrePoints = [];
    private float steerState;
    private float safeTimer;
    private float upsideDownTime;
    private float restTime;

    /// <summary>Seconds a vehicle must stand still on all its wheels, with nobody at the controls, before it is put to sleep.</summary>
    public const float SecondsToSleep = 1f;
    private Vector3 safePosition;
    private Quaternion safeRotation = Quaternion.Identity;
    private bool hasSafePose;

    /// <summary>The vehicle's control switch: on, it obeys the player's driving input.</summary>
    public bool ControlsEnabled { get; set; } = true;

    public VehicleTuning Tuning { get; set; } = new();

    /// <summary>What the machine sounds like: its engine, and whether it beeps reversing and hisses its air brakes.</summary>
    public MachineSound Sound { get; set; } = MachineSound.Default;

    public List<Wheel> Wheels { get; } = [];

    /// <summary>Track models whose texture scrolls as each side moves (tracked vehicles).</summary>
    public Renderer? LeftTrack { get; set; }

    public Renderer? RightTrack { get; set; }

    /// <summary>How many metres of track one repeat of the track texture covers.</summary>
    public float TrackTextureLength { get; set; } = 1f;

    /// <summary>Below this height the vehicle has fallen out of the world and is put back where it last stood safely.</summary>
    public float FallHeight { get; set; } = -20f;

    // ----- on-screen pedals and steering: the HUD sets these while its buttons are held -----

    public float OnScreenThrottle { get; set; }

    public float OnScreenBrake { get; set; }

    /// <summary>-1 full left to 1 full right.</summary>
    public float OnScreenSteer { get; set; }

    public bool OnScreenHandBrake { get; set; }

    /// <summary>Multiplies the drive force (a turbo boost); 1 is the vehicle's own pull.</summary>
    public float PullBoost { get; set; } = 1f;

    // ----- what the vehicle is doing, for the HUD, sounds and tests -----

    /// <summary>Speed along the vehicle's forward direction, metres per second (negative when reversing).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>The drive applied in the last step, -1 (full reverse) to 1 (full ahead).</summary>
    public float Throttle { get; private set; }

    public bool Braking { get; private set; }

    /// <summary>The steering applied in the last step, -1 to 1.</summary>
    public float Steer => steerState;

    public int GroundedWheels { get; private set; }

    public Body? Body { get; private set; }

    /// <summary>The vehicle the player drives in this scene, or null.</summary>
    public static Vehicle? CurrentOf(Scene scene) => scene.Services.TryGetValue(typeof(CurrentVehicleSlot), out var slot) ? ((CurrentVehicleSlot)slot).Vehicle : null;

    /// <summary>Makes a vehicle the one the player drives in its scene (or clears the slot with null).</summary>
    public static void SetCurrent(Scene scene, Vehicle? vehicle) => scene.GetService(() => new CurrentVehicleSlot()).Vehicle = vehicle;

    protected override void OnStart()
    {
        Body = Owner.Get<Body>();
        if (Body is null && Wheels.Count > 0)
        {
            Log.Error($"Vehicle on '{Owner.Name}' has no Body; it cannot drive.");
        }

        hits = new RayHit[Wheels.Count];
        grounded = new bool[Wheels.Count];
        tyreImpulses = new Vector3[Wheels.Count];
        tyrePoints = new Vector3[Wheels.Count];
        axlePartner = FindAxlePartners();
        foreach (var wheel in Wheels)
        {
            if (wheel.Visual is not null)
            {
                wheel.VisualRest = wheel.Visual.Transform.LocalPosition;
            }
        }

        safePosition = Transform.Position;
        safeRotation = Transform.Rotation;
        hasSafePose = true;
    }

    protected override void OnPhysicsStep()
    {
        var body = Body;
        if (body is null || !body.InWorld || body.EffectiveMotion != BodyMotion.Dynamic || Wheels.Count == 0)
        {
            return;
        }

        if (Transform.Position.Y < FallHeight)
        {
            PutBack();
            return;
        }

        float dt = Clock.PhysicsStepTime;
        ReadInput(out float ahead, out float back, out float steerInput, out bool handBrake);
        bool anyInput = ahead > 0f || back > 0f || MathF.Abs(steerInput) > 0f || handBrake;
        if (body.IsSleeping && !anyInput)
        {
            return;
        }

        // Read before this step's pushes, which change the velocity at once.
        bool calm = body.Velocity.LengthSquared() < 0.0025f && body.AngularVelocity.LengthSquared() < 0.0025f;
        var t = Transform;
        var up = t.Up;
        var forward = t.Forward;
        ForwardSpeed = Vector3.Dot(body.Velocity, forward);
        DecidePedals(ahead, back, handBrake, out float throttle, out float brake);
        Throttle = throttle;
        Braking = brake > 0f;
        steerState = MoveTowards(steerState, steerInput, SteerRate(steerInput) * dt);

        FindGround(body, up);
        PushSprings(body, up, dt);
        PushTyres(body, up, forward, throttle, brake, dt);
        TurnOnTracks(body, up, dt);
        FollowWheels(body, up, dt);
        KeepUpright(body, up, dt);
        RememberSafePose(up, dt);
        MoveModel(up, dt);
        SleepWhenParked(body, calm && !anyInput, dt);
    }

    // The springs push every step to hold the vehicle up, so the physics world never sees it come to
    // rest on its own: a vehicle standing still with nobody driving it is put to sleep here.
    private void SleepWhenParked(Body body, bool calmAndIdle, float dt)
    {
        restTime = calmAndIdle && GroundedWheels == Wheels.Count ? restTime + dt : 0f;
        if (restTime >= SecondsToSleep)
        {
            restTime = 0f;
            body.Sleep();
        }
    }

    private void ReadInput(out float ahead, out float back, out float steer, out bool handBrake)
    {
        // A shown dialog takes the keys and the pad: nobody drives from under it.
        if (!ControlsEnabled || Host.Ui.ActiveModal is not null)
        {
            ahead = back = steer = 0f;
            handBrake = false;
            return;
        }

        var input = Input;
        ahead = MathF.Max(Held(input, Key.W, Key.Up), MathF.Max(input.Axis(PadAxis.Throttle), Math.Clamp(OnScreenThrottle, 0f, 1f)));
        back = MathF.Max(Held(input, Key.S, Key.Down), MathF.Max(input.Axis(PadAxis.Brake), Math.Clamp(OnScreenBrake, 0f, 1f)));
        steer = Math.Clamp(Held(input, Key.D, Key.Right) - Held(input, Key.A, Key.Left) + input.Axis(PadAxis.Steer) + OnScreenSteer, -1f, 1f);
        handBrake = input.IsHeld(Key.Space) || OnScreenHandBrake;
        ahead = ahead < 0.05f ? 0f : ahead;
        back = back < 0.05f ? 0f : back;
        steer = MathF.Abs(steer) < 0.05f ? 0f : steer;
    }

    private static float Held(InputState input, Key a, Key b) => input.IsHeld(a) || input.IsHeld(b) ? 1f : 0f;

    /// <summary>Ahead drives forwards or brakes a reversing vehicle; back brakes a moving vehicle or reverses a stopped one.</summary>
    private void DecidePedals(float ahead, float back, bool handBrake, out float throttle, out float brake)
    {
        throttle = 0f;
        brake = handBrake ? 1f : 0f;
        if (ahead > 0f)
        {
            if (ForwardSpeed < -0.5f)
            {
                brake = MathF.Max(brake, ahead);
            }
            else
            {
                throttle = ahead;
            }
        }

        if (back > 0f)
        {
            if (ForwardSpeed > 0.5f)
            {
                brake = MathF.Max(brake, back);
            }
            else if (ahead <= 0f)
            {
                throttle = -back;
            }
        }

        if (handBrake)
        {
            throttle = 0f;
        }
    }

    /// <summary>
    /// How fast the steering moves towards the input, locks per second: back to straight (or over
    /// to the other side) at the quick return rate, out to the lock at a rate that falls with speed.
    /// </summary>
    private float SteerRate(float input)
    {
        bool easing = MathF.Abs(input) < MathF.Abs(steerState) || (steerState != 0f && MathF.Sign(input) != MathF.Sign(steerState));
        if (easing)
        {
            return Tuning.SteerReturnSpeed;
        }

        float speedShare = Math.Clamp(MathF.Abs(ForwardSpeed) / MathF.Max(0.1f, Tuning.TopSpeed), 0f, 1f);
        return Tuning.SteerSpeed + ((Tuning.SteerSpeedAtTopSpeed - Tuning.SteerSpeed) * speedShare);
    }

    private void FindGround(Body body, Vector3 up)
    {
        var physics = ScenePhysics.Of(Scene);
        float travel = Tuning.SuspensionTravel;
        GroundedWheels = 0;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var wheel = Wheels[i];
            var origin = Transform.TransformPoint(wheel.Mount) + (up * travel);
            float length = (2f * travel) + wheel.Radius;
            grounded[i] = physics is not null && physics.CastRay(origin, -up, length, out hits[i], body);
            wheel.Grounded = grounded[i];
            float compression = grounded[i] ? length - hits[i].Distance : 0f;
            wheel.Compression = compression;
            if (grounded[i])
            {
                wheel.ContactPoint = hits[i].Point;
                wheel.ContactNormal = hits[i].Normal.LengthSquared() > 0.5f ? Vector3.Normalize(hits[i].Normal) : up;
                GroundedWheels++;
            }
        }
    }

    private void PushSprings(Body body, Vector3 up, float dt)
    {
        float travel = MathF.Max(0.02f, Tuning.SuspensionTravel);
        float perWheel = body.Mass / Wheels.Count;
        float stiffness = perWheel * Gravity / travel;
        float damping = 2f * Tuning.SuspensionDamping * MathF.Sqrt(stiffness * perWheel);
        for (int i = 0; i < Wheels.Count; i++)
        {
            var wheel = Wheels[i];
            float x = wheel.Compression;
            float speed = float.IsNaN(wheel.LastCompression) ? 0f : (x - wheel.LastCompression) / dt;
            wheel.LastCompression = x;
            if (!grounded[i])
            {
                continue;
            }

            float force = Math.Clamp((stiffness * x) + (damping * speed), 0f, 6f * perWheel * Gravity);
            var mount = Transform.TransformPoint(wheel.Mount);
            body.KickAt(up * (force * dt), mount);
            if (hits[i].Body is { EffectiveMotion: BodyMotion.Dynamic } under && under != body)
            {
                under.KickAt(-up * (force * dt), hits[i].Point);
            }

            wheel.Load = force;
        }

        // Tie each axle's two sides together so that the body leans less in turns.
        float antiRoll = Tuning.AntiRoll * stiffness;
        for (int i = 0; i < Wheels.Count; i++)
        {
            int j = axlePartner[i];
            if (j <= i || (!grounded[i] && !grounded[j]))
            {
                continue;
            }

            float push = (Wheels[i].Compression - Wheels[j].Compression) * antiRoll * dt;
            body.KickAt(up * push, Transform.TransformPoint(Wheels[i].Mount));
            body.KickAt(-up * push, Transform.TransformPoint(Wheels[j].Mount));
        }
    }

    private void PushTyres(Body body, Vector3 up, Vector3 forward, float throttle, float brake, float dt)
    {
        if (GroundedWheels == 0)
        {
            return;
        }

        bool tracked = Tuning.Drive == DriveKind.Tracks;
        float share = body.Mass / GroundedWheels;
        int drivenOnGround = 0;
        float groundLoad = 0f;
        for (int i = 0; i < Wheels.Count; i++)
        {
            if (grounded[i])
            {
                groundLoad += Wheels[i].Load;
                drivenOnGround += Wheels[i].Driven ? 1 : 0;
            }
        }

        float limitSpeed = throttle >= 0f ? Tuning.TopSpeed : Tuning.ReverseSpeed;
        float speedShare = MathF.Abs(ForwardSpeed) / MathF.Max(0.1f, limitSpeed);
        float topSteer = Tuning.SteerAngle * SpatialMath.DegToRad * Tuning.LockShareAt(ForwardSpeed, limitSpeed);
        var spin = tracked ? up * TargetTurnRate() : Vector3.Zero;
        var center = body.WorldCenterOfMass;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var wheel = Wheels[i];
            tyreImpulses[i] = Vector3.Zero;
            wheel.SteerAngle = !tracked && wheel.Steers ? steerState * topSteer * (wheel.Mount.Z > 0f ? -1f : 1f) : 0f;
            if (!grounded[i])
            {
                continue;
            }

            var normal = wheel.ContactNormal;
            var heading = wheel.SteerAngle == 0f ? forward : Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, -wheel.SteerAngle));
            var along = heading - (normal * Vector3.Dot(heading, normal));
            if (along.LengthSquared() < 1e-6f)
            {
                continue;
            }

            along = Vector3.Normalize(along);
            var side = Vector3.Normalize(Vector3.Cross(normal, along));
            var point = hits[i].Point;
            var pointVelocity = body.PointVelocity(point);
            if (tracked)
            {
                // Tracks slide sideways as the vehicle turns on the spot: only motion beyond the turn is resisted.
                pointVelocity -= Vector3.Cross(spin, point - center);
            }

            float sideways = Vector3.Dot(pointVelocity, side);
            float rolling = Vector3.Dot(pointVelocity, along);
            wheel.RollingSpeed = Vector3.Dot(body.PointVelocity(point), along);

            float sideImpulse = -sideways * share;
            float alongImpulse = 0f;
            // Slowing down, each tyre takes its part of the weight it carries: braking shifts the
            // load forwards, and an even split would ask more of the lightened rear tyres than they can grip.
            float slowed = groundLoad > 0f ? body.Mass * wheel.Load / groundLoad : share;
            if (brake > 0f)
            {
                alongImpulse = -MathF.Sign(rolling) * MathF.Min(share * MathF.Abs(rolling), slowed * Tuning.BrakeDeceleration * brake * dt);
            }
            else if (throttle != 0f && wheel.Driven && drivenOnGround > 0)
            {
                float target = throttle > 0f ? Tuning.TopSpeed * throttle : -Tuning.ReverseSpeed * -throttle;
                bool below = throttle > 0f ? ForwardSpeed < target : ForwardSpeed > target;
                if (below)
                {
                    float eased = MathF.Max(0.3f, 1f - (speedShare * speedShare));
                    float force = body.Mass * Tuning.Acceleration * PullBoost * MathF.Abs(throttle) * eased / drivenOnGround;
                    alongImpulse = MathF.Sign(throttle) * force * dt;
                }
            }
            else if (MathF.Abs(rolling) < HoldSpeed && throttle == 0f)
            {
                // Standing still: the brakes hold the vehicle, also on a slope.
                alongImpulse = -rolling * share;
            }
            else if (throttle == 0f)
            {
                float decel = ControlsEnabled ? Tuning.CoastingDeceleration(rolling) : Tuning.RollingResistance * 2.5f;
                alongImpulse = -MathF.Sign(rolling) * MathF.Min(share * MathF.Abs(rolling), slowed * decel * dt);
            }

            // Grip limits what the tyre can pass to the ground.
            float limit = Tuning.Grip * wheel.Load * dt;
            float total = MathF.Sqrt((sideImpulse * sideImpulse) + (alongImpulse * alongImpulse));
            if (total > limit && total > 0f)
            {
                float scale = limit / total;
                sideImpulse *= scale;
                alongImpulse *= scale;
            }

            // Pushing near the height of the centre of mass keeps the body from rolling over in turns.
            tyrePoints[i] = point + (up * (Vector3.Dot(center - point, up) * 0.8f));
            tyreImpulses[i] = (side * sideImpulse) + (along * alongImpulse);
        }

        // All tyres see the same motion: apply their pushes only once every one has been worked out.
        for (int i = 0; i < Wheels.Count; i++)
        {
            if (grounded[i] && tyreImpulses[i] != Vector3.Zero)
            {
                body.KickAt(tyreImpulses[i], tyrePoints[i]);
            }
        }
    }

    /// <summary>
    /// Brings a wheeled body's turning towards the turn its wheels roll on: the yaw rate at which
    /// no tyre slips sideways, fitted over the grounded wheels (a steered front axle against fixed
    /// rear ones, or two axles steered against each other), capped by what the tyres' grip can carry.
    /// </summary>
    private void FollowWheels(Body body, Vector3 up, float dt)
    {
        if (Tuning.Drive != DriveKind.Wheels || Tuning.SteerFollow <= 0f || GroundedWheels * 2 < Wheels.Count)
        {
            return;
        }

        float sumA = 0f, sumT = 0f;
        int n = 0;
        for (int i = 0; i < Wheels.Count; i++)
        {
            if (grounded[i])
            {
                sumA += -Wheels[i].Mount.Z;
                sumT += MathF.Tan(Wheels[i].SteerAngle);
                n++;
            }
        }

        float meanA = sumA / n, meanT = sumT / n;
        float cov = 0f, spread = 0f;
        for (int i = 0; i < Wheels.Count; i++)
        {
            if (grounded[i])
            {
                float a = -Wheels[i].Mount.Z - meanA;
                cov += a * (MathF.Tan(Wheels[i].SteerAngle) - meanT);
                spread += a * a;
            }
        }

        if (spread < 0.25f)
        {
            return;
        }

        // Turning to the right (clockwise seen from above) is negative about the up axis.
        float rolling = ForwardSpeed;
        float clockwise = rolling * cov / spread;
        float gripRate = Tuning.Grip * Gravity * 0.9f / MathF.Max(0.5f, MathF.Abs(rolling));
        float wanted = -Math.Clamp(clockwise, -gripRate, gripRate);
        float current = Vector3.Dot(body.AngularVelocity, up);
        float response = Tuning.SteerFollow * dt * GroundedWheels / Wheels.Count;
        body.AngularVelocity += up * Math.Clamp(wanted - current, -response, response);
    }

    /// <summary>
    /// The yaw rate the tracks are asked for: D turns clockwise seen from above, whichever way the
    /// machine moves, as a tracked machine's levers do.
    /// </summary>
    private float TargetTurnRate() => -steerState * Tuning.TurnRate * SpatialMath.DegToRad;


    private void TurnOnTracks(Body body, Vector3 up, float dt)
    {
        if (Tuning.Drive != DriveKind.Tracks || GroundedWheels == 0)
        {
            return;
        }

        float grip = (float)GroundedWheels / Wheels.Count;
        float current = Vector3.Dot(body.AngularVelocity, up);
        float response = Tuning.TurnResponse * dt;
        float change = Math.Clamp(TargetTurnRate() - current, -response, response) * grip;
        body.AngularVelocity += up * change;
    }

    /// <summary>A gentle hand that rights the vehicle when it leans far over, and a reset when it ends up on its roof.</summary>
    private void KeepUpright(Body body, Vector3 up, float dt)
    {
        var axis = Vector3.Cross(up, SpatialMath.Up);
        float lean = MathF.Asin(Math.Clamp(axis.Length(), 0f, 1f));
        if (Vector3.Dot(up, SpatialMath.Up) < 0f)
        {
            lean = MathF.PI - lean;
        }

        const float Allowed = 25f * SpatialMath.DegToRad;
        if (lean > Allowed && axis.LengthSquared() > 1e-8f)
        {
            body.AngularVelocity += Vector3.Normalize(axis) * ((lean - Allowed) * 6f * dt);
        }

        upsideDownTime = lean > 75f * SpatialMath.DegToRad && body.Velocity.Length() < 1.5f ? upsideDownTime + dt : 0f;
        if (upsideDownTime > 2.5f)
        {
            upsideDownTime = 0f;
            var forward = Transform.Forward;
            float yaw = MathF.Atan2(-forward.X, -forward.Z);
            Transform.SetPositionAndRotation(Transform.Position + (SpatialMath.Up * 1.5f), Quaternion.CreateFromAxisAngle(SpatialMath.Up, yaw));
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            Log.Info($"Vehicle '{Owner.Name}' was on its side and is set back on its wheels.");
        }
    }

    private void RememberSafePose(Vector3 up, float dt)
    {
        safeTimer += dt;
        if (safeTimer < SafePoseInterval)
        {
            return;
        }

        safeTimer = 0f;
        if (GroundedWheels * 2 >= Wheels.Count && Vector3.Dot(up, SpatialMath.Up) > 0.94f)
        {
            safePosition = Transform.Position;
            safeRotation = Transform.Rotation;
            hasSafePose = true;
        }
    }

    private void PutBack()
    {
        Log.Warning($"Vehicle '{Owner.Name}' fell below the world; it is put back where it last stood safely.");
        if (hasSafePose)
        {
            Transform.SetPositionAndRotation(safePosition + (SpatialMath.Up * 0.3f), safeRotation);
        }

        if (Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private void MoveModel(Vector3 up, float dt)
    {
        float left = 0f;
        float right = 0f;
        int leftCount = 0;
        int rightCount = 0;
        foreach (var wheel in Wheels)
        {
            float roll = wheel.Grounded ? wheel.RollingSpeed : ForwardSpeed;
            wheel.SpinAngle = SpatialMath.WrapDegrees(wheel.SpinAngle - (roll / MathF.Max(0.05f, wheel.Radius) * dt * SpatialMath.RadToDeg));
            if (wheel.Side < 0f)
            {
                left += roll;
                leftCount++;
            }
            else
            {
                right += roll;
                rightCount++;
            }

            if (wheel.Visual is { } visual)
            {
                float lift = wheel.Grounded ? wheel.Compression - Tuning.SuspensionTravel : -Tuning.SuspensionTravel;
                visual.Transform.LocalPosition = wheel.VisualRest + new Vector3(0f, lift, 0f);
                visual.Transform.LocalRotation = SpatialMath.FromEuler(wheel.SpinAngle, -wheel.SteerAngle * SpatialMath.RadToDeg, 0f);
            }
        }

        Scroll(LeftTrack, leftCount > 0 ? left / leftCount : 0f, dt);
        Scroll(RightTrack, rightCount > 0 ? right / rightCount : 0f, dt);
    }

    private void Scroll(Renderer? track, float speed, float dt)
    {
        if (track is null || track.Materials.Count == 0)
        {
            return;
        }

        var offset = track.Material.TextureOffset;
        float y = (offset.Y + (speed * dt / MathF.Max(0.01f, TrackTextureLength))) % 1f;
        track.Material.TextureOffset = new Vector2(offset.X, y);
    }

    private int[] FindAxlePartners()
    {
        var partners = new int[Wheels.Count];
        for (int i = 0; i < Wheels.Count; i++)
        {
            partners[i] = -1;
            for (int j = 0; j < Wheels.Count; j++)
            {
                if (i != j && MathF.Abs(Wheels[i].Mount.X + Wheels[j].Mount.X) < 0.05f && MathF.Abs(Wheels[i].Mount.Z - Wheels[j].Mount.Z) < 0.05f && MathF.Abs(Wheels[i].Mount.X) > 0.05f)
                {
                    partners[i] = j;
                    break;
                }
            }
        }

        return partners;
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + (MathF.Sign(to - from) * step);

    private sealed class CurrentVehicleSlot
    {
        public Vehicle? Vehicle { get; set; }
    }
}
