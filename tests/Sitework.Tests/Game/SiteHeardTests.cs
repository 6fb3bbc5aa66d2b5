using Sitework.Desktop.Sound;
using Sitework.Engine.Audio;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;

namespace Sitework.Tests.Game;

/// <summary>
/// A level played by the scripted player, heard through the game's own player: the machine the
/// player leaves keeps running where it stands, softer as the camera goes off with the next one.
/// </summary>
public class SiteHeardTests : WholeGameTest
{
    [Fact]
    public void TheLoaderLeftAtTheBayIdlesOnFadingAsTheRollerDrivesOffDownTheRoad()
    {
        // Road level 2: the loader hands over to the road roller, which rolls 50 m of road.
        var (host, pilot) = Start(12);
        using var player = AudioPlayer.ForRendering();
        player.SetVolumes(100, 100, 100);
        var block = new float[SoundSynth.SampleRate / 60];
        Vehicle? loader = null;
        var volumes = new List<(float Apart, float Loader, float Roller)>();
        var game = GameManager.Instance;
        bool won = host.RunUntil(
            () =>
            {
                player.Update(host.Audio);
                player.Render(block);
                var driven = Vehicle.CurrentOf(pilot.Scene);
                loader ??= driven;
                if (driven is not null && driven != loader && game.Objectives > 0)
                {
                    volumes.Add((
                        (driven.Transform.Position - loader!.Transform.Position).Length(),
                        player.Mixer.VolumeOf(EngineSpeaker(pilot, loader)),
                        player.Mixer.VolumeOf(EngineSpeaker(pilot, driven))));
                }

                return game.Objectives == 0;
            },
            60 * 240);

        Assert.True(won, $"the level was not won: {pilot.Failure ?? "no failure"}");
        Assert.NotEmpty(volumes);
        Assert.All(volumes, v => Assert.True(v.Loader > 0f, $"the loader fell silent {v.Apart:0} m from the roller"));
        var near = volumes.First(v => v.Apart > 5f);
        var far = volumes.Last();
        Assert.True(far.Apart > 35f, $"the roller got only {far.Apart:0} m away");
        Assert.True(far.Loader < near.Loader * 0.6f, $"the loader sounds as loud {far.Apart:0} m off ({far.Loader:0.000}) as {near.Apart:0} m off ({near.Loader:0.000})");
        Assert.True(far.Roller > far.Loader * 2f, $"the roller the camera follows ({far.Roller:0.000}) is not the louder against the loader left behind ({far.Loader:0.000})");
    }

    private static AudioSource EngineSpeaker(Sitework.Game.Autoplay.Autopilot pilot, Vehicle machine) =>
        pilot.Scene.FindComponents<EngineHum>().Single(h => h.Machine == machine).Owner.Get<AudioSource>()!;
}
