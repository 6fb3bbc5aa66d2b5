using Sitework.Engine.Audio;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Vehicles;

/// <summary>
/// The engine sound of whichever vehicle the player drives: a looping hum whose pitch rises with
/// the vehicle's speed and, a little, with the gas (the load on the engine), and whose loudness
/// follows the gas. Silent while no vehicle is driven or its controls are off.
/// </summary>
public sealed class EngineHum : Component
{
    /// <summary>The pitch at standstill with no gas.</summary>
    public const float IdlePitch = 0.75f;

    /// <summary>How much the pitch rises from standstill to top speed.</summary>
    public const float SpeedPitch = 0.9f;

    /// <summary>How much full gas adds to the pitch, at any speed.</summary>
    public const float LoadPitch = 0.2f;

    private AudioSource? speaker;

    public AudioClip? Clip { get; set; }

    /// <summary>The vehicle the hum belongs to this frame, if any.</summary>
    public Vehicle? Heard { get; private set; }

    public static float PitchFor(float speed, float topSpeed, float throttle) =>
        IdlePitch + (SpeedPitch * Math.Clamp(MathF.Abs(speed) / MathF.Max(0.1f, topSpeed), 0f, 1.2f)) + (LoadPitch * Math.Clamp(MathF.Abs(throttle), 0f, 1f));

    protected override void OnAfterFrame()
    {
        if (Clip is null)
        {
            return;
        }

        speaker ??= Owner.Get<AudioSource>() ?? Owner.Add<AudioSource>(a =>
        {
            a.Loop = true;
            a.Priority = 90;
        });
        speaker.Clip = Clip;
        var vehicle = Vehicle.CurrentOf(Scene);
        Heard = vehicle is { IsLive: true, ControlsEnabled: true } ? vehicle : null;
        if (Heard is null)
        {
            speaker.Stop();
            return;
        }

        speaker.Pitch = PitchFor(Heard.ForwardSpeed, Heard.Tuning.TopSpeed, Heard.Throttle);
        speaker.Volume = 0.35f + (0.3f * Math.Clamp(MathF.Abs(Heard.Throttle), 0f, 1f));
        if (!speaker.IsPlaying)
        {
            speaker.Play();
        }
    }
}
