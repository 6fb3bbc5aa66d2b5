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
/// hang beside the place it is really over. The mark turns green over the truck's bed and hides
/// once the load is off the hook.
/// </summary>
public sealed class LoadDropSpot : Component
{
    public const float Reach = 40f;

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

    /// <summary>Builds the mark (a thin glowing disc) under <paramref name="parent"/> and the component that places it.</summary>
    public static LoadDropSpot Build(SceneObject parent, SceneObject hook, SceneObject load, SceneObject bed)
    {
        var mark = parent.Scene.Create("Load Drop Spot", parent);
        var renderer = Shapes.Add(mark, "Drop Mark", Shape.Cylinder, new Vector3(1.6f, 0.04f, 1.6f), Vector3.Zero, Elsewhere.WithAlpha(0.8f), 0.9f);
        renderer.CastsShadow = false;
        mark.Active = false;
        return parent.Add<LoadDropSpot>(s =>
        {
            s.Hook = hook;
            s.Load = load;
            s.Bed = bed;
            s.Mark = mark;
            s.markRenderer = renderer;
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
        if (!hanging || physics is null || !physics.CastRay(Load.Transform.Position, -SpatialMath.Up, Reach, out var hit, c => !c.IsTrigger && !Within(c.Owner, Load)))
        {
            IsOverBed = false;
            Mark.Active = false;
            return;
        }

        IsOverBed = Bed is not null && Within(hit.Collider.Owner, Bed);
        Mark.Transform.Position = hit.Point + (SpatialMath.Up * 0.12f);
        Mark.Transform.Rotation = Quaternion.Identity;
        Mark.Active = true;
        if (markRenderer is not null)
        {
            markRenderer.Material.Color = (IsOverBed ? OverBed : Elsewhere).WithAlpha(0.8f);
        }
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
