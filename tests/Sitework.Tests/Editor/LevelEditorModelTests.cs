/*
 * Tests LevelEditorModel together with the templates, the catalogue and the level file's writer
 * and parser. Most tests start from a YardParking template, make edits through the model, then
 * read model.Level, the result of Check or the files that Save wrote. Items are addressed by kind
 * and index, and a bay's index is that of the objective it belongs to. xUnit creates a new
 * instance of the class for each test, so each one works in its own temporary folder, which
 * Dispose removes.
 */
using System.Numerics;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Editor;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Tests.Editor;

/// <summary>
/// The level editor's model without any scene: edits, undo and redo, the file's checks on the level
/// being edited and where they point, saving and opening again.
/// </summary>
public sealed class LevelEditorModelTests : IDisposable
{
    /// <summary>
    /// Unique to each test, so a test can count the files in it or claim a name without meeting
    /// another test's files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("sitework-editor-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void EveryCampaignFileWrittenOutReadsBackAsTheSameLevel()
    {
        foreach (var entry in LevelCatalog.Load(LevelCatalog.ShippedFolder).Entries)
        {
            var level = entry.Definition!;
            string written = LevelFileWriter.Write(level);
            var (again, error) = LevelFile.Parse(written, level.File, level.Id);
            Assert.True(error is null, $"{level.File}: {error?.Message}");
            Assert.Equal(written, LevelFileWriter.Write(again!));
            // Pieces and objectives are compared here by count only; their contents are covered by
            // the equal texts above.
            Assert.Equal(
                (level.Kind, level.Name, level.Title, level.Start, level.Minutes, level.Seconds, level.Timed, level.Pieces.Count, level.Objectives.Count, level.Parameters),
                (again!.Kind, again.Name, again.Title, again.Start, again.Minutes, again.Seconds, again.Timed, again.Pieces.Count, again.Objectives.Count, again.Parameters));
        }
    }

    [Fact]
    public void ANewLevelOfEveryKindPassesTheFileChecks()
    {
        foreach (var kind in LevelTemplates.Kinds)
        {
            var model = new LevelEditorModel(LevelTemplates.For(kind));
            Assert.True(model.Check().Ok, $"{kind}: {model.Check().Text}");
        }
    }

    [Fact]
    public void AddMoveTurnDeleteUndoRedoSaveAndOpenRoundTrip()
    {
        var model = new LevelEditorModel(LevelTemplates.For(LevelKind.YardParking));
        Assert.False(model.CanUndo);

        var bay = model.AddBay(new Vector2(10, -10))!.Value;
        // The template comes with one bay at index 0, so the added one is number 1 and its pose is
        // read from Objectives[1].
        Assert.Equal(EditorItem.Bay(1), bay);
        Assert.True(model.Move(bay, new Vector2(12, -14)));
        Assert.True(model.Rotate(bay, 90));
        var trench = model.AddPiece(new TrenchPiece(new GroundPose(-5, 10), 6, 12));
        var via = model.AddVia(1, new Vector2(4, 2))!.Value;
        Assert.Equal(new GroundPose(12, -14, 90), model.Level.Objectives[1].Bay);
        Assert.Single(model.Level.Pieces);

        Assert.True(model.Delete(trench));
        Assert.Empty(model.Level.Pieces);
        Assert.Null(model.Selected);
        // The start cannot be deleted. The refusal leaves no undo step, as the next check still
        // finds the trench's deletion on top.
        Assert.False(model.Delete(EditorItem.Start));

        // Undo walks back through the edits in turn, redo forward again.
        Assert.Equal("Delete Trench", model.UndoName);
        Assert.True(model.Undo());
        Assert.Single(model.Level.Pieces);
        // The first undo brought the trench back; this one takes out the via point, which was
        // added just before the deletion.
        Assert.True(model.Undo());
        Assert.Empty(model.Level.Objectives[1].Route);
        Assert.True(model.Redo());
        Assert.Equal(new Vector2(4, 2), model.Level.Objectives[1].Route[0]);
        // The second redo repeats the trench's deletion, the last edit made, so a third has
        // nothing left to do.
        Assert.True(model.Redo());
        Assert.False(model.Redo());
        Assert.True(model.Move(via, new Vector2(5, 3)));
        Assert.False(model.CanRedo);

        var (saved, message) = model.Save(folder, "Round the trench!", campaignFiles: []);
        Assert.True(saved, message);
        Assert.False(model.Unsaved);
        // The file name comes from the given name: lower case, hyphens for spaces and no
        // exclamation mark.
        string path = Path.Combine(folder, "round-the-trench.json");
        Assert.Equal(path, model.File);

        var (opened, error) = LevelEditorModel.Open(path);
        Assert.Null(error);
        // The levels are compared as written text, which covers everything the file holds without
        // relying on how the lists inside compare.
        Assert.Equal(LevelFileWriter.Write(model.Level), LevelFileWriter.Write(opened!.Level));
        Assert.Equal(new Vector2(5, 3), opened.Level.Objectives[1].Route[0]);
        Assert.True(opened.Level.Id.IsCustom);

        model.Undo();
        // Undoing past the save makes the level differ from its file, so it counts as unsaved
        // again.
        Assert.True(model.Unsaved);
    }

    [Fact]
    public void TheStepsOfOneDragAreUndoneAsOne()
    {
        var model = new LevelEditorModel(LevelTemplates.For(LevelKind.YardParking));
        var bay = EditorItem.Bay(0);
        for (int x = 1; x <= 10; x++)
        {
            // Moves that share a merge key join into one undo step, so these ten leave a single
            // step that ends at x = 10.
            model.Move(bay, new Vector2(x, 10), merge: "drag");
        }

        // Seal closes that step. Without it the next move, which has the same key, would join the
        // drag and the first undo would go straight back to x = 0.
        model.Seal();
        model.Move(bay, new Vector2(20, 10), merge: "drag");
        Assert.Equal(new GroundPose(20, 10), model.Level.Objectives[0].Bay);
        model.Undo();
        Assert.Equal(new GroundPose(10, 10), model.Level.Objectives[0].Bay);
        model.Undo();
        Assert.Equal(new GroundPose(0, 10), model.Level.Objectives[0].Bay);
        Assert.False(model.CanUndo);
    }

    [Fact]
    public void ARowOfConesMovesWithBothEndsAndTurnsAboutItsMiddle()
    {
        var model = new LevelEditorModel(LevelTemplates.For(LevelKind.YardParking));
        var cones = model.AddPiece(new ConeRowPiece(-4, 0, 4, 0, 5));
        // The middle of the row is at (0, 0), so this puts its ends at (-4, 10) and (4, 10). The
        // quarter turn about (0, 10) then takes them to (0, 14) and (0, 6).
        model.Move(cones, new Vector2(0, 10));
        model.Rotate(cones, 90);
        var row = (ConeRowPiece)model.Level.Pieces[0];
        // It ran east; a quarter turn to the left and it runs north.
        Assert.Equal((0f, 14f, 0f, 6f), (row.FromX, row.FromZ, row.ToX, row.ToZ));
        // The yaw stays 0 after the turn, because a row keeps its direction in its two end points.
        Assert.Equal(new GroundPose(0, 10, 0), EditorItem.PieceCentre(row));
    }

    /// <summary>
    /// The first string selects the edit in the test's switch. The last number counts from 0, so
    /// objective 2 is marked as 1, and null means that nothing is marked.
    /// </summary>
    public static TheoryData<string, string, string?, int?> Faults => new()
    {
        // what the edit does, the field the check names, the item marked, the objective marked
        { "trench too narrow", "pieces[0].width", "Piece 0", null },
        { "seconds below ten", "time.seconds", null, null },
        { "no text for objective 2", "objectives[1].instruction", null, 1 },
        { "the last bay deleted", "objectives", null, null },
        { "band upside down", "rewards[0]", null, null },
        { "block colour", "pieces[0].color", "Piece 0", null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void TheFileChecksRunOnEveryEditAndMarkWhatIsWrong(string edit, string field, string? item, int? objective)
    {
        var model = new LevelEditorModel(LevelTemplates.For(LevelKind.YardParking));
        // The second bay gives the edits an Objectives[1] to spoil, and the check after it makes
        // sure that any later error comes from the edit.
        model.AddBay(new Vector2(10, 0));
        Assert.True(model.Check().Ok);
        switch (edit)
        {
            case "trench too narrow":
                model.AddPiece(new TrenchPiece(new GroundPose(0, 0), 0.1f, 12));
                break;
            case "seconds below ten":
                model.Change("time", l => l with { Seconds = 5 });
                break;
            case "no text for objective 2":
                // Two spaces, not an empty string: text that is only blanks counts as missing.
                model.SetObjective(1, model.Level.Objectives[1] with { Instruction = "  " });
                break;
            case "the last bay deleted":
                // The higher index goes first, so that index 0 still names the remaining bay.
                model.Delete(EditorItem.Bay(1));
                model.Delete(EditorItem.Bay(0));
                break;
            case "band upside down":
                model.Change("band", l => l with { Rewards = [new RewardBand(50, 10, 5)] });
                break;
            case "block colour":
                // One above 0xFFFFFF, the largest value that 24 bits of colour can hold.
                model.AddPiece(new BlockPiece("Wall", new GroundPose(0, 0), 4, 2, 1, 0x1000000));
                break;
        }

        var check = model.Check();
        Assert.False(check.Ok);
        Assert.Equal(field, check.Error!.Field);
        Assert.Equal(item, check.Item is { } marked ? $"{marked.Kind} {marked.Index}" : null);
        Assert.Equal(objective, check.Objective);
        // A level that fails its checks is refused before anything reaches the disk, so the folder
        // stays empty.
        Assert.False(model.Save(folder, "broken", campaignFiles: []).Saved);
        Assert.Empty(Directory.GetFiles(folder));

        // Undo mends it.
        model.Undo();
        // This edit took two steps. Undoing only the second brings back one bay, which is enough
        // for the check to pass.
        if (edit == "the last bay deleted")
        {
            Assert.True(model.Check().Ok);
        }
    }

    [Fact]
    public void SavingNeverWritesOverACampaignFileOrAnotherLevelsFile()
    {
        var campaign = Path.Combine(folder, "01.json");
        File.WriteAllText(campaign, "campaign");
        var model = new LevelEditorModel(LevelTemplates.For(LevelKind.YardParking));

        // The name "01" leads to 01.json, which is in the list of campaign files, so the save is
        // refused and the text on disk must be unchanged.
        var (saved, message) = model.Save(folder, "01", campaignFiles: [campaign]);
        Assert.False(saved);
        Assert.Contains("campaign level's file", message, StringComparison.Ordinal);
        Assert.Equal("campaign", File.ReadAllText(campaign));

        File.WriteAllText(Path.Combine(folder, "theirs.json"), "theirs");
        // This file is not in the campaign list; it is refused because it exists and the model has
        // neither opened nor saved it.
        Assert.False(model.Save(folder, "Theirs", campaignFiles: [campaign]).Saved);
        Assert.Equal("theirs", File.ReadAllText(Path.Combine(folder, "theirs.json")));

        // Its own file it writes over: save, edit, save again.
        Assert.True(model.Save(folder, "mine", campaignFiles: [campaign]).Saved);
        model.Move(EditorItem.Start, new Vector2(3, 30));
        // The first save made mine.json the model's own file, so writing over it is allowed now.
        Assert.True(model.Save(folder, "mine", campaignFiles: [campaign]).Saved);
        // Matches the exact text, so a change in the writer's spacing or field order breaks this
        // check too.
        Assert.Contains("\"start\": {\"x\": 3, \"z\": 30}", File.ReadAllText(Path.Combine(folder, "mine.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void ACopyOfACampaignLevelIsACustomLevelOfItsOwn()
    {
        var level = LevelCatalog.Load(LevelCatalog.ShippedFolder).Entry(LevelId.FromGlobal(24))!.Definition!;
        // The copy gets a custom id, a marked title and no tutorial, yet must still pass the file
        // checks as it stands.
        var copy = LevelTemplates.CopyOf(level);
        Assert.True(copy.Id.IsCustom);
        Assert.Equal("Breaker wall (copy)", copy.Title);
        Assert.Equal(ControlTutorial.None, copy.Tutorial);
        Assert.True(new LevelEditorModel(copy).Check().Ok);
    }

    [Fact]
    public void ChangingTheRoadsWorkSwapsItsRoadVehicle()
    {
        var model = new LevelEditorModel(LevelTemplates.For(LevelKind.RoadWorks));
        model.SetParameters(model.Level.Own<RoadWorksParameters>() with { Work = RoadWork.Paint, Shape = RoadShape.Winding, Length = 60 });
        // The test never sets the machines: SetParameters brings them in line with the new kind of
        // work.
        Assert.Equal([Machine.PaintTruck], model.Level.Machines);
        Assert.True(model.Check().Ok, model.Check().Text);
    }
}
