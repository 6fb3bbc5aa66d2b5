using System.Numerics;
using System.Text.RegularExpressions;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes.Editor;

/// <summary>What the level file's own checks say about the level being edited: the first fault, and the thing or objective it is about.</summary>
public sealed record LevelCheck(LevelFileError? Error, EditorItem? Item, int? Objective)
{
    public static readonly LevelCheck Passed = new(null, null, null);

    public bool Ok => Error is null;

    /// <summary>The fault in the editor's words: the field and the reason, without the file (it is not saved yet).</summary>
    public string Text => Error is null ? Texts.Get("editor.check.passed") : $"{Error.Field}: {Error.Reason}";
}

/// <summary>
/// The level being edited, apart from any scene: the level itself, the edits made to it, undone
/// and redone, the item picked, the checks of the level file run on it after every edit, and
/// saving it as a level file. Every edit is a small command that makes the next level from the one
/// before; undo puts the one before back.
/// </summary>
public sealed partial class LevelEditorModel
{
    /// <summary>The most edits kept to undo.</summary>
    public const int UndoDepth = 200;

    private readonly List<Edit> undo = [];
    private readonly List<Edit> redo = [];
    private string? mergeKey;
    private int revision;
    private int savedRevision;
    private (int Revision, LevelCheck Check)? checkedAt;

    public LevelEditorModel(LevelDefinition level, string? file = null)
    {
        Level = level;
        File = file is null ? null : Path.GetFullPath(file);
        savedRevision = file is null ? -1 : 0;
    }

    /// <summary>The level as it stands now.</summary>
    public LevelDefinition Level { get; private set; }

    /// <summary>The file the level was opened from or saved to last; null for a level not saved yet.</summary>
    public string? File { get; private set; }

    /// <summary>The thing picked in the view, if any.</summary>
    public EditorItem? Selected
    {
        get => field is { } item && item.IsIn(Level) ? item : null;
        set
        {
            field = value;
            Seal();
        }
    }

    /// <summary>The objective shown in the side panel.</summary>
    public int Objective
    {
        get => Math.Clamp(field, 0, Math.Max(0, Level.Objectives.Count - 1));
        set => field = value;
    }

    /// <summary>Edits since the level was opened or saved.</summary>
    public bool Unsaved => revision != savedRevision;

    /// <summary>Counts every change of the level (an undo too), so that views know when to rebuild.</summary>
    public int Revision => revision;

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    public string? UndoName => undo.Count > 0 ? undo[^1].What : null;

    public string? RedoName => redo.Count > 0 ? redo[^1].What : null;

    /// <summary>Opens a level file to edit; a file that cannot be used comes back as its error.</summary>
    public static (LevelEditorModel? Model, LevelFileError? Error) Open(string path)
    {
        var (_, definition, error) = LevelOpening.Custom(path);
        return definition is null ? (null, error) : (new LevelEditorModel(definition, path), null);
    }

    // ----- edits -----

    /// <summary>
    /// Makes one edit. Edits with the same <paramref name="merge"/> key in a row (the steps of one
    /// drag) are undone as one, until <see cref="Seal"/>. Returns whether the level changed.
    /// </summary>
    public bool Change(string what, Func<LevelDefinition, LevelDefinition> edit, string? merge = null)
    {
        var next = edit(Level);
        if (LevelFileWriter.Write(next) == LevelFileWriter.Write(Level))
        {
            return false;
        }

        if (merge is null || merge != mergeKey || undo.Count == 0)
        {
            undo.Add(new Edit(what, Level));
            if (undo.Count > UndoDepth)
            {
                undo.RemoveAt(0);
            }
        }

        mergeKey = merge;
        redo.Clear();
        Level = next;
        revision++;
        return true;
    }

    /// <summary>Ends the edit under way, so the next one is undone on its own.</summary>
    public void Seal() => mergeKey = null;

    public bool Undo() => Step(undo, redo);

    public bool Redo() => Step(redo, undo);

    private bool Step(List<Edit> from, List<Edit> to)
    {
        if (from.Count == 0)
        {
            return false;
        }

        var edit = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(edit with { Level = Level });
        Level = edit.Level;
        mergeKey = null;
        revision++;
        return true;
    }

    /// <summary>Puts an item at a point on the ground (a cone row keeps its length and heading).</summary>
    public bool Move(EditorItem item, Vector2 to, string? merge = null)
    {
        if (item.PoseIn(Level) is not { } pose)
        {
            return false;
        }

        var at = new Vector2(Math.Clamp(to.X, -LevelFile.Reach, LevelFile.Reach), Math.Clamp(to.Y, -LevelFile.Reach, LevelFile.Reach));
        var delta = at - new Vector2(pose.X, pose.Z);
        return Change(Texts.Format("editor.undo.move", item.Describe(Level)), level => Moved(level, item, delta, 0f), merge);
    }

    /// <summary>Turns an item by <paramref name="degrees"/> (positive to the left, as the file's yaw); way points have no heading.</summary>
    public bool Rotate(EditorItem item, float degrees, string? merge = null) =>
        item.Kind is not (ItemKind.Via or ItemKind.DigArea or ItemKind.Target or ItemKind.Heap) && item.IsIn(Level) && Change(Texts.Format("editor.undo.turn", item.Describe(Level)), level => Moved(level, item, Vector2.Zero, degrees), merge);

    /// <summary>
    /// Takes an item out of the level: a piece or a way point; a bay goes with its objective (where
    /// the kind may do without it). The start and the building spot stay, every level has them.
    /// </summary>
    public bool Delete(EditorItem item)
    {
        if (!CanDelete(item))
        {
            return false;
        }

        string what = Texts.Format("editor.undo.delete", item.Describe(Level));
        bool done = item.Kind switch
        {
            ItemKind.Piece => Change(what, l => l with { Pieces = Without(l.Pieces, item.Index) }),
            ItemKind.Via => Change(what, l => WithObjective(l, item.Index, o => o with { Via = Without(o.Route, item.Point) })),
            ItemKind.Bay => Change(what, l => l with { Objectives = Without(l.Objectives, item.Index) }),
            ItemKind.Heap => Change(what, l => l with { Parameters = (EarthworksParameters)l.Parameters with { Heaps = Without(((EarthworksParameters)l.Parameters).Heaps, item.Index) } }),
            _ => false,
        };
        if (done)
        {
            Selected = null;
        }

        return done;
    }

    /// <summary>Whether <see cref="Delete"/> would take the item out: a bay only where its objective may go.</summary>
    public bool CanDelete(EditorItem item) => item.IsIn(Level) && item.Kind switch
    {
        ItemKind.Piece or ItemKind.Via or ItemKind.Heap => true,
        ItemKind.Bay => Level.Objectives[item.Index].Goal == ObjectiveGoal.Park,
        _ => false,
    };

    /// <summary>Adds a piece of scenery and picks it.</summary>
    public EditorItem AddPiece(LevelPiece piece)
    {
        Change(Texts.Format("editor.undo.add", EditorItem.Piece(0).Describe(Level with { Pieces = [piece] })), l => l with { Pieces = [.. l.Pieces, piece] });
        var added = EditorItem.Piece(Level.Pieces.Count - 1);
        Selected = added;
        return added;
    }

    /// <summary>
    /// Adds a bay to park in at a point and picks it: in a yard level a new last objective; in a
    /// tipped-rocks level the one bay the truck must reach first. Null where the kind has no bay to add.
    /// </summary>
    public EditorItem? AddBay(Vector2 at)
    {
        var bay = new GroundPose(at.X, at.Y);
        switch (Level.Kind)
        {
            case LevelKind.YardParking:
                int n = Level.Objectives.Count(o => o.Goal == ObjectiveGoal.Park) + 1;
                Change(Texts.Get("editor.undo.add_bay"), l => l with { Objectives = [.. l.Objectives, new ObjectiveDefinition(ObjectiveGoal.Park, n == 1 ? "Drive into the glowing bay and stay inside until the bar is full." : $"Now park in bay {n}.", bay)] });
                Objective = Level.Objectives.Count - 1;
                return Selected = EditorItem.Bay(Level.Objectives.Count - 1);
            case LevelKind.RocksTipped when Level.Objectives.All(o => o.Goal != ObjectiveGoal.Park):
                Change(Texts.Get("editor.undo.add_bay"), l => l with { Objectives = [new ObjectiveDefinition(ObjectiveGoal.Park, "Drive the dump truck into the glowing bay first.", bay), .. l.Objectives] });
                Objective = 0;
                return Selected = EditorItem.Bay(0);
            default:
                return null;
        }
    }

    /// <summary>Adds a way point to an objective's bay, at a point, and picks it; null for an objective without a bay.</summary>
    public EditorItem? AddVia(int objective, Vector2 at)
    {
        if (objective < 0 || objective >= Level.Objectives.Count || Level.Objectives[objective].Bay is null)
        {
            return null;
        }

        Change(Texts.Get("editor.undo.add_via"), l => WithObjective(l, objective, o => o with { Via = [.. o.Route, at] }));
        return Selected = EditorItem.Via(objective, Level.Objectives[objective].Route.Count - 1);
    }

    /// <summary>Puts the level's objective <paramref name="index"/> in place of the one there (its text, its goal's details).</summary>
    public bool SetObjective(int index, ObjectiveDefinition objective, string? what = null) =>
        index >= 0 && index < Level.Objectives.Count && Change(what ?? Texts.Get("editor.undo.objective"), l => WithObjective(l, index, _ => objective));

    /// <summary>Puts piece <paramref name="index"/> in place of the one there (its size, count, colour).</summary>
    public bool SetPiece(int index, LevelPiece piece, string? merge = null) =>
        index >= 0 && index < Level.Pieces.Count && Change(Texts.Format("editor.undo.edit", EditorItem.Piece(index).Describe(Level)), l => l with { Pieces = [.. l.Pieces.Select((p, i) => i == index ? piece : p)] }, merge);

    /// <summary>A yard level's first objective of reading the site tips: on adds it with the usual tips, off takes it out.</summary>
    public bool SetHints(bool on)
    {
        bool has = Level.Objectives.Count > 0 && Level.Objectives[0].Goal == ObjectiveGoal.Hints;
        if (Level.Kind != LevelKind.YardParking || has == on)
        {
            return false;
        }

        return on
            ? Change("Add the site tips", l => l with { Objectives = [new ObjectiveDefinition(ObjectiveGoal.Hints, "Read the site tips and press OK on each one.", Messages: Construction.RigTexts.YardHints), .. l.Objectives] })
            : Change(Texts.Get("editor.undo.remove_tips"), l => l with { Objectives = Without(l.Objectives, 0) });
    }

    /// <summary>How many break objectives a demolition or breaker-wall level has (1 to 10), their texts numbered.</summary>
    public bool SetBreaks(int count)
    {
        if (Level.Kind is not (LevelKind.Demolition or LevelKind.BreakerWall) || Level.Objectives.Count == 0)
        {
            return false;
        }

        string text = ParenCount().Replace(Level.Objectives[0].Instruction, "").TrimEnd();
        return Change(Texts.Get("editor.undo.breaks"), l => l with { Objectives = LevelTemplates.Breaks(text, Math.Clamp(count, 1, 10)) });
    }

    /// <summary>The kind's parameters, with the machines the kind needs with them.</summary>
    public bool SetParameters(KindParameters parameters, string? what = null, string? merge = null) =>
        Change(what ?? Texts.Get("editor.undo.parameters"), l => l with { Parameters = parameters, Machines = LevelTemplates.MachinesFor(l.Kind, parameters, l.Machines) }, merge);

    // ----- the file's checks -----

    /// <summary>The level file's own checks on the level as it stands: the first fault and what it is about.</summary>
    public LevelCheck Check()
    {
        if (checkedAt is { } done && done.Revision == revision)
        {
            return done.Check;
        }

        string file = File ?? Path.Combine(Path.GetTempPath(), Path.GetFileName(Level.File));
        var (_, error) = LevelFile.Parse(LevelFileWriter.Write(Level), Path.GetFileName(file), LevelId.Custom(file, LevelKinds.SettingOf(Level.Kind)));
        var check = error is null ? LevelCheck.Passed : new LevelCheck(error, EditorItem.OfField(error.Field), EditorItem.ObjectiveOfField(error.Field));
        checkedAt = (revision, check);
        return check;
    }

    // ----- saving -----

    /// <summary>The file name a level name is saved under: letters, digits and dashes, ending ".json".</summary>
    public static string FileNameOf(string name)
    {
        var safe = NotSafe().Replace(name.Trim().ToLowerInvariant(), "-").Trim('-');
        return (safe.Length == 0 ? "level" : safe.Length > 60 ? safe[..60].TrimEnd('-') : safe) + ".json";
    }

    /// <summary>
    /// Saves the level as <paramref name="name"/> in <paramref name="folder"/> through the game's one
    /// safe writer. Refused with the reason: a level that fails its checks, a name that would land on a
    /// campaign file, another level's file (only the file being edited is written over).
    /// </summary>
    public (bool Saved, string Message) Save(string folder, string name, IEnumerable<string>? campaignFiles = null)
    {
        var check = Check();
        if (!check.Ok)
        {
            return (false, Texts.Format("editor.save.refused", check.Text));
        }

        string path = Path.GetFullPath(Path.Combine(folder, FileNameOf(name)));
        var campaign = (campaignFiles ?? CampaignFiles()).Select(Path.GetFullPath);
        if (campaign.Contains(path, StringComparer.Ordinal))
        {
            return (false, Texts.Format("editor.save.campaign", Path.GetFileName(path)));
        }

        if (path != File && FileStore.Exists(path))
        {
            return (false, Texts.Format("editor.save.taken", Path.GetFileName(path)));
        }

        if (!FileStore.EnsureFolder(folder))
        {
            return (false, Texts.Format("editor.save.no_folder", folder));
        }

        var id = LevelId.Custom(path, LevelKinds.SettingOf(Level.Kind));
        var saved = Level with { Id = id, File = Path.GetFileName(path) };
        if (!FileStore.Write(path, stream => stream.Write(FileStore.Encode(LevelFileWriter.Write(saved))), isProgress: false))
        {
            return (false, Texts.Format("editor.save.not_written", Path.GetFileName(path)));
        }

        Level = saved;
        File = path;
        savedRevision = revision;
        checkedAt = null;
        Log.Info($"The level editor saved \"{saved.Name}\" as {LogText.Quote(path)}.");
        return (true, Texts.Format("editor.save.saved", Path.GetFileName(path)));
    }

    /// <summary>The campaign's level files, wherever the game reads them from.</summary>
    public static IEnumerable<string> CampaignFiles() =>
        new[] { LevelCatalog.Folder, LevelCatalog.ShippedFolder }.Distinct().SelectMany(folder =>
            Enumerable.Range(1, LevelId.CampaignSlots).Select(n => Path.Combine(folder, LevelFile.NameOf(n))));

    // ----- helpers -----

    private static LevelDefinition Moved(LevelDefinition level, EditorItem item, Vector2 delta, float turn)
    {
        GroundPose Shift(GroundPose p) => new(p.X + delta.X, p.Z + delta.Y, Angle(p.Yaw + turn));
        switch (item.Kind)
        {
            case ItemKind.Start:
                return level with { Start = Shift(level.Start) };
            case ItemKind.Bay:
                return WithObjective(level, item.Index, o => o with { Bay = Shift(o.Bay!.Value) });
            case ItemKind.Via:
                return WithObjective(level, item.Index, o => o with { Via = [.. o.Route.Select((p, i) => i == item.Point ? p + delta : p)] });
            case ItemKind.Spot:
                var d = (DemolitionParameters)level.Parameters;
                return level with { Parameters = d with { Spot = Shift(d.Spot) } };
            case ItemKind.DigArea or ItemKind.Target or ItemKind.Heap or ItemKind.Truck:
                return level with { Parameters = MovedEarth((EarthworksParameters)level.Parameters, item, delta, turn) };
            default:
                var piece = level.Pieces[item.Index] switch
                {
                    TrenchPiece t => t with { Pose = Shift(t.Pose) },
                    RockPilePiece r => r with { Pose = Shift(r.Pose) },
                    BlockPiece b => b with { Pose = Shift(b.Pose) },
                    ConeRowPiece c => TurnedRow(c, delta, turn),
                    var other => other,
                };
                return level with { Pieces = [.. level.Pieces.Select((p, i) => i == item.Index ? piece : p)] };
        }
    }

    // The dig area carries its pit or pad and its heaps with it; each of those moves alone; only the truck turns.
    private static EarthworksParameters MovedEarth(EarthworksParameters e, EditorItem item, Vector2 delta, float turn)
    {
        GroundPose Shift(GroundPose p) => new(Round(p.X + delta.X), Round(p.Z + delta.Y));
        SoilHeapMark ShiftHeap(SoilHeapMark h) => h with { X = Round(h.X + delta.X), Z = Round(h.Z + delta.Y) };
        return item.Kind switch
        {
            ItemKind.DigArea => e with { Area = Shift(e.Area), Target = Shift(e.Target), Heaps = [.. e.Heaps.Select(ShiftHeap)] },
            ItemKind.Target => e with { Target = Shift(e.Target) },
            ItemKind.Heap => e with { Heaps = [.. e.Heaps.Select((h, i) => i == item.Index ? ShiftHeap(h) : h)] },
            _ => e with { Truck = EditorItem.TruckOf(e) is var t ? new GroundPose(Round(t.X + delta.X), Round(t.Z + delta.Y), Angle(t.Yaw + turn)) : null },
        };
    }

    /// <summary>Adds a heap of loose soil to an earthworks level at a point and picks it; null for other kinds.</summary>
    public EditorItem? AddHeap(Vector2 at)
    {
        if (Level.Parameters is not EarthworksParameters e)
        {
            return null;
        }

        Change(Texts.Get("editor.undo.add_heap"), l => l with { Parameters = e with { Heaps = [.. e.Heaps, new SoilHeapMark(Round(at.X), Round(at.Y), 0.8f)] } });
        return Selected = EditorItem.Heap(e.Heaps.Count);
    }

    /// <summary>An earthworks level's parameters changed one way, as one step to undo (steppers of one field merge).</summary>
    public bool SetEarth(Func<EarthworksParameters, EarthworksParameters> change, string what, string? merge = null) =>
        Level.Parameters is EarthworksParameters e && Change(what, l => l with { Parameters = change(e) }, merge);

    // A row of cones moves with both its ends and turns about its middle.
    private static ConeRowPiece TurnedRow(ConeRowPiece row, Vector2 delta, float turn)
    {
        var middle = new Vector2((row.FromX + row.ToX) / 2f, (row.FromZ + row.ToZ) / 2f);
        var half = new Vector2(row.ToX - row.FromX, row.ToZ - row.FromZ) / 2f;
        // The file's yaw turns to the left seen from above: x east, z south.
        float r = -turn * MathF.PI / 180f;
        var turned = new Vector2((half.X * MathF.Cos(r)) - (half.Y * MathF.Sin(r)), (half.X * MathF.Sin(r)) + (half.Y * MathF.Cos(r)));
        var at = middle + delta;
        return row with { FromX = Round(at.X - turned.X), FromZ = Round(at.Y - turned.Y), ToX = Round(at.X + turned.X), ToZ = Round(at.Y + turned.Y) };
    }

    private static float Round(float v) => MathF.Round(v * 100f) / 100f;

    /// <summary>An angle in degrees brought into -180..180.</summary>
    public static float Angle(float degrees)
    {
        float a = degrees % 360f;
        return a > 180f ? a - 360f : a <= -180f ? a + 360f : a;
    }

    private static LevelDefinition WithObjective(LevelDefinition level, int index, Func<ObjectiveDefinition, ObjectiveDefinition> change) =>
        level with { Objectives = [.. level.Objectives.Select((o, i) => i == index ? change(o) : o)] };

    private static T[] Without<T>(IReadOnlyList<T> list, int index) => [.. list.Where((_, i) => i != index)];

    private sealed record Edit(string What, LevelDefinition Level);

    [GeneratedRegex(@"[^a-z0-9]+")]
    private static partial Regex NotSafe();

    [GeneratedRegex(@"\s*\(\d+ of \d+\)\s*$")]
    private static partial Regex ParenCount();
}
