using Sitework.Engine.UI;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Settings;

namespace Sitework.Tests.Game;

/// <summary>
/// What a player sees of the site when a level opens: at 4 s, before they touch anything, the
/// interface leaves most of the view to the world, and every text on it can be read.
/// </summary>
public class HudCoverageTests : WholeGameTest
{
    /// <summary>The share of the frame the interface may hide at the opening, the minimap apart.</summary>
    public const float MostCovered = 0.15f;

    /// <summary>The least contrast of a text against what lies behind it.</summary>
    public const float LeastContrast = 4.5f;

    private const float Frame = 1f / 60f;

    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(1, 30)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void AtFourSecondsTheInterfaceHidesAtMostAShareOfTheView(int level)
    {
        var (host, pilot) = Start(level);
        pilot.Owner.Active = false;
        host.Run(4f, Frame);

        var covering = HudCoverage.Covering(pilot.Scene);
        float share = HudCoverage.ShareOf(covering.Select(c => c.Rect), host.Ui.CanvasSize);
        var biggest = covering.OrderByDescending(c => c.Rect.Width * c.Rect.Height).Take(6)
            .Select(c => $"{c.Widget.Owner.Name} {c.Rect.Width:0}x{c.Rect.Height:0}");
        Assert.True(share <= MostCovered, $"level {level}: the interface hides {share:P1} of the view: {string.Join(", ", biggest)}");
    }

    /// <summary>
    /// Every text shown at the opening stands on a plate, and reads against it at least 4.5:1 over
    /// whatever the world behind is (the plate's see-through share taken over white and over black).
    /// With the touch pads always shown, their captions and key chips are read too.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void EveryTextAtTheOpeningReadsAgainstWhatLiesBehindIt(int level)
    {
        var (host, pilot) = Start(level);
        SettingsStore.Current.Hud.TouchPads = TouchPadMode.Always;
        pilot.Owner.Active = false;
        host.Run(4f, Frame);

        var faults = new List<string>();
        foreach (var (widget, _) in Shown(pilot.Scene))
        {
            if (widget is not Label { Text.Length: > 0 } label || label.EffectiveAlpha < 0.99f || label.Color.A == 0)
            {
                continue;
            }

            float contrast = Contrast.OfText(label);
            if (contrast < LeastContrast)
            {
                var plate = HudCoverage.PlateUnder(label);
                faults.Add($"\"{label.Text}\" ({label.Owner.Name}) on {plate?.Owner.Name ?? "the world"}: {contrast:0.0}:1");
            }
        }

        Assert.True(faults.Count == 0, $"level {level}: " + string.Join("; ", faults));
    }

    [Fact]
    public void TheShareCountsOverlappingPanelsOnce()
    {
        var canvas = new System.Numerics.Vector2(200, 200);
        Assert.Equal(0.25f, HudCoverage.ShareOf([new UiRect(0, 0, 100, 100), new UiRect(0, 0, 100, 100)], canvas), 2);
        Assert.Equal(0.5f, HudCoverage.ShareOf([new UiRect(0, 0, 100, 100), new UiRect(100, 100, 100, 100)], canvas), 2);
        Assert.Equal(0.25f, HudCoverage.ShareOf([new UiRect(-100, -100, 200, 200)], canvas), 2);
    }

    [Fact]
    public void TheContrastOfTheGamesOwnColoursIsMeasuredAsTheWebMeasuresIt()
    {
        Assert.Equal(21f, Contrast.Between(Rgba.White, Rgba.Black), 1);
        Assert.Equal(1f, Contrast.Between(Rgba.Hex(0x777777), Rgba.Hex(0x777777)), 2);
        // A well-known pair: mid grey on white is 4.48:1.
        Assert.Equal(4.48f, Contrast.Between(Rgba.Hex(0x777777), Rgba.White), 1);
    }

    private static IEnumerable<(Widget, UiRect)> Shown(Sitework.Engine.Scenes.Scene scene)
    {
        var canvases = new List<UiCanvas>();
        var widgets = new List<Widget>();
        UiCanvas.CollectInDrawOrder(scene, canvases);
        foreach (var canvas in canvases)
        {
            widgets.Clear();
            canvas.CollectWidgets(widgets);
            foreach (var w in widgets.ToList())
            {
                yield return (w, w.Rect);
            }
        }
    }
}

/// <summary>Contrast as the web's accessibility guidelines measure it, from relative luminance.</summary>
public static class Contrast
{
    public static float Between(Rgba a, Rgba b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>The least contrast of a label's colour against its plate, over a white and over a black world.</summary>
    public static float OfText(Label label) => MathF.Min(
        Between(Opaque(label.Color), Behind(label, Rgba.White)),
        Between(Opaque(label.Color), Behind(label, Rgba.Black)));

    // What is seen behind a widget: its plates, each laid over the one below, over the world.
    private static Rgba Behind(Widget widget, Rgba world)
    {
        var plates = new List<Picture>();
        for (var p = HudCoverage.PlateUnder(widget); p is not null; p = HudCoverage.PlateUnder(p))
        {
            plates.Add(p);
        }

        var seen = world;
        for (int i = plates.Count - 1; i >= 0; i--)
        {
            seen = Over(plates[i].Color, plates[i].EffectiveAlpha, seen);
        }

        return seen;
    }

    private static Rgba Over(Rgba top, float alpha, Rgba under)
    {
        float a = top.A / 255f * alpha;
        return new Rgba(Mix(top.R, under.R, a), Mix(top.G, under.G, a), Mix(top.B, under.B, a));
    }

    private static byte Mix(byte top, byte under, float a) => (byte)MathF.Round((top * a) + (under * (1f - a)));

    private static Rgba Opaque(Rgba c) => c with { A = 255 };

    private static float Luminance(Rgba c) => (0.2126f * Channel(c.R)) + (0.7152f * Channel(c.G)) + (0.0722f * Channel(c.B));

    private static float Channel(byte v)
    {
        float s = v / 255f;
        return s <= 0.04045f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f);
    }
}
