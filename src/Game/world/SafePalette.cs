using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Settings;

namespace Sitework.Game.World;

/// <summary>
/// The colour-blind-safe palette, chosen in Settings: hues that stay apart for red-green and
/// blue-yellow colour blindness (orange, bluish green, sky blue, vermillion), and on every mark
/// that the usual palette tells apart by colour alone a shape of its own as well: a P on a parking
/// bay's floor and a diamond over it, an H and a cube on a hand-over bay, a grid of blocks and a
/// flat disc on a rocks bay, a chequered line and X lamps on the stop boards, bands round the goal
/// beacon's column, and a cross or a dot on the crane's drop mark.
/// </summary>
public static class SafePalette
{
    public static readonly Rgba Parking = Rgba.Hex(0xE69F00);
    public static readonly Rgba Handover = Rgba.Hex(0x009E73);
    public static readonly Rgba Rocks = Rgba.Hex(0x56B4E9);
    public static readonly Rgba Stop = Rgba.Hex(0xD55E00);

    /// <summary>The drop mark over the truck's bed: sky blue, apart from the orange of anywhere else.</summary>
    public static readonly Rgba OverBed = Rgba.Hex(0x56B4E9);

    /// <summary>The dark squares of a chequered line and the bands of the beacon.</summary>
    public static readonly Rgba Dark = Rgba.Hex(0x1A1A1A);

    public static bool InForce => SettingsStore.Current.Accessibility.SafePalette;
}

/// <summary>What kind of bay a floor mark and marker tip are made for.</summary>
public enum BayKind
{
    Parking,
    Handover,
    Rocks,
}

/// <summary>
/// Switches a mark between the usual and the safe palette whenever the setting changes: each
/// listed part takes its colour for the palette in force, and the shapes made for the safe palette
/// show only with it (the usual shapes they stand in for only without it).
/// </summary>
public sealed class PaletteLook : Component
{
    private int appliedRevision = -1;

    public List<(Renderer Part, Rgba Usual, Rgba Safe)> Parts { get; } = [];

    /// <summary>Shapes shown only with the safe palette.</summary>
    public List<SceneObject> SafeOnly { get; } = [];

    /// <summary>Shapes shown only with the usual palette.</summary>
    public List<SceneObject> UsualOnly { get; } = [];

    /// <summary>Whether the safe palette was applied last.</summary>
    public bool ShowsSafe { get; private set; }

    public static PaletteLook Of(SceneObject owner) => owner.Get<PaletteLook>() ?? owner.Add<PaletteLook>();

    /// <summary>Every renderer under <paramref name="root"/> drawn in <paramref name="usual"/> takes <paramref name="safe"/> instead.</summary>
    public void Recolour(SceneObject root, Rgba usual, Rgba safe)
    {
        foreach (var part in root.GetInChildren<Renderer>(includeInactive: true))
        {
            var c = part.Material.Color;
            if (c.R == usual.R && c.G == usual.G && c.B == usual.B)
            {
                Parts.Add((part, c, safe.WithAlpha(c.A / 255f)));
            }
        }
    }

    protected override void OnStart() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        if (appliedRevision == SettingsStore.Revision)
        {
            return;
        }

        appliedRevision = SettingsStore.Revision;
        ShowsSafe = SafePalette.InForce;
        foreach (var (part, usual, safe) in Parts)
        {
            part.Material.Color = ShowsSafe ? safe : usual;
        }

        foreach (var obj in SafeOnly)
        {
            obj.Active = ShowsSafe;
        }

        foreach (var obj in UsualOnly)
        {
            obj.Active = !ShowsSafe;
        }
    }
}

/// <summary>The shapes the safe palette adds, built hidden under their marks.</summary>
public static class SafeMarks
{
    private const float Line = 0.45f;

    /// <summary>A bay's floor sign and its marker's tip of its kind, in the bay's colour, and the bay's switch between palettes.</summary>
    public static PaletteLook ForBay(SceneObject bay, BayKind kind, Rgba usual, float width, float length)
    {
        var safe = kind switch
        {
            BayKind.Parking => SafePalette.Parking,
            BayKind.Handover => SafePalette.Handover,
            _ => SafePalette.Rocks,
        };
        var look = PaletteLook.Of(bay);
        look.Recolour(bay, usual, safe);
        var sign = bay.Scene.Create("Safe Floor Sign", bay);
        sign.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        float s = MathF.Min(width, length) * 0.6f;
        switch (kind)
        {
            case BayKind.Parking:
                // A P, its top towards the bay's -Z end.
                Bar(sign, new Vector3(-s * 0.3f, 0, 0), new Vector3(Line, 0.03f, s * 1.2f), safe);
                Bar(sign, new Vector3(0, 0, -s * 0.6f), new Vector3(s * 0.6f, 0.03f, Line), safe);
                Bar(sign, new Vector3(0, 0, 0), new Vector3(s * 0.6f, 0.03f, Line), safe);
                Bar(sign, new Vector3(s * 0.3f, 0, -s * 0.3f), new Vector3(Line, 0.03f, s * 0.6f), safe);
                break;
            case BayKind.Handover:
                // An H.
                Bar(sign, new Vector3(-s * 0.3f, 0, 0), new Vector3(Line, 0.03f, s * 1.2f), safe);
                Bar(sign, new Vector3(s * 0.3f, 0, 0), new Vector3(Line, 0.03f, s * 1.2f), safe);
                Bar(sign, Vector3.Zero, new Vector3(s * 0.6f, 0.03f, Line), safe);
                break;
            default:
                // A grid of blocks, like the rocks it takes.
                for (int x = -1; x <= 1; x++)
                {
                    for (int z = -1; z <= 1; z++)
                    {
                        Bar(sign, new Vector3(x * s * 0.4f, 0, z * s * 0.4f), new Vector3(s * 0.2f, 0.03f, s * 0.2f), safe);
                    }
                }

                break;
        }

        sign.Active = false;
        look.SafeOnly.Add(sign);
        if (bay.Children.FirstOrDefault(c => c.Name == GoalBeacon.BayMarkerName) is { } marker
            && marker.Children.FirstOrDefault(c => c.Name == "Tip") is { } tip)
        {
            var shape = bay.Scene.Create("Safe Tip", marker);
            shape.Transform.LocalPosition = tip.Transform.LocalPosition;
            switch (kind)
            {
                case BayKind.Parking:
                    shape.Transform.LocalRotation = SpatialMath.FromEuler(0, 0, 45f);
                    Part(shape, Shape.Box, new Vector3(0.75f, 0.75f, 0.3f), safe);
                    break;
                case BayKind.Handover:
                    Part(shape, Shape.Box, new Vector3(0.75f), safe);
                    break;
                default:
                    Part(shape, Shape.Cylinder, new Vector3(1.2f, 0.25f, 1.2f), safe);
                    break;
            }

            shape.Active = false;
            look.SafeOnly.Add(shape);
            look.UsualOnly.Add(tip);
        }

        return look;
    }

    /// <summary>A stop board's safe shapes: dark squares along its line and an X in place of each round lamp.</summary>
    public static void ForStopBoard(PaletteLook look, SceneObject board, float lineWidth, Rgba usual)
    {
        look.Recolour(board, usual, SafePalette.Stop);
        var chequer = board.Scene.Create("Safe Chequer", board);
        int squares = Math.Max(2, (int)(lineWidth / 0.5f));
        float step = lineWidth / squares;
        for (int i = 0; i < squares; i += 2)
        {
            Bar(chequer, new Vector3((-lineWidth / 2f) + ((i + 0.5f) * step), 0.1f, 0), new Vector3(step, 0.02f, 0.5f), SafePalette.Dark);
        }

        chequer.Active = false;
        look.SafeOnly.Add(chequer);
        foreach (var lamp in board.Children.Where(c => c.Name == "Lamp").ToList())
        {
            var cross = board.Scene.Create("Safe Lamp", board);
            cross.Transform.LocalPosition = lamp.Transform.LocalPosition;
            foreach (float angle in new[] { 45f, -45f })
            {
                var arm = board.Scene.Create("Arm", cross);
                arm.Transform.LocalRotation = SpatialMath.FromEuler(0, 0, angle);
                Part(arm, Shape.Box, new Vector3(0.7f, 0.16f, 0.16f), SafePalette.Stop);
            }

            cross.Active = false;
            look.SafeOnly.Add(cross);
            look.UsualOnly.Add(lamp);
        }
    }

    private static void Bar(SceneObject parent, Vector3 at, Vector3 size, Rgba color)
    {
        var bar = Shapes.Box(parent, "Bar", size, at, color, emission: 1f);
        bar.CastsShadow = false;
    }

    private static void Part(SceneObject obj, Shape shape, Vector3 size, Rgba color) =>
        obj.Add<Renderer>(r =>
        {
            r.Shape = shape;
            r.Size = size;
            r.Material.Color = color;
            r.Material.Emission = 0.8f;
            r.CastsShadow = false;
        });
}
