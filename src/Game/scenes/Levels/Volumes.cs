using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;

namespace Sitework.Game.Scenes.Levels;

/// <summary>
/// A box-shaped collider as the level pieces describe it: size and centre in the object's own
/// space. It stands in until the physics layer's box collider is wired in here; every piece asks
/// <see cref="Volumes"/> for its shapes, so that is the one place to change.
/// </summary>
public sealed class BoxVolume : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Center { get; set; }
}

/// <summary>The shapes of the level pieces and vehicles: trigger volumes and solid boxes.</summary>
public static class Volumes
{
    /// <summary>A trigger volume: it reports what enters and leaves it and stops nothing.</summary>
    public static Collider Trigger(SceneObject obj, Vector3 size, Vector3 center) => Box(obj, size, center, trigger: true);

    public static Collider Solid(SceneObject obj, Vector3 size, Vector3 center) => Box(obj, size, center, trigger: false);

    private static Collider Box(SceneObject obj, Vector3 size, Vector3 center, bool trigger) =>
        obj.Add<BoxVolume>(b =>
        {
            b.Size = size;
            b.Center = center;
            b.IsTrigger = trigger;
        });
}
