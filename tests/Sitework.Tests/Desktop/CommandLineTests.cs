/*
 * Checks the desktop program's command line from raw arguments to exit status. CommandLine.Parse
 * turns the arguments into options or an error, StartupScenes.LevelAskedFor loads the requested
 * level or returns a refusal, and Program.Main turns either kind of failure into a status. Most
 * tests stop at the parser; the level file test goes through all three stages with files in a
 * temporary folder and points the shared level catalogue at it for a while.
 */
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
        // Holds because LaunchOptions compares by value, so this one line covers the default of
        // each option that takes part in equality.
        Assert.Equal(new LaunchOptions(), parsed.Options);
        Assert.Equal((1280, 720), (parsed.Options.Width, parsed.Options.Height));
        // Null is a third state beside true and false: neither --fullscreen nor --windowed was
        // given.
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
        // These go through separate calls because --edit, --sandbox and --autoplay are rejected
        // together with the --level used above.
        Assert.Equal("mine.json", CommandLine.Parse(["--edit", "mine.json"]).Options.EditFile);
        Assert.True(CommandLine.Parse(["--fullscreen"]).Options.Fullscreen);
        Assert.True(CommandLine.Parse(["--bench"]).Options.Bench);
        Assert.True(CommandLine.Parse(["--sandbox"]).Options.Sandbox);
        Assert.Equal(30, CommandLine.Parse(["--autoplay", "30"]).Options.Autoplay);
        Assert.Equal("icons", CommandLine.Parse(["--write-icons", "icons"]).Options.IconsFolder);
    }

    /// <summary>
    /// The first string is a fragment of the expected message and the rest are the arguments. A
    /// size that cannot be read, such as -1280x720, gets the "needs" message, while 100x50 is well
    /// formed but out of range. In "--level --windowed" the next flag is not taken as the level's
    /// value.
    /// </summary>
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
    [InlineData("--edit needs a level file (FILE.json)", "--edit", "yard.txt")]
    [InlineData("--edit cannot be combined", "--edit", "yard.json", "--level", "3")]
    public void MistakesAreNamed(string expected, params string[] args)
    {
        var parsed = CommandLine.Parse(args);
        Assert.False(parsed.Ok);
        Assert.Contains(expected, parsed.Error);
    }

    /// <summary>
    /// Mistakes end with status 2, while --help and --version are answered requests and end with 0.
    /// </summary>
    [Theory]
    [InlineData(2, "--fly")]
    [InlineData(2, "--level", "99")]
    [InlineData(0, "--help")]
    [InlineData(0, "--version")]
    public void UsageEndsWithoutOpeningAWindow(int status, params string[] args) => Assert.Equal(status, Program.Main(args));

    [Fact]
    public void ALevelFileIsTakenByItsPathAndABrokenOneRefusesToStartWithItsMessage()
    {
        // The .json ending, in either case, is what makes the value a file and not a level number.
        Assert.Equal("my/yard.json", CommandLine.Parse(["--level", "my/yard.json"]).Options.LevelFile);
        Assert.Equal("yard.JSON", CommandLine.Parse(["--autoplay", "yard.JSON"]).Options.AutoplayFile);
        Assert.Contains("cannot be combined", CommandLine.Parse(["--level", "a.json", "--autoplay", "b.json"]).Error);

        var folder = Directory.CreateTempSubdirectory("sitework-cli-").FullName;
        try
        {
            var broken = Path.Combine(folder, "broken.json");
            File.WriteAllText(broken, "{ \"kind\": \"submarine\" }");
            var (level, refusal) = StartupScenes.LevelAskedFor(CommandLine.Parse(["--autoplay", broken]).Options);
            Assert.Null(level);
            // The message gives the file's name without its folder, so the temporary path does not
            // matter here.
            Assert.StartsWith("Level file broken.json: kind: unknown kind \"submarine\"; the kinds are ", refusal, StringComparison.Ordinal);
            Assert.Equal(Program.ExitUsage, Program.Main(["--level", broken]));
            // A file that does not exist ends with the same status as one that cannot be
            // understood.
            Assert.Equal(Program.ExitUsage, Program.Main(["--level", Path.Combine(folder, "missing.json")]));

            // A campaign level whose file is broken is refused the same way, not started with the message in its job box.
            foreach (var file in Directory.GetFiles(Sitework.Game.Scenes.Levels.LevelCatalog.ShippedFolder, "*.json"))
            {
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            }

            // Overwrites only the copy of level 12, so level 13 below still loads and shows that
            // one broken file does not block the others. The kind is a number this time, which
            // gives a different message from an unknown name.
            File.WriteAllText(Path.Combine(folder, "12.json"), "{ \"kind\": 5 }");
            Sitework.Game.Scenes.Levels.LevelCatalog.Folder = folder;
            Assert.Equal("Level file 12.json: kind: must be one of \"yard-parking\", \"crane-delivery\", \"road-works\", \"demolition\", \"breaker-wall\", \"rocks-pushed\", \"rocks-tipped\", not the number 5",
                StartupScenes.LevelAskedFor(CommandLine.Parse(["--level", "12"]).Options).Refusal);
            Assert.Null(StartupScenes.LevelAskedFor(CommandLine.Parse(["--level", "13"]).Options).Refusal);
        }
        finally
        {
            // The catalogue's folder is static and would outlive this test, so it is put back even
            // after a failed assertion, and before the temporary folder is deleted.
            Sitework.Game.Scenes.Levels.LevelCatalog.UseShipped();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Levels come in tens, but the modes are not in numeric order: 1 to 10 are mode 0, 11 to 20
    /// mode 2 and 21 to 30 mode 1. Both ends of each ten are checked, so level 20 is the tenth of
    /// mode 2 and 21 the first of mode 1.
    /// </summary>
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
