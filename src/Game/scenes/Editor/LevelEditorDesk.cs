/*
 * Turns keys, pointer and buttons into edits of the level the workbench holds, and finds the thing
 * under a ground point. In a frame the desk first advances a running proof, then refreshes the
 * check line, then reads keys, then the pointer; an open dialog or an edited text field stops it
 * before the last two. A press picks an item through EditorPicking or places a new one, and the
 * drag fields carry that pick through later frames until release. The level, grid step and notice
 * live in the workbench, so they outlast this component.
 */
using System.Globalization;
using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Storage;

namespace Sitework.Game.Scenes.Editor;

/// <summary>
/// The level editor at work: the mouse picks, drags and places things on the snapping grid, the keys
/// move, turn and delete the picked one, undo and redo, change the grid and the view; the buttons
/// save, test-play and prove the level. Everything it does to the level goes through the model.
/// </summary>
public sealed class LevelEditorDesk : Component
{
    /// <summary>Fixed steps of the proof played in one of the editor's frames: ten seconds of play.</summary>
    public const int ProofStepsPerFrame = 600;

    /// <summary>Degrees Q and E turn the picked thing (with Shift: a quarter turn).</summary>
    public const float TurnStep = 15f;

    /// <summary>
    /// This and the next three properties start as null and are used unchecked, so they must be set
    /// before the component starts.
    /// </summary>
    public LevelWorkbench Workbench { get; set; } = null!;

    public EditorView View { get; set; } = null!;

    public EditorPreview Preview { get; set; } = null!;

    public EditorPanel Panel { get; set; } = null!;

    /// <summary>The dialogs of the scene: while one is shown the view and the keys rest.</summary>
    public List<SceneObject> Dialogs { get; } = [];

    /// <summary>
    /// May be null; then ShowCheck returns early and the level is not checked from the frame loop.
    /// </summary>
    public Label? CheckLabel { get; set; }

    public Label? MessageLabel { get; set; }

    /// <summary>
    /// Where this is null, Back leaves at once, even with unsaved edits.
    /// </summary>
    public SceneObject? LeaveDialog { get; set; }

    public SceneObject? Chooser { get; set; }

    public EditorTool Tool { get; set; } = EditorTool.Select;

    /// <summary>The proof under way or the last one, while its report stands.</summary>
    public LevelProof? Proof { get; private set; }

    public string Message { get; private set; } = "";

    /// <summary>
    /// Null while the workbench has no level open. It is read afresh from the workbench instead of
    /// being kept here, so callers test it for null first.
    /// </summary>
    private LevelEditorModel? Model => Workbench.Model;

    /// <summary>
    /// The item held by the primary button, or null. While it is set, turningView stays false, so
    /// one press either moves a thing or moves the view.
    /// </summary>
    private EditorItem? dragging;
    /// <summary>
    /// From the item's centre to the point where it was grabbed. An item at (10, 4) grabbed at (11,
    /// 5) gives (1, 1), so moving the pointer to (13, 5) puts it at (12, 4) instead of jumping its
    /// centre under the pointer.
    /// </summary>
    private Vector2 dragOffset;
    /// <summary>
    /// Goes up by one with each pick, which gives the moves of one drag a merge key that differs
    /// from the last drag's.
    /// </summary>
    private int dragCount;
    private bool turningView;

    protected override void OnStart()
    {
        // A notice left in the workbench, such as the outcome a test play writes as it is torn
        // down, goes before the usual greeting. It is cleared next so that it shows once.
        Say(Workbench.Notice ?? (Model is null ? "" : Texts.Get("editor.say.start")));
        Workbench.Notice = null;
    }

    /// <summary>
    /// Covers a scene change that did not go through Leave or TestPlay, so a running proof does not
    /// outlive the editor.
    /// </summary>
    protected override void OnDestroyed() => EndProof();

    protected override void OnFrame()
    {
        // Comes before the early returns, so a proof goes on while a dialog is open or text is
        // being typed.
        AdvanceProof();
        if (Model is not { } model)
        {
            return;
        }

        ShowCheck(model);
        // Without the text field test, Backspace in a caption would also delete the picked item,
        // and Q or G would turn it or change the grid.
        if (Dialogs.Any(d => d.ActiveSelf) || EditorTextField.AnyEditing(Scene))
        {
            return;
        }

        Keys(model);
        Pointer(model);
    }

    // ----- keys -----

    private void Keys(LevelEditorModel model)
    {
        bool ctrl = Input.IsHeld(Key.Control);
        bool shift = Input.IsHeld(Key.LeftShift);
        if (ctrl && Input.WentDown(Key.Z))
        {
            if (shift)
            {
                Redo();
            }
            else
            {
                Undo();
            }
        }
        else if (ctrl && Input.WentDown(Key.Y))
        {
            Redo();
        }

        if (Input.WentDown(Key.Delete) || Input.WentDown(Key.Backspace))
        {
            DeletePicked();
        }

        // Selected is read after the delete key has been handled, so this sees the selection as
        // the deletion left it.
        if (model.Selected is { } picked)
        {
            if (Input.WentDown(Key.Q) || Input.WentDown(Key.E))
            {
                // Q wins if both keys go down in one frame.
                model.Rotate(picked, (Input.WentDown(Key.Q) ? 1f : -1f) * (shift ? 90f : TurnStep));
            }

            var nudge = Vector2.Zero;
            // Right wins over Left and Down over Up. Y here is the ground's z, which grows
            // southward, so Down adds to it.
            nudge.X += Input.WentDown(Key.Right) ? 1 : Input.WentDown(Key.Left) ? -1 : 0;
            nudge.Y += Input.WentDown(Key.Down) ? 1 : Input.WentDown(Key.Up) ? -1 : 0;
            if (nudge != Vector2.Zero && picked.PoseIn(model.Level) is { } pose)
            {
                // Snapping comes after the step, so an item off the grid lands on it: at x 3.3
                // with a grid of 1, Right gives 4.3 and then 4.
                model.Move(picked, Snap(new Vector2(pose.X, pose.Z) + (nudge * Workbench.Grid)));
            }
        }

        if (Input.WentDown(Key.G))
        {
            CycleGrid();
        }

        if (Input.WentDown(Key.C))
        {
            ToggleView();
        }

        if (Input.WentDown(Key.F5))
        {
            TestPlay();
        }

        if (Input.WentDown(Key.Escape) || Input.WentDown(Key.Back))
        {
            // Escape works in two stages: the first press drops the tool and the selection, and
            // only a press with neither left goes back.
            if (Tool != EditorTool.Select || model.Selected is not null)
            {
                Tool = EditorTool.Select;
                model.Selected = null;
                Panel.Rebuild();
            }
            else
            {
                Back();
            }
        }
    }

    // ----- the pointer on the view -----

    private void Pointer(LevelEditorModel model)
    {
        var ui = Host.Ui;
        if (!ui.PointerOverUi && Input.ScrollDelta != 0f)
        {
            View.Zoom(Input.ScrollDelta);
        }

        bool orbitView = View.State.Mode == EditorViewMode.Orbit;
        if (Input.IsHeld(PointerButton.Secondary) || Input.IsHeld(PointerButton.Middle))
        {
            // Only the side view turns; the plan is placed without yaw or pitch, so there a drag
            // pans. The middle button or Shift pans in both views.
            if (orbitView && !Input.IsHeld(PointerButton.Middle) && !Input.IsHeld(Key.LeftShift))
            {
                View.Orbit(Input.PointerDelta);
            }
            else
            {
                View.Pan(Input.PointerDelta);
            }
        }

        // Both tests are needed: one rejects a press that began on a control, the other a pointer
        // now over one. Otherwise a click on a panel button would also place or pick something
        // behind it.
        if (Input.WentDown(PointerButton.Primary) && !ui.PressStartedOnUi && !ui.PointerOverUi)
        {
            Press(model);
        }
        else if (Input.IsHeld(PointerButton.Primary) && Input.PointerDelta != Vector2.Zero)
        {
            // If the pointer leaves the ground during a drag, neither branch applies and the item
            // stays where it last was.
            if (dragging is { } item && View.GroundUnder(Input.PointerPosition) is { } ground)
            {
                // The merge key stays the same for the whole drag, for instance "drag 3", and Seal
                // is called on release to close it.
                model.Move(item, Snap(ground - dragOffset), merge: "drag " + dragCount.ToString(CultureInfo.InvariantCulture));
            }
            else if (turningView)
            {
                if (orbitView)
                {
                    View.Orbit(Input.PointerDelta);
                }
                else
                {
                    View.Pan(Input.PointerDelta);
                }
            }
        }

        // Tested apart from the press above, so a press and release within one frame still ends
        // the drag.
        if (Input.WentUp(PointerButton.Primary))
        {
            if (dragging is not null)
            {
                model.Seal();
                Panel.Rebuild();
            }

            dragging = null;
            turningView = false;
        }
    }

    private void Press(LevelEditorModel model)
    {
        // In the side view the pointer can be above the horizon, where there is nothing to pick or
        // place on; the drag then turns the view, whichever tool is set.
        if (View.GroundUnder(Input.PointerPosition) is not { } ground)
        {
            turningView = true;
            return;
        }

        if (Tool != EditorTool.Select)
        {
            // The tool stays set after placing, so further clicks place more of the same until it
            // is changed or Escape is pressed.
            Place(model, Snap(ground));
            return;
        }

        var hit = EditorPicking.ItemAt(model.Level, ground);
        model.Selected = hit;
        if (hit is { } item)
        {
            if (item.Kind == ItemKind.Bay || item.Kind == ItemKind.Via)
            {
                // Makes the picked bay's or way point's objective the current one, which is also
                // where WayPointObjective looks first for the next way point.
                model.Objective = item.Index;
            }

            // The pose cannot be missing here, because ItemAt has just found the item in this same
            // level.
            var pose = item.PoseIn(model.Level)!.Value;
            dragging = item;
            dragOffset = ground - new Vector2(pose.X, pose.Z);
            dragCount++;
            Panel.Tab = EditorPanelTab.Picked;
            Say(Texts.Format("editor.say.picked", item.Describe(model.Level)));
        }
        else
        {
            turningView = true;
        }

        Panel.Rebuild();
    }

    private void Place(LevelEditorModel model, Vector2 at)
    {
        // Null means that nothing was added. AddVia can be handed -1 here, when no objective has a
        // bay.
        EditorItem? added = Tool switch
        {
            EditorTool.Bay => model.AddBay(at),
            EditorTool.WayPoint => model.AddVia(WayPointObjective(model), at),
            EditorTool.Heap => model.AddHeap(at),
            _ => EditorTools.PieceAt(Tool, at) is { } piece ? model.AddPiece(piece) : null,
        };
        if (added is { } item)
        {
            Say(Texts.Format("editor.say.added", item.Describe(model.Level)));
            Panel.Tab = EditorPanelTab.Picked;
        }
        else
        {
            Say(Texts.Get(Tool == EditorTool.Bay ? "editor.say.no_more_bays" : "editor.say.pick_objective"));
        }

        Panel.Rebuild();
    }

    // A way point goes on the way to the objective shown in the panel, or else to the first with a bay.
    private static int WayPointObjective(LevelEditorModel model)
    {
        var objectives = model.Level.Objectives;
        // The count is compared first because the current index may lie past the end of the list.
        // With objective 0 lacking a bay and objective 1 having one, a current index of 0 gives 1;
        // with no bays the result is -1.
        return objectives.Count > model.Objective && objectives[model.Objective].Bay is not null
            ? model.Objective
            : Enumerable.Range(0, objectives.Count).FirstOrDefault(i => objectives[i].Bay is not null, -1);
    }

    /// <summary>
    /// Rounds to the nearest multiple of the grid step, which must not be zero. With a step of 0.5,
    /// 3.3 becomes 6.6 steps, then 7, then 3.5. A point exactly halfway goes to the even multiple,
    /// so 1.25 gives 1.
    /// </summary>
    public Vector2 Snap(Vector2 point)
    {
        float step = Workbench.Grid;
        return new Vector2(MathF.Round(point.X / step) * step, MathF.Round(point.Y / step) * step);
    }

    // ----- the actions of the buttons and keys -----

    public void Undo()
    {
        // Read before the call, since undoing changes which step UndoName stands for.
        var name = Model?.UndoName;
        if (Model?.Undo() == true)
        {
            Say(Texts.Format("editor.say.undone", name));
            Panel.Rebuild();
        }
    }

    public void Redo()
    {
        var name = Model?.RedoName;
        if (Model?.Redo() == true)
        {
            Say(Texts.Format("editor.say.redone", name));
            Panel.Rebuild();
        }
    }

    public void DeletePicked()
    {
        if (Model is not { Selected: { } picked } model)
        {
            return;
        }

        // Described before the deletion, while the item still points at its own entry in the
        // level.
        string what = picked.Describe(model.Level);
        Say(Texts.Format(model.Delete(picked) ? "editor.say.deleted" : "editor.say.stays", what));
        Panel.Rebuild();
    }

    public void CycleGrid()
    {
        // A grid value missing from the list gives -1, so the next step is the first one; after
        // the last step the modulo wraps round to the first as well.
        int at = Array.IndexOf(LevelWorkbench.GridSteps, Workbench.Grid);
        Workbench.Grid = LevelWorkbench.GridSteps[(at + 1) % LevelWorkbench.GridSteps.Length];
        Say(Texts.Format("editor.say.grid", Workbench.Grid));
        Panel.Rebuild();
    }

    public void ToggleView()
    {
        View.Toggle();
        Say(Texts.Get(View.State.Mode == EditorViewMode.Top ? "editor.say.top_view" : "editor.say.orbit_view"));
        Panel.Rebuild();
    }

    public void SetTool(EditorTool tool)
    {
        Tool = tool;
        Say(tool == EditorTool.Select ? Texts.Get("editor.say.click_to_pick") : Texts.Format("editor.say.place", EditorTools.Caption(tool)));
        Panel.Rebuild();
    }

    public void Save()
    {
        if (Model is not { } model)
        {
            return;
        }

        // A level already stored in the save folder keeps its file name even when its title has
        // changed, so saving does not start a second file. One from elsewhere, or not yet saved,
        // takes the level's name. The folder test compares plain strings, so File has to hold a
        // full path.
        string name = model.File is { } file && Path.GetDirectoryName(file) == Path.GetFullPath(LevelWorkbench.SaveFolder)
            ? Path.GetFileNameWithoutExtension(file)
            : model.Level.Name;
        var (_, message) = model.Save(LevelWorkbench.SaveFolder, name);
        Say(message);
        Panel.Rebuild();
    }

    /// <summary>Plays the level as it stands; the game comes back to the editor as it was left.</summary>
    public void TestPlay()
    {
        // A null level comes with the reason for refusing, and the editor then stays open with its
        // proof still running.
        var (level, refusal) = Workbench.BeginTestPlay();
        if (level is null)
        {
            Say(refusal!);
            return;
        }

        EndProof();
        SaveOnFirstUse.Load();
        GameManager.Instance.Choose(level);
        GameManager.Instance.SessionStatus = 1;
        Log.Info($"Level editor: test-playing \"{Model!.Level.Name}\".");
        Host.Scenes.Load(GamePlayScene.SceneName);
    }

    /// <summary>Starts the scripted player on the level, headless, beside the editor.</summary>
    public void Prove()
    {
        if (Model is not { } model)
        {
            return;
        }

        var check = model.Check();
        if (!check.Ok)
        {
            Say(Texts.Format("editor.proof.refused", check.Text));
            return;
        }

        // Ends the earlier proof before the new one starts. If the start then fails, Proof is left
        // null and the editor carries on with a message; errors other than file system failures
        // pass through.
        EndProof();
        try
        {
            Proof = LevelProof.Start(model.Level);
            Say(Texts.Get("editor.say.proving"));
        }
        catch (Exception e) when (Sitework.Engine.Storage.FileStore.IsFileSystemFailure(e))
        {
            Say(Texts.Format("editor.proof.no_folder", e.Message));
        }
    }

    private void AdvanceProof()
    {
        // A finished proof stays in Proof but is not advanced again, so its report can still be
        // read.
        if (Proof is not { Done: false } proof)
        {
            return;
        }

        if (proof.Advance(ProofStepsPerFrame))
        {
            Say(proof.Shown);
            // The report is read first, then the proof is disposed. EndProof will later dispose
            // the same object again, so LevelProof must bear a second call.
            proof.Dispose();
        }
        else
        {
            Say(Texts.Format("editor.say.proving_for", proof.Seconds));
        }
    }

    /// <summary>
    /// Can be called at any time, with or without a proof, and twice in a row, as when leaving and
    /// then being destroyed.
    /// </summary>
    private void EndProof()
    {
        Proof?.Dispose();
        Proof = null;
    }

    /// <summary>Back to the custom levels; with edits not saved, the leave dialog asks first.</summary>
    public void Back()
    {
        // If the dialog is already open, a second call falls through and leaves.
        if (Model is { Unsaved: true } && LeaveDialog is not null && !LeaveDialog.ActiveSelf)
        {
            LeaveDialog.Active = true;
            return;
        }

        Leave();
    }

    /// <summary>
    /// Leaves without asking about unsaved edits; that question belongs to Back. The proof is ended
    /// before the workbench closes the level.
    /// </summary>
    public void Leave()
    {
        EndProof();
        Workbench.Close();
        Host.Scenes.Load(FrontEnd.CustomLevelsScene.Name);
    }

    /// <summary>
    /// Message is kept even without a label, so the last text can still be read.
    /// </summary>
    public void Say(string message)
    {
        Message = message;
        if (MessageLabel is not null)
        {
            MessageLabel.Text = message;
        }
    }

    private void ShowCheck(LevelEditorModel model)
    {
        if (CheckLabel is null)
        {
            return;
        }

        // Checked again in each frame that has a level, so edits, undo and typed text show in the
        // verdict without having to report themselves.
        var check = model.Check();
        CheckLabel.Text = check.Ok ? "\u2713 " + check.Text : "\u2716 " + check.Text;
        CheckLabel.Color = check.Ok ? UiPalette.Go : UiPalette.Stop;
    }
}

/// <summary>Which thing of the level is under a point of the ground.</summary>
public static class EditorPicking
{
    /// <summary>The smallest thing whose outline holds the point (a way point on a bay is picked before the bay), or null.</summary>
    public static EditorItem? ItemAt(LevelDefinition level, Vector2 point)
    {
        EditorItem? best = null;
        float bestArea = float.MaxValue;
        void Try(EditorItem item, GroundPose pose, float width, float length)
        {
            // Turns the point into the item's own axes so that a plain box test will do. For a
            // trench 6 wide and 12 long with a yaw of 90, a point 5 to the east becomes (0, 5),
            // inside the half length of 6, though unturned it would miss the half width of 3.
            var local = Vector2.Transform(point - new Vector2(pose.X, pose.Z), Matrix3x2.CreateRotation(pose.Yaw * SpatialMath.DegToRad));
            // The comparison is strict, so of two outlines with equal area the one tried first
            // wins, such as the piece with the lower index.
            if (MathF.Abs(local.X) <= width / 2f && MathF.Abs(local.Y) <= length / 2f && width * length < bestArea)
            {
                best = item;
                bestArea = width * length;
            }
        }

        Try(EditorItem.Start, level.Start, 3.4f, 5.2f);
        for (int i = 0; i < level.Objectives.Count; i++)
        {
            if (level.Objectives[i].Bay is { } bay)
            {
                Try(EditorItem.Bay(i), bay, EditorPreview.BayWidth, EditorPreview.BayLength);
            }

            for (int j = 0; j < level.Objectives[i].Route.Count; j++)
            {
                var p = level.Objectives[i].Route[j];
                Try(EditorItem.Via(i, j), new GroundPose(p.X, p.Y), 2f, 2f);
            }
        }

        for (int i = 0; i < level.Pieces.Count; i++)
        {
            var piece = level.Pieces[i];
            var centre = EditorItem.PieceCentre(piece);
            switch (piece)
            {
                case TrenchPiece t:
                    Try(EditorItem.Piece(i), t.Pose, t.Width, t.Length);
                    break;
                case BlockPiece b:
                    // Thin blocks get at least 1.5 on each side to be easy to hit: a fence 12 by
                    // 0.2 is tested, and ranked by area, as 12 by 1.5.
                    Try(EditorItem.Piece(i), b.Pose, MathF.Max(b.Width, 1.5f), MathF.Max(b.Depth, 1.5f));
                    break;
                case ConeRowPiece c:
                    // The box runs the length of the row with 0.75 to spare at each end: cones
                    // from x -4 to 4 give 9.5. The pose from PieceCentre must be turned along the
                    // row for this to fit.
                    Try(EditorItem.Piece(i), centre, 2f, new Vector2(c.ToX - c.FromX, c.ToZ - c.FromZ).Length() + 1.5f);
                    break;
                default:
                    // A square of 1.6 times the radius, so a radius of 5 gives sides of 8 and
                    // reaches 4 from the centre.
                    float size = EditorPreview.PieceRadius(piece) * 1.6f;
                    Try(EditorItem.Piece(i), centre, size, size);
                    break;
            }
        }

        if (level.Parameters is DemolitionParameters demolition)
        {
            Try(EditorItem.Spot, demolition.Spot, 8f, 8f);
        }

        if (level.Parameters is EarthworksParameters earth)
        {
            // The smallest under the point wins: a heap or the pit before the dig area round them.
            Try(EditorItem.DigArea, earth.Area, earth.AreaSize, earth.AreaSize);
            // At least 1 each way, so a very narrow or zero-sized target can still be picked.
            Try(EditorItem.Target, earth.Target, MathF.Max(earth.TargetWidth, 1f), MathF.Max(earth.TargetLength, 1f));
            for (int i = 0; i < earth.Heaps.Count; i++)
            {
                Try(EditorItem.Heap(i), new GroundPose(earth.Heaps[i].X, earth.Heaps[i].Z), 1.6f, 1.6f);
            }

            if (EditorItem.Truck.IsIn(level))
            {
                Try(EditorItem.Truck, EditorItem.TruckOf(earth), 2.6f, 8f);
            }
        }

        // Null when no outline holds the point, which Press takes as a click on empty ground: it
        // clears the selection and starts moving the view.
        return best;
    }
}
