using System.Numerics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Gameplay;

namespace Sitework.Game.Ghosts;

/// <summary>
/// The ghost as the player sees it: a see-through copy, in the player's scene, of every part of the
/// ghost's machines (its vehicles, the crane and the excavator), with no collider and no shadow,
/// put each step where the ghost's host left the part. A part shows once it has moved: what never
/// moved (the crane's tower) stands where the player's own does.
/// </summary>
public sealed class GhostMirror
{
    /// <summary>How much of the scene shows through the ghost: 0 none, 255 all of it.</summary>
    public const byte Opacity = 130;

    private static readonly Rgba Tint = new(185, 230, 255, 255);

    private readonly Part[] parts;

    private GhostMirror(Part[] parts) => this.parts = parts;

    /// <summary>The copies, in the player's scene.</summary>
    public IEnumerable<Renderer> Copies => parts.Select(p => p.Copy);

    /// <summary>The ghost's own parts the copies follow, in the same order.</summary>
    public IEnumerable<Renderer> Sources => parts.Select(p => p.Source);

    /// <summary>Copies every machine part (each a root of its own, so its pose is the part's to the last bit) of <paramref name="ghost"/> into <paramref name="into"/>, hidden until the first <see cref="Follow"/>.</summary>
    public static GhostMirror Build(Scene ghost, Scene into)
    {
        var list = new List<Part>();
        foreach (var root in MachineRoots(ghost))
        {
            foreach (var source in root.GetInChildren<Renderer>(includeInactive: true))
            {
                if (source.Materials.Any(m => m.Emission > 0f))
                {
                    // Markers and glows belong to the site, not to the machine.
                    continue;
                }

                var copy = into.Create("Ghost " + source.Owner.Name).Add<Renderer>(r =>
                {
                    r.Shape = source.Shape;
                    r.Mesh = source.Mesh;
                    r.Size = source.Size;
                    r.Center = source.Center;
                    r.CastsShadow = false;
                    r.Visible = false;
                    r.Materials.Clear();
                    r.Materials.AddRange(source.Materials.Select(GhostLook));
                });
                var t = source.Transform;
                list.Add(new Part(source, copy, t.Position, t.Rotation));
            }
        }

        return new GhostMirror([.. list]);
    }

    /// <summary>
    /// Puts each copy where its part stands in the ghost's scene, shown while the part is live and
    /// has moved; <paramref name="shown"/> false hides them all. <paramref name="jump"/> puts them
    /// there at once instead of gliding from where they were.
    /// </summary>
    public void Follow(bool shown, bool jump = false)
    {
        foreach (var part in parts)
        {
            var source = part.Source;
            var from = source.Transform;
            var position = from.Position;
            var rotation = from.Rotation;
            bool snap = jump;
            if (!part.Moved && (Vector3.DistanceSquared(position, part.StartPosition) > 1e-4f || MathF.Abs(Quaternion.Dot(rotation, part.StartRotation)) < 0.99999f))
            {
                part.Moved = true;
                snap = true;
            }

            bool visible = shown && part.Moved && source.IsLive && source.Visible;
            var copy = part.Copy;
            copy.Visible = visible;
            if (!visible)
            {
                continue;
            }

            var to = copy.Transform;
            to.SetPositionAndRotation(position, rotation);
            to.LocalScale = from.LossyScale;
            if (snap)
            {
                to.Snap();
            }
        }
    }

    // The roots of the machines: whatever drives, and the crane and excavator (a machine on another's parts counts once).
    private static List<SceneObject> MachineRoots(Scene scene)
    {
        var roots = new List<SceneObject>();
        foreach (var obj in scene.AllObjects())
        {
            if (obj.Get<Vehicle>() is null && obj.Get<Crane_Controller>() is null && obj.Get<Excavator_Controller>() is null)
            {
                continue;
            }

            if (!roots.Any(r => IsUnder(obj, r)))
            {
                roots.RemoveAll(r => IsUnder(r, obj));
                roots.Add(obj);
            }
        }

        return roots;
    }

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t == root.Transform)
            {
                return true;
            }
        }

        return false;
    }

    // Pale and see-through, plain colour: one look for every ghost, cheap to draw.
    private static Material GhostLook(Material m) => new()
    {
        Color = m.Color.A == 0 ? m.Color : new Rgba(
            (byte)((m.Color.R + (3 * Tint.R)) / 4), (byte)((m.Color.G + (3 * Tint.G)) / 4), (byte)((m.Color.B + (3 * Tint.B)) / 4), Opacity),
        Emission = 0.3f,
    };

    private sealed class Part(Renderer source, Renderer copy, Vector3 startPosition, Quaternion startRotation)
    {
        public Renderer Source { get; } = source;

        public Renderer Copy { get; } = copy;

        public Vector3 StartPosition { get; } = startPosition;

        public Quaternion StartRotation { get; } = startRotation;

        public bool Moved { get; set; }
    }
}
