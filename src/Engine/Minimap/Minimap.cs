using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Engine.Minimap;

/// <summary>A marker as the minimap shows it: where on the map (-1..1 each way, +Y up the map) and whether it is pinned to the edge.</summary>
public readonly record struct MapMarker(SceneObject Marker, Vector2 Point, bool OnEdge);

/// <summary>
/// A top-down map of the level in a corner of the screen, centred on its target object. This is the
/// map's data; the desktop draws it (the level seen from above, the target at the centre, a dot per
/// marker, markers outside the map pinned to its rim). M shows or hides it.
/// </summary>
public class Minimap : Component
{
    public SceneObject? Target { get; set; }

    /// <summary>Objects to mark on the map, such as the current objective's finish point.</summary>
    public List<SceneObject> Markers { get; } = [];

    /// <summary>Half the width of the ground the map shows, in metres.</summary>
    public float Zoom { get; set; } = 45f;

    /// <summary>Turn the map with the target so that its heading always points up.</summary>
    public bool TurnsWithTarget { get; set; } = true;

    public bool Visible { get; set; } = true;

    /// <summary>The map's square on the 1280×720 reference canvas.</summary>
    public UiRect Area { get; set; } = new(1280 - 20 - 220, 20, 220, 220);

    public Rgba MarkerColor { get; set; } = new(255, 214, 0);

    public Rgba TargetColor { get; set; } = new(40, 160, 255);

    /// <summary>The world point at the map's centre.</summary>
    public Vector3 Center => Target is { IsDestroyed: false } t ? t.Transform.Position : Transform.Position;

    /// <summary>The map's turn in radians: the target's heading when the map turns with it.</summary>
    public float Heading
    {
        get
        {
            if (!TurnsWithTarget || Target is not { IsDestroyed: false } t)
            {
                return 0f;
            }

            var forward = t.Transform.Forward;
            return MathF.Atan2(-forward.X, -forward.Z);
        }
    }

    /// <summary>Where a world point lies on the map: -1..1 across and up, unclamped.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        var offset = world - Center;
        float heading = Heading;
        // Turn the offset so that the target's forward (-Z at heading 0) points up the map.
        float cos = MathF.Cos(heading);
        float sin = MathF.Sin(heading);
        float x = (offset.X * cos) - (offset.Z * sin);
        float z = (offset.X * sin) + (offset.Z * cos);
        float zoom = MathF.Max(1f, Zoom);
        return new Vector2(x / zoom, -z / zoom);
    }

    /// <summary>The markers that are switched on, placed on the map; those outside it are pinned to the rim.</summary>
    public IEnumerable<MapMarker> MarkerPoints()
    {
        var points = new List<MapMarker>();
        MarkerPoints(points);
        return points;
    }

    /// <summary>The same into a list the caller keeps (cleared first): the drawing asks every frame and makes no garbage.</summary>
    public void MarkerPoints(List<MapMarker> into)
    {
        into.Clear();
        foreach (var marker in Markers)
        {
            if (marker is null || !marker.ActiveInHierarchy)
            {
                continue;
            }

            var point = ToMap(marker.Transform.Position);
            float reach = MathF.Max(MathF.Abs(point.X), MathF.Abs(point.Y));
            into.Add(reach > 1f ? new MapMarker(marker, point / reach, true) : new MapMarker(marker, point, false));
        }
    }

    protected override void OnFrame()
    {
        if (Input.WentDown(Key.M) && Host.Ui.ActiveModal is null)
        {
            Visible = !Visible;
        }
    }
}
