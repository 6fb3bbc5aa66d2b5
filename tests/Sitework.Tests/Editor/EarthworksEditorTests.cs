/*
 * Drives LevelEditorModel on shipped earthworks levels, which Model opens by name, and reads the
 * outcome through Earth as EarthworksParameters. An edit leaves parameters read earlier as they
 * were, so a test keeps them as its "before" and calls Earth again for the new state. Checks are
 * judged by the field they name and the item they mark, and undo must lead back to a level that
 * passes. The round trip of the whole catalogue needs no model and goes straight through
 * LevelFileWriter and LevelFile.
 */
using System.Numerics;
using Sitework.Game.Scenes.Editor;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Tests.Editor;

/// <summary>
/// The level editor on an earthworks level: the dig area, its pit or pad, its heaps and the truck
/// are picked, dragged and resized, the dig area carrying its marks; the file's checks mark what an
/// edit puts out of place; every shipped earthworks level writes out and reads back unchanged.
/// </summary>
public sealed class EarthworksEditorTests
{
    private static LevelEditorModel Model(string name) => LevelEditorModel.Open(Path.Combine(EarthworksLevels.Folder, name + ".json")).Model!;

    /// <summary>
    /// The cast throws if the level is of another kind, so use it only on earthworks levels.
    /// </summary>
    private static EarthworksParameters Earth(LevelEditorModel model) => (EarthworksParameters)model.Level.Parameters;

    [Fact]
    public void EveryShippedEarthworksLevelWrittenOutReadsBackAsTheSameLevel()
    {
        foreach (var entry in EarthworksLevels.Catalog().Entries)
        {
            var level = entry.Definition!;
            string written = LevelFileWriter.Write(level);
            var (again, error) = LevelFile.Parse(written, level.File, level.Id);
            Assert.True(error is null, $"{level.File}: {error?.Message}");
            // Equal text alone would miss a value that the writer leaves out, as both texts would
            // lack it. The comparisons of the parsed values below cover that.
            Assert.Equal(written, LevelFileWriter.Write(again!));
            var (p, q) = (level.Own<EarthworksParameters>(), again!.Own<EarthworksParameters>());
            Assert.Equal((p.Area, p.AreaSize, p.Target, p.Depth, p.Dug, p.Truck, p.Vehicle), (q.Area, q.AreaSize, q.Target, q.Depth, q.Dug, q.Truck, q.Vehicle));
            // Compared apart from the tuple so that xUnit goes through the heaps one by one;
            // inside the tuple the list's own Equals would decide.
            Assert.Equal(p.Heaps, q.Heaps);
        }
    }

    [Fact]
    public void TheDigAreaCarriesItsMarksAndEachMarkMovesAlone()
    {
        var model = Model("backfill-the-trench");
        var before = Earth(model);
        // Heap and pit lie inside the dig area, so these picks also show that a mark wins over the
        // area beneath it. The third point, 6 m off in both directions, has no mark on it.
        Assert.Equal(EditorItem.Heap(1), EditorPicking.ItemAt(model.Level, new Vector2(before.Heaps[1].X, before.Heaps[1].Z)));
        Assert.Equal(EditorItem.Target, EditorPicking.ItemAt(model.Level, new Vector2(before.Target.X, before.Target.Z)));
        Assert.Equal(EditorItem.DigArea, EditorPicking.ItemAt(model.Level, new Vector2(before.Area.X + 6, before.Area.Z - 6)));

        Assert.True(model.Move(EditorItem.DigArea, new Vector2(before.Area.X + 4, before.Area.Z - 2)));
        var moved = Earth(model);
        // Rounds to two decimals, so that float residue from adding the offset does not fail the
        // comparison.
        static (double, double) Cm(float x, float z) => (Math.Round(x, 2), Math.Round(z, 2));
        Assert.Equal(Cm(before.Target.X + 4, before.Target.Z - 2), Cm(moved.Target.X, moved.Target.Z));
        Assert.Equal(before.Heaps.Select(h => Cm(h.X + 4, h.Z - 2)), moved.Heaps.Select(h => Cm(h.X, h.Z)));
        Assert.True(model.Check().Ok, model.Check().Text);

        // The pit alone, then a heap alone; neither turns.
        Assert.True(model.Move(EditorItem.Target, new Vector2(moved.Target.X - 1, moved.Target.Z)));
        Assert.Equal(moved.Area, Earth(model).Area);
        Assert.False(model.Rotate(EditorItem.Target, 15));
        Assert.True(model.Move(EditorItem.Heap(0), new Vector2(moved.Heaps[0].X, moved.Heaps[0].Z + 1)));
        Assert.Equal(moved.Heaps[1], Earth(model).Heaps[1]);

        // Three moves succeeded and the refused turn left no undo step, so exactly three undos
        // lead back to the opened level.
        model.Undo();
        model.Undo();
        model.Undo();
        Assert.Equal(before, Earth(model));
    }

    /// <summary>
    /// The first string is also the key of the switch in the test. A row without a matching case
    /// would make no edit and fail, because the check would still pass.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // what the edit does, the field the check names, the item marked
        { "pit out of the area", "parameters.target", "Target 0" },
        { "heap out of the area", "parameters.heaps[2]", "Heap 2" },
        { "area shrunk round the pit", "parameters.target", "Target 0" },
        { "pit too shallow", "parameters.depth", "none" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void TheFileChecksMarkTheMarkAnEditPutsOutOfPlace(string edit, string field, string item)
    {
        var model = Model("backfill-the-trench");
        var earth = Earth(model);
        Assert.True(model.Check().Ok, model.Check().Text);
        switch (edit)
        {
            case "pit out of the area":
                // A full AreaSize away from the area's own position, which is beyond its edge.
                model.Move(EditorItem.Target, new Vector2(earth.Area.X + earth.AreaSize, earth.Target.Z));
                break;
            case "heap out of the area":
                model.Move(EditorItem.Heap(2), new Vector2(earth.Heaps[2].X, earth.Area.Z + earth.AreaSize));
                break;
            case "area shrunk round the pit":
                // Shrinks by a metre at a time and stops at the first size the check rejects, so
                // the single undo below is enough to pass again. The limit of 6 ends the loop even
                // if the check never fails.
                while (Earth(model).AreaSize > 6f && model.Check().Ok)
                {
                    model.SetEarth(e => e with { AreaSize = e.AreaSize - 1f }, "Resize the dig area", "area size");
                }

                break;
            case "pit too shallow":
                // The depth itself stays as it is: with the goal changed to DigPit and an
                // excavator as the machine, the same depth is rejected.
                model.Change("goal", l => l with { Objectives = [l.Objectives[0] with { Goal = Sitework.Game.Scenes.Levels.ObjectiveGoal.DigPit }], Machines = [Machine.Excavator] });
                break;
        }

        var check = model.Check();
        Assert.False(check.Ok);
        Assert.Equal(field, check.Error!.Field);
        Assert.Equal(item, check.Item is { } marked ? $"{marked.Kind} {marked.Index}" : "none");
        model.Undo();
        Assert.True(model.Check().Ok, model.Check().Text);
    }

    [Fact]
    public void HeapsAreAddedResizedAndTakenOutAndTheTruckTurns()
    {
        var model = Model("load-the-truck");
        int heaps = Earth(model).Heaps.Count;
        var heap = model.AddHeap(new Vector2(6, 0))!.Value;
        // A new heap goes to the end of the list, so its index is the count from before.
        Assert.Equal(EditorItem.Heap(heaps), heap);
        Assert.Equal(new SoilHeapMark(6, 0, 0.8f), Earth(model).Heaps[^1]);
        Assert.True(model.Check().Ok, model.Check().Text);
        Assert.True(model.Delete(heap));
        Assert.Equal(heaps, Earth(model).Heaps.Count);

        var truck = EditorItem.TruckOf(Earth(model));
        Assert.True(model.Rotate(EditorItem.Truck, 90));
        // The expected yaw goes through the model's own Angle, so that the sum is in the form the
        // model stores.
        Assert.Equal(new GroundPose(truck.X, truck.Z, LevelEditorModel.Angle(truck.Yaw + 90)), Earth(model).Truck);
        Assert.False(model.CanDelete(EditorItem.DigArea));
        // A level without a truck does not contain the truck item, although the item itself can
        // always be named.
        Assert.False(EditorItem.Truck.IsIn(Model("cellar-pit").Level));
    }
}
