using System.Numerics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;

namespace Sitework.Game.World;

/// <summary>
/// The camera never looks out from inside a glowing marker: the goal beacon's column and pointer and
/// the post and ball over each bay stand at about the height of the chase view, so a camera that
/// comes to rest in one (a machine stopped just past a bay) would see nothing but its glow. Each
/// marker part that the camera stands in, or nearly, is not drawn until the camera has moved out.
/// </summary>
public sealed class MarkersClearOfCamera : Component
{
    /// <summary>How far around a marker part the camera counts as inside it, metres.</summary>
    public const float Margin = 0.9f;

    /// <summary>Where the goal beacon's parts hang.</summary>
    public SceneObject? Beacon { get; set; }

    private readonly List<Renderer> parts = [];
    private bool gathered;

    /// <summary>The marker parts not drawn this frame.</summary>
    public IEnumerable<Renderer> Hidden => parts.Where(p => !p.Visible);

    protected override void OnAfterFrame()
    {
        if (!gathered)
        {
            gathered = true;
            Gather();
        }

        var camera = Camera.MainOf(Scene);
        if (camera is null)
        {
            return;
        }

        var eye = camera.Transform.Position;
        foreach (var part in parts)
        {
            if (!part.IsDestroyed)
            {
                part.Visible = !Inside(part, eye);
            }
        }
    }

    /// <summary>Whether <paramref name="eye"/> is within <see cref="Margin"/> of the part's box (an upright shape).</summary>
    public static bool Inside(Renderer part, Vector3 eye)
    {
        var half = (part.Size * part.Transform.LossyScale / 2f) + new Vector3(Margin);
        var local = eye - part.Transform.Position;
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    private bool IsInBeacon(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == Beacon)
            {
                return true;
            }
        }

        return false;
    }

    private void Gather()
    {
        if (Beacon is not null)
        {
            parts.AddRange(Beacon.GetInChildren<Renderer>(includeInactive: true));
        }

        // Every bay's post and ball (the parking bays, the rocks bays, the hand-over and site bays).
        foreach (var marker in Scene.AllObjects().Where(o => o.Name == GoalBeacon.BayMarkerName && !IsInBeacon(o)))
        {
            parts.AddRange(marker.GetInChildren<Renderer>(includeInactive: true));
        }
    }
}
