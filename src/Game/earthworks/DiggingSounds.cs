using Sitework.Engine.Audio;
using Sitework.Engine.Scenes;
using Sitework.Game.Audio;

namespace Sitework.Game.Earthworks;

/// <summary>
/// What the soil sounds like as it is worked: the scrape of the edges cutting it, louder the more
/// they cut each second, higher the faster the edge moves, harder in firm ground; and the pour of
/// the soil falling from buckets and beds, louder and deeper the bigger the stream. Silent in a
/// scene without tools or while nothing cuts or pours.
/// </summary>
public sealed class DiggingSounds : Component
{
    /// <summary>Cubic metres a second of cutting or pouring that the loudest scrape or pour stands for.</summary>
    public const float FullScrape = 1.5f;

    public const float FullPour = 2f;

    /// <summary>Less than this, cubic metres a second, is not heard.</summary>
    public const float Audible = 0.01f;

    // The tools report per physics step; a short smoothing keeps a cut that skips a frame from clicking.
    private const float Smoothing = 12f;

    private AudioSource? scrape;
    private AudioSource? pour;

    /// <summary>Cubic metres a second being cut, smoothed.</summary>
    public float CutRate { get; private set; }

    /// <summary>Cubic metres a second pouring, smoothed.</summary>
    public float PourRate { get; private set; }

    /// <summary>The fastest cutting edge's speed, metres a second, smoothed.</summary>
    public float EdgeSpeed { get; private set; }

    /// <summary>How hard the ground being cut is, 0 (loose spoil) to 1 (ground as it lies), smoothed.</summary>
    public float Hardness { get; private set; }

    public bool Scraping => scrape is { IsPlaying: true };

    public bool Pouring => pour is { IsPlaying: true };

    public AudioSource? ScrapeVoice => scrape;

    public AudioSource? PourVoice => pour;

    protected override void OnAfterFrame()
    {
        float step = Clock.PhysicsStepTime;
        float cut = 0f, poured = 0f, speed = 0f, hard = 0f;
        foreach (var tool in SoilTool.All(Scene))
        {
            if (!tool.IsLive)
            {
                continue;
            }

            poured += tool.LastPoured;
            if (tool.LastCut > 0f)
            {
                cut += tool.LastCut;
                speed = MathF.Max(speed, tool.EdgeSpeed);
                hard = MathF.Max(hard, tool.LastHardness / SoilResistance.Compacted);
            }
        }

        foreach (var bed in SoilBed.All(Scene))
        {
            poured += bed.IsLive ? bed.LastPoured : 0f;
        }

        float k = 1f - MathF.Exp(-Smoothing * Clock.FrameTime);
        CutRate += ((step > 0f ? cut / step : 0f) - CutRate) * k;
        PourRate += ((step > 0f ? poured / step : 0f) - PourRate) * k;
        EdgeSpeed += (speed - EdgeSpeed) * k;
        Hardness += (Math.Clamp(hard, 0f, 1f) - Hardness) * k;

        scrape ??= Voice("scrape", GameSounds.SoilScrapeClip);
        pour ??= Voice("pour", GameSounds.SoilPourClip);
        float scrapeShare = Math.Clamp(CutRate / FullScrape, 0f, 1f);
        Steer(scrape, CutRate, 0.12f + (0.6f * MathF.Sqrt(scrapeShare)), Math.Clamp(0.7f + (0.45f * EdgeSpeed), 0.6f, 2f), Hardness);
        float pourShare = Math.Clamp(PourRate / FullPour, 0f, 1f);
        Steer(pour, PourRate, 0.15f + (0.6f * MathF.Sqrt(pourShare)), 1.25f - (0.5f * pourShare), pourShare);
    }

    private AudioSource Voice(string name, AudioClip clip) => Scene.Create(name, Owner).Add<AudioSource>(a =>
    {
        a.Clip = clip;
        a.Loop = true;
        a.Priority = 90;
    });

    private static void Steer(AudioSource voice, float rate, float volume, float pitch, float load)
    {
        if (rate < Audible)
        {
            voice.Stop();
            return;
        }

        voice.Volume = volume;
        voice.Pitch = pitch;
        voice.Load = load;
        if (!voice.IsPlaying)
        {
            voice.Play();
        }
    }
}
