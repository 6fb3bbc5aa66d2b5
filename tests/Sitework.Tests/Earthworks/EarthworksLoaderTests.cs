/*
 * Checks that each loader can stand in for the dozer in an earthworks level. The test rewrites the
 * vehicle in a shipped level's text, saves it as a custom level in a temporary folder, loads it
 * and lets it run for a second. It then looks at which control panels are active and tips the
 * bucket through the keyboard input.
 */
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Vehicles;
using Sitework.Game.Gameplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Scenes.Vehicles;
using Sitework.Game.Storage;
using Sitework.Tests.Game;

namespace Sitework.Tests.Earthworks;

/// <summary>A loader driven in an earthworks level works its bucket from its panel, as in free play.</summary>
public sealed class EarthworksLoaderTests : WholeGameTest
{
    private readonly string folder = Directory.CreateTempSubdirectory("sitework-earthworks-loader-").FullName;

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The first value is the vehicle's id in the level file, the second the name of its object,
    /// which also begins the name of its panel: "Skid Steer" goes with "Skid Steer Controls".
    /// </summary>
    public static TheoryData<string, string> Loaders => new()
    {
        { "wheel-loader", "Wheel Loader" },
        { "skid-steer", "Skid Steer" },
        { "heavy-loader", "Heavy Loader" },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void ALoaderDrivenInAnEarthworksLevelShowsOnlyItsOwnPanelAndTipsItsBucketFromIt(string vehicle, string name)
    {
        // The slab pad, handed to the loader instead of the dozer.
        string root = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(EarthworksLevelTests.ExampleFile("earthworks-pit.json"))))!;
        string file = Path.Combine(folder, "loader-pad.json");
        // Replace leaves the text unchanged if it doesn't find the dozer, so the loaded level's
        // vehicle is checked below before anything is played.
        string text = File.ReadAllText(Path.Combine(root, "assets", "levels", "earthworks", "level-the-slab-pad.json"))
            .Replace("\"vehicle\": \"bulldozer\"", $"\"vehicle\": \"{vehicle}\"", StringComparison.Ordinal);
        File.WriteAllText(file, text);
        var id = LevelId.Custom(file, PlayMode.Destruction);
        // Loading the file directly first gives the loader's own error message if the edited level
        // is not valid.
        var loaded = LevelFile.Load(file, id);
        Assert.True(loaded.Level is not null, loaded.Error?.Message);
        Assert.Equal(vehicle, loaded.Level.Own<EarthworksParameters>().Vehicle);
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes, new CustomLevels(folder));
        SaveOnFirstUse.Load();
        GameManager.Instance.Choose(id);
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        Assert.Null(scene.StartFailure);
        host.Run(1f, 1f / 60f);

        var driven = Vehicle.CurrentOf(scene);
        Assert.Equal(name, driven?.Owner.Name);
        // Inactive panels are left out here, so a panel that exists but is hidden doesn't count as
        // shown.
        var shown = scene.AllObjects().Where(o => o.Name.EndsWith(" Controls", StringComparison.Ordinal) && o.ActiveInHierarchy).Select(o => o.Name).ToList();
        Assert.Contains(name + " Controls", shown);
        // Only panels named after another selectable vehicle are forbidden; other objects whose
        // name ends in " Controls" may be active.
        Assert.DoesNotContain(shown, n => n != name + " Controls" && SelectableVehicles.All.Any(c => c.Name + " Controls" == n));

        // The bucket is picked from the start: holding the left arrow's key tips it forwards.
        var arms = driven!.Owner.Get<LoaderArms>()!;
        float before = arms.Tilt;
        host.Input.SetKey(Key.Q, true);
        host.Run(0.5f, 1f / 60f);
        host.Input.SetKey(Key.Q, false);
        // Tipping forwards lowers Tilt, and half a second must change it by more than 5 degrees,
        // so a slight sag doesn't pass as an answer to the key.
        Assert.True(arms.Tilt < before - 5f, $"the bucket tilted from {before:0.0} to {arms.Tilt:0.0} degrees");
    }
}
