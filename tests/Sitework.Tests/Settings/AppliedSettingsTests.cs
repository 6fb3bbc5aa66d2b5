/*
 * Follows settings through to their effect: volumes into mixed samples, camera preferences into a
 * camera's position in a simulated yard, and text size into laid-out lines. The camera tests set
 * the static CameraPreferences.Current before they build their scene, and Dispose puts the default
 * back. The sound and text tests work on values of their own and need no host.
 */
using System.Numerics;
using Sitework.Desktop.Interface;
using Sitework.Desktop.Sound;
using Sitework.Engine.Audio;
using Sitework.Engine.Input;
using Sitework.Engine.Vehicles;
using Sitework.Game.Audio;
using Sitework.Tests.Physics;

namespace Sitework.Tests.Settings;

/// <summary>What the volume, camera and text-size settings do once applied.</summary>
public sealed class AppliedSettingsTests : IDisposable
{
    /// <summary>
    /// The preferences are static, so a scale or inversion left behind would shift the camera in
    /// later tests.
    /// </summary>
    public void Dispose() => CameraPreferences.Current = CameraPreferences.Default;

    [Fact]
    public void MusicOffSilencesOnlyTheMusicWhileTheEffectsPlayOn()
    {
        var levels = new SoundLevels();
        levels.Set(masterPercent: 100, musicPercent: 0, effectsPercent: 60);
        var mixer = new Mixer { MasterVolume = levels.Master };
        var music = new AudioClip(GameSounds.Music, 1f);
        var click = new AudioClip(GameSounds.Click, 0.1f);

        // Full-scale samples are used so that any music volume above zero would show in the
        // output.
        mixer.Play([1f, 1f], new object(), loop: true, levels.VolumeOf(music, 1f), 1f, 128);
        var output = new float[2];
        mixer.Mix(output);
        Assert.Equal([0f, 0f], output);

        // The music is still looping when the click is mixed in. The click gives 0.5 × 0.6 = 0.3
        // at full master volume, and the silent music adds nothing.
        mixer.Play([0.5f, 0.5f], null, loop: false, levels.VolumeOf(click, 1f), 1f, 128);
        mixer.Mix(output);
        Assert.Equal(0.3f, output[0], 3);
    }

    /// <summary>
    /// The expected values scale a distance of 9: 150 percent gives 13.5 and 60 percent gives 5.4.
    /// </summary>
    [Theory]
    [InlineData(150, 9f * 1.5f)]
    [InlineData(60, 9f * 0.6f)]
    public void TheFollowDistanceMovesTheChaseCameraOutOrIn(int percent, float expectedBehind)
    {
        CameraPreferences.Current = CameraPreferences.Default with { DistanceScale = percent / 100f };
        Vehicle truck = null!;
        FollowCamera cam = null!;
        var (host, _) = PhysicsFixture.Yard(s =>
        {
            truck = TestVehicles.Truck(s, "truck", new Vector3(0, 0.1f, 0));
            cam = s.Create("camera").Add<FollowCamera>(c => c.Target = truck.Owner);
        });
        host.Run(1f);

        // Projecting the offset onto the truck's backward direction leaves out height and sideways
        // drift. With the tolerance of 1, the accepted ranges are 12.5 to 14.5 and 4.4 to 6.4, so
        // an unscaled 9 fails both.
        float behind = Vector3.Dot(cam.Transform.Position - truck.Transform.Position, -truck.Transform.Forward);
        Assert.InRange(behind, expectedBehind - 1f, expectedBehind + 1f);
    }

    [Fact]
    public void InvertOrbitTurnsADragTheOtherWayAndSensitivityScalesIt()
    {
        // Builds a fresh yard for each set of preferences, performs the same drag and returns the
        // camera's angle around the truck in degrees.
        float Yaw(CameraPreferences prefs)
        {
            CameraPreferences.Current = prefs;
            Vehicle truck = null!;
            FollowCamera cam = null!;
            var (host, _) = PhysicsFixture.Yard(s =>
            {
                truck = TestVehicles.Truck(s, "truck", new Vector3(0, 0.1f, 0));
                cam = s.Create("camera").Add<FollowCamera>(c =>
                {
                    c.Target = truck.Owner;
                    c.Follow = 1000f;
                });
            });
            host.Run(0.5f);
            // The pointer is put in place before the button goes down, so the only movement while
            // it is held is the 40 units from 600 to 640. Each change gets its own step so that
            // the host sees them one after another.
            host.Input.MovePointer(new Vector2(600, 360));
            host.Input.SetPointerButton(PointerButton.Primary, true);
            host.Step(1f / 60f);
            host.Input.MovePointer(new Vector2(640, 360));
            host.Step(1f / 60f);
            host.Input.SetPointerButton(PointerButton.Primary, false);
            host.Step(1f / 60f);
            var offset = cam.Transform.Position - truck.Transform.Position;
            // The truck faces negative Z, so a camera straight behind it gives 0 degrees, and
            // opposite drags give angles of opposite sign.
            return MathF.Atan2(offset.X, offset.Z) * 180f / MathF.PI;
        }

        float plain = Yaw(CameraPreferences.Default);
        float inverted = Yaw(CameraPreferences.Default with { InvertOrbit = true });
        float doubled = Yaw(CameraPreferences.Default with { OrbitSpeed = 2f });

        // Without this minimum, a drag that did nothing would pass both comparisons below, since
        // zero negated or doubled is still zero.
        Assert.True(MathF.Abs(plain) > 5f, $"the drag orbits ({plain}°)");
        Assert.Equal(-plain, inverted, 1f);
        Assert.Equal(2f * plain, doubled, 1.5f);
    }

    [Theory]
    // Room to spare: the text grows all the way. A box that just holds the base size: it stays.
    // A long text in a wide box: it grows until its lines no longer fit the height.
    [InlineData("Resume", 300f, 60f, 20f, 30f)]
    [InlineData("Resume", 62f, 30f, 20f, 20f)]
    [InlineData("Move the picked part left and right", 400f, 60f, 20f, 28.2f)]
    public void LargerTextGrowsOnlyAsFarAsItsBoxAllows(string text, float width, float height, float basePx, float expected)
    {
        // Every letter is half as wide as the text is high.
        static TextMeasure At(float px) => s => s.Length * px * 0.5f;

        // The size may range from the base to 1.5 times the base, here 20 to 30. "Resume" has 6
        // letters, so at 20 it is 60 wide and fits in 62, but at 21 it would need 63.
        float size = TextLayout.FitSize(text, width, height, wrap: true, basePx, basePx * 1.5f, At);

        Assert.Equal(expected, size, 0.05f);
        var lines = TextLayout.Lines(text, width, true, At(size));
        // Text left at its base size is exempt from both checks. For the long text, 35 letters at
        // 28.2 need 493.5, more than 400, so it wraps to two lines of 34. Their 68 stays within 60
        // plus the allowance of 8.46.
        Assert.True(size == basePx || lines.Count * MathF.Round(size * 1.2f) <= height + (size * 0.3f));
        Assert.All(lines, l => Assert.True(size == basePx || At(size)(l) <= width));
    }
}
