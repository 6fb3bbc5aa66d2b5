using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Physics;

/// <summary>How a body takes part in the simulation.</summary>
public enum BodyMotion
{
    /// <summary>Never moves by itself; code may still place it.</summary>
    Static,

    /// <summary>Follows its transform, which code moves; pushes dynamic bodies and is never pushed.</summary>
    Kinematic,

    /// <summary>Moved by gravity, contacts and pushes; its transform follows the simulation.</summary>
    Dynamic,
}

/// <summary>
/// A rigid body on a scene object. The colliders on its object and below it (down to the next body)
/// make up its shape. A dynamic body whose object is placed under another moving body's object is
/// carried: it rides along with that parent, keeping its pose relative to it, until it is placed back
/// under something that does not move.
/// </summary>
public sealed class Body : Component
{
    private BodyMotion motion = BodyMotion.Dynamic;
    private float mass = 1f;
    private float friction = 0.6f;
    private float bounciness;
    private float linearDamping = 0.05f;
    private float angularDamping = 0.3f;
    private bool usesGravity = true;
    private Vector3 centerOfMass;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    public BodyMotion Motion
    {
        get => motion;
        set
        {
            if (motion == value)
            {
                return;
            }

            motion = value;
            Physics?.MotionChanged(this);
        }
    }

    /// <summary>Mass in kilograms; must be above zero. A bad value is logged and left unapplied.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                if (Owner is not null)
                {
                    Log.Error($"Body on '{Owner.Name}' was given the mass {value}; a body needs a positive mass, so it keeps {mass}.");
                    return;
                }
            }

            mass = value;
            Physics?.PropertiesChanged(this);
        }
    }

    /// <summary>How much surfaces resist sliding over this body: 0 slides freely, 1 and more grips hard.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = MathF.Max(0f, value);
            Physics?.PropertiesChanged(this);
        }
    }

    /// <summary>0 (no bounce) to 1 (bounces back fully).</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Math.Clamp(value, 0f, 1f);
            Physics?.PropertiesChanged(this);
        }
    }

    /// <summary>The share of linear speed lost per second (0 keeps it all).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = MathF.Max(0f, value);
            Physics?.PropertiesChanged(this);
        }
    }

    /// <summary>The share of spin lost per second.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = MathF.Max(0f, value);
            Physics?.PropertiesChanged(this);
        }
    }

    public bool UsesGravity
    {
        get => usesGravity;
        set
        {
            usesGravity = value;
            Physics?.PropertiesChanged(this);
        }
    }

    /// <summary>Where the mass is centred, in the object's own space; a low centre keeps vehicles on their wheels.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            centerOfMass = value;
            Physics?.ShapeChanged(this);
        }
    }

    /// <summary>Checks fast contacts along the way, for small bodies that move fast.</summary>
    public bool SweptContacts { get; set; }

    /// <summary>
    /// A broken-off piece lying about (rubble): boxes that pass debris
    /// (<see cref="CuboidPart.PassesDebris"/>) go through it, everything else pushes it.
    /// </summary>
    public bool IsDebris { get; set; }

    /// <summary>World velocity in metres per second. Kinematic bodies report how fast their transform moves.</summary>
    public Vector3 Velocity
    {
        get => Binding?.Velocity ?? velocity;
        set
        {
            velocity = value;
            Binding?.SetVelocity(value);
        }
    }

    /// <summary>World spin in radians per second about each axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Binding?.AngularVelocity ?? angularVelocity;
        set
        {
            angularVelocity = value;
            Binding?.SetAngularVelocity(value);
        }
    }

    /// <summary>Whether the body is in the physics world (live, valid and registered).</summary>
    public bool InWorld => Binding is not null;

    /// <summary>Resting bodies sleep and cost nothing until something touches or pushes them.</summary>
    public bool IsSleeping => Binding?.IsSleeping ?? false;

    /// <summary>Riding along under another moving body's object (see the class remarks).</summary>
    public bool IsCarried => Binding?.Carried ?? false;

    /// <summary>How the body moves right now: a carried dynamic body moves as a kinematic one.</summary>
    public BodyMotion EffectiveMotion => Binding?.Motion ?? motion;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(centerOfMass, Transform.Rotation);

    public IEnumerable<Collider> Colliders => Binding?.Colliders.Select(c => c.Collider) ?? [];

    internal BodyBinding? Binding { get; set; }

    private ScenePhysics? Physics => Owner is not null && IsLive ? Scene.Physics as ScenePhysics : null;

    /// <summary>The velocity of a world point fixed to the body.</summary>
    public Vector3 PointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Pushes the body's centre of mass with a force (newtons) for the next physics step.</summary>
    public void Push(Vector3 force) => Kick(force * GameClock.FixedStep);

    /// <summary>Pushes the body at a world point with a force for the next physics step; off-centre pushes also turn it.</summary>
    public void PushAt(Vector3 force, Vector3 worldPoint) => KickAt(force * GameClock.FixedStep, worldPoint);

    /// <summary>Changes the body's momentum at once by an impulse (newton-seconds) through its centre of mass.</summary>
    public void Kick(Vector3 impulse)
    {
        if (IsFinite(impulse))
        {
            Binding?.AddImpulse(impulse, null);
        }
    }

    /// <summary>Changes the body's momentum at once by an impulse at a world point.</summary>
    public void KickAt(Vector3 impulse, Vector3 worldPoint)
    {
        if (IsFinite(impulse) && IsFinite(worldPoint))
        {
            Binding?.AddImpulse(impulse, worldPoint);
        }
    }

    /// <summary>
    /// A blast at <paramref name="center"/>: pushes the body away from it with <paramref name="force"/> for
    /// one physics step. With a radius above zero the push fades to nothing at that distance (a body
    /// farther away is untouched); with radius 0 it does not fade. <paramref name="upwardLift"/> moves the
    /// blast's centre that far down for the direction only, so the body is also thrown upwards.
    /// </summary>
    public void Blast(float force, Vector3 center, float radius, float upwardLift)
    {
        var target = WorldCenterOfMass;
        var from = center - (new Vector3(0f, 1f, 0f) * upwardLift);
        var away = target - from;
        float distance = Vector3.Distance(target, center);
        float share = 1f;
        if (radius > 0f)
        {
            if (distance >= radius)
            {
                return;
            }

            share = 1f - (distance / radius);
        }

        var direction = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : new Vector3(0f, 1f, 0f);
        Push(direction * (force * share));
    }

    /// <summary>Wakes a sleeping body so that it moves again.</summary>
    public void WakeUp() => Binding?.WakeUp();

    /// <summary>
    /// Puts a resting body to sleep at once: it costs no physics time until something hits it or
    /// code wakes it. For bodies that hold themselves up (a parked vehicle on its springs), which
    /// the physics world would never see come to rest.
    /// </summary>
    public void Sleep() => Binding?.Sleep();

    internal Vector3 StartVelocity => velocity;

    internal Vector3 StartAngularVelocity => angularVelocity;

    protected override void OnEnabled() => ScenePhysics.For(Scene).Add(this);

    protected override void OnDisabled() => (Scene.Physics as ScenePhysics)?.Remove(this);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
