using Sitework.Desktop;
using Sitework.Desktop.Rendering;

namespace Sitework.Tests.Desktop;

public class RenderQualityTests
{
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
            made = picker.Add(frames < 10 ? 200.0 : frames == 30 ? 300.0 : 8.0);
        }

        Assert.Equal(RenderQuality.High, made);
        Assert.Equal(10 + QualityProfile.FramesWatched, frames);
        Assert.Null(picker.Add(100.0));
        Assert.Equal(RenderQuality.High, picker.Choice);
        Assert.Equal(RenderQuality.Low, new QualityPicker(softwareRenderer: true).Choice);
    }

    [Fact]
    public void LevelsSpendMoreAsTheyRise()
    {
        var (low, medium, high) = (QualityProfile.Low, QualityProfile.Medium, QualityProfile.High);
        Assert.True(low.ShadowMapSize <= medium.ShadowMapSize && medium.ShadowMapSize <= high.ShadowMapSize);
        Assert.True(low.MinimapInterval > medium.MinimapInterval && medium.MinimapInterval > high.MinimapInterval);
        Assert.True(low.ViewDistance < medium.ViewDistance && medium.ViewDistance < high.ViewDistance);
        Assert.False(low.SoftShadows || low.Multisampling);
    }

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
