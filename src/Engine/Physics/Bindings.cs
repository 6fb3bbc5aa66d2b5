using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Physics;

/// <summary>
/// One rigid body of the physics world and the scene object whose transform it moves (or follows).
/// A <see cref="Body"/> component has one; so has every collider that no body moves (fixed scenery).
/// </summary>
internal sealed class BodyBinding
{
    public BodyBinding(SceneObject owner, Body? component, RigidBody rigid)
    {
        Owner = owner;
        Component = component;
        Rigid = rigid;
    }

    public SceneObject Owner { get; }

    /// <summary>The body component, or null for a collider that no body moves.</summary>
    public Body? Component { get; }

    public RigidBody Rigid { get; }

    public List<ColliderBinding> Colliders { get; } = [];

    /// <summary>The nearest body above this one's object, if any.</summary>
    public BodyBinding? Parent { get; set; }

    public Transform? LastParent { get; set; }

    /// <summary>A dynamic body under a moving parent body: it rides along as a kinematic one.</summary>
    public bool Carried { get; set; }

    /// <summary>Fixed scenery that code moved: from then on it follows its transform like a kinematic body.</summary>
    public bool Promoted { get; set; }

    public bool ShapesChanged { get; set; }

    public int PoseVersion { get; set; } = -1;

    public Vector3 WrittenPosition { get; set; }

    public Quaternion WrittenRotation { get; set; } = Quaternion.Identity;

    /// <summary>True while the body did not move in the last step (kinematic bodies that stood still, sleeping bodies).</summary>
    public bool StoodStill { get; set; }

    public bool IsScenery => Component is null && !Promoted;

    public BodyMotion Motion
    {
        get
        {
            if (Component is null)
            {
                return Promoted ? BodyMotion.Kinematic : BodyMotion.Static;
            }

            return Component.Motion == BodyMotion.Dynamic && Carried ? BodyMotion.Kinematic : Component.Motion;
        }
    }

    public Vector3 CenterOffset => Component?.CenterOfMass ?? Vector3.Zero;

    public float? Mass => Component?.Mass;

    public bool IsSleeping => !Rigid.IsActive;

    public Vector3 Velocity => Rigid.Velocity.ToNum();

    public Vector3 AngularVelocity => Rigid.AngularVelocity.ToNum();

    public static MotionType ToJitter(BodyMotion motion) => motion switch
    {
        BodyMotion.Static => MotionType.Static,
        BodyMotion.Kinematic => MotionType.Kinematic,
        _ => MotionType.Dynamic,
    };

    /// <summary>Where the rigid body should stand for the transform's current pose.</summary>
    public void TargetPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Owner.Transform;
        rotation = t.Rotation;
        position = t.Position + Vector3.Transform(CenterOffset, rotation);
    }

    public void SetVelocity(Vector3 v)
    {
        if (Motion == BodyMotion.Dynamic && JitterMath.IsFinite(v))
        {
            Rigid.Velocity = v.ToJ();
        }
    }

    public void SetAngularVelocity(Vector3 v)
    {
        if (Motion == BodyMotion.Dynamic && JitterMath.IsFinite(v))
        {
            Rigid.AngularVelocity = v.ToJ();
        }
    }

    public void AddImpulse(Vector3 impulse, Vector3? point)
    {
        if (Motion != BodyMotion.Dynamic)
        {
            return;
        }

        var j = impulse.ToJ();
        if (point is { } p)
        {
            var at = p.ToJ();
            Rigid.ApplyImpulse(j, at);
        }
        else
        {
            Rigid.ApplyImpulse(j);
        }
    }

    public void Sleep()
    {
        if (Motion == BodyMotion.Dynamic)
        {
            Rigid.SetActivationState(false);
        }
    }

    public void WakeUp()
    {
        if (Motion != BodyMotion.Static)
        {
            Rigid.SetActivationState(true);
        }
    }

    /// <summary>Whether one of the two is the other or sits somewhere above it.</summary>
    public static bool Related(BodyBinding a, BodyBinding b)
    {
        if (a == b)
        {
            return true;
        }

        for (var p = a.Parent; p is not null; p = p.Parent)
        {
            if (p == b)
            {
                return true;
            }
        }

        for (var p = b.Parent; p is not null; p = p.Parent)
        {
            if (p == a)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>A collider as the physics world holds it: its shapes and the body they belong to.</summary>
internal sealed class ColliderBinding
{
    public ColliderBinding(Collider collider) => Collider = collider;

    public Collider Collider { get; }

    /// <summary>The body that holds a solid collider's shapes.</summary>
    public BodyBinding? Body { get; set; }

    /// <summary>For a trigger: the body it moves with, if any.</summary>
    public BodyBinding? Carrier { get; set; }

    public bool Trigger { get; set; }

    public List<RigidBodyShape> Shapes { get; } = [];

    public bool HasGeometry => Shapes.Count > 0;

    /// <summary>The collider's object relative to its body, as the shapes were built (solid colliders on a child object).</summary>
    public Vector3 BuiltOffset { get; set; }

    public Quaternion BuiltTurn { get; set; } = Quaternion.Identity;

    public Vector3 BuiltScale { get; set; } = Vector3.One;

    public int PoseVersion { get; set; } = -1;

    /// <summary>The body whose object hears this collider's events besides its own object.</summary>
    public SceneObject? BodyObject => (Body?.Component ?? Carrier?.Component)?.Owner;

    /// <summary>The body this collider moves with, for deciding which pairs may meet.</summary>
    public BodyBinding? Mover => Trigger ? Carrier : Body;

    /// <summary>Fixed scenery: nothing that can move stands behind this collider.</summary>
    public bool IsScenery => Mover is null || Mover.IsScenery;
}
