using System.Numerics;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Physics;

/// <summary>
/// One point where two colliders touch, and the collider on the other side. The normal points from
/// the other collider towards this one: the way this side is pushed.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>What a component hears when its object's collider starts touching another one.</summary>
public sealed class Collision
{
    public Collision(SceneObject other, Collider otherCollider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity, float? otherMass, Body? otherBody = null)
    {
        Other = other;
        OtherCollider = otherCollider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
        OtherMass = otherMass;
        OtherBody = otherBody;
    }

    /// <summary>The scene object of the other collider.</summary>
    public SceneObject Other { get; }

    public Collider OtherCollider { get; }

    /// <summary>This side's collider.</summary>
    public Collider? ThisCollider => Contacts.Count > 0 ? Contacts[0].ThisCollider : null;

    public IReadOnlyList<ContactPoint> Contacts { get; }

    /// <summary>How fast the other side moves against this one at the first contact (its velocity minus this side's).</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>The other body's mass, or null when the other object has no body.</summary>
    public float? OtherMass { get; }

    /// <summary>The other collider's body, or null for fixed scenery.</summary>
    public Body? OtherBody { get; }
}

/// <summary>What a ray met: where, the surface's normal there, how far along the ray, and whose collider.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Body? Body => Collider.AttachedBody;
}
