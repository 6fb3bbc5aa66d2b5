using System.Numerics;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using MinimapView = Sitework.Engine.Minimap.Minimap;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// Keeps the minimap off the goal and the bays: its corner at the top right is where a far bay or
/// the goal's beacon stands on the horizon when the player drives towards it at an angle. While it
/// would hide one of them the map glides to the other top corner, if that leaves them in view, and
/// back once the way is clear.
/// </summary>
public sealed class MinimapClear : Component
{
    /// <summary>How quickly the map glides to its place (higher is quicker).</summary>
    public const float GlideRate = 10f;

    private readonly List<UiRect> seen = [];
    private UiRect? home;

    public MinimapView? Map { get; set; }

    /// <summary>The other place the map may take, in canvas units.</summary>
    public UiRect Aside { get; set; } = new(20, 92, 200, 200);

    /// <summary>Whether the map is headed for its place aside.</summary>
    public bool IsAside { get; private set; }

    protected override void OnAfterFrame()
    {
        if (Map is null)
        {
            return;
        }

        home ??= Map.Area;
        seen.Clear();
        foreach (var (kind, rect) in MustSee.Of(Scene).Areas)
        {
            if (kind is SightKind.Bay or SightKind.FarBay or SightKind.Goal)
            {
                seen.Add(rect);
            }
        }

        bool homeCovers = AnyOverlaps(home.Value);
        IsAside = homeCovers && !AnyOverlaps(Aside);
        var wanted = IsAside ? Aside : home.Value;
        float blend = 1f - MathF.Exp(-GlideRate * Clock.UnscaledFrameTime);
        var at = Vector2.Lerp(new Vector2(Map.Area.X, Map.Area.Y), new Vector2(wanted.X, wanted.Y), blend);
        if (Vector2.Distance(at, new Vector2(wanted.X, wanted.Y)) < 0.5f)
        {
            at = new Vector2(wanted.X, wanted.Y);
        }

        Map.Area = wanted with { X = at.X, Y = at.Y };
    }

    // A loop, not a lambda over the list: this runs every frame.
    private bool AnyOverlaps(UiRect area)
    {
        foreach (var r in seen)
        {
            if (ClearOfBays.Overlap(area, r))
            {
                return true;
            }
        }

        return false;
    }
}
