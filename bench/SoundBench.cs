using System.Diagnostics;
using Sitework.Desktop.Sound;
using Sitework.Engine.Audio;
using Sitework.Game.Audio;

namespace Sitework.Bench;

/// <summary>
/// The cost of the sound: the mixer filling the device's buffers with a busy site in stereo (a diesel driving past,
/// hydraulics and their relief valve, track clatter, a beeper, the music and a burst of hits),
/// as a share of the time the sound lasts, and what it allocates while it runs (nothing, on the
/// audio thread, is the aim).
/// </summary>
public static class SoundBench
{
    private const int BufferFrames = 1024;
    private const int Seconds = 20;

    public static void Run()
    {
        var mixer = new Mixer();
        var owners = Enumerable.Range(0, 6).Select(_ => new object()).ToArray();
        mixer.Play(new DieselEngine(new EngineVoice(700f, 1900f, 6, 0.8f)), owners[0], 0.6f, 1.8f, 0.7f, 90);
        mixer.Play(new HydraulicPump(), owners[1], 0.5f, 1.1f, 0.5f, 100);
        mixer.Play(new ReliefValve(), owners[2], 0.3f, 1f, 0.8f, 100);
        mixer.Play(new TrackLinks(), owners[3], 0.5f, 1.2f, 0.5f, 95);
        mixer.Play(SoundSynth.Make(GameSounds.ReverseBeeper), owners[4], true, 0.4f, 1f, 70);
        mixer.Play(SoundSynth.Make(GameSounds.Music), owners[5], true, 0.5f, 1f, 200, SoundBus.Music);
        var hits = GameSounds.Materials.All.Select(m => SoundSynth.Make(GameSounds.Hit, m)).ToArray();
        // Stereo, as the device pulls it: left and right interleaved.
        var buffer = new float[2 * BufferFrames];
        int blocks = Seconds * SoundSynth.SampleRate / BufferFrames;
        var times = new double[blocks];
        mixer.MixStereo(buffer);
        long allocated = 0;
        var clock = new Stopwatch();
        for (int b = 0; b < blocks; b++)
        {
            if (b % 20 == 0)
            {
                mixer.Play(hits[b / 20 % hits.Length], null, false, 0.8f, 1f + (0.01f * (b % 7)), 40, pan: ((b / 20 % 5) - 2) * 0.4f);
            }

            // The diesel drives past: louder and softer, from one side to the other.
            mixer.Adjust(owners[0], 0.4f + (0.2f * MathF.Cos(b * 0.02f)), 1.5f + (0.5f * MathF.Sin(b * 0.05f)), 0.5f, MathF.Sin(b * 0.02f));
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            mixer.MixStereo(buffer);
            times[b] = clock.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        double blockMs = 1000.0 * BufferFrames / SoundSynth.SampleRate;
        Console.WriteLine($"sound mix of a busy site ({mixer.ActiveVoices} voices), {BufferFrames}-sample buffer, median: {FrameBench.Median([.. times]):0.000} ms of {blockMs:0.0} ms of sound");
        Console.WriteLine($"sound mix share of real time: {times.Sum() / (Seconds * 1000.0):P2}");
        Console.WriteLine($"sound mix allocations while mixing {Seconds} s of sound: {allocated} bytes");
    }
}
