using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;

namespace Sitework.Game.Scenes.Levels;

/// <summary>The box shapes of the level pieces: trigger volumes and solid blocks.</summary>
public static class Volumes
{
    /// <summary>A trigger volume: it reports what enters and leaves it and stops nothing.</summary>
    public static CuboidCollider Trigger(SceneObject obj, Vector3 size, Vector3 center) => Box(obj, size, center, trigger: true);

    /// <summary>A solid box; without a body of its own it never moves.</summary>
    public static CuboidCollider Solid(SceneObject obj, Vector3 size, Vector3 center) => Box(obj, size, center, trigger: false);

    private static CuboidCollider Box(SceneObject obj, Vector3 size, Vector3 center, bool trigger) =>
        obj.Add<CuboidCollider>(b =>
        {
            b.Size = size;
            b.Center = center;
            b.IsTrigger = trigger;
        });
}
