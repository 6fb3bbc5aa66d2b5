using System.Numerics;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Physics;

/// <summary>One point where two colliders touch, and the collider on the other side.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>What a component hears when its object's body hits another.</summary>
public sealed class Collision
{
    public Collision(SceneObject other, Collider otherCollider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity, float? otherMass)
    {
        Other = other;
        OtherCollider = otherCollider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
        OtherMass = otherMass;
    }

    public SceneObject Other { get; }

    public Collider OtherCollider { get; }

    public IReadOnlyList<ContactPoint> Contacts { get; }

    public Vector3 RelativeVelocity { get; }

    /// <summary>The other body's mass, or null when the other object has no body.</summary>
    public float? OtherMass { get; }
}
