using System.Numerics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.World;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// Keeps the goal in sight. While the goal's beacon is out of view a round badge at the edge of the
/// screen points towards it and says how far it is; while it is in view, the cards at the top of the
/// screen fade back while the goal itself stands behind them.
/// </summary>
public sealed class GoalArrow : Component
{
    /// <summary>How far in from the screen's edge the badge's middle sits.</summary>
    public const float EdgeMargin = 56f;

    /// <summary>The badge stays above the driving pedals and the control panels along the bottom.</summary>
    public const float BottomMargin = 250f;

    public static readonly Vector4 Inset = new(EdgeMargin, EdgeMargin, EdgeMargin, BottomMargin);
    public const float BadgeSize = 64f;

    /// <summary>How much of a card shows while the beacon stands behind it.</summary>
    public const float MakeWayAlpha = 0.3f;

    // Clockwise from up, one arrow per eighth of a turn.
    private static readonly string[] Arrows = ["\u2191", "\u2197", "\u2192", "\u2198", "\u2193", "\u2199", "\u2190", "\u2196"];

    public GoalBeacon? Beacon { get; set; }

    public Widget? Badge { get; set; }

    public Label? Glyph { get; set; }

    public Label? Distance { get; set; }

    /// <summary>Cards that step aside (fade) when the beacon stands behind them.</summary>
    public List<CanvasGroup> Cards { get; } = [];

    private readonly HashSet<CanvasGroup> faded = [];

    // The whole metres the distance label shows: its text is made again only when they change.
    private int shownMetres = int.MinValue;

    /// <summary>Whether the badge shows this frame.</summary>
    public bool Pointing => Badge is { Owner.ActiveSelf: true };

    /// <summary>The badge's middle on the canvas.</summary>
    public Vector2 BadgeCenter { get; private set; }

    /// <summary>Builds the badge (switched off) on <paramref name="hud"/> and the arrow that drives it.</summary>
    public static GoalArrow Build(SceneObject hud, GoalBeacon beacon)
    {
        var root = UiKit.Group(hud, "Goal Arrow", UiPlace.Fill());
        var badge = UiKit.Panel(root, "Goal Badge", UiPlace.At(0, 0, 0, 0, BadgeSize, BadgeSize), UiPalette.HudPanel, BadgeSize / 2f);
        badge.Outline = UiPalette.Accent;
        badge.OutlineWidth = 3f;
        badge.CatchesPointer = false;
        var glyph = UiKit.Text(badge.Owner, "Arrow", UiPlace.At(0.5f, 0, 0, 4, BadgeSize, 36), Arrows[0], 30, UiPalette.Accent, bold: true);
        var distance = UiKit.Text(badge.Owner, "Distance", UiPlace.At(0.5f, 1, 0, -6, BadgeSize, 20), "", 14, UiPalette.Text, bold: true);
        badge.Owner.Active = false;
        return root.Add<GoalArrow>(a =>
        {
            a.Beacon = beacon;
            a.Badge = badge;
            a.Glyph = glyph;
            a.Distance = distance;
        });
    }

    /// <summary>The arrow of the eight that best points from the screen's middle along <paramref name="direction"/> (y down).</summary>
    public static string ArrowFor(Vector2 direction)
    {
        float angle = MathF.Atan2(direction.X, -direction.Y);
        int eighth = (int)MathF.Round(angle / (MathF.PI / 4f));
        return Arrows[((eighth % 8) + 8) % 8];
    }

    /// <summary>
    /// Where on a screen of <paramref name="size"/> the badge goes for a goal seen at
    /// <paramref name="pixel"/>: on the rim of the screen inset by <paramref name="inset"/> (left, top,
    /// right, bottom), on the line from that rim's middle towards the goal.
    /// </summary>
    public static Vector2 EdgePoint(Vector2 pixel, Vector2 size, Vector4 inset)
    {
        var min = new Vector2(inset.X, inset.Y);
        var max = Vector2.Max(size - new Vector2(inset.Z, inset.W), min + Vector2.One);
        var middle = (min + max) / 2f;
        var half = (max - min) / 2f;
        var direction = pixel - middle;
        if (direction.LengthSquared() < 1e-6f)
        {
            direction = new Vector2(0, 1);
        }

        float reach = MathF.Max(MathF.Abs(direction.X) / half.X, MathF.Abs(direction.Y) / half.Y);
        return middle + (direction / reach);
    }

    protected override void OnAfterFrame()
    {
        var camera = Camera.MainOf(Scene);
        if (Beacon is not { HasGoal: true } beacon || camera is null || Badge is null)
        {
            Show(false);
            MakeWay(null);
            return;
        }

        var canvas = Host.Ui.CanvasSize;
        var spot = camera.WorldToScreen(beacon.GoalSpot + new Vector3(0, 1f, 0), canvas);
        var top = camera.WorldToScreen(beacon.GoalTop, canvas);
        bool inView = spot.IsOnScreen(canvas, 24f) || top.IsOnScreen(canvas, 24f);
        Show(!inView);
        if (inView)
        {
            MakeWay(spot.Pixel);
            return;
        }

        MakeWay(null);
        var at = KeepClear(EdgePoint(spot.Pixel, canvas, Inset), KeepOutAreas(), canvas, Inset);
        BadgeCenter = at;
        Badge.Offset = at - new Vector2(BadgeSize / 2f);
        if (Glyph is not null)
        {
            Glyph.Text = ArrowFor(spot.Pixel - (canvas / 2f));
        }

        if (Distance is not null)
        {
            var from = Vehicle.CurrentOf(Scene)?.Owner.Transform.Position ?? camera.Transform.Position;
            var flat = beacon.GoalSpot - from;
            flat.Y = 0;
            int metres = (int)MathF.Round(flat.Length(), MidpointRounding.AwayFromZero);
            if (metres != shownMetres)
            {
                shownMetres = metres;
                Distance.Text = Texts.Format("hud.metres", metres);
            }
        }
    }

    /// <summary>
    /// Slides a badge at <paramref name="at"/> along the screen's rim until it covers none of
    /// <paramref name="areas"/> (the driven machine, the minimap): along the top or bottom rim it
    /// steps to the nearer side of what it covered, along a side rim it steps above or below it.
    /// </summary>
    public static Vector2 KeepClear(Vector2 at, IReadOnlyList<UiRect> areas, Vector2 size, Vector4 inset)
    {
        const float Gap = 8f;
        float half = (BadgeSize / 2f) + Gap;
        var min = new Vector2(inset.X, inset.Y);
        var max = Vector2.Max(size - new Vector2(inset.Z, inset.W), min + Vector2.One);
        bool onTopOrBottom = MathF.Abs(at.Y - min.Y) < 1f || MathF.Abs(at.Y - max.Y) < 1f;
        for (int tries = 0; tries < areas.Count + 1; tries++)
        {
            int hit = -1;
            for (int i = 0; i < areas.Count; i++)
            {
                var r = areas[i];
                if (at.X + half > r.X && at.X - half < r.Right && at.Y + half > r.Y && at.Y - half < r.Bottom)
                {
                    hit = i;
                    break;
                }
            }

            if (hit < 0)
            {
                return at;
            }

            var area = areas[hit];
            if (onTopOrBottom)
            {
                float left = area.X - half, right = area.Right + half;
                float x = MathF.Abs(at.X - left) <= MathF.Abs(at.X - right) ? left : right;
                at.X = x < min.X || x > max.X ? (x < min.X ? right : left) : x;
            }
            else
            {
                float above = area.Y - half, below = area.Bottom + half;
                float y = MathF.Abs(at.Y - above) <= MathF.Abs(at.Y - below) ? above : below;
                at.Y = y < min.Y || y > max.Y ? (y < min.Y ? below : above) : y;
            }

            at = Vector2.Clamp(at, min, max);
        }

        return at;
    }

    private readonly List<UiRect> keepOut = [];
    private Sitework.Engine.Minimap.Minimap? minimap;
    private StuckMachineWatch? stuckWatch;
    private bool minimapSought;

    // What the player must see (the driven machine, the ground a truck tips onto, the bays), the
    // minimap while it shows, and the stuck card with its Restart button while it is up.
    private List<UiRect> KeepOutAreas()
    {
        keepOut.Clear();
        foreach (var (kind, rect) in MustSee.Of(Scene).Areas)
        {
            if (kind != SightKind.FarBay)
            {
                keepOut.Add(rect);
            }
        }

        // Looked for once: a search of the scene every frame would be garbage each time.
        if (!minimapSought)
        {
            minimapSought = true;
            minimap = Scene.FindComponent<Sitework.Engine.Minimap.Minimap>();
            stuckWatch = Scene.FindComponent<StuckMachineWatch>();
        }

        if (stuckWatch is { ShowsStuck: true, Card: { } stuckCard } && stuckCard.Get<Widget>() is { } stuckArea)
        {
            keepOut.Add(stuckArea.Rect);
        }

        if (minimap is { Visible: true, IsDestroyed: false } map && map.Owner.ActiveInHierarchy)
        {
            keepOut.Add(map.Area);
        }

        return keepOut;
    }

    private void Show(bool shown)
    {
        if (Badge is not null && Badge.Owner.ActiveSelf != shown)
        {
            Badge.Owner.Active = shown;
        }
    }

    // Each card fades while the goal itself (the foot of the beacon, where the bay or the marker
    // is) stands behind it, and comes back once it has moved on; a card this arrow never faded is
    // left as it is. The beacon's column alone does not fade a card: driving straight at the goal
    // puts the column behind the instruction box at the top, and the player must still read it.
    private void MakeWay(Vector2? foot)
    {
        foreach (var group in Cards)
        {
            bool covers = false;
            if (foot is { } f && group.Owner.ActiveInHierarchy && group.Owner.Get<Widget>() is { } card)
            {
                var rect = card.Rect;
                covers = f.X >= rect.X - 12f && f.X <= rect.Right + 12f && f.Y >= rect.Y - 12f && f.Y <= rect.Bottom + 12f;
            }

            if (!covers && !faded.Contains(group))
            {
                continue;
            }

            faded.Add(group);
            float wanted = covers ? MakeWayAlpha : 1f;
            float step = MathF.Max(Clock.FrameTime, 1f / 60f) * 4f;
            group.Alpha = MathF.Abs(group.Alpha - wanted) <= step ? wanted : group.Alpha + MathF.CopySign(step, wanted - group.Alpha);
            if (!covers && group.Alpha >= 1f)
            {
                faded.Remove(group);
            }
        }
    }
}
