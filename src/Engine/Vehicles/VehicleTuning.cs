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

    /// <summary>
    /// The speed the machine usually drives up to a mark at (a bay, a wall, a road's end), metres
    /// per second: its stop off the gas is tuned from here. Unless set 6 m/s; never more than its top speed.
    /// </summary>
    public float ApproachSpeed
    {
        get => MathF.Min(approachSpeed ?? 6f, TopSpeed);
        init => approachSpeed = value;
    }

    private readonly float? approachSpeed;

    /// <summary>Acceleration from standstill on flat ground, metres per second squared.</summary>
    public float Acceleration { get; init; } = 3f;

    public float BrakeDeceleration { get; init; } = 11f;

    /// <summary>The steered wheels' largest angle in degrees (wheeled vehicles).</summary>
    public float SteerAngle { get; init; } = 32f;

    /// <summary>
    /// Share of <see cref="SteerAngle"/> that full steering still reaches at top speed: the lock
    /// narrows as the vehicle speeds up, so that a flick of the keys does not throw it over.
    /// </summary>
    public float SteerAtTopSpeed { get; init; } = 0.45f;

    /// <summary>
    /// Up to this speed (metres per second) full steering reaches the whole of <see cref="SteerAngle"/>;
    /// only above it does the lock narrow towards <see cref="SteerAtTopSpeed"/>. A loader pulling
    /// away with the key held keeps its tight circle for the first metres instead of losing lock
    /// as soon as it rolls.
    /// </summary>
    public float FullLockSpeed { get; init; }

    /// <summary>The share of <see cref="SteerAngle"/> that full steering reaches at <paramref name="speed"/> out of <paramref name="topSpeed"/>.</summary>
    public float LockShareAt(float speed, float topSpeed)
    {
        float over = MathF.Max(0f, MathF.Abs(speed) - FullLockSpeed);
        float span = MathF.Max(0.1f, topSpeed - FullLockSpeed);
        return 1f - ((1f - SteerAtTopSpeed) * Math.Clamp(over / span, 0f, 1f));
    }

    /// <summary>
    /// How fast the lock builds while a steering key is held at a crawl, full locks per second. It
    /// falls off towards <see cref="SteerSpeedAtTopSpeed"/> as the machine speeds up, so that a tap
    /// at speed turns a little and a tap when lining up in a bay turns a lot.
    /// </summary>
    public float SteerSpeed { get; init; } = 4.5f;

    /// <summary>How fast the lock builds at top speed, full locks per second.</summary>
    public float SteerSpeedAtTopSpeed { get; init; } = 1.6f;

    /// <summary>
    /// How fast the wheels run back to straight once the key is let go (or turned the other way),
    /// full locks per second: at 12 they are straight 0.08 s after full lock, so nearly all of a
    /// tap's turn happens while the key is held.
    /// </summary>
    public float SteerReturnSpeed { get; init; } = 12f;

    /// <summary>
    /// How quickly a wheeled machine's turning follows its wheels, radians per second squared: the
    /// body is brought round to the turn its wheels roll on (within their grip) rather than
    /// waiting for the tyres to slip, so the machine turns while the key is held and runs straight
    /// as soon as the wheels do. 0 leaves it to the tyres alone.
    /// </summary>
    public float SteerFollow { get; init; } = 8f;

    /// <summary>How quickly a tracked machine's turning follows the lever, radians per second squared.</summary>
    public float TurnResponse { get; init; } = 12f;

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
    /// Deceleration of the driven machine at a crawl with the gas let go, metres per second squared.
    /// Gentle, so that a short tap on the gas from rest still moves the machine on half a metre or more.
    /// </summary>
    public float CoastDeceleration { get; init; } = 0.6f;

    /// <summary>
    /// Deceleration of the driven machine with the gas let go once it rolls faster than twice
    /// <see cref="CrawlCoastSpeed"/>, metres per second squared: the drive holds it back (a loader's
    /// or a tracked machine's hydrostatic drive brakes it, a truck's engine brake and retarder), so
    /// a player who lets go at a bay's near edge stops in the bay rather than past it.
    /// </summary>
    public float OffGasDeceleration { get; init; } = 9f;

    /// <summary>
    /// Below this speed (metres per second) only <see cref="CoastDeceleration"/> holds the machine
    /// back with the gas let go; from there to twice it the hold grows to <see cref="OffGasDeceleration"/>.
    /// </summary>
    public float CrawlCoastSpeed { get; init; } = 0.9f;

    /// <summary>Deceleration with the gas let go at the given speed (metres per second).</summary>
    public float CoastingDeceleration(float speed)
    {
        float crawl = MathF.Max(0.01f, CrawlCoastSpeed);
        float share = Math.Clamp((MathF.Abs(speed) - crawl) / crawl, 0f, 1f);
        return CoastDeceleration + ((OffGasDeceleration - CoastDeceleration) * share);
    }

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
