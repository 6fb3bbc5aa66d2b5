using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Tweens;

namespace Sitework.Game.World;

/// <summary>
/// A trigger that plays the build animation of every road piece it touches. A piece is laid once:
/// driving over it again leaves it as it is, rather than starting its animation from the start pose.
/// Each piece laid ticks.
/// </summary>
public sealed class Build_road_trigger : Component
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Get<TweenAnimation>() is { PlayCount: 0 } animation)
        {
            animation.Play();
            BuildTick.Play(Owner, animation.Owner);
        }
    }
}
