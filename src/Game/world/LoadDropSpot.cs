using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.World;

/// <summary>
/// A flat mark on whatever lies straight under the crane's hanging load, so the player can see
/// where it will come down: from the viewpoint over the truck a load high on its cable seems to
/// hang beside the place it is really over. The mark rests on the highest surface under its own
/// disc, as a plate laid there would: over the gap between the truck's cab and its bed's head
/// board it lies on the cab roof or the head board instead of sinking between them, where both
/// hid it. It turns green when what it rests on is the truck's bed and hides once the load is off
/// the hook. With the safe palette it is sky blue with a dot over the bed and orange with a cross
/// anywhere else.
/// </summary>
public sealed class LoadDropSpot : Component
{
    public const float Reach = 40f;

    /// <summary>Across the mark's disc, metres.</summary>
    public const float Diameter = 1.6f;

    /// <summary>How far the mark's middle floats over what it rests on (half its thickness and a little more, against flicker).</summary>
    public const float Lift = 0.12f;

    // Where the surface under the mark is felt for: its middle and eight points round its rim.
    private static readonly Vector2[] Feelers =
    [
        Vector2.Zero,
        .. Enumerable.Range(0, 8).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 4f), MathF.Sin(i * MathF.PI / 4f)) * (Diameter / 2f)),
    ];

    /// <summary>Green: the load would land on the bed.</summary>
    public static readonly Rgba OverBed = Rgba.Hex(0x3DDC84);

    /// <summary>Yellow: it would land anywhere else.</summary>
    public static readonly Rgba Elsewhere = Rgba.Hex(0xF5B700);

    public SceneObject? Hook { get; set; }

    public SceneObject? Load { get; set; }

    /// <summary>The truck's bed; a mark on it (or on what rides on it) shows green.</summary>
    public SceneObject? Bed { get; set; }

    /// <summary>The mark drawn on the ground.</summary>
    public SceneObject? Mark { get; set; }

    /// <summary>Whether the mark now stands on the truck's bed.</summary>
    public bool IsOverBed { get; private set; }

    private Renderer? markRenderer;
    private SceneObject? safeCross;
    private SceneObject? safeDot;
    private Func<Collider, bool>? notTheLoad;

    /// <summary>Builds the mark (a thin glowing disc) under <paramref name="parent"/> and the component that places it.</summary>
    public static LoadDropSpot Build(SceneObject parent, SceneObject hook, SceneObject load, SceneObject bed)
    {
        var mark = parent.Scene.Create("Load Drop Spot", parent);
        var renderer = Shapes.Add(mark, "Drop Mark", Shape.Cylinder, new Vector3(Diameter, 0.04f, Diameter), Vector3.Zero, Elsewhere.WithAlpha(0.8f), 0.9f);
        renderer.CastsShadow = false;
        var cross = parent.Scene.Create("Safe Cross", mark);
        foreach (float yaw in new[] { 45f, -45f })
        {
            var arm = Shapes.Box(cross, "Arm", new Vector3(Diameter * 0.9f, 0.03f, 0.22f), new Vector3(0, 0.03f, 0), SafePalette.Dark);
            arm.Owner.Transform.LocalRotation = Shapes.Yaw(yaw);
            arm.CastsShadow = false;
        }

        var dot = Shapes.Add(mark, "Safe Dot", Shape.Cylinder, new Vector3(Diameter * 0.4f, 0.03f, Diameter * 0.4f), new Vector3(0, 0.03f, 0), SafePalette.Dark);
        dot.CastsShadow = false;
        cross.Active = false;
        dot.Owner.Active = false;
        mark.Active = false;
        return parent.Add<LoadDropSpot>(s =>
        {
            s.Hook = hook;
            s.Load = load;
            s.Bed = bed;
            s.Mark = mark;
            s.markRenderer = renderer;
            s.safeCross = cross;
            s.safeDot = dot.Owner;
        });
    }

    protected override void OnAfterFrame()
    {
        if (Mark is null || Load is null || Hook is null)
        {
            return;
        }

        var physics = ScenePhysics.Of(Scene);
        bool hanging = Load.ActiveInHierarchy && Load.Parent == Hook;
        if (!hanging || physics is null || HighestUnderMark(physics, Load.Transform.Position) is not { } hit)
        {
            IsOverBed = false;
            Mark.Active = false;
            return;
        }

        IsOverBed = Bed is not null && Within(hit.Collider.Owner, Bed);
        Mark.Transform.Position = Load.Transform.Position with { Y = hit.Point.Y + Lift };
        Mark.Transform.Rotation = Quaternion.Identity;
        Mark.Active = true;
        bool safe = SafePalette.InForce;
        if (markRenderer is not null)
        {
            var color = safe ? (IsOverBed ? SafePalette.OverBed : SafePalette.Parking) : IsOverBed ? OverBed : Elsewhere;
            markRenderer.Material.Color = color.WithAlpha(0.8f);
        }

        if (safeCross is not null && safeDot is not null)
        {
            safeCross.Active = safe && !IsOverBed;
            safeDot.Active = safe && IsOverBed;
        }
    }

    /// <summary>The highest thing under the mark's disc centred below <paramref name="above"/>, or null when nothing is in reach.</summary>
    private RayHit? HighestUnderMark(ScenePhysics physics, Vector3 above)
    {
        notTheLoad ??= c => !c.IsTrigger && !Within(c.Owner, Load!);
        RayHit? highest = null;
        foreach (var feeler in Feelers)
        {
            var from = above + new Vector3(feeler.X, 0f, feeler.Y);
            if (physics.CastRay(from, -SpatialMath.Up, Reach, out var hit, notTheLoad)
                && (highest is not { } best || hit.Point.Y > best.Point.Y))
            {
                highest = hit;
            }
        }

        return highest;
    }

    private static bool Within(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }

        return false;
    }
}
