/*
 * Renders game sounds into sample buffers and checks figures measured on them. Single voices are
 * pulled sample by sample through Run, changes to a playing voice go through a bare Mixer, and
 * whole scenes go through SoundRecorder, which steps a headless host and appends each frame's
 * audio to one recording. In the scene tests a key or lever is set first, frames are recorded
 * next, and SoundMeasure then reads the tail of the recording, so an input has no effect until
 * frames follow it. GameManager is reset around each case so that no state carries over.
 */
using System.Numerics;
using Sitework.Desktop.Sound;
using Sitework.Engine.Audio;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Audio;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Scenes.Vehicles;
using Sitework.Tests.FrontEnd;
using Sitework.Tests.LevelPlay;
using static Sitework.Tests.Physics.PhysicsFixture;

namespace Sitework.Tests.Desktop;

/// <summary>
/// What the site sounds like, rendered through the game's own mixer and measured: each machine's
/// diesel, clicks, hydraulics, hits, the machines' warning sounds, music and the level's end.
/// </summary>
public sealed class SiteSoundTests : IDisposable
{
    private const int Rate = SoundSynth.SampleRate;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every theory row as well
    /// as every fact, and Dispose runs after it.
    /// </summary>
    public SiteSoundTests() => GameManager.ResetForTests();

    public void Dispose() => GameManager.ResetForTests();

    /// <summary>
    /// One theory case per public field of MachineVoices, found by reflection: a new voice is
    /// tested as soon as its field exists. Such a field must be static and hold a MachineSound, or
    /// the lookup in VoiceOf throws.
    /// </summary>
    public static TheoryData<string> Machines => [.. typeof(MachineVoices).GetFields().Select(f => f.Name)];

    private static MachineSound VoiceOf(string machine) => (MachineSound)typeof(MachineVoices).GetField(machine)!.GetValue(null)!;

    /// <summary>
    /// Pulls samples straight from the sound at a fixed pitch and load, past the mixer and its
    /// volume ramps. A sound keeps state between samples, so callers pass a fresh instance to start
    /// from rest.
    /// </summary>
    private static float[] Run(LiveSound sound, float seconds, float pitch, float load)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = sound.Next(pitch, load);
        }

        return s;
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void EachDieselFiresAtItsRpmCarriesOnSmallSpeakersWorksHarderUnderLoadAndItsTurboWhistlesHighUp(string machine)
    {
        // Pitch is relative to idle: 1 runs the engine at IdleRpm, and an engine idling at 800 and
        // rated at 2000 rpm would need 2.5.
        var engine = VoiceOf(machine).Engine;
        float rated = engine.RatedRpm / engine.IdleRpm;
        // The second half of each run: the turbo has had time to spool.
        float[] Tail(float pitch, float load) => Run(new DieselEngine(engine), 2.5f, pitch, load)[(Rate * 3 / 2)..];
        // Three steady states that differ in one thing at a time: idle against idleLoaded shows
        // the load, idleLoaded against top shows the speed. Each is the last second of a 2.5 s
        // run.
        var idle = Tail(1f, 0f);
        var idleLoaded = Tail(1f, 1f);
        var top = Tail(rated, 1f);

        // The tolerance is 3% of the expected rate, so 40 firings a second may measure 38.8 to
        // 41.2. BeatRate only searches 10 to 250 Hz, so a voice firing outside that range cannot
        // pass.
        Assert.Equal(DieselEngine.FiringRate(engine, engine.IdleRpm), SoundMeasure.BeatRate(idle, 10f, 250f), 0.03f * DieselEngine.FiringRate(engine, engine.IdleRpm));
        Assert.Equal(DieselEngine.FiringRate(engine, engine.RatedRpm), SoundMeasure.BeatRate(top, 10f, 250f), 0.03f * DieselEngine.FiringRate(engine, engine.RatedRpm));
        Assert.True(SoundMeasure.ShareAbove(idle, 150f) > 0.3f, $"only {SoundMeasure.ShareAbove(idle, 150f):P0} of the idle lies above 150 Hz");
        Assert.True(SoundMeasure.Rms(idleLoaded) > SoundMeasure.Rms(idle) * 1.25f, "load does not make the engine work any louder");
        Assert.True(SoundMeasure.ShareAbove(idleLoaded, 2000f) > SoundMeasure.ShareAbove(idle, 2000f) * 1.5f, "load does not make the engine knock any harder");
        // Both runs are at full load, so the ratio shows what speed alone adds above 2 kHz. It is
        // asserted only for engines with a turbo.
        float whistle = SoundMeasure.ShareAbove(top, 2000f) / SoundMeasure.ShareAbove(idleLoaded, 2000f);
        if (engine.Turbo)
        {
            Assert.True(whistle > 1.8f, $"the turbo adds only {whistle:0.0}x to the top end at rated rpm");
        }
    }

    [Fact]
    public void TheDrivenEnginesRpmFollowsTheGasWithoutEverClicking()
    {
        Vehicle loader = null!;
        var (host, _) = Yard(s =>
        {
            loader = SelectableVehicles.WheelLoader(s, "loader", new Vector3(0, 0, 30), 0f).Get<Vehicle>()!;
            Vehicle.SetCurrent(s, loader);
            // The engine alone: the beeper starting as it backs up is a sound of its own, not a click.
            s.Create("hum").Add<EngineHum>(h => h.Clip = GameSounds.EngineClip);
        });
        using var rec = new SoundRecorder(host);
        var hum = host.ActiveScene!.FindComponent<EngineHum>()!;
        rec.Seconds(1f);
        // A second without gas must leave the engine within 1 rpm of idle, the baseline for the
        // rise checked below.
        Assert.Equal(loader.Sound.Engine.IdleRpm, hum.Rpm, 1f);

        var changes = new List<int>();
        // The keys cycle through W, S, W, neither: at i = 3 and 7 the S key is set to false and W
        // is released too, so the throttle is also tested on letting go. Each state lasts 0.35 s,
        // or 21 frames.
        for (int i = 0; i < 10; i++)
        {
            host.Input.SetKey(i % 2 == 0 ? Key.W : Key.S, i % 4 != 3);
            host.Input.SetKey(i % 2 == 0 ? Key.S : Key.W, false);
            // Marked after the keys are set but before any frame is recorded, so the mark is the
            // first sample that can carry the change.
            changes.Add(rec.Mark);
            rec.Seconds(0.35f);
            // Only the first press starts from a settled idle, so only there is the rise in rpm a
            // fixed expectation.
            if (i == 0)
            {
                Assert.True(hum.Rpm > loader.Sound.Engine.IdleRpm * 1.3f, $"the gas took the engine only to {hum.Rpm:0} rpm");
            }
        }

        var d2 = SoundMeasure.SecondDifferences([.. rec.Samples]);
        var near = new bool[d2.Length];
        foreach (int at in changes)
        {
            // Each change claims 25 ms before it and 100 ms after it. With changes 350 ms apart,
            // about 225 ms between two windows is left as steady running. The bounds are clamped
            // because a window may reach past either end.
            for (int i = Math.Max(0, at - (Rate / 40)); i < Math.Min(d2.Length, at + (Rate / 10)); i++)
            {
                near[i] = true;
            }
        }

        // A click is a bend of the wave sharper than anything the running engine makes by itself: the
        // sharpest bend near the changes stays within reach of the sharpest of the steady stretches
        // between them (its firing pulses, uneven on purpose, put that near twice their 99.9th
        // percentile). The mixer's own ramps are measured exactly on a pure tone below.
        var steady = d2.Where((_, i) => !near[i] && i > Rate / 2).ToArray();
        // The steady stretches also leave out the first half second, where the sound is still
        // starting, so that its onset cannot raise the limit.
        float atChanges = d2.Where((_, i) => near[i]).Max();
        Assert.True(atChanges <= steady.Max() * 1.25f, $"a throttle change bent the wave by {atChanges:0.0000} against at most {steady.Max():0.0000} (99.9th percentile {SoundMeasure.Percentile(steady, 0.999):0.0000}) elsewhere");
    }

    /// <summary>A tone the mixer steers like an engine: its sharpest bend is known exactly.</summary>
    private sealed class Tone : LiveSound
    {
        /// <summary>
        /// Position in the cycle, from 0 up to 1, not in radians.
        /// </summary>
        private float phase;

        public override float Next(float pitch, float load)
        {
            phase += 220f * pitch / SampleRate;
            // Wrapping drops whole cycles, which the sine does not notice, and keeps the float
            // small enough to stay precise.
            phase -= MathF.Floor(phase);
            return 0.5f * MathF.Sin(MathF.Tau * phase);
        }
    }

    /// <summary>
    /// The names steer the test below: "started" is measured from the voice's first sample, and
    /// "stopped" is the switch's default case, so a new name needs its own case there.
    /// </summary>
    public static TheoryData<string> Changes => ["louder", "quieter", "higher", "lower", "stopped", "started"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeOfAVoiceIsRampedSoTheWaveNeverBendsSharperThanTheToneItself(string change)
    {
        var mixer = new Mixer { MasterVolume = 1f };
        var owner = new object();
        var output = new float[Rate / 2];
        // The voice starts at the far end of the change: "louder" at 0.3 to rise to 1, "lower" at
        // double pitch to fall to 1. The others start at full volume and normal pitch.
        mixer.Play(new Tone(), owner, volume: change == "louder" ? 0.3f : 1f, pitch: change == "lower" ? 2f : 1f, load: 0f, priority: 100);
        if (change == "started")
        {
            mixer.Mix(output);
            Assert.True(MathF.Abs(output[0]) < 0.01f, "a started voice begins at full volume");
        }
        else
        {
            // A tenth of a second is mixed first so that the change meets a voice already
            // sounding, not one still fading in.
            mixer.Mix(output.AsSpan(0, Rate / 10));
            switch (change)
            {
                case "louder" or "quieter":
                    mixer.Adjust(owner, change == "louder" ? 1f : 0.1f, 1f);
                    break;
                case "higher" or "lower":
                    mixer.Adjust(owner, 1f, change == "higher" ? 2f : 1f);
                    break;
                default:
                    mixer.Stop(owner);
                    break;
            }

            mixer.Mix(output);
        }

        // A sine of 0.5 at up to 440 Hz bends by at most 0.5 (2 pi f / rate) squared a sample.
        float fastest = 220f * (change is "higher" or "lower" ? 2f : 1f);
        // The frequency enters squared, so 440 Hz allows four times the bend of 220 Hz. Both pitch
        // changes get the higher limit because each has double pitch at one end of its ramp. The
        // 10% on top leaves room for the ramp itself.
        float tone = 0.5f * MathF.Pow(MathF.Tau * fastest / Rate, 2f);
        Assert.True(SoundMeasure.SecondDifferences(output).Max() <= tone * 1.1f, $"{change}: the wave bent by {SoundMeasure.SecondDifferences(output).Max():0.00000} against the tone's own {tone:0.00000}");
    }

    [Fact]
    public void TwoIdenticalSoundsInOneFramePlayAsOne()
    {
        // Each call builds its own host and recorder, and the copies are all started before the
        // first frame, so they fall into the same one.
        float[] Render(int copies)
        {
            AudioSource speaker = null!;
            var (host, _) = HostFixture.WithScene(s => speaker = s.Create("builder").Add<AudioSource>());
            using var rec = new SoundRecorder(host);
            for (int i = 0; i < copies; i++)
            {
                speaker.PlayOnce(GameSounds.BuildClip);
            }

            rec.Seconds(0.7f);
            return [.. rec.Samples];
        }

        // Compared sample for sample with no tolerance: a second copy that added even a little
        // loudness would fail.
        Assert.Equal(Render(1), Render(2));
    }

    /// <summary>
    /// A control the test moves by hand, so the lever's push and the arm's movement can be set
    /// apart from each other.
    /// </summary>
    private sealed class Lever : IHydraulicControl
    {
        public float Demand { get; set; }

        public float Payload { get; set; }
    }

    [Fact]
    public void TheHydraulicsFollowThePartsSpeedSquealAtTheEndStopAndAreSilentWhenNothingMoves()
    {
        SceneObject arm = null!;
        HydraulicWhine whine = null!;
        var lever = new Lever();
        var (host, _) = HostFixture.WithScene(s =>
        {
            arm = s.Create("arm");
            whine = s.Create("hydraulics").Add<HydraulicWhine>(w =>
            {
                w.Clip = GameSounds.HydraulicClip;
                w.ReliefClip = GameSounds.ReliefValveClip;
                w.Parts.Add(arm);
                w.Controls.Add(lever);
            });
        });
        using var rec = new SoundRecorder(host);
        rec.Seconds(0.5f);
        Assert.Equal(0f, SoundMeasure.Peak(rec.Last(0.5f)));

        // Turns the arm for 60 frames, a step before each one: 0.2 rad/s is about 0.0033 rad a
        // frame. The tone is read from the last half second, once the pump has settled. Demand
        // stays at 1 on return, which the end stop check below relies on.
        float Turn(float radiansPerSecond)
        {
            lever.Demand = 1f;
            for (int i = 0; i < 60; i++)
            {
                arm.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(SpatialMath.Up, radiansPerSecond * SoundRecorder.Frame);
                rec.Frames(1);
            }

            return SoundMeasure.StrongestTone(rec.Last(0.5f), 150f, 420f);
        }

        float slow = Turn(0.2f);
        float fast = Turn(0.6f);
        // StrongestTone searches in 5 Hz steps, so the 15% margin is needed to tell a real rise
        // from one step of the search.
        Assert.True(fast > slow * 1.15f, $"the pump whines at {slow} Hz for a slow turn and {fast} Hz for a fast one");
        Assert.False(whine.Squealing);

        // Held against the stop: the part stands, the lever still pushes.
        rec.Seconds(0.6f);
        Assert.True(whine.Squealing, "the relief valve did not open at the end stop");
        var stop = rec.Last(0.3f);
        Assert.True(SoundMeasure.ShareAbove(stop, 1500f) > 0.3f, $"the end stop sounds no higher than the pump ({SoundMeasure.ShareAbove(stop, 1500f):P0} above 1.5 kHz)");

        // The sounds get 0.3 s to die away before the last 0.2 s is measured, which must be
        // exactly zero.
        lever.Demand = 0f;
        rec.Seconds(0.5f);
        Assert.False(whine.Whining || whine.Squealing);
        Assert.Equal(0f, SoundMeasure.Peak(rec.Last(0.2f)));
    }

    [Fact]
    public void HitsNeverRepeatTheirPitchAndEachMaterialSoundsItsOwn()
    {
        var voicing = new HitVoicing();
        // Runs of equal strength are the hard case, since strength alone would give them the same
        // pitch. The 14 values go round a little over four times in 60 hits.
        float[] strengths = [0.5f, 0.5f, 0.5f, 1f, 1f, 0.1f, 0.5f, 0.5f, 0.9f, 0.9f, 0.9f, 0.9f, 0.2f, 0.2f];
        var pitches = Enumerable.Range(0, 60).Select(i => voicing.PitchFor(strengths[i % strengths.Length])).ToArray();
        // Only neighbouring hits are compared; a pitch may come back later. The factor 0.99 allows
        // for float rounding.
        Assert.All(pitches.Zip(pitches.Skip(1)), p => Assert.True(MathF.Abs(p.Second - p.First) >= HitVoicing.LeastStep * p.First * 0.99f, $"{p.First} then {p.Second}"));
        // Two new voicings, so that neither pitch is shifted by a hit before it.
        Assert.True(new HitVoicing().PitchFor(1f) < new HitVoicing().PitchFor(0.1f), "a hard blow should sound deeper than a tap");

        var hits = GameSounds.Materials.All.ToDictionary(m => m, m => SoundSynth.Make(GameSounds.Hit, m));
        var brightness = hits.ToDictionary(h => h.Key, h => SoundMeasure.Brightness(h.Value));
        foreach (var a in GameSounds.Materials.All)
        {
            // The ordinal comparison takes each pair once and never a material with itself: three
            // materials give three pairs.
            foreach (var b in GameSounds.Materials.All.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                float ratio = MathF.Max(brightness[a], brightness[b]) / MathF.Min(brightness[a], brightness[b]);
                Assert.True(ratio > 1.15f, $"{a} and {b} sound alike ({brightness[a]:0} and {brightness[b]:0} Hz)");
            }
        }

        // Steel rings on after the stone materials have died away.
        float Ringing(float[] s) => SoundMeasure.Rms(s.AsSpan(Rate / 5, Rate / 20));
        // Ringing reads 50 ms starting 0.2 s into the hit, so each rendered hit must last at least
        // a quarter of a second or the slice throws.
        Assert.True(GameSounds.Materials.All.Where(m => m != GameSounds.Materials.Steel).All(m => Ringing(hits[GameSounds.Materials.Steel]) > 3f * Ringing(hits[m])));
    }

    [Fact]
    public void TrucksAndLoadersBeepInReverseTrucksHissWhenTheyStopAndTracksClatterOnlyWhileTheyMove()
    {
        Vehicle truck = null!;
        Vehicle excavator = null!;
        var (host, scene) = Yard(s =>
        {
            truck = WorkVehicles.TransportTruck(s, "truck", new Vector3(0, 0, 30), 0f).Get<Vehicle>()!;
            excavator = CraneAndExcavator.Excavator(s, "excavator", new Vector3(20, 0, 30), 0f, VehicleOptions.Drivable with { ControlsEnabled = false }).Get<Vehicle>()!;
            Vehicle.SetCurrent(s, truck);
            MachineSoundRig.Add(s);
        });
        // Each machine carries its own: the truck's beeper and brakes, the excavator's tracks.
        var beeper = scene.FindComponents<ReverseBeeper>().Single(b => b.Machine == truck);
        var brakes = scene.FindComponents<AirBrakeHiss>().Single(b => b.Machine == truck);
        var tracks = scene.FindComponents<TrackClatter>().Single(t => t.Machine == excavator);
        using var rec = new SoundRecorder(host);

        host.Input.SetKey(Key.W, true);
        rec.Seconds(2f);
        Assert.False(beeper.Beeping);
        host.Input.SetKey(Key.W, false);
        host.Input.SetKey(Key.Space, true);
        // Until returns on the first frame below 0.2 m/s, and the 0.3 s after it gives the brakes
        // time to respond to the stop.
        Assert.True(rec.Until(() => MathF.Abs(truck.ForwardSpeed) < 0.2f, 5f), "the truck did not stop");
        rec.Seconds(0.3f);
        host.Input.SetKey(Key.Space, false);
        Assert.Equal(1, brakes.Hisses);
        Assert.Contains(GameSounds.AirBrake, host.Audio.PlayedOnce);

        host.Input.SetKey(Key.S, true);
        rec.Seconds(1.5f);
        Assert.True(beeper.Beeping, "the truck backs up without its beeper");
        var reversing = rec.Last(1f);
        // 1400 Hz serves as the reference: engine noise would raise both frequencies, while a
        // beeper tone lifts 1100 Hz alone.
        Assert.True(SoundMeasure.Power(reversing, 1100f) > 20 * SoundMeasure.Power(reversing, 1400f), "no beeper tone is heard");
        host.Input.SetKey(Key.S, false);
        rec.Seconds(1.5f);
        Assert.False(beeper.Beeping);
        Assert.False(tracks.Clattering);

        // Handing over takes three steps: controls off the truck, controls on for the excavator,
        // and the excavator made current. The same W key then moves the tracks while the truck's
        // beeper must stay quiet.
        truck.ControlsEnabled = false;
        excavator.ControlsEnabled = true;
        Vehicle.SetCurrent(scene, excavator);
        rec.Seconds(0.5f);
        Assert.False(tracks.Clattering, $"a tracked machine standing still clatters (its tracks run at {tracks.TrackSpeed:0.00} m/s, {excavator.ForwardSpeed:0.00} forwards)");
        host.Input.SetKey(Key.W, true);
        rec.Seconds(1.5f);
        Assert.True(tracks.Clattering, "the excavator's tracks are silent as it drives");
        Assert.False(beeper.Beeping);
        host.Input.SetKey(Key.W, false);

        // The links' beat follows the track speed.
        Assert.Equal(TrackLinks.LinksPerSecond * 1.5f, SoundMeasure.BeatRate(Run(new TrackLinks(), 2f, 1.5f, 0.5f), 5f, 60f), 2f);
    }

    [Fact]
    public void CoinsClimbATune()
    {
        // Each step must be strictly higher than the one before, so two equal neighbours fail too.
        var pitches = Enumerable.Range(0, CoinCountUp.Steps).Select(CoinCountUp.CoinPitch).ToArray();
        Assert.All(pitches.Zip(pitches.Skip(1)), p => Assert.True(p.Second > p.First, $"{p.First} then {p.Second}"));
    }

    [Fact]
    public void TheMenusPlayMusicThatCarriesOnIntoTheNextMenuAndDipsUnderEffects()
    {
        using var bed = new FrontEndBed();
        bed.Start("MainMenu");
        using var rec = new SoundRecorder(bed.Host);
        rec.Seconds(1f);
        Assert.True(SoundMeasure.Rms(rec.Last(0.8f)) > 0.01f, "the main menu is silent");
        Assert.Equal(1, rec.Player.Mixer.ActiveVoices);

        bed.Host.Scenes.Load(Sitework.Game.Play.Scenes.LevelSelection.ToString());
        rec.Seconds(0.5f);
        Assert.Equal(Sitework.Game.Play.Scenes.LevelSelection.ToString(), bed.SceneName);
        // One music voice, handed over rather than started again from its first bar.
        Assert.Equal(1, rec.Player.Mixer.ActiveVoices);
        // One second of the main menu and half a second of the next make up these 1.5 s, so the
        // change lies inside the stretch measured.
        var d2 = SoundMeasure.SecondDifferences(rec.Last(1.5f));
        Assert.True(d2.Max() < 0.05f, $"the music jumps by {d2.Max()} across the change of menu");

        Assert.True(rec.Player.Mixer.MusicDuck > 0.95f);
        bed.Scene.Create("thud").Add<AudioSource>().PlayOnce(GameSounds.HitClip.WithVariant(GameSounds.Materials.Concrete), 1f);
        // Four frames, about 67 ms, are enough for the dip to show; the two seconds further down
        // let it recover.
        rec.Frames(4);
        Assert.True(rec.Player.Mixer.MusicDuck < 0.8f, $"the music only dipped to {rec.Player.Mixer.MusicDuck:P0} under a hit");
        rec.Seconds(2f);
        Assert.True(rec.Player.Mixer.MusicDuck > 0.95f, "the music did not come back up after the hit");
    }

    [Fact]
    public void FreePlayMakesTheSoundsOfTheMachineAtWork()
    {
        using var bed = new FrontEndBed();
        bed.Host.Scenes.Register(SandboxScene.Name, -1, SandboxScene.Build);
        bed.Start(SandboxScene.Name);
        using var rec = new SoundRecorder(bed.Host);
        rec.Seconds(1f);
        Assert.True(SoundMeasure.Rms(rec.Last(0.5f)) > 0.01f, "free play is silent");
        var driven = Vehicle.CurrentOf(bed.Scene)!;
        var hum = bed.Scene.FindComponents<EngineHum>().Single(h => h.Machine == driven);
        // Heard must be set before the gas test, which reads the idle rpm from it.
        Assert.NotNull(hum.Heard);

        bed.Host.Input.SetKey(Key.W, true);
        rec.Seconds(1.5f);
        // Releasing the key records no frame, so the Rpm read next is still that of full gas.
        bed.Host.Input.SetKey(Key.W, false);
        Assert.True(hum.Rpm > hum.Heard!.Sound.Engine.IdleRpm * 1.3f, $"the engine stayed at {hum.Rpm:0} rpm on full gas");
    }

    [Fact]
    public void UnderTheResultPanelOnlyTheResultIsHeard()
    {
        using var f = new LevelPlayFixture();
        f.Start(0, 1);
        using var rec = new SoundRecorder(f.Host);
        f.Host.Input.SetKey(Key.W, true);
        rec.Seconds(1f);
        f.Host.Input.SetKey(Key.W, false);
        // Proves the level was audible first; otherwise the silence checked at the end would mean
        // nothing.
        Assert.True(SoundMeasure.Rms(rec.Last(0.5f)) > 0.01f, "the level is silent while driving");

        f.WinByParking();
        Assert.True(f.Host.Audio.WorldHushed);
        Assert.True(rec.Until(() => f.Shown(f.Ui.LevelComplete), 5f), "the result panel never showed");
        // The wait is tied to CoinCountUp.Duration, so a longer count-up lengthens it as well.
        rec.Seconds(CoinCountUp.Duration + 1.5f);
        // The jingle and the coins are over and nothing of the machine or the site is left.
        Assert.Equal(0, rec.Player.Mixer.ActiveVoices);
        Assert.Equal(0f, SoundMeasure.Peak(rec.Last(0.5f)));
    }
}
