using Sitework.Engine.Audio;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Audio;

namespace Sitework.Game.World;

/// <summary>
/// The knock of a loose body (a rock) landing on the ground, on another rock or on a machine: of
/// its own material, or of steel when it meets a machine's bucket, blade or bed; louder the harder
/// it meets, never the same pitch as the knock before. Gentle touches and a body settling are not heard.
/// </summary>
public sealed class ImpactSound : Component
{
    /// <summary>Meeting slower than this (metres per second) makes no sound.</summary>
    public const float QuietestSpeed = 1.2f;

    /// <summary>Meeting this fast gives the loudest knock.</summary>
    public const float LoudestSpeed = 7f;

    /// <summary>Seconds between two knocks of one body: a rock rattling in a bucket is one sound.</summary>
    public const float Spacing = 0.12f;

    private AudioSource? speaker;
    private double lastKnock = double.NegativeInfinity;

    /// <summary>What the body is made of (<see cref="GameSounds.Materials"/>).</summary>
    public string Material { get; set; } = GameSounds.Materials.Rock;

    protected override void OnCollision(Collision collision)
    {
        float speed = collision.RelativeVelocity.Length();
        double now = Clock.TimeSinceStart;
        if (speed < QuietestSpeed || now - lastKnock < Spacing)
        {
            return;
        }

        lastKnock = now;
        float strength = Math.Clamp((speed - QuietestSpeed) / (LoudestSpeed - QuietestSpeed), 0f, 1f);
        string material = IsMachine(collision.Other) ? GameSounds.Materials.Steel : Material;
        speaker ??= Owner.Add<AudioSource>(a =>
        {
            a.Priority = 60;
            a.Placed = true;
        });
        speaker.PlayOnce(GameSounds.HitClip.WithVariant(material), 0.2f + (0.7f * strength), HitVoicing.Of(Scene).PitchFor(strength));
    }

    private static bool IsMachine(SceneObject? part)
    {
        for (var at = part; at is not null; at = at.Parent)
        {
            if (at.Get<Vehicle>() is not null)
            {
                return true;
            }
        }

        return false;
    }
}
