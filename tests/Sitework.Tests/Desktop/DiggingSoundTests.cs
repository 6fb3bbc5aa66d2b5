/*
 * Drives a bucket through the soil frame by frame, records the sound the running site makes, and
 * compares loudness and brightness between stretches of that recording. The first test is one
 * continuous story: silence, a slow cut, a fast cut, lifting, tipping and emptying. Each stage
 * starts from the bucket position and the load the previous one left, so the order matters. The
 * second test skips the site and samples the pour and scrape generators directly at chosen pitches
 * and loads.
 */
using System.Numerics;
using Sitework.Game.Earthworks;
using static Sitework.Tests.Earthworks.SoilFixture;

namespace Sitework.Tests.Desktop;

/// <summary>The soil worked by a bucket, heard through the game's own mixer: the scrape of the cut and the pour of the stream.</summary>
public sealed class DiggingSoundTests
{
    /// <summary>
    /// A turn of about -132 degrees around X, well past horizontal, so the held soil can run out.
    /// </summary>
    private static readonly Quaternion MouthDown = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -2.3f);

    [Fact]
    public void ABucketScrapesLouderAndHigherTheFasterItCutsAndItsPourIsADeeperRoarThanTheScrape()
    {
        // Both are assigned inside the callback given to Site, so they can be used only after that
        // call.
        SoilTool bucket = null!;
        DiggingSounds sounds = null!;
        var (host, _, _) = Site(s =>
        {
            bucket = Bucket(s, new Vector3(0, 0.5f, 4));
            bucket.Capacity = 5f;
            sounds = s.Create("digging").Add<DiggingSounds>();
        });
        using var rec = new SoundRecorder(host);
        rec.Seconds(0.5f);
        Assert.False(sounds.Scraping || sounds.Pouring, "the soil sounds with nothing working it");
        // The baseline for silence, taken before the bucket moves; the audibility checks below
        // compare against it.
        float quiet = SoundMeasure.Rms(rec.Last(0.3f));

        // A slow shallow drag, then a fast deep one, each along the mouth through the ground.
        void Drag(float depth, float to, float seconds)
        {
            var from = bucket.Transform.LocalPosition;
            var target = new Vector3(0, depth, to);
            // Sixty steps to the second: 1.5 s gives 90 small moves, with one frame recorded after
            // each.
            int frames = (int)(seconds * 60f);
            for (int f = 1; f <= frames; f++)
            {
                bucket.Transform.LocalPosition = Vector3.Lerp(from, target, f / (float)frames);
                rec.Frames(1);
            }
        }

        // Sinks the bucket to depth first, so the last second recorded below comes wholly from the
        // level drag: 1.5 m in 1.5 s, against 4.5 m in the same time for the fast one.
        Drag(-0.1f, 3.9f, 0.2f);
        Drag(-0.1f, 2.4f, 1.5f);
        Assert.True(sounds.Scraping, "a bucket dragged through the ground is silent");
        var slow = rec.Last(1f);
        // Copied now because the voice's pitch is read live and will have changed after the fast
        // drag.
        float slowPitch = sounds.ScrapeVoice!.Pitch;
        Drag(-0.3f, 2.2f, 0.2f);
        Drag(-0.3f, -2.3f, 1.5f);
        Assert.True(sounds.Scraping);
        var fast = rec.Last(1f);
        Assert.True(sounds.ScrapeVoice!.Pitch > slowPitch, $"the scrape's pitch does not follow the edge ({slowPitch:0.00} slow, {sounds.ScrapeVoice.Pitch:0.00} fast)");
        Assert.True(SoundMeasure.Rms(fast) > 1.3f * SoundMeasure.Rms(slow), $"a fast deep cut ({SoundMeasure.Rms(fast):0.000}) is no louder than a slow shallow one ({SoundMeasure.Rms(slow):0.000})");
        Assert.True(SoundMeasure.Brightness(fast) > SoundMeasure.Brightness(slow) * 1.1f, $"a fast cut ({SoundMeasure.Brightness(fast):0} Hz) is no higher than a slow one ({SoundMeasure.Brightness(slow):0} Hz)");
        // The 1e-4 floor keeps this meaningful when the baseline is pure silence: the scrape must
        // then still exceed 0.001.
        Assert.True(SoundMeasure.Rms(slow) > 10f * MathF.Max(quiet, 1e-4f), "the scrape is too faint to hear");

        // Lifted clear, it falls silent; tipped over the ground it pours.
        Drag(1.5f, -2.3f, 0.5f);
        rec.Seconds(0.5f);
        Assert.False(sounds.Scraping, "the scrape carries on after the bucket left the ground");
        // The pour needs soil gathered by the two drags, so this fails early if they collected too
        // little.
        Assert.True(bucket.Held > 0.5f, $"the bucket holds only {bucket.Held:0.00} m3");
        bucket.Transform.LocalRotation = MouthDown;
        rec.Seconds(1f);
        Assert.True(sounds.Pouring, "the bucket pours without a sound");
        // Leaves out the first 0.2 s after tipping, while the pour is starting.
        var pouring = rec.Last(0.8f);
        Assert.True(SoundMeasure.Rms(pouring) > 10f * MathF.Max(quiet, 1e-4f), "the pour is too faint to hear");
        Assert.True(SoundMeasure.Brightness(pouring) < SoundMeasure.Brightness(slow) * 0.8f, $"the pour ({SoundMeasure.Brightness(pouring):0} Hz) is no deeper than the scrape ({SoundMeasure.Brightness(slow):0} Hz)");
        Assert.True(rec.Until(() => bucket.Held <= 0f, 5f), "the bucket never emptied");
        // Gives soil already in the air time to land before silence is expected.
        rec.Seconds(1f);
        Assert.False(sounds.Pouring, "the pour goes on after the bucket is empty");
        Assert.True(SoundMeasure.Rms(rec.Last(0.3f)) < 0.2f * SoundMeasure.Rms(pouring), "the site is not quiet again once the pour has landed");
    }

    [Fact]
    public void ABiggerStreamPoursDeeperAndHarderGroundGrindsBrighter()
    {
        float[] Run(Sitework.Desktop.Sound.LiveSound sound, float pitch, float load)
        {
            // One second of samples, with pitch and load held constant throughout.
            var s = new float[Sitework.Desktop.Sound.SoundSynth.SampleRate];
            for (int i = 0; i < s.Length; i++)
            {
                s[i] = sound.Next(pitch, load);
            }

            return s;
        }

        var trickle = Run(new Sitework.Desktop.Sound.SoilPour(), 1.2f, 0.1f);
        var torrent = Run(new Sitework.Desktop.Sound.SoilPour(), 0.75f, 1f);
        Assert.True(SoundMeasure.Brightness(torrent) < SoundMeasure.Brightness(trickle) * 0.85f, $"a torrent ({SoundMeasure.Brightness(torrent):0} Hz) is no deeper than a trickle ({SoundMeasure.Brightness(trickle):0} Hz)");
        // Pitch is the same in both runs, so only the load can account for the difference; a new
        // generator each time carries nothing over.
        var spoil = Run(new Sitework.Desktop.Sound.SoilScrape(), 1f, 0.05f);
        var firm = Run(new Sitework.Desktop.Sound.SoilScrape(), 1f, 1f);
        Assert.True(SoundMeasure.ShareAbove(firm, 1800f) > 1.2f * SoundMeasure.ShareAbove(spoil, 1800f), "firm ground grinds no brighter than spoil");
    }
}
