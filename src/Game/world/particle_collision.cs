using Sitework.Engine.Scenes;
using Sitework.Engine.Tweens;

namespace Sitework.Game.World;

/// <summary>Plays the animation of whatever this object's particles hit.</summary>
public sealed class particle_collision : Component
{
    protected override void OnParticleHit(SceneObject other) => other.Get<TweenAnimation>()?.Play();
}
