using System.Numerics;

namespace Sitework.Engine.Audio;

/// <summary>Where the sounds are heard from this frame: the main camera's place and which way its right hand points.</summary>
public readonly record struct SoundListener(Vector3 Position, Vector3 Right);

/// <summary>How loud a placed sound is heard and from which side: its share of its own volume and its pan (-1 left .. 1 right).</summary>
public readonly record struct SoundPlacement(float Gain, float Pan)
{
    /// <summary>A sound heard as it was made: full volume, straight ahead.</summary>
    public static readonly SoundPlacement Unplaced = new(1f, 0f);
}

/// <summary>
/// Places a sound relative to the listener. Within <see cref="NearDistance"/> a sound keeps its full
/// volume (the chase camera rides some metres behind the machine the player drives, and that
/// machine must not sound far off); beyond it the volume falls inversely with distance and is gone
/// at <see cref="FarDistance"/>. The pan follows the direction across the listener's view, never
/// quite into one ear alone, and fades to the middle for a sound right at the listener.
/// </summary>
public static class SoundSpace
{
    /// <summary>Metres within which a sound is heard at its full volume.</summary>
    public const float NearDistance = 12f;

    /// <summary>Metres beyond which a sound is no longer heard.</summary>
    public const float FarDistance = 220f;

    /// <summary>How far to one side a sound can sit: the far ear still hears a little of it.</summary>
    public const float WidestPan = 0.85f;

    public static SoundPlacement Place(SoundListener listener, Vector3 source)
    {
        var offset = source - listener.Position;
        float distance = offset.Length();
        if (!float.IsFinite(distance))
        {
            return SoundPlacement.Unplaced;
        }

        float gain = distance <= NearDistance ? 1f : NearDistance / distance;
        // Fades the last stretch to silence so nothing stops with a step at the far edge.
        float edge = Math.Clamp((FarDistance - distance) / (0.25f * FarDistance), 0f, 1f);
        gain *= edge;
        float across = distance > 1e-3f ? Vector3.Dot(offset / distance, listener.Right) : 0f;
        // A sound within a couple of metres is all round the listener, not on one side.
        float closeness = Math.Clamp(distance / 3f, 0f, 1f);
        float pan = Math.Clamp(across, -1f, 1f) * WidestPan * closeness;
        return new SoundPlacement(gain, float.IsFinite(pan) ? pan : 0f);
    }
}
