using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Timing;
using Sitework.Engine.Tweens;

namespace Sitework.Game.World;

/// <summary>
/// The moment a win pays off on screen: the tipped rocks coming to rest, the last road piece laid,
/// the house stage risen. The result panel waits for it (a few seconds at most) so that it does not
/// cover what the player just did.
/// </summary>
public static class Payoff
{
    /// <summary>The longest the result panel waits for the scene to settle, seconds.</summary>
    public const float MaxWait = 5f;

    /// <summary>Rocks slower than this (metres per second) have come to rest.</summary>
    public const float RestingSpeed = 0.4f;

    /// <summary>Whether a build animation still plays or loose rocks still roll.</summary>
    public static bool StillPlaying(Scene scene)
    {
        foreach (var tween in scene.FindComponents<TweenAnimation>())
        {
            if (tween.IsLive && tween.IsPlaying)
            {
                return true;
            }
        }

        foreach (var body in scene.FindComponents<Body>())
        {
            if (body.IsLive && body.Owner.Tag == Parking_Trigger.RocksTag && body.Velocity.Length() > RestingSpeed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Waits until the scene has settled, or <see cref="MaxWait"/> seconds of play have passed.</summary>
    public static Wait Settled(Component waiter)
    {
        double until = waiter.Clock.TimeSinceStart + MaxWait;
        return Wait.Until(() => waiter.Clock.TimeSinceStart >= until || !StillPlaying(waiter.Scene));
    }
}
