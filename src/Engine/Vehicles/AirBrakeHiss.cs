using Sitework.Engine.Audio;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Vehicles;

/// <summary>
/// The hiss of a truck's air brakes as it comes to a stand: once after each run that reached a
/// walking pace, when the speed falls to a standstill.
/// </summary>
public sealed class AirBrakeHiss : Component
{
    /// <summary>A run counts once it was this fast, metres per second.</summary>
    public const float RunSpeed = 1.5f;

    /// <summary>Slower than this the truck stands.</summary>
    public const float StandSpeed = 0.25f;

    private AudioSource? speaker;
    private Vehicle? watched;
    private bool running;

    public AudioClip? Clip { get; set; }

    /// <summary>The machine it sits on, heard from where it stands; when null, whichever machine is driven.</summary>
    public Vehicle? Machine { get; set; }

    /// <summary>How many times it hissed; for tests.</summary>
    public int Hisses { get; private set; }

    protected override void OnAfterFrame()
    {
        var vehicle = HeardVehicle.Of(this, Machine);
        if (Clip is null || vehicle is not { Sound.AirBrakes: true })
        {
            running = false;
            watched = null;
            return;
        }

        if (!ReferenceEquals(vehicle, watched))
        {
            watched = vehicle;
            running = false;
        }

        float speed = MathF.Abs(vehicle.ForwardSpeed);
        if (speed > RunSpeed)
        {
            running = true;
        }
        else if (running && speed < StandSpeed)
        {
            running = false;
            Hisses++;
            speaker ??= Owner.Add<AudioSource>(a =>
            {
                a.Priority = 80;
                a.Placed = Machine is not null;
            });
            speaker.PlayOnce(Clip, 0.55f);
        }
    }
}
