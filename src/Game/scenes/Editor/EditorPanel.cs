/*
 * Draws the level editor's controls from scratch and turns clicks and typed text into edits of the
 * workbench's model. Rebuild destroys the last side panel and tool column, picks a page by Tab,
 * and that page calls the row helpers, which place themselves at the shared cursor y and move it
 * down. The handlers hold values read while the page was built, so an edit has to be followed by a
 * Rebuild before the next press counts from the new value; Edited and Field see to that. Desk has
 * to be set and the workbench has to have a model before Rebuild draws anything.
 */
using System.Globalization;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.Editor;

/// <summary>The side panel's pages.</summary>
public enum EditorPanelTab
{
    /// <summary>The level's texts, time and reward bands.</summary>
    Level,

    /// <summary>The objectives in order, their texts, and the kind's own parameters.</summary>
    Goals,

    /// <summary>The thing picked in the view: where it is, its size.</summary>
    Picked,
}

/// <summary>
/// The editor's side panel and tool column: the level's texts, time and reward bands, its
/// objectives and the kind's parameters, the picked thing, and the tools the kind offers. Built
/// again from the model after each edit, so it always shows the level as it stands; its fields
/// and steppers edit the level through the model, as undoable edits.
/// </summary>
public sealed class EditorPanel(SceneObject canvas, LevelWorkbench workbench)
{
    public const float Width = 400f;
    /// <summary>
    /// Distance y moves for a stepper, switch or cycle row; the row itself is drawn 4 shorter,
    /// which leaves the gap to the next one.
    /// </summary>
    private const float Row = 34f;

    /// <summary>
    /// Roots of what the last Rebuild drew. The controls are their children, so destroying these
    /// two clears the whole panel.
    /// </summary>
    private SceneObject? side;
    private SceneObject? tools;
    /// <summary>
    /// Top of the next free row in the side panel. A row helper that draws without moving it on
    /// would be overlapped by the row after it.
    /// </summary>
    private float y;

    /// <summary>
    /// Without a desk Rebuild leaves the panel cleared, which is why the tool column and the delete
    /// button can use Desk without a null check of their own.
    /// </summary>
    public LevelEditorDesk? Desk { get; set; }

    /// <summary>
    /// Setting this does not redraw; the new page appears at the next Rebuild.
    /// </summary>
    public EditorPanelTab Tab { get; set; } = EditorPanelTab.Level;

    /// <summary>
    /// Asked of the workbench at each use, so a Rebuild after the workbench changes its model draws
    /// the new one.
    /// </summary>
    private LevelEditorModel? Model => workbench.Model;

    /// <summary>
    /// Clears first and checks for a model second, so that a closed level does not leave its old
    /// controls on the screen.
    /// </summary>
    public void Rebuild()
    {
        if (side is not null)
        {
            canvas.Scene.Destroy(side);
        }

        if (tools is not null)
        {
            canvas.Scene.Destroy(tools);
        }

        if (Model is not { } model || Desk is null)
        {
            return;
        }

        side = UiKit.Panel(canvas, "SidePanel", UiPlace.At(1, 0, 0, 64, Width, 720 - 64 - 44), UiPalette.Panel.WithAlpha(0.95f), 0).Owner;
        // The caption is also part of the button's name and, in lower case, of its text key:
        // "Objectives" gives "editor.tab.objectives". Changing a caption here therefore needs a
        // matching text.
        var tabs = new[] { (EditorPanelTab.Level, "Level"), (EditorPanelTab.Goals, "Objectives"), (EditorPanelTab.Picked, "Picked") };
        for (int i = 0; i < tabs.Length; i++)
        {
            // Declared inside the loop, so each click handler keeps its own tab.
            var (tab, caption) = tabs[i];
            var button = UiKit.Button(side, "Tab:" + caption, UiPlace.At(0, 0, 10 + (i * 128), 8, 122, 36), Texts.Get("editor.tab." + caption.ToLowerInvariant()), tab == Tab ? ButtonStyle.Primary : ButtonStyle.Secondary, 17);
            button.AddClickListener(() => Show(tab));
        }

        // The tab buttons run from 8 to 44, so the first row starts 12 below them. Without this
        // reset the page would carry on from where the last build ended.
        y = 56;
        switch (Tab)
        {
            case EditorPanelTab.Level:
                LevelPage(model);
                break;
            case EditorPanelTab.Goals:
                GoalsPage(model);
                break;
            default:
                PickedPage(model);
                break;
        }

        ToolColumn(model);
    }

    private void Show(EditorPanelTab tab)
    {
        Tab = tab;
        Rebuild();
    }

    // ----- the level's texts, time and rewards -----

    private void LevelPage(LevelEditorModel model)
    {
        var level = model.Level;
        // The title follows the name as long as the two are equal. Both comparisons read the level
        // before the change: name and title "Yard" both become "Dock", while a title "Big Yard"
        // stays.
        Field("Name", Texts.Get("editor.field.name"), () => model.Level.Name, v => model.Change("Rename the level", l => l with { Name = v, Title = l.Title == l.Name ? v : l.Title }));
        Field("Title", Texts.Get("editor.field.title"), () => model.Level.Title, v => model.Change("Change the title", l => l with { Title = v }));
        Field("Summary", Texts.Get("editor.field.summary"), () => model.Level.Summary, v => model.Change("Change the summary", l => l with { Summary = v }), height: 70);
        // One count of seconds lets the steps cross minute borders: 4 minutes and 60 seconds is
        // 300, and a press on plus asks for 310.
        int total = (level.Minutes * 60) + level.Seconds;
        Stepper("Time", Texts.Get("editor.level_time"), Clock(total), () => SetTime(model, total - 10), () => SetTime(model, total + 10));
        Switch("Countdown", Texts.Get("editor.countdown"), level.Timed, () => model.Change("Switch the countdown", l => l with { Timed = !l.Timed }));
        Heading(Texts.Get("editor.heading.bands"));
        for (int i = 0; i < level.Rewards.Count; i++)
        {
            // The loop variable is shared by all passes, so the handlers need this copy; with i
            // itself they would all name the index after the last band.
            int band = i;
            var r = level.Rewards[i];
            // The caption shows both ends of the band, but the buttons change Max alone. The
            // handlers write back the whole band as it was read for this page.
            Stepper("BandMax" + i, Texts.Format("editor.band", i + 1, r.Min, r.Max), r.Max.ToString(CultureInfo.InvariantCulture), () => SetBand(model, band, r with { Max = r.Max - 1 }), () => SetBand(model, band, r with { Max = r.Max + 1 }));
            // Coins move by 10 and stop at 0: from 5 coins, minus gives 0.
            Stepper("BandCoins" + i, Texts.Get("editor.coins"), r.Coins.ToString(CultureInfo.InvariantCulture), () => SetBand(model, band, r with { Coins = Math.Max(0, r.Coins - 10) }), () => SetBand(model, band, r with { Coins = r.Coins + 10 }));
        }

        // Both buttons work on the end of the list. Removing from an empty list leaves it empty,
        // since the count to keep is held at 0 or more.
        Buttons(("AddBand", Texts.Get("editor.add_band"), () => model.Change("Add a reward band", l => l with { Rewards = [.. l.Rewards, new RewardBand(100, 100, 0)] })),
            ("RemoveBand", Texts.Get("editor.remove_band"), () => model.Change("Remove a reward band", l => l with { Rewards = [.. l.Rewards.Take(Math.Max(0, l.Rewards.Count - 1))] })));
    }

    /// <summary>
    /// Takes a total in seconds, rounds it to tens and holds it between 10 and 3660, the latter
    /// being stored as 60 minutes and 60 seconds.
    /// </summary>
    private static void SetTime(LevelEditorModel model, int seconds)
    {
        // The file keeps minutes and 10 to 60 seconds, so a whole minute is written as the minute before and 60 seconds.
        seconds = Math.Clamp((int)MathF.Round(seconds / 10f) * 10, 10, (60 * 60) + 60);
        // 300 divides evenly, so it becomes 4 minutes and leaves 60 seconds; 310 becomes 5 minutes
        // and leaves 10. The total 60 gives 0 minutes and 60 seconds.
        int minutes = seconds % 60 == 0 ? (seconds / 60) - 1 : seconds / 60;
        model.Change(Texts.Get("editor.undo.time"), l => l with { Minutes = minutes, Seconds = seconds - (minutes * 60) }, merge: "time");
    }

    /// <summary>
    /// Copies the list with one band replaced by its position; an index outside the list changes no
    /// band. The merge key carries the index, so edits of different bands have different keys.
    /// </summary>
    private static void SetBand(LevelEditorModel model, int index, RewardBand band) =>
        model.Change(Texts.Get("editor.undo.band"), l => l with { Rewards = [.. l.Rewards.Select((r, i) => i == index ? band : r)] }, merge: "band " + index.ToString(CultureInfo.InvariantCulture));

    // ----- the objectives and the kind -----

    private void GoalsPage(LevelEditorModel model)
    {
        var level = model.Level;
        // Used as a list index below without a check, so the model's current objective must lie
        // within the list whenever the list is not empty. Pick keeps to that range.
        int index = model.Objective;
        if (level.Objectives.Count > 0)
        {
            var objective = level.Objectives[index];
            var check = model.Check();
            // The heading turns to the stop colour when the level check names this very objective
            // as the one at fault.
            Heading(Texts.Format("editor.objective_heading", index + 1, level.Objectives.Count, LevelFile.Kebab(objective.Goal).Replace('-', ' ').ToUpperInvariant()), check.Objective == index ? UiPalette.Stop : UiPalette.Accent);
            Buttons(("PreviousObjective", Texts.Get("custom.previous"), () => Pick(model, index - 1)), ("NextObjective", Texts.Get("custom.next"), () => Pick(model, index + 1)));
            // The reader looks at the level at the moment it is called, so the index is held to
            // the last objective in case the list has become shorter since the page was built.
            Field("Instruction", Texts.Get("editor.field.instruction"), () => model.Level.Objectives[Math.Min(index, model.Level.Objectives.Count - 1)].Instruction,
                v => model.SetObjective(index, model.Level.Objectives[index] with { Instruction = v }, Texts.Get("editor.undo.instruction")), height: 70);
            if (objective.Bay is not null)
            {
                Note(Texts.Format("editor.note.route", objective.Route.Count));
            }

            if (objective.Messages is { } messages)
            {
                Note(Texts.Format("editor.note.tips", messages.Count));
            }
        }

        switch (level.Kind)
        {
            case LevelKind.YardParking:
                // There is no stored flag for the tips: they are on when the first objective has
                // the Hints goal. The switch asks the model for the opposite of what was found
                // here.
                bool hints = level.Objectives.Count > 0 && level.Objectives[0].Goal == ObjectiveGoal.Hints;
                Switch("Hints", Texts.Get("editor.hints"), hints, () => model.SetHints(!hints));
                Note(Texts.Get("editor.note.bay"));
                break;
            case LevelKind.Demolition or LevelKind.BreakerWall:
                // Here the number of breaks is the number of objectives. No limits are applied on
                // this side; the wanted count goes to SetBreaks as it is.
                int breaks = level.Objectives.Count;
                Stepper("Breaks", Texts.Get("editor.breaks"), breaks.ToString(CultureInfo.InvariantCulture), () => model.SetBreaks(breaks - 1), () => model.SetBreaks(breaks + 1));
                break;
        }

        KindParameters(model);
    }

    /// <summary>
    /// Picks the rows by the type of the parameters, not by the level's kind; a type without a case
    /// adds no rows. Most cases write back a changed copy of the record read here, while the
    /// earthworks rows pass a function that SetEarth applies.
    /// </summary>
    private void KindParameters(LevelEditorModel model)
    {
        var level = model.Level;
        switch (level.Parameters)
        {
            case CraneDeliveryParameters crane:
                Heading(Texts.Get("editor.heading.delivery"));
                // The stage also indexes the list of names, so the limits 0 and 6 have to agree
                // with that list: a seventh step up would need an eighth name.
                Stepper("HouseStage", Texts.Get("editor.house_stage"), Content.HouseStages.Names[crane.HouseStage], () => model.SetParameters(crane with { HouseStage = Math.Max(0, crane.HouseStage - 1) }), () => model.SetParameters(crane with { HouseStage = Math.Min(6, crane.HouseStage + 1) }));
                break;
            case RoadWorksParameters road:
                Heading(Texts.Get("editor.heading.road"));
                Cycle("Work", Texts.Get("editor.work"), LevelFile.Kebab(road.Work), () => model.SetParameters(road with { Work = Next(road.Work) }, Texts.Get("editor.undo.road_work")));
                Cycle("Shape", Texts.Get("editor.shape"), LevelFile.Kebab(road.Shape), () => model.SetParameters(road with { Shape = Next(road.Shape) }, Texts.Get("editor.undo.road_shape")));
                // Runs from 20 to 120 m in steps of 10. Both buttons pass the same merge key, as
                // they change the same value.
                Stepper("Length", Texts.Get("editor.length"), $"{road.Length:0} m", () => model.SetParameters(road with { Length = Math.Max(20, road.Length - 10) }, merge: "length"), () => model.SetParameters(road with { Length = Math.Min(120, road.Length + 10) }, merge: "length"));
                Switch("Verges", Texts.Get("editor.verges"), road.Verges, () => model.SetParameters(road with { Verges = !road.Verges }, Texts.Get("editor.undo.verges")));
                break;
            case DemolitionParameters demolition:
                Heading(Texts.Get("editor.heading.building"));
                Cycle("Building", Texts.Get("editor.building"), LevelFile.Kebab(demolition.Building), () => model.SetParameters(demolition with { Building = Next(demolition.Building) }, Texts.Get("editor.undo.building")));
                Note(Texts.Get("editor.note.building"));
                break;
            case BreakerWallParameters wall:
                Heading(Texts.Get("editor.heading.wall"));
                Stepper("Columns", Texts.Get("editor.columns"), wall.Columns.ToString(CultureInfo.InvariantCulture), () => model.SetParameters(wall with { Columns = Math.Max(4, wall.Columns - 1) }), () => model.SetParameters(wall with { Columns = Math.Min(12, wall.Columns + 1) }));
                break;
            case RocksPushedParameters pushed:
                Heading(Texts.Get("editor.heading.rocks"));
                Stepper("Rocks", Texts.Get("editor.rocks_row"), pushed.Rocks.ToString(CultureInfo.InvariantCulture), () => model.SetParameters(pushed with { Rocks = Math.Max(1, pushed.Rocks - 1) }), () => model.SetParameters(pushed with { Rocks = Math.Min(8, pushed.Rocks + 1) }));
                break;
            case RocksTippedParameters tipped:
                Heading(Texts.Get("editor.heading.rocks"));
                Stepper("Rocks", Texts.Get("editor.rocks_bed"), tipped.Rocks.ToString(CultureInfo.InvariantCulture), () => model.SetParameters(tipped with { Rocks = Math.Max(1, tipped.Rocks - 1) }), () => model.SetParameters(tipped with { Rocks = Math.Min(6, tipped.Rocks + 1) }));
                break;
            case EarthworksParameters earth:
                Heading(Texts.Get("editor.heading.dig_area"));
                // Rounding to hundredths after each step keeps small float errors from adding up
                // over many presses; the limits are applied last, so 1.98 plus 0.05 gives 2.
                static float Step(float v, float by, float min, float max) => Math.Clamp(MathF.Round((v + by) * 100f) / 100f, min, max);
                Stepper("Depth", Texts.Get("editor.depth_pad"), $"{earth.Depth:0.00} m", () => model.SetEarth(e => e with { Depth = Step(e.Depth, -0.05f, 0f, 2f) }, Texts.Get("editor.undo.depth"), "depth"), () => model.SetEarth(e => e with { Depth = Step(e.Depth, 0.05f, 0f, 2f) }, Texts.Get("editor.undo.depth"), "depth"));
                Stepper("Dug", Texts.Get("editor.dug"), $"{earth.Dug:0.0} m", () => model.SetEarth(e => e with { Dug = Step(e.Dug, -0.1f, 0f, 2f) }, Texts.Get("editor.undo.dug"), "dug"), () => model.SetEarth(e => e with { Dug = Step(e.Dug, 0.1f, 0f, 2f) }, Texts.Get("editor.undo.dug"), "dug"));
                // The volume matters to the goal of loading soil, so its row appears when at least
                // one objective has that goal.
                if (model.Level.Objectives.Any(o => o.Goal == ObjectiveGoal.LoadSoil))
                {
                    Stepper("Volume", Texts.Get("editor.volume"), $"{earth.Volume:0.0} m\u00b3", () => model.SetEarth(e => e with { Volume = Step(e.Volume, -0.5f, 0.5f, 9f) }, Texts.Get("editor.undo.volume"), "volume"), () => model.SetEarth(e => e with { Volume = Step(e.Volume, 0.5f, 0.5f, 9f) }, Texts.Get("editor.undo.volume"), "volume"));
                }

                // A null vehicle is a real choice here, shown with its own text, and it takes its
                // turn in the cycle between the last name and the first.
                Cycle("Vehicle", Texts.Get("editor.vehicle"), earth.Vehicle ?? Texts.Get("editor.vehicle.picked"), () => model.SetEarth(e => e with { Vehicle = NextVehicle(e.Vehicle) }, Texts.Get("editor.undo.vehicle")));
                Note(Texts.Get("editor.note.earth"));
                break;
        }
    }

    private void Pick(LevelEditorModel model, int objective)
    {
        // The inner Max keeps the upper limit at 0 for an empty list, because Math.Clamp throws
        // when the upper limit is below the lower. With three objectives, asking for 3 gives 2 and
        // asking for -1 gives 0.
        model.Objective = Math.Clamp(objective, 0, Math.Max(0, model.Level.Objectives.Count - 1));
        Rebuild();
    }

    // ----- the picked thing -----

    private void PickedPage(LevelEditorModel model)
    {
        // A selection can outlive its item, for instance when the piece is removed. PoseIn then
        // gives null and the page shows the note; the list lookups by item.Index further down rely
        // on this check.
        if (model.Selected is not { } item || item.PoseIn(model.Level) is not { } pose)
        {
            Note(Texts.Get("editor.note.nothing"));
            return;
        }

        var level = model.Level;
        // Items compare by kind, index and point together, so a fault on one point of a route does
        // not mark its neighbours.
        bool faulty = model.Check().Item == item;
        Heading(item.Describe(level).ToUpperInvariant(), faulty ? UiPalette.Stop : UiPalette.Accent);
        if (faulty)
        {
            Note(model.Check().Text, UiPalette.Stop);
        }

        // Read once per build: after the grid changes, the steppers keep the old step until the
        // next Rebuild.
        float grid = workbench.Grid;
        Stepper("X", Texts.Get("editor.east"), $"{pose.X:0.##} m", () => model.Move(item, new(pose.X - grid, pose.Z)), () => model.Move(item, new(pose.X + grid, pose.Z)));
        Stepper("Z", Texts.Get("editor.south"), $"{pose.Z:0.##} m", () => model.Move(item, new(pose.X, pose.Z - grid)), () => model.Move(item, new(pose.X, pose.Z + grid)));
        // A route point has a place but no heading, as PoseIn makes its pose from two coordinates,
        // so it gets no row for turning.
        if (item.Kind != ItemKind.Via)
        {
            Stepper("Yaw", Texts.Get("editor.heading"), $"{pose.Yaw:0}\u00b0", () => model.Rotate(item, -LevelEditorDesk.TurnStep), () => model.Rotate(item, LevelEditorDesk.TurnStep));
        }

        if (item.Kind == ItemKind.Piece)
        {
            PieceSizes(model, item.Index, level.Pieces[item.Index]);
        }

        // Called for whatever is picked in an earthworks level; EarthSizes adds rows for the dig
        // area, the target and the heaps, and nothing for the rest.
        if (level.Parameters is EarthworksParameters earth)
        {
            EarthSizes(model, item, earth);
        }

        if (model.CanDelete(item))
        {
            // Goes through the desk instead of straight to the model; Buttons then rebuilds the
            // page, which no longer has the item to show once it is gone.
            Buttons(("Delete", Texts.Get("editor.delete"), () => Desk!.DeletePicked()));
        }
    }

    // The dig area's side, the pit's or pad's width and length, a heap's height: steppers of the grid's step (a heap's by 10 cm).
    private void EarthSizes(LevelEditorModel model, EditorItem item, EarthworksParameters earth)
    {
        // Capped at 1 because the target's sides move by a fifth of it: a grid of 0.5 gives steps
        // of 0.1 m, and a grid of 2 gives 0.2 m, not 0.4.
        float grid = MathF.Min(workbench.Grid, 1f);
        static float Grow(float v, float by, float min, float max) => Math.Clamp(MathF.Round((v + by) * 100f) / 100f, min, max);
        switch (item.Kind)
        {
            case ItemKind.DigArea:
                // The side of the area moves by whole metres between 6 and 40, whatever the grid
                // is.
                Stepper("Side", Texts.Get("editor.area_side"), $"{earth.AreaSize:0.#} m", () => model.SetEarth(e => e with { AreaSize = Grow(e.AreaSize, -1f, 6f, 40f) }, Texts.Get("editor.undo.area"), "area size"), () => model.SetEarth(e => e with { AreaSize = Grow(e.AreaSize, 1f, 6f, 40f) }, Texts.Get("editor.undo.area"), "area size"));
                break;
            case ItemKind.Target:
                Stepper("Width", Texts.Get("editor.target_width"), $"{earth.TargetWidth:0.##} m", () => model.SetEarth(e => e with { TargetWidth = Grow(e.TargetWidth, -grid * 0.2f, 1f, 30f) }, Texts.Format("editor.undo.resize", item.Describe(model.Level)), "target width"), () => model.SetEarth(e => e with { TargetWidth = Grow(e.TargetWidth, grid * 0.2f, 1f, 30f) }, Texts.Format("editor.undo.resize", item.Describe(model.Level)), "target width"));
                Stepper("Length", Texts.Get("editor.target_length"), $"{earth.TargetLength:0.##} m", () => model.SetEarth(e => e with { TargetLength = Grow(e.TargetLength, -grid * 0.2f, 1f, 30f) }, Texts.Format("editor.undo.resize", item.Describe(model.Level)), "target length"), () => model.SetEarth(e => e with { TargetLength = Grow(e.TargetLength, grid * 0.2f, 1f, 30f) }, Texts.Format("editor.undo.resize", item.Describe(model.Level)), "target length"));
                break;
            case ItemKind.Heap when item.Index < earth.Heaps.Count:
                SoilHeapMark Height(SoilHeapMark h, float by) => h with { Height = Grow(h.Height, by, 0.1f, 2.5f) };
                // Makes a new list with one heap changed by position, so the list held by the
                // earlier parameters is left as it was.
                EarthworksParameters WithHeap(EarthworksParameters e, float by) => e with { Heaps = [.. e.Heaps.Select((h, i) => i == item.Index ? Height(h, by) : h)] };
                Stepper("Height", Texts.Get("editor.heap_height"), $"{earth.Heaps[item.Index].Height:0.0} m", () => model.SetEarth(e => WithHeap(e, -0.1f), Texts.Get("editor.undo.heap"), "heap " + item.Index), () => model.SetEarth(e => WithHeap(e, 0.1f), Texts.Get("editor.undo.heap"), "heap " + item.Index));
                break;
        }
    }

    /// <summary>
    /// Steps through the names and then back to null. With three names: null gives the first (-1 +
    /// 1 = 0), the third gives null (3 is past the end). A name not in the list also counts as -1
    /// and leads to the first.
    /// </summary>
    private static string? NextVehicle(string? vehicle)
    {
        var names = EarthworksVehicles.Names;
        int at = vehicle is null ? -1 : names.ToList().IndexOf(vehicle);
        return at + 1 >= names.Count ? null : names[at + 1];
    }

    private void PieceSizes(LevelEditorModel model, int index, LevelPiece piece)
    {
        // The key names the piece and not the measure, so changes to the width, length, count or
        // name of piece 4 all carry "size 4".
        void Set(LevelPiece changed) => model.SetPiece(index, changed, merge: "size " + index.ToString(CultureInfo.InvariantCulture));
        // Keeps one decimal and the range 0.2 to 60. The lower limit shifts the later values: 1.0
        // less 1 gives 0.2, and plus then gives 1.2.
        static float Grow(float v, float by) => Math.Clamp(MathF.Round((v + by) * 10f) / 10f, 0.2f, 60f);
        switch (piece)
        {
            case TrenchPiece t:
                Stepper("Width", Texts.Get("editor.width"), $"{t.Width:0.#} m", () => Set(t with { Width = Grow(t.Width, -1) }), () => Set(t with { Width = Grow(t.Width, 1) }));
                Stepper("Length", Texts.Get("editor.length"), $"{t.Length:0.#} m", () => Set(t with { Length = Grow(t.Length, -1) }), () => Set(t with { Length = Grow(t.Length, 1) }));
                break;
            case ConeRowPiece c:
                // At least one cone stays, so a row is removed by deleting the piece and not by
                // counting down to nothing.
                Stepper("Count", Texts.Get("editor.cones"), c.Count.ToString(CultureInfo.InvariantCulture), () => Set(c with { Count = Math.Max(1, c.Count - 1) }), () => Set(c with { Count = Math.Min(40, c.Count + 1) }));
                break;
            case RockPilePiece r:
                Stepper("Count", Texts.Get("editor.rocks"), r.Count.ToString(CultureInfo.InvariantCulture), () => Set(r with { Count = Math.Max(1, r.Count - 1) }), () => Set(r with { Count = Math.Min(20, r.Count + 1) }));
                break;
            case BlockPiece b:
                Stepper("Width", Texts.Get("editor.width"), $"{b.Width:0.#} m", () => Set(b with { Width = Grow(b.Width, -1) }), () => Set(b with { Width = Grow(b.Width, 1) }));
                Stepper("Depth", Texts.Get("editor.depth"), $"{b.Depth:0.#} m", () => Set(b with { Depth = Grow(b.Depth, -0.5f) }), () => Set(b with { Depth = Grow(b.Depth, 0.5f) }));
                Stepper("Height", Texts.Get("editor.height"), $"{b.Height:0.#} m", () => Set(b with { Height = Grow(b.Height, -0.5f) }), () => Set(b with { Height = Grow(b.Height, 0.5f) }));
                // Reads the name from the block as it was when the page was built; the Rebuild
                // after keeping a new name brings the fresh block in.
                Field("BlockName", Texts.Get("editor.block_name"), () => b.Name, v => Set(b with { Name = v }));
                break;
        }
    }

    // ----- the tools -----

    private void ToolColumn(LevelEditorModel model)
    {
        var list = EditorTools.For(model.Level.Kind);
        // The height follows the number of tools: three give 12 + 132 = 144, and the last button
        // ends at 8 + 88 + 38 = 134.
        tools = UiKit.Panel(canvas, "Tools", UiPlace.At(0, 0, 0, 64, 132, 12 + (list.Count * 44)), UiPalette.Panel.WithAlpha(0.92f), 0).Owner;
        for (int i = 0; i < list.Count; i++)
        {
            var tool = list[i];
            // The highlight is decided while building and this click does not pass through Edited,
            // so the marked tool changes with the next Rebuild.
            UiKit.Button(tools, "Tool:" + tool, UiPlace.At(0, 0, 8, 8 + (i * 44), 116, 38), EditorTools.Caption(tool), tool == Desk!.Tool ? ButtonStyle.Primary : ButtonStyle.Secondary, 16, () => Desk.SetTool(tool));
        }
    }

    // ----- rows -----

    private void Field(string name, string caption, Func<string> read, Action<string> keep, float height = 34)
    {
        // The value is kept before the rebuild, because Rebuild destroys this field and makes a
        // new one that reads the level again.
        EditorTextField.Make(side!, name, UiPlace.At(0, 0, 12, y, Width - 24, 18 + height), caption, read, v =>
        {
            keep(v);
            Rebuild();
        });
        // The field is 18 + height tall, so this leaves a gap of 6: a field of the usual height
        // takes 58, one of 70 takes 94.
        y += 24 + height;
    }

    private void Heading(string text, Rgba? color = null)
    {
        UiKit.Text(side!, "Heading", UiPlace.At(0, 0, 12, y + 4, Width - 24, 22), text, 14, color ?? UiPalette.Accent, TextAlign.Left, bold: true);
        y += 28;
    }

    private void Note(string text, Rgba? color = null)
    {
        // The height is fixed so that y can move on without measuring the text.
        UiKit.Text(side!, "Note", UiPlace.At(0, 0, 12, y, Width - 24, 44), text, 14, color ?? UiPalette.TextMuted, TextAlign.Left);
        y += 48;
    }

    /// <summary>
    /// Shows a value already made into text and knows no limits; the two actions must hold the
    /// value within its range themselves.
    /// </summary>
    private void Stepper(string name, string caption, string value, Action minus, Action plus)
    {
        var row = UiKit.Group(side!, "Row:" + name, UiPlace.At(0, 0, 12, y, Width - 24, Row - 4));
        UiKit.Text(row, "Caption", UiPlace.At(0, 0.5f, 0, 0, 190, 26), caption, 15, UiPalette.Text, TextAlign.Left);
        UiKit.Button(row, name + "-", UiPlace.At(1, 0.5f, -118, 0, 32, 28), "-", ButtonStyle.Secondary, 18, () => Edited(minus));
        UiKit.Text(row, "Value", UiPlace.At(1, 0.5f, -40, 0, 76, 26), value, 15, UiPalette.Coin, TextAlign.Center, bold: true);
        UiKit.Button(row, name + "+", UiPlace.At(1, 0.5f, 0, 0, 32, 28), "+", ButtonStyle.Secondary, 18, () => Edited(plus));
        y += Row;
    }

    /// <summary>
    /// Keeps no state of its own: flip has to write the opposite value to the model, and the
    /// rebuild then draws it.
    /// </summary>
    private void Switch(string name, string caption, bool on, Action flip)
    {
        var row = UiKit.Group(side!, "Row:" + name, UiPlace.At(0, 0, 12, y, Width - 24, Row - 4));
        UiKit.Text(row, "Caption", UiPlace.At(0, 0.5f, 0, 0, 220, 26), caption, 15, UiPalette.Text, TextAlign.Left);
        UiKit.Button(row, name, UiPlace.At(1, 0.5f, 0, 0, 84, 28), Texts.Get(on ? "settings.on" : "settings.off"), on ? ButtonStyle.Go : ButtonStyle.Secondary, 15, () => Edited(flip));
        y += Row;
    }

    /// <summary>
    /// The button goes forward only, so the action has to wrap round from the last choice to the
    /// first, as Next and NextVehicle do.
    /// </summary>
    private void Cycle(string name, string caption, string value, Action next)
    {
        var row = UiKit.Group(side!, "Row:" + name, UiPlace.At(0, 0, 12, y, Width - 24, Row - 4));
        UiKit.Text(row, "Caption", UiPlace.At(0, 0.5f, 0, 0, 160, 26), caption, 15, UiPalette.Text, TextAlign.Left);
        UiKit.Button(row, name, UiPlace.At(1, 0.5f, 0, 0, 190, 28), value, ButtonStyle.Secondary, 15, () => Edited(next));
        y += Row;
    }

    private void Buttons(params (string Name, string Caption, Action Click)[] buttons)
    {
        // Shares the row equally, less 6 for the gap after each button: two buttons are 376 / 2 -
        // 6 = 182 wide and start at 12 and 200.
        float w = ((Width - 24) / buttons.Length) - 6;
        for (int i = 0; i < buttons.Length; i++)
        {
            // Taken out of the array before the handler is made; a handler that used i would look
            // past the end of the array once the loop is over.
            var click = buttons[i].Click;
            UiKit.Button(side!, buttons[i].Name, UiPlace.At(0, 0, 12 + (i * (w + 6)), y, w, 30), buttons[i].Caption, ButtonStyle.Secondary, 15, () => Edited(click));
        }

        y += 38;
    }

    /// <summary>
    /// The order matters: the edit changes the model, then the rebuild makes handlers that start
    /// from the new value. Without the rebuild a second press on plus would write the same value
    /// again.
    /// </summary>
    private void Edited(Action edit)
    {
        edit();
        Rebuild();
    }

    /// <summary>
    /// Gives the following value of an enum and wraps at the end: in an enum of three, index 2
    /// leads to (2 + 1) % 3 = 0. A value that is not defined has index -1 and leads to the first.
    /// </summary>
    private static T Next<T>(T value)
        where T : struct, Enum
    {
        var all = Enum.GetValues<T>();
        return all[(Array.IndexOf(all, value) + 1) % all.Length];
    }

    /// <summary>
    /// Shows whole minutes in the usual way, unlike the stored form: 300 is "5:00" though the level
    /// keeps 4 minutes and 60 seconds, and 65 is "1:05".
    /// </summary>
    private static string Clock(int seconds) => $"{seconds / 60}:{seconds % 60:00}";
}
