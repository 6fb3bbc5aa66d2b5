using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.World;

namespace Sitework.Game.Scenes.Content;

/// <summary>What the destruction kinds share: loose rocks, breakable buildings that count claw hits, headings.</summary>
internal static class Rubble
{
    public static SceneObject Rock(SceneObject parent, Vector3 at, float size)
    {
        var rock = parent.Scene.Create("Rock", parent);
        RockShape.Make(rock, size, parent.ChildCount, Rgba.Hex(0x8A8C8E), rounded: true);
        rock.Tag = RockPilePiece.RocksTag;
        rock.Transform.LocalPosition = at with { Y = size / 2f };
        rock.Add<Body>(b => b.Mass = 150f * size * size * size);
        rock.Add<Sitework.Game.World.ImpactSound>();
        return rock;
    }

    /// <summary>
    /// The claw rule decides which hits count, from the ram speed up; a fixed seed keeps the same
    /// level breaking the same way.
    /// </summary>
    public static void CountClawHits(Fracturable building, int level)
    {
        building.HitRule = ClawHitRule.Instance;
        building.DetachSpeed = ClawHitRule.RamSpeed;
        building.Seed = level;
    }

    public static float YawOf(Quaternion rotation)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        return MathF.Atan2(-forward.X, -forward.Z) * SpatialMath.RadToDeg;
    }
}
