using Sitework.Engine.Audio;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Vehicles;

/// <summary>
/// The diesel of whichever vehicle the player drives. Its speed (rpm) climbs from the machine's
/// idle towards its rated speed with road speed and gas, the way a governed diesel does, never
/// jumping; its load (how hard it works) follows the gas and rises when the machine pushes at a
/// crawl. The desktop turns rpm, load and the machine's <see cref="EngineVoice"/> into firing
/// pulses. Silent while no vehicle is driven, its controls are off, or the level is over.
/// Given its own <see cref="Machine"/>, it is that machine's diesel, heard from where the machine
/// stands: running while the machine is driven, and once it has worked (moved under the player's
/// hands) idling on after the player moves to another machine, until the level is over.
/// </summary>
public sealed class EngineHum : Component
{
    /// <summary>Seconds the rpm takes to cover most of a change: an engine spins up, it does not jump.</summary>
    public const float RpmLag = 0.28f;

    /// <summary>Seconds the load takes to follow the gas.</summary>
    public const float LoadLag = 0.08f;

    private readonly Dictionary<EngineVoice, AudioClip> clips = [];
    private AudioSource? speaker;
    private Vehicle? heardBefore;

    public AudioClip? Clip { get; set; }

    /// <summary>The machine this diesel belongs to; when null, whichever machine is driven.</summary>
    public Vehicle? Machine { get; set; }

    /// <summary>Whether the machine has worked (been driven off) and so idles on when left; for a hum of its own machine.</summary>
    public bool EngineStarted { get; private set; }

    /// <summary>The vehicle the hum belongs to this frame, if any.</summary>
    public Vehicle? Heard { get; private set; }

    /// <summary>The engine's speed now, revolutions a minute.</summary>
    public float Rpm { get; private set; }

    /// <summary>How hard the engine works now, 0..1.</summary>
    public float Load { get; private set; }

    /// <summary>The rpm a governed diesel settles at for this speed and gas.</summary>
    public static float RpmFor(EngineVoice engine, float speed, float topSpeed, float throttle)
    {
        float speedShare = Math.Clamp(MathF.Abs(speed) / MathF.Max(0.1f, topSpeed), 0f, 1.15f);
        float gas = Math.Clamp(MathF.Abs(throttle), 0f, 1f);
        float share = Math.Clamp((0.6f * speedShare) + (0.4f * gas), 0f, 1.05f);
        return engine.IdleRpm + ((engine.RatedRpm - engine.IdleRpm) * share);
    }

    /// <summary>The load for this gas and speed: the gas, heavier at a crawl (pushing, climbing away).</summary>
    public static float LoadFor(float speed, float topSpeed, float throttle)
    {
        float speedShare = Math.Clamp(MathF.Abs(speed) / MathF.Max(0.1f, topSpeed), 0f, 1f);
        float gas = Math.Clamp(MathF.Abs(throttle), 0f, 1f);
        return Math.Clamp(gas * (0.65f + (0.35f * (1f - speedShare))), 0f, 1f);
    }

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
            a.Placed = Machine is not null;
        });
        Heard = HeardVehicle.Of(this, Machine);
        if (Machine is not null)
        {
            // The machine driven is heard; once it has worked (driven off), it idles on after the
            // player moves to another, while one only handed over at the start stays off.
            bool driven = Heard is not null && HeardVehicle.IsDriven(Scene, Machine);
            EngineStarted |= driven && (MathF.Abs(Machine.Throttle) > 0.05f || MathF.Abs(Machine.ForwardSpeed) > 0.3f);
            Heard = driven || EngineStarted ? Heard : null;
        }

        if (Heard is null)
        {
            speaker.Stop();
            heardBefore = null;
            return;
        }

        var engine = Heard.Sound.Engine;
        float targetRpm = RpmFor(engine, Heard.ForwardSpeed, Heard.Tuning.TopSpeed, Heard.Throttle);
        float targetLoad = LoadFor(Heard.ForwardSpeed, Heard.Tuning.TopSpeed, Heard.Throttle);
        if (!ReferenceEquals(Heard, heardBefore))
        {
            // Another machine (or the first): its engine is already running at idle.
            Rpm = engine.IdleRpm;
            Load = 0f;
            heardBefore = Heard;
        }

        float dt = Clock.FrameTime;
        Rpm += (targetRpm - Rpm) * (1f - MathF.Exp(-dt / RpmLag));
        Load += (targetLoad - Load) * (1f - MathF.Exp(-dt / LoadLag));

        var clip = ClipFor(engine);
        if (!ReferenceEquals(speaker.Clip, clip))
        {
            speaker.Stop();
            speaker.Clip = clip;
        }

        speaker.Pitch = Rpm / engine.IdleRpm;
        speaker.Load = Load;
        // A machine left standing idles a little under the one the player works.
        float presence = Machine is null || HeardVehicle.IsDriven(Scene, Machine) ? 1f : 0.7f;
        speaker.Volume = presence * (0.38f + (0.22f * Load));
        if (!speaker.IsPlaying)
        {
            speaker.Play();
        }
    }

    private AudioClip ClipFor(EngineVoice engine)
    {
        if (!clips.TryGetValue(engine, out var clip))
        {
            clip = Clip! with { Engine = engine };
            clips[engine] = clip;
        }

        return clip;
    }
}
