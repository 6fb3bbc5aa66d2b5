/*
 * Damages copies of the shipped level files and checks which error comes back and which levels
 * stay usable. The single-field cases edit the JSON in memory through Change and hand the text
 * straight to LevelFile.Parse. The folder cases copy the shipped files to a temporary folder,
 * damage some of them and load that folder, either directly or through the level selection screen.
 * Dispose points the catalog back at the shipped levels before the folder goes.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Levels;
using Sitework.Tests.FrontEnd;
using Sitework.Tests.Game;

namespace Sitework.Tests.LevelPlay;

/// <summary>Level files that cannot be used: one clear error naming the file and the field, and only that level is unavailable.</summary>
public sealed class BrokenLevelFileTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so each one damages a folder of its
    /// own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("sitework-levels-").FullName;

    public void Dispose()
    {
        // The catalog's folder is static and outlives the test. It is put back first, so that it
        // does not keep pointing at a folder that has been deleted.
        LevelCatalog.UseShipped();
        Directory.Delete(folder, recursive: true);
    }

    private static string ShippedText(int level) => File.ReadAllText(Path.Combine(LevelCatalog.ShippedFolder, LevelFile.NameOf(level)));

    /// <summary>
    /// The named field is not always the changed one. Changing rewards[0].min to 50 is reported on
    /// rewards[0] as a whole, and a work that needs another vehicle is reported on machines.
    /// </summary>
    [Theory]
    // level, field to change ("=" and a JSON value, or nothing to remove it), the field the error names
    [InlineData(1, "kind=\"submarine\"", "kind")]
    [InlineData(1, "kind", "kind")]
    [InlineData(1, "time", "time")]
    [InlineData(1, "time.seconds=5", "time.seconds")]
    [InlineData(1, "time.minutes=61", "time.minutes")]
    [InlineData(1, "time.seconds=\"ten\"", "time.seconds")]
    [InlineData(1, "start.x=500", "start.x")]
    [InlineData(1, "summary=\" \"", "summary")]
    [InlineData(1, "rewards[0].min=50", "rewards[0]")]
    [InlineData(1, "rewards[1].coins=-5", "rewards[1].coins")]
    [InlineData(1, "objectives=[]", "objectives")]
    [InlineData(1, "objectives[0].bay", "objectives[0].bay")]
    [InlineData(1, "objectives[0].instruction", "objectives[0].instruction")]
    [InlineData(1, "objectives[0].goal=\"break\"", "objectives")]
    [InlineData(1, "colour=\"red\"", "colour")]
    [InlineData(1, "objectives[0].messages=[\"Hello\"]", "objectives[0].messages")]
    [InlineData(3, "objectives[0].messages=[]", "objectives[0].messages")]
    [InlineData(3, "objectives[0].messages[1]=\"\"", "objectives[0].messages[1]")]
    [InlineData(2, "pieces[0].type=\"lake\"", "pieces[0].type")]
    [InlineData(2, "pieces[1].toZ", "pieces[1].toZ")]
    [InlineData(4, "parameters.houseStage=3", "parameters.houseStage")]
    [InlineData(4, "objectives[1].goal=\"park\"", "objectives")]
    [InlineData(11, "parameters.length", "parameters.length")]
    [InlineData(11, "parameters.work=\"dig\"", "parameters.work")]
    // A road is laid by the vehicle whose work it is: the file must switch that vehicle on.
    [InlineData(11, "parameters.work=\"roll\"", "machines")]
    [InlineData(12, "parameters.work=\"paint\"", "machines")]
    [InlineData(20, "parameters.work=\"pour\"", "machines")]
    [InlineData(24, "tool=\"bucket\"", "tool")]
    [InlineData(24, "machines=[]", "machines")]
    [InlineData(26, "machines=[\"excavator\"]", "machines")]
    [InlineData(4, "machines=[\"crane\", \"crane\", \"transport-truck\"]", "machines")]
    [InlineData(4, "tutorial=\"excavator\"", "tutorial")]
    [InlineData(4, "name", "name")]
    [InlineData(16, "fleet=3", "fleet")]
    [InlineData(17, "parameters.length=500", "parameters.length")]
    [InlineData(21, "parameters.building=\"castle\"", "parameters.building")]
    [InlineData(21, "parameters", "parameters")]
    [InlineData(24, "parameters.columns=40", "parameters.columns")]
    [InlineData(29, "objectives[1].bay", "objectives[1].bay")]
    [InlineData(29, "parameters.rocks=7", "parameters.rocks")]
    public void ABrokenFieldIsNamedInOneClearError(int level, string change, string field)
    {
        var json = JsonNode.Parse(ShippedText(level))!;
        Change(json, change);

        var (definition, error) = LevelFile.Parse(json.ToJsonString(), LevelFile.NameOf(level), level);

        Assert.Null(definition);
        Assert.NotNull(error);
        Assert.Equal((LevelFile.NameOf(level), field), (error.File, error.Field));
        // The whole prefix is fixed, up to the colon and space after the field. Only the reason
        // that follows is left open.
        Assert.StartsWith($"Level file {LevelFile.NameOf(level)}: {field}: ", error.Message);
    }

    /// <summary>
    /// Empty text, a JSON null, an object cut off halfway and an array hold no level object, so the
    /// error names "file" in place of a field. Parse must return that error and not throw.
    /// </summary>
    [Theory]
    [InlineData("", "file")]
    [InlineData("null", "file")]
    [InlineData("{ \"kind\": \"yard-parking\", ", "file")]
    [InlineData("[1, 2, 3]", "file")]
    public void TextThatIsNoLevelAtAllIsAnErrorOfTheFile(string text, string field)
    {
        var (definition, error) = LevelFile.Parse(text, "05.json", 5);

        Assert.Null(definition);
        Assert.Equal(field, error!.Field);
    }

    [Fact]
    public void InAFolderWithBrokenFilesOnlyTheirLevelsAreUnavailableEachReportedOnce()
    {
        CopyShippedLevels();
        File.WriteAllText(Path.Combine(folder, "03.json"), "{ this is not json");
        File.Delete(Path.Combine(folder, "07.json"));
        // One byte over the limit is the smallest size that must be refused. The message asserted
        // below is about the size, so the content does not matter.
        File.WriteAllBytes(Path.Combine(folder, "25.json"), new byte[LevelFile.MaxBytes + 1]);
        // The recorder has to exist before the load, since the errors are logged while the catalog
        // reads the folder.
        using var log = new LogRecorder();

        var catalog = LevelCatalog.Load(folder);

        Assert.Equal([3, 7, 25], catalog.Entries.Where(e => !e.Available).Select(e => e.Number));
        // Three of the thirty levels are broken, which leaves 27. The missing file still has its
        // entry, as an unavailable one.
        Assert.Equal(27, catalog.Entries.Count(e => e.Available));
        var errors = log.Messages(LogLevel.Error);
        // Exactly three messages means one per broken file, so a second report of the same file
        // would fail here.
        Assert.Equal(3, errors.Count());
        Assert.Contains(errors, m => m.StartsWith("Level file 03.json: ", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.StartsWith("Level file 07.json: file: not found", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.StartsWith("Level file 25.json: file: larger than", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLevelSelectionShowsABrokenLevelAsUnavailableWithItsReasonAndTheOthersAsUsual()
    {
        CopyShippedLevels();
        // An empty object is valid JSON without any level field. Level 13 is the third of levels
        // 11 to 20, so it appears as button 3 under Mode2.
        File.WriteAllText(Path.Combine(folder, "13.json"), "{}");
        using var bed = new FrontEndBed();
        // The folder must be set before the scene starts, so that the screen is built from the
        // damaged copies.
        LevelCatalog.Folder = folder;
        // All three counters stand at 10, so no button is disabled for lack of progress and the
        // broken file is the only cause left.
        bed.WriteSave(s => (s.Level, s.Level_Destruction, s.Level_Road) = (10, 10, 10));
        bed.Start("LevelSelection");

        bed.Tap("Mode2");
        bed.Frames(2);

        var playable = Enumerable.Range(1, 10).Select(n => bed.Get<Button>(n.ToString(CultureInfo.InvariantCulture)).Interactable);
        Assert.Equal(Enumerable.Range(1, 10).Select(n => n != 3), playable);
        Assert.True(bed.Object("3", "Unavailable").ActiveSelf);
        Assert.Equal("Level data broken", bed.Get<Label>("3", "Unavailable").Text);
        // The reason takes the padlock's place under the number.
        Assert.False(bed.Object("3", "Lock").ActiveSelf);
        Assert.False(bed.Object("4", "Unavailable").ActiveSelf);

        // The same button in another mode is a level of its own, and fine.
        bed.Tap("Modes");
        bed.Tap("Mode0");
        bed.Frames(2);
        Assert.True(bed.Get<Button>("3").Interactable);
        Assert.False(bed.Object("3", "Unavailable").ActiveSelf);
    }

    /// <summary>
    /// File.Copy does not overwrite, so this must run before a test writes its damaged files into
    /// the folder.
    /// </summary>
    private void CopyShippedLevels()
    {
        foreach (var file in Directory.GetFiles(LevelCatalog.ShippedFolder, "*.json"))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }
    }

    // "a.b[0].c=value" sets a field to a JSON value; "a.b" alone removes it.
    private static void Change(JsonNode root, string change)
    {
        // Only the first "=" splits, so the JSON value may contain others. One part means remove,
        // two mean set.
        var parts = change.Split('=', 2);
        // Each index becomes a step of its own: "objectives[0].messages[1]" turns into
        // "objectives.[0].messages.[1]" and so into the steps objectives, [0], messages and [1].
        var steps = parts[0].Replace("[", ".[").Split('.');
        var node = root;
        // Stops one step short, at the parent, because a JSON node is replaced or removed through
        // the object or array that holds it.
        foreach (var step in steps[..^1])
        {
            node = step.StartsWith('[') ? node[int.Parse(step.Trim('[', ']'), CultureInfo.InvariantCulture)]! : node[step]!;
        }

        string last = steps[^1];
        // The value is parsed as JSON, so a string needs its own quotes in the test data. A parsed
        // JSON null is also a null reference, which is why the branches below look at the number
        // of parts and not at the value.
        var value = parts.Length > 1 ? JsonNode.Parse(parts[1]) : null;
        if (last.StartsWith('['))
        {
            // Replaces an element that is already there; an index past the end throws, as the
            // array does not grow.
            node[int.Parse(last.Trim('[', ']'), CultureInfo.InvariantCulture)] = value;
        }
        else if (parts.Length > 1)
        {
            node[last] = value;
        }
        else
        {
            // Removing a name that is not there does nothing. A misspelt field would leave the
            // level valid, and the test would then fail because a definition came back.
            node.AsObject().Remove(last);
        }
    }
}
