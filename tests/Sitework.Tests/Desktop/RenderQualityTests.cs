/*
 * Checks how the drawing quality is chosen and what each level costs. QualityProfile.Choose maps a
 * renderer kind and a median frame time to a level, and QualityPicker gathers the frame times that
 * lead to that choice. The command line can name a level instead, with Auto when the flag is
 * absent. ScaledWorldTarget.SizeFor then turns a render scale into the size of the world's
 * picture, or null when none is needed.
 */
using Sitework.Desktop;
using Sitework.Desktop.Rendering;

namespace Sitework.Tests.Desktop;

public class RenderQualityTests
{
    /// <summary>
    /// Software rendering gets Low even at a fast 5 ms. Otherwise time decides: the step from High
    /// to Medium lies between 8.0 and 12.6 ms, and the one to Low between 16.7 and 40 ms.
    /// </summary>
    [Theory]
    [InlineData(true, 5.0, RenderQuality.Low)]
    [InlineData(false, 40.0, RenderQuality.Low)]
    [InlineData(false, 16.7, RenderQuality.Medium)]
    [InlineData(false, 12.6, RenderQuality.Medium)]
    [InlineData(false, 8.0, RenderQuality.High)]
    public void TheAutomaticChoiceGivesSoftwareGlAndSlowFramesLowQuality(bool software, double medianMs, RenderQuality expected) =>
        Assert.Equal(expected, QualityProfile.Choose(software, medianMs));

    [Fact]
    public void ThePickerDecidesOnceFromTheMedianOfTheFramesAfterSettling()
    {
        var picker = new QualityPicker(softwareRenderer: false);
        RenderQuality? made = null;
        int frames = 0;
        // A slow start (loading) is ignored; then fast frames with one long stall.
        for (; made is null && frames < 500; frames++)
        {
            // The ten 200 ms frames fall in the settling time. The 300 ms stall at frame 30 is
            // watched, but a single outlier does not move the median away from 8 ms, which means
            // High.
            made = picker.Add(frames < 10 ? 200.0 : frames == 30 ? 300.0 : 8.0);
        }

        Assert.Equal(RenderQuality.High, made);
        // The loop adds one to frames after the deciding call too, so this is the number of calls
        // to Add.
        Assert.Equal(10 + QualityProfile.FramesWatched, frames);
        // Once the choice is made, Add returns null and a slow frame no longer changes Choice.
        Assert.Null(picker.Add(100.0));
        Assert.Equal(RenderQuality.High, picker.Choice);
        Assert.Equal(RenderQuality.Low, new QualityPicker(softwareRenderer: true).Choice);
    }

    [Fact]
    public void LevelsSpendMoreAsTheyRise()
    {
        var (low, medium, high) = (QualityProfile.Low, QualityProfile.Medium, QualityProfile.High);
        Assert.True(low.ShadowMapSize <= medium.ShadowMapSize && medium.ShadowMapSize <= high.ShadowMapSize);
        // An interval is a wait between updates, so it must shrink as quality rises. Shadow map
        // sizes may be equal between levels, but intervals and view distances may not.
        Assert.True(low.MinimapInterval > medium.MinimapInterval && medium.MinimapInterval > high.MinimapInterval);
        Assert.True(low.ViewDistance < medium.ViewDistance && medium.ViewDistance < high.ViewDistance);
        Assert.False(low.SoftShadows || low.Multisampling);
        Assert.True(low.RenderScale is >= 0.5f and < 1f, "low draws the world smaller than the window");
        Assert.Equal(1f, medium.RenderScale);
        Assert.Equal(1f, high.RenderScale);
    }

    /// <summary>
    /// 1280 × 0.6 gives 768 and 720 × 0.6 gives 432. A side never falls below one pixel, and a
    /// scale of 0.01 is held at 0.1: 640 becomes 64, not 6.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.6f, 768, 432)]
    [InlineData(1920, 1080, 0.5f, 960, 540)]
    [InlineData(1, 1, 0.5f, 1, 1)]
    [InlineData(640, 360, 0.01f, 64, 36)]
    public void TheWorldPictureIsTheWindowScaledAndNeverEmpty(int width, int height, float scale, int pictureWidth, int pictureHeight) =>
        Assert.Equal(new PixelRect(0, 0, pictureWidth, pictureHeight), ScaledWorldTarget.SizeFor(width, height, scale));

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(1280, 720, float.NaN)]
    [InlineData(0, 720, 0.5f)]
    public void AFullScaleOrAnEmptyWindowDrawsStraightIntoTheWindow(int width, int height, float scale) =>
        Assert.Null(ScaledWorldTarget.SizeFor(width, height, scale));

    [Theory]
    [InlineData("low", RenderQuality.Low)]
    [InlineData("Medium", RenderQuality.Medium)]
    [InlineData("high", RenderQuality.High)]
    [InlineData("auto", RenderQuality.Auto)]
    public void QualityIsReadFromTheCommandLine(string value, RenderQuality expected)
    {
        var parsed = CommandLine.Parse(["--quality", value]);
        Assert.True(parsed.Ok, parsed.Error);
        Assert.Equal(expected, parsed.Options.Quality);
    }

    [Theory]
    [InlineData("ultra")]
    [InlineData("")]
    public void AnUnknownQualityIsAMistake(string value)
    {
        var parsed = CommandLine.Parse(value.Length == 0 ? ["--quality"] : ["--quality", value]);
        Assert.False(parsed.Ok);
        Assert.Contains("--quality", parsed.Error);
    }

    [Fact]
    public void WithoutTheFlagTheFirstFramesChoose() => Assert.Equal(RenderQuality.Auto, CommandLine.Parse([]).Options.Quality);
}
