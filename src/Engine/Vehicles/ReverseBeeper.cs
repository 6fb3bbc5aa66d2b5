using Sitework.Engine.Audio;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Vehicles;

/// <summary>
/// The warning beeper of a truck or loader: it sounds while the driven machine is put in reverse
/// or rolls backwards, and stops once it drives forwards or stands with the gas let go.
/// </summary>
public sealed class ReverseBeeper : Component
{
    /// <summary>Rolling backwards faster than this (metres per second) counts as reversing without the gas.</summary>
    public const float RollingBack = 0.4f;

    /// <summary>Seconds it keeps beeping after reversing ends, so a stuttering reverse is not chopped into chirps.</summary>
    public const float Linger = 0.35f;

    private AudioSource? speaker;
    private float sinceReversing = float.PositiveInfinity;

    public AudioClip? Clip { get; set; }

    /// <summary>The machine it sits on, heard from where it stands; when null, whichever machine is driven.</summary>
    public Vehicle? Machine { get; set; }

    public bool Beeping => speaker is { IsPlaying: true };

    protected override void OnAfterFrame()
    {
        if (Clip is null)
        {
            return;
        }

        speaker ??= Owner.Add<AudioSource>(a =>
        {
            a.Loop = true;
            a.Priority = 70;
            a.Volume = 0.45f;
            a.Placed = Machine is not null;
        });
        speaker.Clip = Clip;
        var vehicle = HeardVehicle.Of(this, Machine);
        bool reversing = vehicle is { Sound.ReverseBeeper: true } && (vehicle.Throttle < -0.05f || vehicle.ForwardSpeed < -RollingBack);
        sinceReversing = reversing ? 0f : sinceReversing + Clock.FrameTime;
        if (vehicle is { Sound.ReverseBeeper: true } && sinceReversing <= Linger)
        {
            if (!speaker.IsPlaying)
            {
                speaker.Play();
            }
        }
        else
        {
            speaker.Stop();
            sinceReversing = float.PositiveInfinity;
        }
    }
}
