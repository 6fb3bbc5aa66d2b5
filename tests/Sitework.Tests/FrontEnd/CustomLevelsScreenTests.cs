using System.Globalization;
using Sitework.Engine.Input;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Editor;
using Sitework.Game.Scenes.FrontEnd;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Tests.FrontEnd;

/// <summary>
/// The custom levels screen with more levels than one page holds: the pages turn with the mouse and
/// the keys, the keys start on what the screen is for, and the way back from the vehicle stand
/// leads to the level just picked.
/// </summary>
public sealed class CustomLevelsScreenTests : IDisposable
{
    private const string Yard = """
        {
          "kind": "yard-parking",
          "name": "NAME",
          "title": "NAME",
          "summary": "Park in the bay.",
          "start": {"x": -20, "z": 36},
          "time": {"minutes": 1, "seconds": 30, "countdown": true},
          "rewards": [{"min": 1, "max": 100, "coins": 50}],
          "objectives": [{"goal": "park", "instruction": "Park in the bay ahead.", "bay": {"x": -20, "z": 14}}]
        }
        """;

    private readonly FrontEndBed bed = new();
    private readonly string folder = Directory.CreateTempSubdirectory("sitework-pages-").FullName;

    public CustomLevelsScreenTests()
    {
        var levels = new CustomLevels(folder);
        var editor = new LevelWorkbench(levels);
        bed.Host.Scenes.Register(CustomLevelsScene.Name, -1, scene => CustomLevelsScene.Build(scene, levels, editor));
        bed.Host.Scenes.Register(LevelEditorScene.Name, -1, scene => scene.Create("EditorStandIn"));
    }

    public void Dispose()
    {
        bed.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void FifteenLevelsTakeTwoPagesThatTurnWithTheButtonsTheKeysAndTheWheelAndGoRoundTheEnds()
    {
        // One broken file first: it takes a tile of its own and is never where the keys start.
        File.WriteAllText(Path.Combine(folder, "a-broken.json"), "{ \"kind\": \"submarine\" }");
        WriteYards(14);
        Open();

        Assert.Equal(["Page 1 of 2", "12 tiles", "3 tiles"], [PageNumber, $"{Tiles(1)} tiles", $"{Tiles(2)} tiles"]);
        Assert.True(Page(1).Active);
        Assert.False(Page(2).Active);

        var turns = new (Action Turn, int Page)[]
        {
            (() => bed.Tap("NextPage"), 2),
            (() => bed.Tap("NextPage"), 1),
            (() => bed.Tap("PreviousPage"), 2),
            (() => Press(Key.PageUp), 1),
            (() => Press(Key.PageDown), 2),
            (() => Wheel(-1f), 1),
            (() => Wheel(1f), 2),
        };
        foreach (var (turn, page) in turns)
        {
            turn();
            Assert.Equal($"Page {page} of 2", PageNumber);
            Assert.True(Page(page).Active);
            Assert.False(Page(3 - page).Active);
        }

        // A tile of the second page is pressed like any other.
        bed.Tap(bed.Get<Button>(TileName("yard-13")));
        Assert.True(bed.RunUntilScene(nameof(Sitework.Game.Play.Scenes.PlayerSelection)));
        Assert.Equal(Path.Combine(folder, "yard-13.json"), GameManager.Instance.Level.File);
    }

    [Fact]
    public void TheKeysStartOnTheFirstLevelKeepToItsColumnAndReachThePageButtons()
    {
        File.WriteAllText(Path.Combine(folder, "a-broken.json"), "{ \"kind\": \"submarine\" }");
        WriteYards(14);
        Open();
        var focus = Focus;

        Press(Key.D);
        Assert.Equal(TileName("yard-01"), focus.Focused!.Owner.Name);

        // Down goes to the tile below, not to the small Edit button standing nearer on the way.
        Press(Key.S);
        Assert.Equal(TileName("yard-05"), focus.Focused!.Owner.Name);
        Press(Key.S);
        Press(Key.S);
        Assert.Equal("PreviousPage", focus.Focused!.Owner.Name);

        // Enter on Next turns the page and the keys stay on Next, so Enter turns it again.
        Press(Key.D);
        Assert.Equal("NextPage", focus.Focused!.Owner.Name);
        Press(Key.Enter);
        Assert.Equal("Page 2 of 2", PageNumber);
        Press(Key.Enter);
        Assert.Equal("Page 1 of 2", PageNumber);

        // Turned by its key under a tile with the keys on it, the page takes the keys to its own first level.
        Press(Key.W);
        Assert.Equal(TileName("yard-10"), focus.Focused!.Owner.Name);
        Press(Key.PageDown);
        Assert.Equal(TileName("yard-12"), focus.Focused!.Owner.Name);
    }

    [Fact]
    public void WithNoLevelYetTheKeysStartOnTheLevelEditor()
    {
        Open();

        Assert.Null(bed.Scene.FindByName("Pages"));
        Press(Key.Enter);

        Assert.True(bed.RunUntilScene(LevelEditorScene.Name));
    }

    [Fact]
    public void BackOnTheVehicleStandReturnsToThePickedLevelOnItsPage()
    {
        WriteYards(15);
        Open();
        bed.Tap("NextPage");
        bed.Tap(bed.Get<Button>(TileName("yard-14")));
        Assert.True(bed.RunUntilScene(nameof(Sitework.Game.Play.Scenes.PlayerSelection)));

        bed.Tap("Back");

        Assert.True(bed.RunUntilScene(CustomLevelsScene.Name));
        bed.Frames(2);
        Assert.Equal("Page 2 of 2", PageNumber);
        // The keys are on the level picked: Enter picks it again.
        Assert.Equal(TileName("yard-14"), Focus.Default!.Owner.Name);
        Press(Key.Enter);
        Assert.True(bed.RunUntilScene(nameof(Sitework.Game.Play.Scenes.PlayerSelection)));
        Assert.Equal(Path.Combine(folder, "yard-14.json"), GameManager.Instance.Level.File);

        // A campaign level's stand still goes back to its mode's levels.
        GameManager.Instance.Choose(LevelId.Campaign(PlayMode.Road, 1));
        bed.Tap("Back");
        Assert.True(bed.RunUntilScene(nameof(Sitework.Game.Play.Scenes.LevelSelection)));
    }

    private KeyboardFocus Focus => bed.Object("CustomCanvas").Get<KeyboardFocus>()!;

    private string PageNumber => bed.Get<Label>("PageNumber").Text;

    private void WriteYards(int count)
    {
        for (int i = 1; i <= count; i++)
        {
            string name = "yard-" + i.ToString("00", CultureInfo.InvariantCulture);
            File.WriteAllText(Path.Combine(folder, name + ".json"), Yard.Replace("NAME", name, StringComparison.Ordinal));
        }
    }

    private string TileName(string file) => "Custom:" + LevelId.Custom(Path.Combine(folder, file + ".json"), PlayMode.Construction).Key;

    private void Open()
    {
        bed.Start(CustomLevelsScene.Name);
        bed.Frames(2);
    }

    private Sitework.Engine.Scenes.SceneObject Page(int number) => bed.Object("Page" + number.ToString(CultureInfo.InvariantCulture));

    private int Tiles(int page) => Page(page).Children.Count(c => c.Name.StartsWith("Custom:", StringComparison.Ordinal));

    private void Press(Key key)
    {
        bed.Host.Input.SetKey(key, true);
        bed.Frames();
        bed.Host.Input.SetKey(key, false);
        bed.Frames();
    }

    private void Wheel(float delta)
    {
        bed.Host.Input.ScrollDelta = delta;
        bed.Frames();
        bed.Host.Input.ScrollDelta = 0f;
        bed.Frames();
    }
}
