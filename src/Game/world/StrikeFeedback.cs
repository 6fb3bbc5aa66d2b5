using Sitework.Engine.Audio;
using Sitework.Engine.Fracture;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Audio;

namespace Sitework.Game.World;

/// <summary>
/// What the player feels of a counted hit on a building: a knock of the struck piece's material,
/// louder and deeper the harder the blow (more so when a piece breaks off), never the same pitch
/// as the knock before, and a short shake of the driving camera scaled the same way. Broken pieces
/// that tumble into each other or the ground rumble as rubble. It lives on the building and is
/// added the first time the building is struck or a piece of it breaks off.
/// </summary>
public sealed class StrikeFeedback : Component
{
    /// <summary>The relative speed, metres per second, that gives a full-strength thud and shake.</summary>
    public const float FullStrikeSpeed = 8f;

    /// <summary>At most one rubble sound this often, seconds: a collapsing heap is one tumble, not a hundred.</summary>
    public const float RubbleSpacing = 0.09f;

    private AudioSource? speaker;
    private Fracturable? watched;
    private double lastRubble = double.NegativeInfinity;

    /// <summary>The last strike's strength, 0..1, for tests and effects.</summary>
    public float LastStrength { get; private set; }

    public static StrikeFeedback For(Fracturable building)
    {
        var feedback = building.Owner.Get<StrikeFeedback>() ?? building.Owner.Add<StrikeFeedback>();
        feedback.Watch(building);
        return feedback;
    }

    /// <summary>
    /// For a building that any hard hit breaks (free play's house): every piece that breaks off
    /// knocks, and tumbling pieces rumble, without any hit being counted.
    /// </summary>
    public static void ListenToBreaks(Fracturable building)
    {
        var feedback = For(building);
        building.Detached += feedback.BrokeOff;
    }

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
        var clip = GameSounds.HitClip.WithVariant(HitVoicing.MaterialOf(strike.Chunk.Owner));
        Speaker.PlayOnce(clip, 0.4f + (0.8f * strength), HitVoicing.Of(Scene).PitchFor(strength), strike.Chunk.Owner.Transform.Position);
        if (Scene.FindComponent<FollowCamera>() is { } camera)
        {
            camera.Shake(strength);
        }
    }

    private void BrokeOff(Chunk chunk)
    {
        if (!IsLive)
        {
            return;
        }

        var clip = GameSounds.HitClip.WithVariant(HitVoicing.MaterialOf(chunk.Owner));
        Speaker.PlayOnce(clip, 0.9f, HitVoicing.Of(Scene).PitchFor(0.8f), chunk.Owner.Transform.Position);
    }

    // Each knock is heard from the piece that made it.
    private AudioSource Speaker => speaker ??= Owner.Add<AudioSource>(a =>
    {
        a.Priority = 40;
        a.Placed = true;
    });

    private void Watch(Fracturable building)
    {
        if (watched is null)
        {
            watched = building;
            building.DetachedChunkHit += Tumbled;
        }
    }

    private void Tumbled(Chunk chunk, Collision collision)
    {
        double now = Clock.TimeSinceStart;
        if (now - lastRubble < RubbleSpacing || !IsLive)
        {
            return;
        }

        lastRubble = now;
        float strength = Math.Clamp(collision.RelativeVelocity.Length() / FullStrikeSpeed, 0.1f, 1f);
        var clip = GameSounds.RubbleClip.WithVariant(HitVoicing.MaterialOf(chunk.Owner));
        Speaker.PlayOnce(clip, 0.25f + (0.6f * strength), HitVoicing.Of(Scene).PitchFor(strength), chunk.Owner.Transform.Position);
    }

    protected override void OnDestroyed()
    {
        if (watched is not null)
        {
            watched.DetachedChunkHit -= Tumbled;
            watched.Detached -= BrokeOff;
        }
    }
}
