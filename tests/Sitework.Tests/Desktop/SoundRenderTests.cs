/*
 * Drives a wheel loader through a headless yard and judges the drive by the samples the mixer
 * renders. Recording ties the two together: each frame steps the host, lets the player take up the
 * host's audio, then appends one block, so an index into Samples is also a moment in the drive.
 * The tests set keys between calls to Frames and compare stretches of the recording.
 */
using System.Numerics;
using Sitework.Desktop.Sound;
using Sitework.Engine.Fracture;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Vehicles;
using Sitework.Game.Audio;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Vehicles;
using Sitework.Game.World;
using static Sitework.Tests.Physics.PhysicsFixture;

namespace Sitework.Tests.Desktop;

/// <summary>
/// What a drive sounds like, rendered through the mixer into a buffer: a wheel loader idles, drives
/// off with its engine humming higher as it gathers speed, and rams a wall, which is heard.
/// </summary>
public sealed class SoundRenderTests : IDisposable
{
    /// <summary>
    /// Samples in one sixtieth of a second; it must match the step given to the host, or sound and
    /// simulation drift apart.
    /// </summary>
    private const int PerFrame = SoundSynth.SampleRate / 60;

    public SoundRenderTests() => GameManager.ResetForTests();

    public void Dispose() => GameManager.ResetForTests();

    private sealed class Recording(GameHost host, AudioPlayer player)
    {
        public List<float> Samples { get; } = [];

        public void Frames(int count)
        {
            var block = new float[PerFrame];
            for (int i = 0; i < count; i++)
            {
                host.Step(1f / 60f);
                player.Update(host.Audio);
                player.Render(block);
                Samples.AddRange(block);
            }
        }

        /// <summary>The engine's firing rate over the last <paramref name="seconds"/>: the beat of its pulses.</summary>
        public float FiringRate(float seconds) => SoundMeasure.BeatRate(Samples.Skip(Samples.Count - (int)(seconds * SoundSynth.SampleRate)).ToArray(), 15f, 250f);

        /// <summary>
        /// A start before the recording is moved to 0, and an empty stretch counts as silence
        /// instead of making Max throw.
        /// </summary>
        public float Peak(int from, int count) => Samples.Skip(Math.Max(0, from)).Take(count).Select(MathF.Abs).DefaultIfEmpty(0f).Max();
    }

    [Fact]
    public void TheEngineHumsHigherAtSpeedAndARamIntoTheWallIsHeard()
    {
        Vehicle loader = null!;
        Fracturable wall = null!;
        var (host, scene) = Yard(s =>
        {
            loader = SelectableVehicles.WheelLoader(s, "loader", new Vector3(0, 0, 30), 0f).Get<Vehicle>()!;
            Vehicle.SetCurrent(s, loader);
            s.Create("hum").Add<EngineHum>(h => h.Clip = GameSounds.EngineClip);
            wall = BuildingBuilder.Build(s, "wall", Vector3.Zero, 0f, new BuildingPlan { Columns = 6, Rows = 3, Depth = 1, Hollow = false, Windows = false, ChunkSize = Vector3.One });
            wall.HitRule = ClawHitRule.Instance;
        });
        using var player = AudioPlayer.ForRendering();
        var rec = new Recording(host, player);
        // Stays -1 until a strike. One raised while the host steps is noted before that frame's
        // block is added, so it points at the first sample that can carry the hit.
        int struckAt = -1;
        wall.Struck += _ => struckAt = rec.Samples.Count;

        rec.Frames(60);
        float idle = rec.FiringRate(0.5f);

        host.Input.SetKey(Key.W, true);
        rec.Frames(150);
        float driving = rec.FiringRate(0.5f);
        Assert.True(loader.ForwardSpeed > 5f, $"the loader only reached {loader.ForwardSpeed:0.0} m/s");
        Assert.True(driving > idle * 1.5f, $"the engine went from firing {idle:0} to only {driving:0} times a second");

        // Waits at most 240 frames, four seconds, and stops at the strike.
        for (int i = 0; i < 240 && struckAt < 0; i++)
        {
            rec.Frames(1);
        }

        host.Input.SetKey(Key.W, false);
        // A third of a second, enough to cover the eighth of a second measured after the strike.
        rec.Frames(20);
        Assert.True(struckAt > 0, "the loader never struck the wall");
        float before = rec.Peak(struckAt - (SoundSynth.SampleRate / 2), SoundSynth.SampleRate / 2);
        float after = rec.Peak(struckAt, SoundSynth.SampleRate / 8);
        Assert.True(after > before * 1.8f, $"the ram peaked at {after:0.00} over an engine at {before:0.00}");
    }

    [Fact]
    public void NoVehicleDrivenMeansNoEngineHum()
    {
        // The hum is in the scene but no vehicle is made current, so it has no engine to follow.
        var (host, _) = Yard(s => s.Create("hum").Add<EngineHum>(h => h.Clip = GameSounds.EngineClip));
        using var player = AudioPlayer.ForRendering();
        var rec = new Recording(host, player);

        rec.Frames(30);

        Assert.Equal(0f, rec.Peak(0, rec.Samples.Count));
    }
}
