using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Engine.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position { get; set; }

    /// <summary>Where the last simulation step found it: drawing blends from here to <see cref="Position"/>.</summary>
    public Vector3 StepStartPosition { get; set; }

    public Vector3 Velocity { get; set; }

    public float Age { get; set; }

    public float Life { get; set; }

    public float Spin { get; set; }

    /// <summary>How far through its life it is, 0..1.</summary>
    public readonly float T => Life > 0f ? Math.Clamp(Age / Life, 0f, 1f) : 1f;
}

/// <summary>How an emitter's particles look and move.</summary>
public sealed record ParticleLook
{
    public Rgba StartColor { get; init; } = new(200, 190, 170, 200);

    public Rgba EndColor { get; init; } = new(200, 190, 170, 0);

    public float StartSize { get; init; } = 0.3f;

    public float EndSize { get; init; } = 1.2f;

    public float MinLife { get; init; } = 0.8f;

    public float MaxLife { get; init; } = 1.6f;

    public float MinSpeed { get; init; } = 0.3f;

    public float MaxSpeed { get; init; } = 1.2f;

    /// <summary>The way particles leave, in the emitter's own space.</summary>
    public Vector3 Direction { get; init; } = SpatialMath.Up;

    /// <summary>How far from <see cref="Direction"/> they may scatter: 0 a straight jet, 1 every way.</summary>
    public float Spread { get; init; } = 0.5f;

    /// <summary>Up is positive: smoke rises a little, debris falls.</summary>
    public float Gravity { get; init; }

    /// <summary>The share of speed lost each second.</summary>
    public float Drag { get; init; } = 0.8f;

    /// <summary>Where around the emitter particles start, a box of this size in its own space.</summary>
    public Vector3 SpawnBox { get; init; }

    /// <summary>Solid particles (debris) are drawn as chunks rather than soft puffs.</summary>
    public bool Solid { get; init; }

    /// <summary>Flat particles lie on the ground (tyre marks) instead of facing the camera.</summary>
    public bool Flat { get; init; }

    /// <summary>Whether the particles hit colliders: each hit is reported to the emitter's object and ends the particle.</summary>
    public bool Collides { get; init; }
}

/// <summary>
/// Makes and moves particles in world space, on scaled time, drawn by the renderer: a steady
/// stream at <see cref="Rate"/> per second while <see cref="Emitting"/>, and bursts on request.
/// Every particle comes out of the scene's <see cref="ParticleBudget"/>. With
/// <see cref="ParticleLook.Collides"/>, a particle that meets a collider tells every component of
/// this object which object it hit.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] particles = new Particle[32];
    private int count;
    private float owed;
    private long advancedInStep = long.MinValue;
    private Random random = new(1);
    private ParticleBudget? budget;

    public ParticleLook Look { get; set; } = new();

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }

    public bool Emitting { get; set; } = true;

    /// <summary>Seeds the emitter's own random source, so a run looks the same every time.</summary>
    public int Seed
    {
        set => random = new Random(value);
    }

    public int Count => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Makes <paramref name="amount"/> particles at once, at <paramref name="at"/> (world) or at the emitter.</summary>
    public void Burst(int amount, Vector3? at = null, Vector3? inherit = null)
    {
        budget ??= ParticleBudget.Of(Owner.Scene);
        int wanted = (int)MathF.Ceiling(amount * budget.EmissionShare);
        int granted = budget.Take(wanted);
        for (int i = 0; i < granted; i++)
        {
            Spawn(at, inherit ?? Vector3.Zero);
        }
    }

    /// <summary>
    /// How far to blend each particle from where the last step found it to where it left it: the
    /// clock's interpolation when the last step moved them, else 1 (a paused cloud stands still).
    /// </summary>
    public float DrawBlend => advancedInStep == Clock.FrameCount ? Clock.Interpolation : 1f;

    protected override void OnFrame()
    {
        float dt = Clock.FrameTime;
        if (dt <= 0f)
        {
            return;
        }

        advancedInStep = Clock.FrameCount;
        Advance(dt);
        if (Emitting && Rate > 0f)
        {
            owed += Rate * dt;
            int whole = (int)owed;
            if (whole > 0)
            {
                owed -= whole;
                Burst(whole);
            }
        }
    }

    protected override void OnDisabled() => Clear();

    protected override void OnDestroyed() => Clear();

    /// <summary>Lets every particle go at once.</summary>
    public void Clear()
    {
        budget?.Return(count);
        count = 0;
    }

    private void Advance(float dt)
    {
        var physics = Look.Collides ? ScenePhysics.Of(Owner.Scene) : null;
        float keep = MathF.Max(0f, 1f - (Look.Drag * dt));
        var fall = new Vector3(0f, Look.Gravity * dt, 0f);
        int ended = 0;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.StepStartPosition = p.Position;
            p.Age += dt;
            var step = p.Velocity * dt;
            if (physics is not null && step.LengthSquared() > 1e-8f && HitsSomething(physics, p.Position, step))
            {
                p.Age = p.Life;
            }

            p.Position += step;
            p.Velocity = (p.Velocity * keep) + fall;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[--count];
                ended++;
                continue;
            }

            i++;
        }

        budget?.Return(ended);
    }

    private Func<Collider, bool>? notCarried;

    private bool HitsSomething(ScenePhysics physics, Vector3 from, Vector3 step)
    {
        float length = step.Length();
        // Made once: a lambda on this emitter made afresh for every ray would be garbage each frame.
        notCarried ??= c => !Carries(c.Owner);
        if (!physics.CastRay(from, step, length, out var hit, notCarried))
        {
            return false;
        }

        var other = hit.Collider.Owner;
        var components = Owner.Components;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c].IsLive)
            {
                components[c].RunParticleHit(other);
            }
        }

        return true;
    }

    /// <summary>Whether <paramref name="other"/> is this object or holds it: particles leave their own machine freely.</summary>
    private bool Carries(SceneObject other)
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.Owner == other)
            {
                return true;
            }
        }

        return false;
    }

    private void Spawn(Vector3? at, Vector3 inherit)
    {
        if (count == particles.Length)
        {
            Array.Resize(ref particles, particles.Length * 2);
        }

        var look = Look;
        var rotation = Transform.Rotation;
        var box = look.SpawnBox;
        var offset = new Vector3(Signed() * box.X, Signed() * box.Y, Signed() * box.Z) * 0.5f;
        var direction = Vector3.Normalize(look.Direction.LengthSquared() > 1e-8f ? look.Direction : SpatialMath.Up);
        var scatter = new Vector3(Signed(), Signed(), Signed()) * look.Spread;
        var heading = Vector3.Normalize(direction + scatter + new Vector3(0, 1e-4f, 0));
        float speed = Lerp(look.MinSpeed, look.MaxSpeed, (float)random.NextDouble());
        var spawn = (at ?? Transform.Position) + Vector3.Transform(offset, rotation);
        particles[count++] = new Particle
        {
            Position = spawn,
            StepStartPosition = spawn,
            Velocity = (Vector3.Transform(heading, rotation) * speed) + inherit,
            Life = Lerp(look.MinLife, look.MaxLife, (float)random.NextDouble()),
            Spin = Signed() * 3f,
        };
    }

    private float Signed() => ((float)random.NextDouble() * 2f) - 1f;

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}

/// <summary>
/// One-off effects anywhere in a scene (a dust burst where a chunk breaks off, a puff where a piece
/// lands): one shared emitter per look, made on first use under a hidden "effects" object.
/// </summary>
public static class ParticleBursts
{
    private sealed class Registry
    {
        public SceneObject? Holder;
        public Dictionary<ParticleLook, ParticleEmitter> Emitters { get; } = [];
    }

    /// <summary>Makes <paramref name="amount"/> particles of <paramref name="look"/> at <paramref name="at"/>.</summary>
    public static void Burst(Scene scene, ParticleLook look, Vector3 at, int amount)
    {
        if (!scene.Services.TryGetValue(typeof(Registry), out var found) || found is not Registry registry)
        {
            registry = new Registry();
            scene.Services[typeof(Registry)] = registry;
        }

        if (registry.Holder is null || registry.Holder.IsDestroyed)
        {
            registry.Holder = scene.Create("effects");
            registry.Emitters.Clear();
        }

        if (!registry.Emitters.TryGetValue(look, out var emitter))
        {
            emitter = registry.Holder.Add<ParticleEmitter>(e =>
            {
                e.Look = look;
                e.Seed = registry.Emitters.Count + 7;
            });
            registry.Emitters[look] = emitter;
        }

        emitter.Burst(amount, at);
    }
}
