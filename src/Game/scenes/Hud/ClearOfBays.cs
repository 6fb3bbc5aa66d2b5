using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Gameplay;
using Sitework.Game.World;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// Keeps a panel from covering what the player must see (<see cref="MustSee"/>): the bay they are
/// driving into, the goal, the machine, the crane's load and the truck bed under it, the ground the
/// dump truck tips onto. While the panel would cover one of them on the screen it glides to the
/// first of its <see cref="AsideOffsets"/> that leaves them in view (or, when none does, fades to a
/// see-through ghost) and comes back once the way is clear. It stays usable all the while: the
/// dump truck's bed is tipped in the bay.
/// </summary>
public sealed class ClearOfBays : Component
{
    /// <summary>How near (metres) the vehicle must be to a bay for the panel to make room for it.</summary>
    public const float NearDistance = MustSee.NearDistance;

    /// <summary>How quickly the panel glides to its place (higher is quicker).</summary>
    public const float GlideRate = 10f;

    /// <summary>The panel's opacity when no place leaves the bay in view.</summary>
    public const float GhostAlpha = 0.3f;

    private readonly List<UiRect> covered = [];
    private Vector2 home;
    private bool gathered;
    private CanvasGroup? group;

    public Widget? Panel { get; set; }

    /// <summary>Other cards that go with the panel (its children, such as a training text above it): the panel makes room for them too.</summary>
    public List<Widget> AlsoCovers { get; } = [];

    /// <summary>Places the panel may go to make room, relative to its own place, in canvas units, in order of preference.</summary>
    public List<Vector2> AsideOffsets { get; } = [];

    /// <summary>Where the panel is headed: its own place (zero) or one of the places aside.</summary>
    public Vector2 TargetOffset { get; private set; }

    /// <summary>Whether the panel is aside or faded to let a bay be seen.</summary>
    public bool IsAside => TargetOffset != Vector2.Zero || Faded;

    public bool Faded { get; private set; }

    /// <summary>The rectangle the panel (with the cards that go with it) has in its own place, in canvas units.</summary>
    public UiRect HomeRect => Panel is null ? default : Shifted(Footprint(), home - Panel.Offset);

    /// <summary>
    /// The screen rectangle, in canvas units, that the floor of a bay's trigger volume covers seen
    /// from <paramref name="camera"/>; null when the bay is wholly behind the camera.
    /// </summary>
    public static UiRect? CanvasRectOf(SceneObject bay, Camera camera, Vector2 screenSize, float uiScale)
    {
        var box = bay.Get<CuboidCollider>();
        var half = (box?.Size ?? new Vector3(5f, 1f, 8f)) / 2f;
        var center = box?.Center ?? Vector3.Zero;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool any = false;
        // The outline on the ground is what the driver aims for: the box's four lower corners.
        for (int k = 0; k < 4; k++)
        {
            var corner = center + new Vector3((k & 1) == 0 ? -half.X : half.X, -half.Y, (k & 2) == 0 ? -half.Z : half.Z);
            if (ScreenPoint(camera, bay.Transform.TransformPoint(corner), screenSize) is { } pixel)
            {
                any = true;
                min = Vector2.Min(min, pixel / uiScale);
                max = Vector2.Max(max, pixel / uiScale);
            }
        }

        return any ? new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y) : null;
    }

    /// <summary>The window pixel a world point is seen at (perspective camera), or null behind the camera.</summary>
    public static Vector2? ScreenPoint(Camera camera, Vector3 world, Vector2 screenSize)
    {
        var pose = camera.Transform;
        var local = Vector3.Transform(world - pose.Position, Quaternion.Inverse(pose.Rotation));
        float depth = -local.Z;
        if (depth <= camera.Near)
        {
            return null;
        }

        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 16f / 9f;
        float halfHeight = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f) * depth;
        float nx = local.X / (halfHeight * aspect);
        float ny = local.Y / halfHeight;
        return new Vector2((nx + 1f) * 0.5f * screenSize.X, (1f - ny) * 0.5f * screenSize.Y);
    }

    /// <summary>Keeps the panel widget on <paramref name="panel"/> clear of bays, with the places it may go.</summary>
    public static ClearOfBays Keep(SceneObject panel, params Vector2[] asideOffsets) =>
        panel.Add<ClearOfBays>(c =>
        {
            c.Panel = panel.Get<Widget>();
            c.AsideOffsets.AddRange(asideOffsets);
        });

    // Loops, not queries: asked every frame, and a lambda over the rectangle would be garbage each time.
    private bool AnyCovered(UiRect rect)
    {
        foreach (var r in covered)
        {
            if (Overlap(rect, r))
            {
                return true;
            }
        }

        return false;
    }

    public static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    protected override void OnAfterFrame()
    {
        if (Panel is null)
        {
            return;
        }

        if (!gathered)
        {
            gathered = true;
            home = Panel.Offset;
        }

        covered.Clear();
        if (Panel.Owner.ActiveInHierarchy)
        {
            CollectMustSee(covered);
        }

        var homeRect = HomeRect;
        Faded = false;
        TargetOffset = Vector2.Zero;
        if (AnyCovered(homeRect))
        {
            int free = -1;
            for (int i = 0; i < AsideOffsets.Count && free < 0; i++)
            {
                free = AnyCovered(Shifted(homeRect, AsideOffsets[i])) ? -1 : i;
            }

            if (free >= 0)
            {
                TargetOffset = AsideOffsets[free];
            }
            else
            {
                Faded = true;
            }
        }

        var wanted = home + TargetOffset;
        float blend = 1f - MathF.Exp(-GlideRate * Clock.UnscaledFrameTime);
        Panel.Offset = Vector2.Distance(Panel.Offset, wanted) < 0.5f ? wanted : Vector2.Lerp(Panel.Offset, wanted, blend);
        if (Faded || group is not null)
        {
            group ??= Panel.Owner.Get<CanvasGroup>() ?? Panel.Owner.Add<CanvasGroup>();
            group.Alpha = Faded ? GhostAlpha : 1f;
        }
    }

    /// <summary>The screen rectangles of what the player must see that a panel low on the screen could cover.</summary>
    private void CollectMustSee(List<UiRect> into)
    {
        foreach (var (kind, rect) in MustSee.Of(Scene).Areas)
        {
            if (kind != SightKind.FarBay)
            {
                into.Add(rect);
            }
        }
    }

    private UiRect Footprint()
    {
        var r = Panel!.Rect;
        foreach (var other in AlsoCovers)
        {
            if (other.Owner.ActiveInHierarchy)
            {
                var o = other.Rect;
                float x = MathF.Min(r.X, o.X), y = MathF.Min(r.Y, o.Y);
                r = new UiRect(x, y, MathF.Max(r.Right, o.Right) - x, MathF.Max(r.Bottom, o.Bottom) - y);
            }
        }

        return r;
    }

    private static UiRect Shifted(UiRect r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);
}

/// <summary>Keeps a card where it stands beside another as that one moves (a training text above the panel it teaches).</summary>
public sealed class MovesWith : Component
{
    private Vector2? leaderHome;
    private Vector2 home;

    public Widget? Leader { get; set; }

    protected override void OnAfterFrame()
    {
        if (Leader is null || Owner.Get<Widget>() is not { } self)
        {
            return;
        }

        if (leaderHome is null)
        {
            leaderHome = Leader.Offset;
            home = self.Offset;
        }

        self.Offset = home + (Leader.Offset - leaderHome.Value);
    }
}

/// <summary>
/// Lets the work show through a card that stays up after the panel it goes with has gone (a
/// training text after its last step): it has nowhere to move to, so it fades while it stands
/// over something the player must see.
/// </summary>
public sealed class GhostOverWork : Component
{
    private CanvasGroup? group;

    public Widget? Card { get; set; }

    /// <summary>The panel that makes room for the card while it shows.</summary>
    public Widget? Leader { get; set; }

    protected override void OnAfterFrame()
    {
        if (Card is null)
        {
            return;
        }

        bool alone = Leader is null || !Leader.Owner.ActiveInHierarchy;
        bool over = false;
        if (alone)
        {
            foreach (var (kind, rect) in MustSee.Of(Scene).Areas)
            {
                over |= kind != SightKind.FarBay && ClearOfBays.Overlap(Card.Rect, rect);
            }
        }

        group ??= Card.Owner.Get<CanvasGroup>() ?? Card.Owner.Add<CanvasGroup>();
        group.Alpha = over ? ClearOfBays.GhostAlpha : 1f;
    }
}
