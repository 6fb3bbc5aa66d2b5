using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Tweens;

namespace Sitework.Game.World;

/// <summary>A trigger that plays the build animation of every road piece it touches, on every entry, with the build tick.</summary>
public sealed class Build_road_trigger : Component
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Get<TweenAnimation>() is { } build)
        {
            build.Play();
            BuildTick.Play(Owner);
        }
    }
}
