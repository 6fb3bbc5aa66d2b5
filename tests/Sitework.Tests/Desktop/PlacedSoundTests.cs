using System.Numerics;
using Sitework.Desktop.Sound;
using Sitework.Engine.Audio;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Audio;
using Sitework.Game.Scenes;
using Sitework.Tests.FrontEnd;
using static Sitework.Tests.Physics.PhysicsFixture;

namespace Sitework.Tests.Desktop;

/// <summary>
/// Sounds heard from where they are made, rendered in stereo through the game's own player and
/// measured: the side a sound lies on is the louder side, loudness falls with distance, a sound
/// that jumps across does not click, voices run short from the farthest, and every machine at work
/// keeps sounding from its own place.
/// </summary>
public sealed class PlacedSoundTests
{
    private const int Rate = SoundSynth.SampleRate;
    private const int PerFrame = Rate / 60;

    /// <summary>Steps the host and renders both sides of what it sounds like.</summary>
    private sealed class StereoRecorder(GameHost host) : IDisposable
    {
        private readonly float[] left = new float[PerFrame];
        private readonly float[] right = new float[PerFrame];

        public AudioPlayer Player { get; } = Started(AudioPlayer.ForRendering());

        public List<float> Left { get; } = [];

        public List<float> Right { get; } = [];

        public void Seconds(float seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                host.Step(1f / 60f);
                Player.Update(host.Audio);
                Player.Render(left, right);
                Left.AddRange(left);
                Right.AddRange(right);
            }
        }

        public (float Left, float Right) LastRms(float seconds)
        {
            int n = (int)(seconds * Rate);
            return (SoundMeasure.Rms([.. Left.Skip(Left.Count - n)]), SoundMeasure.Rms([.. Right.Skip(Right.Count - n)]));
        }

        public void Dispose() => Player.Dispose();

        private static AudioPlayer Started(AudioPlayer player)
        {
            player.SetVolumes(100, 100, 100);
            return player;
        }
    }

    // A camera at the origin looking along -Z (its right hand along +X), and a steady placed hum at each place.
    private static (GameHost Host, Scene Scene, List<AudioSource> Sources) Site(params Vector3[] places)
    {
        var sources = new List<AudioSource>();
        var (host, scene) = Yard(s =>
        {
            s.Create("camera").Add<Camera>(c => c.IsMain = true);
            foreach (var at in places)
            {
                var speaker = s.Create("hum");
                speaker.Transform.LocalPosition = at;
                sources.Add(speaker.Add<AudioSource>(a =>
                {
                    a.Clip = GameSounds.HydraulicClip;
                    a.Loop = true;
                    a.Placed = true;
                    a.PlayWhenLive = true;
                    a.Volume = 0.4f;
                }));
            }
        });
        return (host, scene, sources);
    }

    [Theory]
    [InlineData("to the left", -20f, 0f, 0f, 0.35f)]
    [InlineData("to the right", 20f, 0f, 2.8f, 1000f)]
    [InlineData("ahead", 0f, -20f, 0.95f, 1.05f)]
    [InlineData("behind", 0f, 20f, 0.95f, 1.05f)]
    [InlineData("ahead and to the right", 15f, -15f, 1.4f, 2.8f)]
    [InlineData("a step to the right (all round the listener)", 0.5f, 0f, 0.95f, 1.3f)]
    public void TheSideASoundLiesOnIsTheLouderSide(string where, float x, float z, float leastRatio, float mostRatio)
    {
        var (host, _, _) = Site(new Vector3(x, 1f, z));
        using var rec = new StereoRecorder(host);
        rec.Seconds(1f);
        var (left, right) = rec.LastRms(0.5f);
        Assert.True(left + right > 0.01f, $"nothing is heard of a sound {where}");
        float ratio = right / MathF.Max(left, 1e-6f);
        Assert.InRange(ratio, leastRatio, mostRatio);
    }

    [Theory]
    [InlineData(true, -20f, 0f, 0.4f)]
    [InlineData(true, 20f, 2.5f, 1000f)]
    [InlineData(false, 20f, 0.95f, 1.05f)]
    public void AKnockIsHeardFromWhereThePieceStruckUnlessItBelongsToNoPlace(bool placed, float x, float leastRatio, float mostRatio)
    {
        AudioSource speaker = null!;
        var (host, _) = Yard(s =>
        {
            s.Create("camera").Add<Camera>(c => c.IsMain = true);
            // The speaker stands right ahead; the piece it knocks for lies off to one side.
            var building = s.Create("building");
            building.Transform.LocalPosition = new Vector3(0f, 0f, -15f);
            speaker = building.Add<AudioSource>(a => a.Placed = placed);
        });
        using var rec = new StereoRecorder(host);
        rec.Seconds(0.2f);
        speaker.PlayOnce(GameSounds.HitClip.WithVariant(GameSounds.Materials.Brick), 0.8f, at: new Vector3(x, 1f, -15f));
        rec.Seconds(0.3f);
        var (left, right) = rec.LastRms(0.3f);
        Assert.True(left + right > 0.005f, "the knock is not heard");
        Assert.InRange(right / MathF.Max(left, 1e-6f), leastRatio, mostRatio);
    }

    [Fact]
    public void LoudnessHoldsCloseByThenFallsWithDistanceUntilNothingIsHeard()
    {
        float[] distances = [4f, SoundSpace.NearDistance, 24f, 48f, 96f, SoundSpace.FarDistance + 10f];
        var loudness = distances.Select(d =>
        {
            var (host, _, _) = Site(new Vector3(0f, 0f, -d));
            using var rec = new StereoRecorder(host);
            rec.Seconds(1f);
            var (left, right) = rec.LastRms(0.5f);
            return (left + right) / 2f;
        }).ToArray();

        Assert.Equal(loudness[0], loudness[1], loudness[0] * 0.05f);
        for (int i = 2; i <= 4; i++)
        {
            // Twice as far is about half as loud.
            Assert.InRange(loudness[i] / loudness[i - 1], 0.4f, 0.6f);
        }

        Assert.Equal(0f, loudness[5], 1e-5f);
    }

    [Fact]
    public void ASoundThatJumpsFromOneSideToTheOtherGlidesOverWithoutAClick()
    {
        // A pure tone shows any step in gain as a bend far sharper than its own.
        var tone = Enumerable.Range(0, Rate).Select(i => 0.5f * MathF.Sin(MathF.Tau * 440f * i / Rate)).ToArray();
        var mixer = new Mixer();
        var owner = new object();
        mixer.Play(tone, owner, loop: true, volume: 1f, pitch: 1f, priority: 100, pan: -1f);
        var block = new float[2 * 512];
        var left = new List<float>();
        var right = new List<float>();
        void Mix(int blocks)
        {
            for (int b = 0; b < blocks; b++)
            {
                mixer.MixStereo(block);
                for (int i = 0; i < block.Length; i += 2)
                {
                    left.Add(block[i]);
                    right.Add(block[i + 1]);
                }
            }
        }

        Mix(20);
        int jump = left.Count;
        // A camera cut: the sound is on the other side at once, and a good deal farther off.
        mixer.Adjust(owner, 0.3f, 1f, 0f, pan: 1f);
        Mix(20);

        // The tone's own sharpest bend at full volume, on the side it started on. A gain that stepped
        // at once would bend the wave a hundred times as sharply; a ramp adds a little to it.
        float steady = SoundMeasure.SecondDifferences([.. left.Take(jump)]).Skip(1000).Max();
        foreach (var side in new[] { left, right })
        {
            float across = SoundMeasure.SecondDifferences([.. side]).Skip(jump - 10).Take(Rate / 20).Max();
            Assert.True(across <= steady * 1.3f, $"the jump bends the wave by {across:0.0000} against {steady:0.0000} when steady");
        }

        Assert.True(SoundMeasure.Rms([.. right.TakeLast(4000)]) > 5f * SoundMeasure.Rms([.. left.TakeLast(4000)]), "the sound did not move over to the right");
    }

    [Fact]
    public void WhenVoicesRunShortTheFarthestAreDroppedAndComeBackWhenNear()
    {
        int count = Mixer.MaxVoices + 6;
        // A row of machines going away along the left, 15 m to 160 m off.
        var places = Enumerable.Range(0, count).Select(i => new Vector3(-5f, 0f, -15f - (5f * i))).ToArray();
        var (host, _, sources) = Site(places);
        using var rec = new StereoRecorder(host);
        rec.Seconds(0.5f);

        var mixer = rec.Player.Mixer;
        Assert.Equal(Mixer.MaxVoices, mixer.ActiveVoices);
        Assert.All(sources.Take(Mixer.MaxVoices), s => Assert.True(mixer.IsPlaying(s)));
        Assert.All(sources.Skip(Mixer.MaxVoices), s => Assert.False(mixer.IsPlaying(s)));

        // The row turns round: the far end is now the near end.
        for (int i = 0; i < count; i++)
        {
            sources[i].Owner.Transform.LocalPosition = places[count - 1 - i];
        }

        rec.Seconds(0.5f);
        Assert.Equal(Mixer.MaxVoices, mixer.ActiveVoices);
        Assert.All(sources.Skip(count - Mixer.MaxVoices), s => Assert.True(mixer.IsPlaying(s), "a machine come near is still not heard"));
        Assert.All(sources.Take(count - Mixer.MaxVoices), s => Assert.False(mixer.IsPlaying(s)));
    }

    [Fact]
    public void AMachineLeftForAnotherIdlesOnWhereItStands()
    {
        using var bed = new FrontEndBed();
        bed.Host.Scenes.Register(SandboxScene.Name, -1, SandboxScene.Build);
        bed.Start(SandboxScene.Name);
        using var rec = new StereoRecorder(bed.Host);
        rec.Seconds(0.5f);
        var first = Vehicle.CurrentOf(bed.Scene)!;
        // A short drive: the machine has worked, so it keeps running when left.
        bed.Host.Input.SetKey(Key.W, true);
        rec.Seconds(1f);
        bed.Host.Input.SetKey(Key.W, false);
        bed.Host.Input.SetKey(Key.Tab, true);
        rec.Seconds(0.1f);
        bed.Host.Input.SetKey(Key.Tab, false);
        rec.Seconds(2f);
        var second = Vehicle.CurrentOf(bed.Scene)!;
        Assert.NotSame(first, second);

        var hums = bed.Scene.FindComponents<EngineHum>().ToDictionary(h => h.Machine!);
        Assert.NotNull(hums[first].Heard);
        Assert.NotNull(hums[second].Heard);
        Assert.Equal(first.Sound.Engine.IdleRpm, hums[first].Rpm, first.Sound.Engine.IdleRpm * 0.03f);
        Assert.All(new[] { first, second }, m => Assert.True(rec.Player.Mixer.IsPlaying(hums[m].Owner.Get<AudioSource>()!), $"the {m.Owner.Name}'s diesel is not heard"));
        // Machines that never worked stand with their engines off.
        Assert.All(hums.Where(h => h.Key != first && h.Key != second), h => Assert.Null(h.Value.Heard));
    }
}
