using Sitework.Engine.Audio;
using Sitework.Engine.Fracture;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Audio;

namespace Sitework.Game.World;

/// <summary>
/// What the player feels of a counted hit on a building: a thud that is louder the harder the blow
/// (louder still when a piece breaks off) and a short shake of the driving camera scaled the same
/// way. It lives on the building and is added the first time the building is struck.
/// </summary>
public sealed class StrikeFeedback : Component
{
    /// <summary>The relative speed, metres per second, that gives a full-strength thud and shake.</summary>
    public const float FullStrikeSpeed = 8f;

    private AudioSource? speaker;

    /// <summary>The last strike's strength, 0..1, for tests and effects.</summary>
    public float LastStrength { get; private set; }

    public static StrikeFeedback For(Fracturable building) => building.Owner.Get<StrikeFeedback>() ?? building.Owner.Add<StrikeFeedback>();

    /// <summary>How strong a strike feels, 0..1: by its speed, with a break counting as a full blow at least halfway.</summary>
    public static float Strength(ChunkStrike strike)
    {
        float s = Math.Clamp(strike.Speed / FullStrikeSpeed, 0.15f, 1f);
        return strike.Broke ? MathF.Max(s, 0.5f + (s * 0.5f)) : s * 0.75f;
    }

    public void Feel(ChunkStrike strike)
    {
        float strength = Strength(strike);
        LastStrength = strength;
        speaker ??= Owner.Add<AudioSource>(a => a.Priority = 40);
        speaker.Volume = 0.4f + (0.8f * strength);
        speaker.PlayOnce(GameSounds.HitClip);
        if (Scene.FindComponent<FollowCamera>() is { } camera)
        {
            camera.Shake(strength);
        }
    }
}
