using Sitework.Engine.Audio;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Vehicles;

/// <summary>
/// The clatter of a tracked machine's links over the sprockets and rollers: it follows the faster
/// track's speed (a machine turning on the spot clatters too) and is silent at a stand.
/// </summary>
public sealed class TrackClatter : Component
{
    /// <summary>The track speed, metres per second, that the clatter's pitch 1 stands for.</summary>
    public const float ReferenceSpeed = 3f;

    /// <summary>Slower tracks than this are not heard.</summary>
    public const float Audible = 0.12f;

    /// <summary>Half the distance between a tracked machine's two tracks, metres: their speed when it turns on the spot.</summary>
    public const float HalfGauge = 1.2f;

    private AudioSource? speaker;

    public AudioClip? Clip { get; set; }

    /// <summary>The machine it sits on, heard from where it stands; when null, whichever machine is driven.</summary>
    public Vehicle? Machine { get; set; }

    /// <summary>The faster track's speed this frame, metres per second.</summary>
    public float TrackSpeed { get; private set; }

    public bool Clattering => speaker is { IsPlaying: true };

    protected override void OnAfterFrame()
    {
        if (Clip is null)
        {
            return;
        }

        speaker ??= Owner.Add<AudioSource>(a =>
        {
            a.Loop = true;
            a.Priority = 95;
            a.Placed = Machine is not null;
        });
        speaker.Clip = Clip;
        var vehicle = HeardVehicle.Of(this, Machine);
        if (vehicle is not { Tuning.Drive: DriveKind.Tracks })
        {
            TrackSpeed = 0f;
            speaker.Stop();
            return;
        }

        float turning = MathF.Abs(vehicle.Body?.AngularVelocity.Y ?? 0f) * HalfGauge;
        TrackSpeed = MathF.Abs(vehicle.ForwardSpeed) + turning;
        if (TrackSpeed < Audible)
        {
            speaker.Stop();
            return;
        }

        float share = TrackSpeed / ReferenceSpeed;
        speaker.Pitch = Math.Clamp(share, 0.1f, 3f);
        speaker.Volume = Math.Clamp(0.25f + (0.35f * share), 0f, 0.8f);
        speaker.Load = Math.Clamp(MathF.Abs(vehicle.Throttle), 0f, 1f);
        if (!speaker.IsPlaying)
        {
            speaker.Play();
        }
    }
}
