using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Particles;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Scenes.Vehicles;

/// <summary>The looks of the site's particles, shared so that one emitter serves each look.</summary>
public static class SiteEffects
{
    public static readonly ParticleLook Exhaust = new()
    {
        StartColor = new Rgba(70, 70, 72, 150),
        EndColor = new Rgba(120, 120, 122, 0),
        StartSize = 0.18f,
        EndSize = 1.1f,
        MinLife = 0.7f,
        MaxLife = 1.3f,
        MinSpeed = 1.0f,
        MaxSpeed = 2.0f,
        Spread = 0.25f,
        Gravity = 0.8f,
        Drag = 1.2f,
    };

    public static readonly ParticleLook WheelDust = new()
    {
        StartColor = new Rgba(176, 150, 112, 130),
        EndColor = new Rgba(190, 168, 132, 0),
        StartSize = 0.35f,
        EndSize = 1.6f,
        MinLife = 0.8f,
        MaxLife = 1.6f,
        MinSpeed = 0.3f,
        MaxSpeed = 1.0f,
        Spread = 0.9f,
        Gravity = 0.15f,
        Drag = 1.5f,
        SpawnBox = new Vector3(0.3f, 0.1f, 0.3f),
    };

    public static readonly ParticleLook TyreMark = new()
    {
        StartColor = new Rgba(60, 46, 34, 120),
        EndColor = new Rgba(60, 46, 34, 0),
        StartSize = 0.42f,
        EndSize = 0.42f,
        MinLife = 6f,
        MaxLife = 6f,
        MinSpeed = 0f,
        MaxSpeed = 0f,
        Spread = 0f,
        Drag = 0f,
        Flat = true,
    };

    public static readonly ParticleLook BreakDust = new()
    {
        // Paler and thicker than the ground it rises from, so a break reads from the chase camera.
        StartColor = new Rgba(222, 214, 200, 230),
        EndColor = new Rgba(230, 224, 212, 0),
        StartSize = 0.9f,
        EndSize = 4.2f,
        MinLife = 1.4f,
        MaxLife = 2.8f,
        MinSpeed = 1.0f,
        MaxSpeed = 3.2f,
        Spread = 1f,
        Gravity = 0.2f,
        Drag = 1.6f,
        SpawnBox = new Vector3(0.8f, 0.6f, 0.8f),
    };

    public static readonly ParticleLook Debris = new()
    {
        StartColor = new Rgba(150, 92, 70, 255),
        EndColor = new Rgba(120, 110, 100, 255),
        StartSize = 0.16f,
        EndSize = 0.12f,
        MinLife = 0.8f,
        MaxLife = 1.4f,
        MinSpeed = 2.5f,
        MaxSpeed = 6f,
        Spread = 0.9f,
        Gravity = -9.8f,
        Drag = 0.3f,
        Solid = true,
        SpawnBox = new Vector3(0.4f, 0.4f, 0.4f),
    };

    public static readonly ParticleLook SettlePuff = new()
    {
        StartColor = new Rgba(214, 206, 190, 170),
        EndColor = new Rgba(220, 214, 200, 0),
        StartSize = 0.5f,
        EndSize = 2.2f,
        MinLife = 0.6f,
        MaxLife = 1.2f,
        MinSpeed = 1.5f,
        MaxSpeed = 3f,
        Direction = new Vector3(0, 0.1f, 0),
        Spread = 1f,
        Gravity = 0.1f,
        Drag = 2.5f,
        SpawnBox = new Vector3(2f, 0.2f, 2f),
    };

    /// <summary>Dust and flying pieces where a chunk breaks off a building.</summary>
    public static void Break(Scene scene, Vector3 at)
    {
        ParticleBursts.Burst(scene, BreakDust, at, 40);
        ParticleBursts.Burst(scene, Debris, at, 18);
    }

    /// <summary>A small cloud where a tool hits a wall hard without breaking it yet.</summary>
    public static void Knock(Scene scene, Vector3 at)
    {
        ParticleBursts.Burst(scene, BreakDust, at, 12);
        ParticleBursts.Burst(scene, Debris, at, 4);
    }

    /// <summary>A puff of dust round a building piece that has just settled into place.</summary>
    public static void Settle(Scene scene, Vector3 at) => ParticleBursts.Burst(scene, SettlePuff, at, 22);
}

/// <summary>Puffs of exhaust from the pipe: a thin stream at idle, thick smoke while the throttle is open.</summary>
public sealed class ExhaustSmoke : Component
{
    private Vehicle? vehicle;
    private ParticleEmitter? emitter;
    private float lastThrottle;

    protected override void OnStart()
    {
        vehicle = Owner.Root.Get<Vehicle>();
        emitter = Owner.Get<ParticleEmitter>();
    }

    protected override void OnFrame()
    {
        if (emitter is null)
        {
            return;
        }

        float throttle = MathF.Abs(vehicle?.Throttle ?? 0f);
        // Opening the throttle coughs out a puff at once.
        if (throttle > 0.3f && lastThrottle <= 0.3f)
        {
            emitter.Burst(5);
        }

        lastThrottle = throttle;
        emitter.Rate = 3f + (throttle * 22f);
    }
}

/// <summary>
/// Dust off the wheels and fading tyre marks behind them while the vehicle moves over bare ground;
/// paved ground (asphalt, concrete) raises none.
/// </summary>
public sealed class WheelDust : Component
{
    private const float MarkSpacing = 0.5f;
    private const float CheckEvery = 0.3f;

    private Vehicle? vehicle;
    private ParticleEmitter? dust;
    private ParticleEmitter? marks;
    private float[] travelled = [];
    private bool onBareGround = true;
    private float sinceCheck = CheckEvery;

    protected override void OnStart()
    {
        vehicle = Owner.Get<Vehicle>();
        var holder = Owner.Scene.Create($"{Owner.Name} dust", Owner);
        dust = holder.Add<ParticleEmitter>(e =>
        {
            e.Look = SiteEffects.WheelDust;
            e.Emitting = false;
            e.Seed = Owner.Name.Length + 11;
        });
        marks = holder.Add<ParticleEmitter>(e =>
        {
            e.Look = SiteEffects.TyreMark;
            e.Emitting = false;
        });
    }

    protected override void OnFrame()
    {
        if (vehicle is null || dust is null || marks is null || Clock.FrameTime <= 0f)
        {
            return;
        }

        if (travelled.Length != vehicle.Wheels.Count)
        {
            travelled = new float[vehicle.Wheels.Count];
        }

        float speed = MathF.Abs(vehicle.ForwardSpeed);
        sinceCheck += Clock.FrameTime;
        if (sinceCheck >= CheckEvery)
        {
            sinceCheck = 0f;
            onBareGround = BareGroundUnder(vehicle);
        }

        if (!onBareGround || speed < 0.4f)
        {
            return;
        }

        for (int i = 0; i < vehicle.Wheels.Count; i++)
        {
            var wheel = vehicle.Wheels[i];
            // The rear wheels (or the rear road wheels of a track) leave the marks and the dust.
            if (!wheel.Grounded || wheel.Mount.Z < 0.2f)
            {
                continue;
            }

            travelled[i] += speed * Clock.FrameTime;
            if (travelled[i] < MarkSpacing)
            {
                continue;
            }

            travelled[i] = 0f;
            marks.Burst(1, wheel.ContactPoint + new Vector3(0, 0.02f, 0));
            if (speed > 2f)
            {
                dust.Burst(speed > 5f ? 2 : 1, wheel.ContactPoint + new Vector3(0, 0.15f, 0));
            }
        }
    }

    /// <summary>Whether the surface under the vehicle is bare ground, judged by the texture of what lies below.</summary>
    private static bool BareGroundUnder(Vehicle vehicle)
    {
        if (ScenePhysics.Of(vehicle.Scene) is not { } physics || vehicle.Body is not { } body)
        {
            return true;
        }

        var from = vehicle.Transform.Position + new Vector3(0, 1.5f, 0);
        if (!physics.CastRay(from, -SpatialMath.Up, 4f, out var hit, body))
        {
            return true;
        }

        var texture = hit.Collider.Owner.Get<Renderer>()?.Material.Texture;
        return texture is not ("asphalt" or "concrete" or "stripes" or "metal");
    }
}
