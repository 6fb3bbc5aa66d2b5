/*
 * Checks the mixer by playing tiny hand-written sample arrays and reading back the numbers it
 * writes, and then checks the synthesised game sounds. Each mixer test makes its own Mixer, and
 * those that compare output set MasterVolume to 1, so a quiet sound comes out as sample times
 * volume. Mix fills the buffer and also moves the voices on, so the order of Play, Mix, Adjust and
 * Stop decides what is heard. The owner object given to Play is the handle by which a voice is
 * later found, adjusted or stopped.
 */
using Sitework.Desktop.Sound;
using Sitework.Engine.Audio;
using Sitework.Game.Audio;

namespace Sitework.Tests.Desktop;

public class SoundTests
{
    /// <summary>
    /// Four different values, so that an output sample tells which place in the sound it came from.
    /// </summary>
    private static readonly float[] Ramp = [0.1f, 0.2f, 0.3f, 0.4f];

    [Fact]
    public void AOneShotPlaysOnceAtItsVolumeAndFreesItsVoice()
    {
        var mixer = new Mixer { MasterVolume = 1f };
        Assert.True(mixer.Play(Ramp, null, loop: false, volume: 0.5f, pitch: 1f, priority: 128));
        // Two samples longer than the sound: 0.1 to 0.4 at half volume give 0.05 to 0.2, then the
        // rest must be silence.
        var output = new float[6];
        mixer.Mix(output);
        Assert.Equal([0.05f, 0.1f, 0.15f, 0.2f, 0f, 0f], output.Select(v => MathF.Round(v, 4)));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void ALoopWrapsAndPauseHoldsItsPlace()
    {
        var mixer = new Mixer { MasterVolume = 1f };
        var owner = new object();
        mixer.Play(Ramp, owner, loop: true, volume: 1f, pitch: 1f, priority: 128);
        var output = new float[3];
        mixer.Mix(output);
        mixer.Paused = true;
        // The buffer still holds 0.1, 0.2, 0.3 from the first mix, so the zeros show that a paused
        // mix overwrites it.
        mixer.Mix(output);
        Assert.All(output, v => Assert.Equal(0f, v));
        mixer.Paused = false;
        mixer.Mix(output);
        // Three samples were used before the pause, so playing goes on with the fourth, 0.4, and
        // then wraps to 0.1 and 0.2.
        Assert.Equal([0.4f, 0.1f, 0.2f], output.Select(v => MathF.Round(v, 4)));
        mixer.Stop(owner);
        Assert.False(mixer.IsPlaying(owner));
    }

    [Fact]
    public void ASourcesNewSoundReplacesItsOldOneAndItsVolumeGlidesToWhatTheSourceAsks()
    {
        var mixer = new Mixer { MasterVolume = 1f };
        var engine = new object();
        mixer.Play(Ramp, engine, loop: true, volume: 1f, pitch: 1f, priority: 128);
        mixer.Play([0.5f, 0.5f, 0.5f, 0.5f], engine, loop: true, volume: 1f, pitch: 1f, priority: 128);
        Assert.Equal(1, mixer.ActiveVoices);
        // The samples are all 0.5, so the doubled pitch can't be seen in the output and only the
        // volume shows: it ends at 0.5 × 0.5 = 0.25.
        mixer.Adjust(engine, 0.5f, 2f);
        var output = new float[SoundSynth.SampleRate / 10];
        mixer.Mix(output);
        // No jump: each sample moves only a little towards the new volume, and it has arrived 0.1 s later.
        Assert.InRange(output[0], 0.49f, 0.5f);
        Assert.All(output.Zip(output.Skip(1), (a, b) => MathF.Abs(b - a)), step => Assert.True(step < 0.001f, $"a step of {step}"));
        Assert.Equal(0.25f, output[^1], 3);
    }

    [Fact]
    public void AStoppedLoopFadesOutInsteadOfBreakingOff()
    {
        var mixer = new Mixer { MasterVolume = 1f };
        var owner = new object();
        mixer.Play([0.5f, 0.5f], owner, loop: true, volume: 1f, pitch: 1f, priority: 128);
        var output = new float[SoundSynth.SampleRate / 5];
        mixer.Mix(output.AsSpan(0, 10));
        mixer.Stop(owner);
        // The owner counts as silent at once, although its voice is still fading; the voice is
        // free only after the next mix.
        Assert.False(mixer.IsPlaying(owner));
        mixer.Mix(output);
        Assert.InRange(output[0], 0.45f, 0.5f);
        Assert.Equal(0f, output[^1]);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void WhenEveryVoiceIsBusyTheLeastImportantGivesWay()
    {
        var mixer = new Mixer();
        for (int i = 0; i < Mixer.MaxVoices; i++)
        {
            Assert.True(mixer.Play(Ramp, new object(), loop: true, volume: 1f, pitch: 1f, priority: i == 3 ? 200 : 100));
        }

        // A higher number is less important: 250 ranks below the voices at 100 and 200, so the
        // sound is refused.
        Assert.False(mixer.Play(Ramp, null, false, 1f, 1f, priority: 250));
        var important = new object();
        Assert.True(mixer.Play(Ramp, important, false, 1f, 1f, priority: 0));
        Assert.True(mixer.IsPlaying(important));
        Assert.Equal(Mixer.MaxVoices, mixer.ActiveVoices);
    }

    [Fact]
    public void LoudPeaksAreRoundedOffNotClipped()
    {
        var mixer = new Mixer { MasterVolume = 1f };
        for (int i = 0; i < 6; i++)
        {
            // Six sounds of 0.9 add up to 5.4, far above full scale.
            mixer.Play([0.9f], null, false, 1f, 1f, 128);
        }

        var output = new float[1];
        mixer.Mix(output);
        Assert.InRange(output[0], 0.95f, 1f);
    }

    [Fact]
    public void EverySoundIsMadeAudibleWithinRangeAndTheLoopsMeetThemselves()
    {
        // The extra name checks that one outside the list still gives an audible sound.
        foreach (var name in GameSounds.All.Append("unknown"))
        {
            var samples = SoundSynth.Make(name);
            Assert.True(samples.Length > SoundSynth.SampleRate / 50, name);
            Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
            Assert.True(samples.Max(MathF.Abs) > 0.05f, $"{name} is silent");
            if (SoundSynth.Loops(name))
            {
                // The jump from the last sample to the first is no bigger than the steps inside.
                float seam = MathF.Abs(samples[^1] - samples[0]);
                float largestStep = samples.Zip(samples.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
                Assert.True(seam <= largestStep * 1.01f, $"{name} clicks at its loop point ({seam} > {largestStep})");
            }
        }
    }
}
