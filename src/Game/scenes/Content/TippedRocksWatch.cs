using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Game.Play;
using Sitework.Game.World;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// Ends a dump-truck level that can no longer be won: once the rocks are tipped out, every rock that
/// has come to rest on the ground (or fallen off the site) is out of play; when the rocks still in
/// play (rolling, or still in the bed) are fewer than the bay still needs, the level is lost with a
/// reason that says so, instead of leaving the player with an empty bed and an objective that stays.
/// </summary>
public sealed class TippedRocksWatch : Component
{
    /// <summary>Slower than this (m/s) a rock counts as lying still.</summary>
    public const float RestSpeed = 0.3f;

    /// <summary>How long a rock must lie still before it counts as out of play.</summary>
    public const float RestFor = 1f;

    /// <summary>Below this height a rock has fallen off the site.</summary>
    public const float LostBelow = -5f;

    // Bed space: the floor runs from the hinge forward along -Z; a rock inside this box still rides in the bed.
    private static readonly Vector3 BedMin = new(-1.6f, -0.6f, -4.8f);
    private static readonly Vector3 BedMax = new(1.6f, 2.6f, 0.9f);

    public TippingLoad? Load { get; set; }

    public Parking_Trigger? Bay { get; set; }

    private readonly Dictionary<SceneObject, float> stillFor = [];

    /// <summary>How many rocks are out of play now.</summary>
    public int RocksOutOfPlay { get; private set; }

    protected override void OnFrame()
    {
        if (Load is not { Released: true } || Bay is null || Bay.completed || GameManager.Instance.GameStatus is not null)
        {
            return;
        }

        int inPlay = 0;
        RocksOutOfPlay = 0;
        foreach (var (rock, _) in Load.Load)
        {
            if (rock.IsDestroyed || OutOfPlay(rock))
            {
                RocksOutOfPlay++;
            }
            else
            {
                inPlay++;
            }
        }

        if (inPlay < RocksStillNeeded())
        {
            Sitework.Engine.Diagnostics.Log.Info($"{RocksOutOfPlay} rocks lie outside the rocks bay; it cannot fill any more.");
            GameManager.Instance.GameLoose(0, LossCause.RocksOutsideBay);
        }
    }

    // Each rock that drops into the bay fills a share of its bar; this many more are wanted.
    private int RocksStillNeeded()
    {
        float fill = Bay!.parking_Fill_Bar?.FillAmount ?? 0f;
        return Math.Max(0, (int)MathF.Ceiling(((1f - fill) / Parking_Trigger.RockFill) - 0.001f));
    }

    private bool OutOfPlay(SceneObject rock)
    {
        var position = rock.Transform.Position;
        if (position.Y < LostBelow)
        {
            return true;
        }

        var body = rock.Get<Body>();
        bool still = body is null || body.IsSleeping || body.Velocity.Length() < RestSpeed;
        if (!still || InBed(position))
        {
            stillFor[rock] = 0f;
            return false;
        }

        float time = stillFor.GetValueOrDefault(rock) + Clock.FrameTime;
        stillFor[rock] = time;
        return time >= RestFor;
    }

    private bool InBed(Vector3 world)
    {
        if (Load?.Bed?.Bed is not { } bed)
        {
            return false;
        }

        var local = bed.Transform.InverseTransformPoint(world);
        return local.X > BedMin.X && local.X < BedMax.X && local.Y > BedMin.Y && local.Y < BedMax.Y && local.Z > BedMin.Z && local.Z < BedMax.Z;
    }
}
