using System.Numerics;

namespace Sitework.Engine.Vehicles;

/// <summary>How a vehicle meets the ground: steered wheels, or two tracks that turn it on the spot.</summary>
public enum DriveKind
{
    Wheels,
    Tracks,
}

/// <summary>
/// How a vehicle drives: plain data, kept apart from the vehicle's running state. The three stats
/// of the vehicle selection stand (0 to 100) map onto it with <see cref="FromStats"/>.
/// </summary>
public sealed record VehicleTuning
{
    /// <summary>Top speed forwards, metres per second.</summary>
    public float TopSpeed { get; init; } = 10f;

    public float ReverseSpeed { get; init; } = 4f;

    /// <summary>Acceleration from standstill on flat ground, metres per second squared.</summary>
    public float Acceleration { get; init; } = 3f;

    public float BrakeDeceleration { get; init; } = 9f;

    /// <summary>The steered wheels' largest angle in degrees (wheeled vehicles).</summary>
    public float SteerAngle { get; init; } = 32f;

    /// <summary>
    /// Share of <see cref="SteerAngle"/> that full steering still reaches at top speed: the lock
    /// narrows as the vehicle speeds up, so that a flick of the keys does not throw it over.
    /// </summary>
    public float SteerAtTopSpeed { get; init; } = 0.45f;

    /// <summary>How fast the steering follows the input, full turns of the wheel per second.</summary>
    public float SteerSpeed { get; init; } = 3f;

    /// <summary>Turning speed in degrees per second with full steering (tracked vehicles turn on the spot).</summary>
    public float TurnRate { get; init; } = 55f;

    /// <summary>Tyre or track grip: the share of the load that sideways and braking forces may reach.</summary>
    public float Grip { get; init; } = 1.3f;

    /// <summary>Suspension travel above and below the resting height, metres.</summary>
    public float SuspensionTravel { get; init; } = 0.15f;

    /// <summary>Share of critical damping in the suspension (0.3 floats, 1 is stiff).</summary>
    public float SuspensionDamping { get; init; } = 0.6f;

    /// <summary>How strongly the two sides of an axle are tied together against body roll (0 to 1).</summary>
    public float AntiRoll { get; init; } = 0.6f;

    /// <summary>Deceleration of a vehicle nobody drives when nothing holds it, metres per second squared.</summary>
    public float RollingResistance { get; init; } = 0.8f;

    /// <summary>
    /// Deceleration of the driven vehicle rolling at a crawl with the gas let go, metres per second
    /// squared. On wheels it is gentle: from walking pace it rolls on about two metres before it
    /// stops, so a short tap on the gas moves it a little and it does not stop dead. On tracks the
    /// hydrostatic drive holds the tracks once the lever is let go: <see cref="TrackHoldDeceleration"/>,
    /// unless a machine sets its own.
    /// </summary>
    public float CoastDeceleration
    {
        get => coastDeceleration ?? (Drive == DriveKind.Tracks ? TrackHoldDeceleration : 0.25f);
        init => coastDeceleration = value;
    }

    /// <summary>
    /// How much harder the engine holds the vehicle back the faster it rolls with the gas let go:
    /// metres per second squared of extra deceleration per metre per second of speed. A truck let
    /// go at 10 m/s coasts about 30 m; the brake is for stopping at a mark. Heavier machines get a
    /// little less. Tracked machines stop at their own firm rate and have none, unless set.
    /// </summary>
    public float EngineDrag
    {
        get => engineDrag ?? (Drive == DriveKind.Tracks ? 0f : 0.25f);
        init => engineDrag = value;
    }

    /// <summary>
    /// How hard a tracked machine stops with the lever let go, metres per second squared: from a
    /// working speed of 4 m/s it stands still within about a metre, as a hydrostatic drive does.
    /// </summary>
    public const float TrackHoldDeceleration = 7f;

    private readonly float? coastDeceleration;
    private readonly float? engineDrag;

    /// <summary>Deceleration with the gas let go at the given speed (metres per second).</summary>
    public float CoastingDeceleration(float speed) => CoastDeceleration + (EngineDrag * MathF.Abs(speed));

    public DriveKind Drive { get; init; } = DriveKind.Wheels;

    /// <summary>Tuning from the stand's stats: speed, handling and acceleration on 0 to 100.</summary>
    public static VehicleTuning FromStats(int speed, int handling, int acceleration, DriveKind drive = DriveKind.Wheels)
    {
        float s = Share(speed);
        float h = Share(handling);
        float a = Share(acceleration);
        return new VehicleTuning
        {
            Drive = drive,
            TopSpeed = Lerp(SpeedRange, s),
            ReverseSpeed = Lerp(SpeedRange, s) * 0.4f,
            Acceleration = Lerp(AccelerationRange, a),
            SteerAngle = Lerp(SteerRange, h),
            TurnRate = Lerp(TurnRange, h),
            Grip = Lerp(GripRange, h),
        };
    }

    /// <summary>The stand's stats that this tuning corresponds to (the inverse of <see cref="FromStats"/>).</summary>
    public (int Speed, int Handling, int Acceleration) Stats =>
        (Back(SpeedRange, TopSpeed), Back(Drive == DriveKind.Tracks ? TurnRange : SteerRange, Drive == DriveKind.Tracks ? TurnRate : SteerAngle), Back(AccelerationRange, Acceleration));

    private static readonly Vector2 SpeedRange = new(5f, 16f);
    private static readonly Vector2 AccelerationRange = new(1.5f, 5f);
    private static readonly Vector2 SteerRange = new(22f, 38f);
    private static readonly Vector2 TurnRange = new(30f, 80f);
    private static readonly Vector2 GripRange = new(1.0f, 1.6f);

    private static float Share(int stat) => Math.Clamp(stat, 0, 100) / 100f;

    private static float Lerp(Vector2 range, float t) => range.X + ((range.Y - range.X) * t);

    private static int Back(Vector2 range, float value) => (int)MathF.Round(Math.Clamp((value - range.X) / (range.Y - range.X), 0f, 1f) * 100f);
}
