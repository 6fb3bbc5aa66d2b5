/*
 * Turns the edited level into simple shapes under one root object, plus a list of labels for the
 * view to place. After each frame Refresh builds a small key from the model and compares it with
 * the key of the last build; a difference throws the old root away and draws the whole level
 * afresh, so no shape is ever updated in place. Draw goes through start, pieces and objectives,
 * then hands over to DrawKind, and for earthworks to DrawEarth, for what the level's parameters
 * add. Place, Bay, Piece, Ring and Strip do the building, each hanging its shapes on the parent it
 * is given. Ground points held as Vector2 keep the world's z in Y.
 */
using System.Numerics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.Editor;

/// <summary>
/// Shows the level being edited in the yard: its start, bays and way points, its pieces, the road
/// and the building of its kind, drawn plainly (nothing in it moves or reacts); the picked item on a
/// white ring and the one the file's checks fault on a red one. Rebuilt whenever the level, the
/// pick or the fault changes.
/// </summary>
public sealed class EditorPreview : Component
{
    /// <summary>
    /// Width runs along a bay's local x and length along its local z, the axis it is driven along.
    /// </summary>
    public const float BayWidth = 5.5f;
    public const float BayLength = 8f;

    private static readonly Rgba Picked = Rgba.Hex(0xFFFFFF);
    private static readonly Rgba Fault = UiPalette.Stop;

    // Where the site's machines stand; the kinds that work them build around them.
    private static readonly Construction.ConstructionLayout Layout = new();

    /// <summary>
    /// While this or its model is null, Refresh returns early and leaves the last preview and its
    /// labels standing.
    /// </summary>
    public LevelWorkbench? Workbench { get; set; }

    private SceneObject? root;
    /// <summary>
    /// Key of the last build, compared by value. A level edit that does not move Revision, the
    /// pick, the fault or the objective goes unseen here and leaves the old drawing up.
    /// </summary>
    private (int Revision, EditorItem? Selected, EditorItem? Fault, int Objective) built = (-1, null, null, -1);

    /// <summary>The items drawn, with where their labels go, for the view's labels.</summary>
    public List<(EditorItem Item, Vector3 At, string Label, bool Faulty)> Labels { get; } = [];

    protected override void OnAfterFrame() => Refresh();

    /// <summary>Builds the preview again if anything it shows has changed.</summary>
    public void Refresh()
    {
        if (Workbench?.Model is not { } model)
        {
            return;
        }

        // Has to run before the comparison because the faulted item is part of the key, so the
        // check is made on every call that has a model, even when nothing is rebuilt.
        var check = model.Check();
        var now = (model.Revision, model.Selected, check.Item, model.Objective);
        // The root test forces the first build whatever the key says.
        if (now == built && root is not null)
        {
            return;
        }

        built = now;
        if (root is not null)
        {
            // Everything drawn hangs below root, so this one object stands for the whole old
            // preview.
            Scene.Destroy(root);
        }

        root = Scene.Create("Preview", Owner);
        // The same list instance is emptied and refilled, so a view that holds on to it sees the
        // new labels. It must be cleared with each rebuild or entries would pile up.
        Labels.Clear();
        Draw(model.Level, model.Selected, check.Item, model.Objective);
    }

    /// <summary>
    /// Needs root to be set already; Refresh creates it just before the call.
    /// </summary>
    private void Draw(LevelDefinition level, EditorItem? selected, EditorItem? faulty, int objective)
    {
        var r = root!;
        void Mark(EditorItem item, SceneObject obj, float radius)
        {
            // One ring at most: an item that is both picked and faulted gets the fault colour. A
            // null pick or fault matches no item.
            if (item == faulty || item == selected)
            {
                Ring(obj, radius, item == faulty ? Fault : Picked);
            }
        }

        var start = Place(r, "Start", level.Start);
        Shapes.Box(start, "Body", new Vector3(2.4f, 1.4f, 4.2f), new Vector3(0, 0.7f, 0), Rgba.Hex(0xF08A24));
        // Set towards local -z, which marks the way the start pose faces.
        Shapes.Box(start, "Nose", new Vector3(0.8f, 0.3f, 1.6f), new Vector3(0, 1.5f, -1.4f), Rgba.Hex(0xFFFFFF), emission: 0.6f);
        Mark(EditorItem.Start, start, 3.6f);
        Labels.Add((EditorItem.Start, start.Transform.Position + new Vector3(0, 2.4f, 0), Texts.Get("editor.item.start"), EditorItem.Start == faulty));

        for (int i = 0; i < level.Pieces.Count; i++)
        {
            var item = EditorItem.Piece(i);
            var obj = Piece(r, level.Pieces[i]);
            Mark(item, obj, PieceRadius(level.Pieces[i]));
            // Pieces carry a label only when faulted, unlike the start and the bays, which are
            // labelled in either case.
            if (item == faulty)
            {
                Labels.Add((item, obj.Transform.Position + new Vector3(0, 3f, 0), "!", true));
            }
        }

        // Counts only objectives that have a bay, while EditorItem.Bay takes the index in the full
        // list. With a bayless objective first and two bays after it, the labels read 1 and 2 but
        // the items are Bay(1) and Bay(2).
        int bayNumber = 0;
        // End of the path drawn so far. It moves from the start through each way point to the bay,
        // then on from that bay to the next objective's route.
        var previous = new Vector2(level.Start.X, level.Start.Z);
        for (int i = 0; i < level.Objectives.Count; i++)
        {
            var o = level.Objectives[i];
            // An objective without a bay draws nothing, its route included, and leaves previous
            // alone, so the path runs straight on to the next bay.
            if (o.Bay is not { } pose)
            {
                continue;
            }

            bayNumber++;
            var bay = Bay(r, pose, o.Goal == ObjectiveGoal.RocksBay, i == objective);
            // The bay's half diagonal is about 4.85 (2.75 by 4), so a radius of 5.2 encloses its
            // corners.
            Mark(EditorItem.Bay(i), bay, 5.2f);
            Labels.Add((EditorItem.Bay(i), bay.Transform.Position + new Vector3(0, 1.5f, 0), bayNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), EditorItem.Bay(i) == faulty));
            for (int j = 0; j < o.Route.Count; j++)
            {
                var via = EditorItem.Via(i, j);
                var post = Place(r, "Via", new GroundPose(o.Route[j].X, o.Route[j].Y));
                Shapes.Add(post, "Post", Shape.Cylinder, new Vector3(0.5f, 1.6f, 0.5f), new Vector3(0, 0.8f, 0), UiPalette.Accent, emission: 0.5f);
                Mark(via, post, 1.4f);
                Path(r, previous, o.Route[j]);
                previous = o.Route[j];
            }

            // Last leg, from the final way point or, when the route is empty, from the previous
            // bay or the start.
            Path(r, previous, new Vector2(pose.X, pose.Z));
            previous = new Vector2(pose.X, pose.Z);
        }

        DrawKind(level, r, faulty, selected);
    }

    // What the kind itself puts in the level: the road's course, the old building, the wall, the rocks.
    private void DrawKind(LevelDefinition level, SceneObject r, EditorItem? faulty, EditorItem? selected)
    {
        // Parameter types without a case here add nothing to the preview.
        switch (level.Parameters)
        {
            case RoadWorksParameters road:
                var (line, end) = RoadWorksKind.Road(road);
                // Joins neighbouring points, so n points give n - 1 strips and a line of one point
                // or none gives no road.
                for (int i = 0; i + 1 < line.Count; i++)
                {
                    Strip(r, line[i], line[i + 1], 8f, Rgba.Hex(0x9A8F7E));
                }

                Bay(r, end, rocks: false, current: false);
                // Labelled under the Start item and never as faulty, so the same item can occur
                // more than once in Labels; don't use it as a unique key.
                Labels.Add((EditorItem.Start, end.Position + new Vector3(0, 1.5f, 0), Texts.Get("editor.label.road_end"), false));
                break;
            case DemolitionParameters demolition:
                var spot = Place(r, "Building", demolition.Spot);
                // Y is the height; the wall centre, the label height and the ring below all derive
                // from this size. Building kinds not named here take the last, smallest box.
                var size = demolition.Building switch
                {
                    BuildingKind.Tower => new Vector3(6, 14, 6),
                    BuildingKind.OfficeBlock => new Vector3(12, 8, 7),
                    BuildingKind.Factory => new Vector3(16, 7, 10),
                    _ => new Vector3(7, 4, 5),
                };
                Shapes.Box(spot, "Walls", size, new Vector3(0, size.Y / 2f, 0), Rgba.Hex(0xB59C86));
                Shapes.Box(spot, "Front", new Vector3(size.X * 0.6f, 0.1f, 1.2f), new Vector3(0, 0.05f, (size.Z / 2f) + 1f), UiPalette.Accent, emission: 0.6f);
                if (EditorItem.Spot == faulty || EditorItem.Spot == selected)
                {
                    // A rectangle's half diagonal is at most about 0.71 of its longer side, so
                    // 0.75 clears the corners: the tower's 6 by 6 base reaches 4.24 and gets a
                    // radius of 4.5.
                    Ring(spot, MathF.Max(size.X, size.Z) * 0.75f, EditorItem.Spot == faulty ? Fault : Picked);
                }

                Labels.Add((EditorItem.Spot, spot.Transform.Position + new Vector3(0, size.Y + 1f, 0), LevelFile.Kebab(demolition.Building).Replace('-', ' '), EditorItem.Spot == faulty));
                break;
            case CraneDeliveryParameters:
                var site = Layout.DestinationPosition;
                Bay(r, new GroundPose(site.X, site.Z), rocks: false, current: false);
                Labels.Add((EditorItem.Start, site + new Vector3(0, 1.5f, 0), Texts.Get("editor.label.site"), false));
                break;
            case BreakerWallParameters wall:
                // The offset is given in the excavator's own frame, so it is turned by the
                // machine's yaw before being added to its position.
                var ahead = Layout.ExcavatorPosition + Vector3.Transform(BreakerWallKind.WallOffset, Shapes.Yaw(Layout.ExcavatorYaw));
                var wallObj = Place(r, "Wall", new GroundPose(ahead.X, ahead.Z, Layout.ExcavatorYaw));
                // Only the width follows the parameters, 1.2 per column: 5 columns give a wall 6
                // wide. Height and thickness are fixed.
                Shapes.Box(wallObj, "Wall", new Vector3(wall.Columns * 1.2f, 3f, 1f), new Vector3(0, 1.5f, 0), Rgba.Hex(0x9C8A78));
                break;
            case EarthworksParameters earth:
                DrawEarth(level, earth, r, faulty, selected);
                break;
            case RocksPushedParameters pushed:
                for (int i = 0; i < pushed.Rocks; i++)
                {
                    // Each further rock lies one spacing further along the excavator's local -z,
                    // with the turn applied after the step so the row follows the machine's yaw.
                    var at = Layout.ExcavatorPosition + Vector3.Transform(RocksPushedKind.FirstRockOffset + new Vector3(0, 0, -i * RocksPushedKind.RockSpacing), Shapes.Yaw(Layout.ExcavatorYaw));
                    Shapes.Add(r, "Rock", Shape.Sphere, new Vector3(1.2f), at + new Vector3(0, 0.6f, 0), Rgba.Hex(0x8A8C8E));
                }

                // The offset depends on the number of rocks, so the bay shifts when that count is
                // edited.
                var bayAt = Layout.ExcavatorPosition + Vector3.Transform(RocksPushedKind.BayOffset(pushed.Rocks), Shapes.Yaw(Layout.ExcavatorYaw));
                Bay(r, new GroundPose(bayAt.X, bayAt.Z, Layout.ExcavatorYaw), rocks: true, current: false);
                break;
        }
    }

    // The dig area's square of soil, the pit or pad in it at its depth or height, the heaps, and where the truck waits.
    private void DrawEarth(LevelDefinition level, EarthworksParameters earth, SceneObject r, EditorItem? faulty, EditorItem? selected)
    {
        // Same rule as the local function in Draw, fault before pick; keep the two in step.
        void Mark(EditorItem item, SceneObject obj, float radius)
        {
            if (item == faulty || item == selected)
            {
                Ring(obj, radius, item == faulty ? Fault : Picked);
            }
        }

        var area = Place(r, "Dig area", earth.Area);
        float side = earth.AreaSize;
        Shapes.Box(area, "Soil", new Vector3(side, 0.03f, side), new Vector3(0, 0.015f, 0), Sitework.Game.Earthworks.EarthworksRig.LoadColor.WithAlpha(0.75f)).CastsShadow = false;
        foreach (var (size, at) in new[]
        {
            (new Vector3(side, 0.08f, 0.2f), new Vector3(0, 0.04f, -side / 2f)),
            (new Vector3(side, 0.08f, 0.2f), new Vector3(0, 0.04f, side / 2f)),
            (new Vector3(0.2f, 0.08f, side), new Vector3(-side / 2f, 0.04f, 0)),
            (new Vector3(0.2f, 0.08f, side), new Vector3(side / 2f, 0.04f, 0)),
        })
        {
            // The dig area shows its state through the colour of its edges instead of a ring,
            // again with the fault taking precedence over the pick.
            Shapes.Box(area, "Edge", size, at, EditorItem.DigArea == faulty ? Fault : EditorItem.DigArea == selected ? Picked : UiPalette.TextMuted, emission: 0.6f).CastsShadow = false;
        }

        // Sits just inside the corner at -x, -z: for a side of 12 the offset is -4.5 and -5.2.
        Labels.Add((EditorItem.DigArea, area.Transform.Position + new Vector3(-side / 2f + 1.5f, 1f, -side / 2f + 0.8f), Texts.Get("editor.item.dig_area"), EditorItem.DigArea == faulty));

        // A single FillPad objective is enough to make the target a pad; with none it is drawn as
        // a pit.
        bool pad = level.Objectives.Any(o => o.Goal == ObjectiveGoal.FillPad);
        var target = Place(r, pad ? "Pad" : "Pit", earth.Target);
        float h = pad ? MathF.Max(0.06f, earth.Depth) : MathF.Max(0.06f, earth.Depth);
        var glow = pad ? UiPalette.Go : UiPalette.Accent;
        Shapes.Box(target, "Ghost", new Vector3(earth.TargetWidth, h, earth.TargetLength), new Vector3(0, h / 2f, 0), glow.WithAlpha(0.45f), emission: 0.5f).CastsShadow = false;
        Mark(EditorItem.Target, target, (MathF.Max(earth.TargetWidth, earth.TargetLength) / 2f) + 0.6f);
        Labels.Add((EditorItem.Target, target.Transform.Position + new Vector3(0, 1.4f, 0), EditorItem.Target.Describe(level), EditorItem.Target == faulty));

        for (int i = 0; i < earth.Heaps.Count; i++)
        {
            var heap = Place(r, "Heap", new GroundPose(earth.Heaps[i].X, earth.Heaps[i].Z));
            // Base radius of a cone of this height whose slope is slightly below the loose angle,
            // which is in degrees and so converted first. At 45 degrees, a heap 1.9 high would get
            // a radius of 2.
            float radius = earth.Heaps[i].Height / (MathF.Tan(Sitework.Game.Earthworks.SoilSettling.LooseAngle * MathF.PI / 180f) * 0.95f);
            // The sphere is centred at ground level and stretched to twice the height, so its
            // upper half forms the heap and peaks at exactly Height.
            Shapes.Add(heap, "Heap", Shape.Sphere, new Vector3(radius * 2f, earth.Heaps[i].Height * 2f, radius * 2f), Vector3.Zero, Sitework.Game.Earthworks.EarthworksRig.LoadColor);
            Mark(EditorItem.Heap(i), heap, radius + 0.3f);
        }

        if (EditorItem.Truck.IsIn(level))
        {
            var truck = Place(r, "Truck", EditorItem.TruckOf(earth));
            Shapes.Box(truck, "Body", new Vector3(2.5f, 1.6f, 7.4f), new Vector3(0, 0.8f, -0.2f), Rgba.Hex(0xE0B020));
            // The body's top is at 1.6 and this slab spans 1.6 to 1.7, so it lies on top, towards
            // the truck's back at +z.
            Shapes.Box(truck, "Bed", new Vector3(2.3f, 0.1f, 4.6f), new Vector3(0, 1.65f, 0.98f), UiPalette.Go, emission: 0.5f);
            Mark(EditorItem.Truck, truck, 4.2f);
            Labels.Add((EditorItem.Truck, truck.Transform.Position + new Vector3(0, 2.6f, 0), Texts.Get("editor.item.truck"), EditorItem.Truck == faulty));
        }
    }

    /// <summary>
    /// The pose is taken relative to the parent. Callers that place labels therefore read the world
    /// position back from the returned object.
    /// </summary>
    private static SceneObject Place(SceneObject parent, string name, GroundPose pose)
    {
        var obj = parent.Scene.Create(name, parent);
        obj.Transform.LocalPosition = pose.Position;
        obj.Transform.LocalRotation = Shapes.Yaw(pose.Yaw);
        return obj;
    }

    private static SceneObject Bay(SceneObject parent, GroundPose pose, bool rocks, bool current)
    {
        var bay = Place(parent, rocks ? "RocksBay" : "Bay", pose);
        var glow = rocks ? UiPalette.Go : UiPalette.Accent;
        // Being the current objective changes only the floor's opacity; the edges and arrow look
        // the same either way.
        Shapes.Box(bay, "Floor", new Vector3(BayWidth, 0.04f, BayLength), new Vector3(0, 0.03f, 0), glow.WithAlpha(current ? 0.45f : 0.2f), emission: 0.25f);
        float half = BayWidth / 2f, halfLength = BayLength / 2f;
        Shapes.Box(bay, "EdgeFront", new Vector3(BayWidth, 0.1f, 0.3f), new Vector3(0, 0.05f, -halfLength), glow, emission: 1f);
        Shapes.Box(bay, "EdgeBack", new Vector3(BayWidth, 0.1f, 0.3f), new Vector3(0, 0.05f, halfLength), glow, emission: 1f);
        Shapes.Box(bay, "EdgeLeft", new Vector3(0.3f, 0.1f, BayLength), new Vector3(-half, 0.05f, 0), glow, emission: 1f);
        Shapes.Box(bay, "EdgeRight", new Vector3(0.3f, 0.1f, BayLength), new Vector3(half, 0.05f, 0), glow, emission: 1f);
        // The way in: a bay is driven into from its back (+z), facing its yaw.
        Shapes.Box(bay, "Arrow", new Vector3(0.6f, 0.06f, 2.2f), new Vector3(0, 0.05f, 0.6f), glow, emission: 1f);
        return bay;
    }

    /// <summary>
    /// Returns the object that the caller rings and labels, so its own position should be the
    /// middle of the piece.
    /// </summary>
    private static SceneObject Piece(SceneObject parent, LevelPiece piece)
    {
        switch (piece)
        {
            case TrenchPiece t:
                var trench = Place(parent, "Trench", t.Pose);
                Shapes.Box(trench, "Pit", new Vector3(t.Width, 0.06f, t.Length), new Vector3(0, 0.03f, 0), Rgba.Hex(0x1C1510));
                // Reaches 0.2 beyond the pit on each side, and its top at 0.03 lies under the
                // pit's at 0.06, so only the border shows.
                Shapes.Box(trench, "Rim", new Vector3(t.Width + 0.4f, 0.04f, t.Length + 0.4f), new Vector3(0, 0.01f, 0), UiPalette.Accent);
                return trench;
            case ConeRowPiece c:
                var row = Place(parent, "Cones", EditorItem.PieceCentre(c));
                for (int i = 0; i < c.Count; i++)
                {
                    // Spreads the cones evenly with one at each end: 4 cones give 0, 1/3, 2/3 and
                    // 1. A lone cone goes to the From end, as the division would otherwise be by
                    // zero.
                    float f = c.Count == 1 ? 0f : i / (float)(c.Count - 1);
                    var at = new Vector3(c.FromX + ((c.ToX - c.FromX) * f), 0.4f, c.FromZ + ((c.ToZ - c.FromZ) * f)) - row.Transform.LocalPosition;
                    var cone = parent.Scene.Create("Cone", row);
                    // Set in world space from the row's position plus an unturned offset, so a
                    // rotation of the row does not displace the cones.
                    cone.Transform.Position = row.Transform.Position + at;
                    Shapes.Add(cone, "Body", Shape.Cylinder, new Vector3(0.45f, 0.8f, 0.45f), Vector3.Zero, Rgba.Hex(0xF26B1D));
                }

                return row;
            case RockPilePiece rocks:
                var pile = Place(parent, "Rocks", rocks.Pose);
                for (int i = 0; i < rocks.Count; i++)
                {
                    // A fixed spiral instead of random placing, so each rebuild gives the same
                    // pile. Sizes cycle through 0.8, 0.95, 1.1 and 1.25; rock 5 lies at angle 12
                    // radians, 3.05 out, with size 0.95.
                    float angle = i * 2.4f, radius = 0.8f + (0.45f * i), size = 0.8f + (0.15f * (i % 4));
                    Shapes.Add(pile, "Rock", Shape.Sphere, new Vector3(size), new Vector3(MathF.Cos(angle) * radius, size / 2f, MathF.Sin(angle) * radius), Rgba.Hex(0x8A8C8E));
                }

                return pile;
            case BlockPiece b:
                var block = Place(parent, b.Name, b.Pose);
                // The mask keeps the low 24 bits, so 0xFF336699 becomes 0x336699.
                var body = Shapes.Box(block, "Body", new Vector3(b.Width, b.Height, b.Depth), new Vector3(0, b.Height / 2f, 0), Rgba.Hex(b.Color & 0xFFFFFF));
                body.Material.Texture = b.Texture;
                return block;
            default:
                // An unlisted piece type gives an empty object, which can still be ringed and
                // labelled. A new type needs a case here and in PieceRadius, which otherwise falls
                // back to 2.
                return parent.Scene.Create("Piece", parent);
        }
    }

    /// <summary>How far from its middle a piece reaches, for its ring and for picking.</summary>
    public static float PieceRadius(LevelPiece piece) => piece switch
    {
        TrenchPiece t => (MathF.Max(t.Width, t.Length) / 2f) + 0.8f,
        ConeRowPiece c => (new Vector2(c.ToX - c.FromX, c.ToZ - c.FromZ).Length() / 2f) + 1f,
        RockPilePiece r => 1.5f + (0.45f * r.Count),
        BlockPiece b => (MathF.Max(b.Width, b.Depth) / 2f) + 0.6f,
        _ => 2f,
    };

    /// <summary>
    /// Lays a flat, filled disc at the object's foot. The shape takes full extents, hence the
    /// doubled radius, and as a child of obj it goes wherever obj does.
    /// </summary>
    private static void Ring(SceneObject obj, float radius, Rgba color)
    {
        var ring = Shapes.Add(obj, "Ring", Shape.Cylinder, new Vector3(radius * 2f, 0.05f, radius * 2f), new Vector3(0, 0.015f, 0), color.WithAlpha(0.55f), emission: 1f);
        ring.CastsShadow = false;
    }

    private static void Path(SceneObject parent, Vector2 from, Vector2 to) => Strip(parent, from, to, 0.35f, UiPalette.Accent.WithAlpha(0.7f));

    private static void Strip(SceneObject parent, Vector2 from, Vector2 to, float width, Rgba color)
    {
        var d = to - from;
        float length = d.Length();
        // Points this close have no useful direction and would give an invisible sliver, as when a
        // way point lies on the spot before it.
        if (length < 0.05f)
        {
            return;
        }

        var mid = (from + to) / 2f;
        // Turns the strip's local -z towards the end point, in degrees: a step of (0, -1) gives 0
        // and a step of (1, 0) gives -90.
        float yaw = MathF.Atan2(-d.X, -d.Y) * 180f / MathF.PI;
        var strip = Place(parent, "Strip", new GroundPose(mid.X, mid.Y, yaw));
        // Centred on the midpoint with its length along local z, so it spans exactly from one
        // point to the other.
        var shape = Shapes.Box(strip, "Strip", new Vector3(width, 0.03f, length), new Vector3(0, 0.02f, 0), color, emission: 0.4f);
        shape.CastsShadow = false;
    }
}
