using System.Numerics;
using Sitework.Desktop.Interface;
using Sitework.Engine.UI;

namespace Sitework.Tests.Desktop;

public class InterfaceMathTests
{
    [Fact]
    public void TintsMultiplyAndGroupsFade()
    {
        var panel = new Rgba(200, 100, 50, 255);
        Assert.Equal(panel, UiColors.Final(panel, Rgba.White, 1f));
        Assert.Equal(new Rgba(100, 50, 25, 255), UiColors.Final(panel, new Rgba(128, 128, 128, 255), 1f));
        Assert.Equal(new Rgba(200, 100, 50, 128), UiColors.Final(panel, Rgba.White, 0.5f));
        // A disabled button: grey tint with its own alpha, inside a half-faded group.
        Assert.Equal(new Rgba(118, 59, 29, 100), UiColors.Final(panel, new Rgba(150, 150, 150, 200), 0.5f));
        Assert.Equal(0, UiColors.Final(panel, Rgba.White, float.NaN).A);
        Assert.Equal(255, UiColors.Final(panel, Rgba.White, 3f).A);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(4f, 2)]
    [InlineData(20f, 5)]
    [InlineData(400f, RoundedShapes.MaxSegments)]
    public void ACornerTakesTheStepsItsSizeNeeds(float radius, int segments) => Assert.Equal(segments, RoundedShapes.SegmentsFor(radius));

    [Theory]
    [InlineData(14f, 14f)]
    [InlineData(40f, 20f)] // held to half the shorter side
    public void ARoundedEdgeStaysOnItsRectangleAndItsCorners(float radius, float held)
    {
        var rect = new Raylib_cs.Rectangle(10, 20, 100, 40);
        var points = new List<Vector2>();
        RoundedShapes.Contour(rect, radius, 3, points);

        Assert.Equal(16, points.Count);
        Assert.All(points, p => Assert.InRange(p.X, 10f - 1e-3f, 110f + 1e-3f));
        Assert.All(points, p => Assert.InRange(p.Y, 20f - 1e-3f, 60f + 1e-3f));
        // Every point lies on its corner's arc: the corners' centres are the radius in from each side.
        Vector2[] centres = [new(10 + held, 20 + held), new(110 - held, 20 + held), new(110 - held, 60 - held), new(10 + held, 60 - held)];
        for (int i = 0; i < points.Count; i++)
        {
            Assert.Equal(held, Vector2.Distance(points[i], centres[i / 4]), 3);
        }

        // The top-left corner ends, and the top-right one starts, on the top edge: clockwise on screen.
        Assert.Equal(20f, points[3].Y, 3);
        Assert.Equal(20f, points[4].Y, 3);
        Assert.True(points[4].X >= points[3].X);
    }

    [Theory]
    [InlineData(FillMode.Horizontal, 0.25f, 10, 20, 25, 50)]
    [InlineData(FillMode.Vertical, 0.25f, 10, 57.5f, 100, 12.5f)]
    [InlineData(FillMode.Vertical, 1.5f, 10, 20, 100, 50)]
    [InlineData(FillMode.Horizontal, -1f, 10, 20, 0, 50)]
    [InlineData(FillMode.None, 0.1f, 10, 20, 100, 50)]
    public void LinearFillsShowTheirShareFromTheLeftOrTheBottom(FillMode mode, float amount, float x, float y, float w, float h) =>
        Assert.Equal(new UiRect(x, y, w, h), FillGeometry.Linear(new UiRect(10, 20, 100, 50), mode, amount));

    [Fact]
    public void ARadialFillRunsClockwiseFromTheTopAndPassesTheCorners()
    {
        var rect = new UiRect(0, 0, 100, 100);
        var fan = new List<Vector2>();

        FillGeometry.RadialFan(rect, 0.25f, fan);
        AssertPoints([new(50, 50), new(50, 0), new(100, 0), new(100, 50)], fan);

        // 216 degrees: past the bottom right corner, ending on the bottom edge left of the middle.
        FillGeometry.RadialFan(rect, 0.6f, fan);
        AssertPoints([new(50, 50), new(50, 0), new(100, 0), new(100, 100), new(13.67f, 100)], fan);

        FillGeometry.RadialFan(rect, 1f, fan);
        Assert.Equal(7, fan.Count);
        AssertPoints([new(50, 0)], [fan[^1]]);

        FillGeometry.RadialFan(rect, 0f, fan);
        Assert.Empty(fan);
    }

    // Every letter is half as wide as the text is high; the shrink stops at 12 px.
    [Theory]
    // fits at its own size: stays
    [InlineData("Park in the bay", 400f, 40f, true, 20f)]
    // a long instruction in a short box: smaller until its wrapped lines fit the height
    [InlineData("Lower the load onto the truck bed, then drive the truck to the site", 300f, 50f, true, 16.6f)]
    // one line that does not wrap, wider than its box: smaller until it fits the width
    [InlineData("Bucket or breaker (free play)", 240f, 30f, false, 15.6f)]
    // a single line a little taller than its box keeps its size: the box was made for it
    [InlineData("Resume", 200f, 18f, true, 20f)]
    // cannot fit even at the smallest size: the smallest size, and the lines are cut
    [InlineData("A very long tutorial text that goes on and on about the crane and its hook", 120f, 30f, true, 12f)]
    public void TextThatWouldSpillShrinksToFitItsBox(string text, float width, float height, bool wrap, float expected)
    {
        static TextMeasure At(float px) => s => s.Length * px * 0.5f;

        float size = TextLayout.FitSize(text, width, height, wrap, 20f, 20f, At, minPx: 12f);

        Assert.Equal(expected, size, 0.1f);
        var lines = TextLayout.Clamp(TextLayout.Lines(text, width, wrap, At(size)), width, height, size, At(size));
        Assert.All(lines, l => Assert.True(At(size)(l) <= width, $"'{l}' is wider than {width}"));
        Assert.True(lines.Count == 1 || lines.Count * TextLayout.LineHeight(size) <= height + (size * 0.3f), $"{lines.Count} lines of {size} px in {height}");
    }

    [Fact]
    public void LinesThatStillDoNotFitAreCutWithAnEllipsis()
    {
        TextMeasure measure = s => s.Length * 10f;

        // Room for two 20 px lines: the third goes and the second ends in the ellipsis.
        Assert.Equal(["first", "secon…"], TextLayout.Clamp(["first", "second", "third"], 60f, 50f, 20f, measure));
        Assert.Equal(["a wide l…"], TextLayout.Clamp(["a wide line"], 90f, 30f, 20f, measure));
        Assert.Equal(["…"], TextLayout.Clamp(["wide"], 15f, 30f, 20f, measure));
        Assert.Equal(["fits", "too"], TextLayout.Clamp(["fits", "too"], 60f, 60f, 20f, measure));
    }

    [Fact]
    public void TextWrapsAtWordsAndCutsWordsLongerThanTheLine()
    {
        // Every letter 10 px wide: 50 px hold five letters.
        TextMeasure measure = s => s.Length * 10f;
        Assert.Equal(["park", "in the", "bay"], TextLayout.Lines("park in the bay", 60, wrap: true, measure));
        Assert.Equal(["first", "", "third"], TextLayout.Lines("first\r\n\nthird", 500, wrap: true, measure));
        Assert.Equal(["excav", "ator", "arm"], TextLayout.Lines("excavator arm", 50, wrap: true, measure));
        Assert.Equal(["park in the bay"], TextLayout.Lines("park in the bay", 60, wrap: false, measure));
        Assert.Equal([""], TextLayout.Lines("", 60, wrap: true, measure));
    }

    [Theory]
    [InlineData(1_000)]
    [InlineData(100_000)]
    [InlineData(1_000_000)]
    public void LayoutMeasuresAboutAsMuchTextAsItShowsHoweverLongTheWord(int length)
    {
        long measured = 0;
        TextMeasure measure = s =>
        {
            measured += s.Length;
            return s.Length * 10f;
        };

        var lines = TextLayout.Lines("a " + new string('x', length) + " b", 300, wrap: true, measure);

        // Every line holds 30 letters; measuring each line's letters a few dozen times is fine,
        // measuring the rest of the word for every line is not.
        Assert.All(lines.SkipLast(1), l => Assert.True(l.Length <= 30));
        Assert.True(lines.Count <= TextLayout.MaxLines);
        Assert.True(measured < 200L * Math.Min(length, TextLayout.MaxLineLength), $"{measured} letters measured for {length}");
        Assert.Equal(new string('x', 30), lines[1]);
    }

    [Fact]
    public void FontSizesComeFromTheNearestStepAtOrAbove() =>
        Assert.Equal([12, 12, 20, 22, 30, 128], new[] { 1f, 12f, 19.9f, 21f, 28f, 400f }.Select(FontLibrary.StepFor));

    private static void AssertPoints(Vector2[] expected, List<Vector2> actual)
    {
        Assert.Equal(expected.Length, actual.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 0.01f, $"point {i}: expected {expected[i]}, got {actual[i]}");
        }
    }
}
