using Sitework.Engine.Scenes;

namespace Sitework.Engine.Physics;

/// <summary>A shape on a scene object that touches other shapes; a trigger volume only reports overlaps.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    public string Tag => Owner.Tag;

    public SceneObject Root => Owner.Root;
}
