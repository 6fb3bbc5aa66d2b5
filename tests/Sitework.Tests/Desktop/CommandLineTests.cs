using Sitework.Desktop;
using Sitework.Desktop.Scenes;

namespace Sitework.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void NoArgumentsMeanTheDefaultWindowAndTheFrontEnd()
    {
        var parsed = CommandLine.Parse([]);
        Assert.True(parsed.Ok);
        Assert.Equal(new LaunchOptions(), parsed.Options);
        Assert.Equal((1280, 720), (parsed.Options.Width, parsed.Options.Height));
        Assert.Null(parsed.Options.Fullscreen);
    }

    [Fact]
    public void EveryFlagIsRead()
    {
        var parsed = CommandLine.Parse(["--windowed", "--screensize", "1600x900", "--no-audio", "--level", "12", "--frames", "30",
            "--screenshot", "out/shot.png", "--script", "walk.txt", "--levels", "my-levels"]);
        Assert.True(parsed.Ok, parsed.Error);
        var o = parsed.Options;
        Assert.False(o.Fullscreen);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.True(o.NoAudio);
        Assert.Equal(12, o.Level);
        Assert.Equal(30, o.Frames);
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.Equal("walk.txt", o.ScriptPath);
        Assert.Equal("my-levels", o.LevelsFolder);
        Assert.True(CommandLine.Parse(["--fullscreen"]).Options.Fullscreen);
        Assert.True(CommandLine.Parse(["--bench"]).Options.Bench);
        Assert.True(CommandLine.Parse(["--sandbox"]).Options.Sandbox);
        Assert.Equal(30, CommandLine.Parse(["--autoplay", "30"]).Options.Autoplay);
        Assert.Equal("icons", CommandLine.Parse(["--write-icons", "icons"]).Options.IconsFolder);
    }

    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("unknown option 'level'", "level", "3")]
    [InlineData("--screensize needs", "--screensize")]
    [InlineData("--screensize needs", "--screensize", "1280")]
    [InlineData("--screensize needs", "--screensize", "-1280x720")]
    [InlineData("out of range", "--screensize", "100x50")]
    [InlineData("--level needs a level number from 1 to 30", "--level", "0")]
    [InlineData("--level needs a level number from 1 to 30", "--level", "31")]
    [InlineData("--level needs a level number from 1 to 30", "--level", "--windowed")]
    [InlineData("--autoplay needs", "--autoplay", "x")]
    [InlineData("--frames needs a positive whole number", "--frames", "0")]
    [InlineData("--screenshot needs a file path", "--screenshot")]
    [InlineData("--levels needs a folder", "--levels")]
    [InlineData("--write-icons needs a folder", "--write-icons")]
    [InlineData("cannot be combined", "--level", "3", "--autoplay", "4")]
    [InlineData("cannot be combined", "--sandbox", "--level", "3")]
    public void MistakesAreNamed(string expected, params string[] args)
    {
        var parsed = CommandLine.Parse(args);
        Assert.False(parsed.Ok);
        Assert.Contains(expected, parsed.Error);
    }

    [Theory]
    [InlineData(2, "--fly")]
    [InlineData(2, "--level", "99")]
    [InlineData(0, "--help")]
    [InlineData(0, "--version")]
    public void UsageEndsWithoutOpeningAWindow(int status, params string[] args) => Assert.Equal(status, Program.Main(args));

    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(10, 0, 10)]
    [InlineData(11, 2, 1)]
    [InlineData(20, 2, 10)]
    [InlineData(21, 1, 1)]
    [InlineData(30, 1, 10)]
    public void AGlobalLevelNamesItsModeAndItsPlaceInTheMode(int global, int mode, int inMode) =>
        Assert.Equal((mode, inMode), StartupScenes.ModeOf(global));
}
