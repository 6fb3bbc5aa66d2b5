/*
 * Tests the logic around the window without opening one: frame time snapping, pausing on lost
 * focus, opening addresses, stored window settings, the log file, crash reports and the levels of
 * the window library's messages. The tests share no objects, but settings, log and crash reports
 * go through the static AppFolders. Tests that write there therefore first make a TempDataFolder
 * and keep it until they end.
 */
using Sitework.Desktop.Diagnostics;
using Sitework.Desktop.Windowing;
using Sitework.Engine.Audio;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Storage;
using Sitework.Tests.Storage;

namespace Sitework.Tests.Desktop;

public class WindowLogicTests
{
    /// <summary>
    /// The match must be exact, with no tolerance: 0.0163 s becomes 1/60 s and 0.0336 s becomes
    /// 2/60 s, while 0.025 s is one and a half steps and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(0.01630f, 1f / 60f)] // a 60 Hz frame measured short
    [InlineData(0.01702f, 1f / 60f)] // and long
    [InlineData(0.03360f, 2f / 60f)] // a 30 Hz frame
    [InlineData(1f / 144f, 1f / 144f)] // other rates bank as measured
    [InlineData(0.0250f, 0.0250f)]
    [InlineData(0.5f, 0.5f)]
    public void AFrameNearAWholeNumberOfStepsCountsAsExactlyThatMany(float measured, float banked) =>
        Assert.Equal(banked, FrameTimeSnap.Snap(measured));

    [Fact]
    public void A60HzDisplayMeasuredUnevenlyRunsOneStepEveryFrame()
    {
        var (host, _) = HostFixture.WithScene(_ => { });
        // A fixed seed gives the same frame times on each run, so a failure can be repeated.
        var random = new Random(3);
        for (int frame = 0; frame < 600; frame++)
        {
            // The random part is at most 0.4 ms either way, so frames last from about 16.27 to
            // 17.07 ms.
            float measured = (1f / 60f) + (((float)random.NextDouble() - 0.5f) * 0.0008f);
            // Without the snap a short frame would bank less than a whole step, and the count
            // could then be 0 in one frame and 2 in a later one.
            Assert.Equal(1, host.Step(FrameTimeSnap.Snap(measured)));
        }
    }

    [Fact]
    public void LosingFocusPausesARunningGameAndGivesBackExactlyWhatItTook()
    {
        // A scale other than 1 shows that the old value is given back and not just a fixed normal
        // speed.
        var clock = new GameClock { TimeScale = 1.5f };
        var audio = new AudioSystem();
        var pause = new FocusPause();

        pause.Update(false, clock, audio);
        Assert.Equal((0f, true), (clock.TimeScale, audio.ListenerPaused));
        // A second update while away finds the scale already 0; it must not take that 0 as the
        // value to give back.
        pause.Update(false, clock, audio);
        pause.Update(true, clock, audio);
        Assert.Equal((1.5f, false), (clock.TimeScale, audio.ListenerPaused));
    }

    [Fact]
    public void AGameAlreadyPausedStaysPausedWhenTheWindowComesBack()
    {
        var clock = new GameClock { TimeScale = 0f };
        var audio = new AudioSystem { ListenerPaused = true };
        var pause = new FocusPause();

        pause.Update(false, clock, audio);
        pause.Update(true, clock, audio);

        Assert.Equal((0f, true), (clock.TimeScale, audio.ListenerPaused));
        // After focus returns nothing is held any more, even though the game is still paused by
        // its own choice.
        Assert.False(pause.Holding);
    }

    [Fact]
    public void ASceneStartingWhileTheWindowIsAwayIsHeldToo()
    {
        var clock = new GameClock { TimeScale = 1f };
        var audio = new AudioSystem();
        var pause = new FocusPause();
        pause.Update(false, clock, audio);

        // A scene finishes loading in the background and sets the game running again.
        clock.TimeScale = 1f;
        audio.ListenerPaused = false;
        // This update must both stop the game again and remember the new values, since these are
        // what focus brings back.
        pause.Update(false, clock, audio);
        Assert.Equal((0f, true), (clock.TimeScale, audio.ListenerPaused));

        pause.Update(true, clock, audio);
        Assert.Equal((1f, false), (clock.TimeScale, audio.ListenerPaused));
    }

    [Fact]
    public void TheAddressGoesToTheOpenerAsOneArgumentWithoutAShell()
    {
        // The space, &, $( ) and ; are characters a shell would split on or act on. Only the start
        // info is built here; no process is started.
        const string address = "https://example.org/a b?x=1&y=$(rm -rf ~);echo";
        var info = AddressOpener.StartInfo(address);
        Assert.False(info.UseShellExecute);
        // The address must be one entry of the list, and Arguments must stay empty because a
        // process can't be started with both filled.
        Assert.Equal([address], info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.Equal(OperatingSystem.IsLinux() ? "xdg-open" : AddressOpener.Program, info.FileName);
    }

    [Fact]
    public void TheFullscreenChoiceIsRemembered()
    {
        using var folder = new TempDataFolder();
        // The folder is new, so this reads the default and not a stored choice.
        Assert.False(WindowSettings.Fullscreen);
        WindowSettings.Fullscreen = true;
        AppFolders.UseRoot(folder.Root); // as the next start would find the folder
        Assert.True(WindowSettings.Fullscreen);
        // Shadows was not written, so its own default, on, must still hold after another setting
        // was stored.
        Assert.True(WindowSettings.Shadows);
    }

    [Fact]
    public void SmoothEdgesComeOnByThemselvesOnlyAfterAGraphicsCardWasSeen()
    {
        using var folder = new TempDataFolder();
        Assert.False(WindowSettings.Multisample);
        // llvmpipe draws on the processor, so it doesn't count as a graphics card.
        WindowSettings.RememberRenderer("llvmpipe (LLVM 15.0.6, 256 bits)");
        Assert.False(WindowSettings.Multisample);
        WindowSettings.RememberRenderer("NVIDIA GeForce RTX 3060/PCIe/SSE2");
        Assert.True(WindowSettings.Multisample);
        IntPrefs.Set(WindowSettings.MultisampleKey, 0); // the player's own choice wins
        Assert.False(WindowSettings.Multisample);
    }

    [Fact]
    public void TheLogGoesToItsFileAndThePreviousRunIsKept()
    {
        using var folder = new TempDataFolder();
        // Leaving the block closes the first log before the second starts, as with two runs of the
        // game one after the other.
        using (LogOutput.Start(AppFolders.Current))
        {
            Log.Warning("first run");
        }

        using (var second = LogOutput.Start(AppFolders.Current))
        {
            Log.Info("second run");
            Log.Info(RaylibLog.Prefix + "TEXTURE: loaded");
            Assert.Equal(folder.File(LogOutput.FileName), second.FilePath);
        }

        // Read only after the second log is disposed, so its lines are in the file.
        var now = File.ReadAllText(folder.File(LogOutput.FileName));
        Assert.Contains("[info] second run", now);
        Assert.Contains("TEXTURE: loaded", now); // quiet on the console, kept in the file
        Assert.DoesNotContain("first run", now);
        Assert.Contains("[warning] first run", File.ReadAllText(folder.File(LogOutput.FileName + ".old")));
    }

    [Fact]
    public void ACrashReportSaysWhatRanAndWhatWentWrong()
    {
        using var folder = new TempDataFolder();
        Exception error;
        // The exception is thrown and caught, not just created, so that it carries a stack trace
        // as a real one does.
        try
        {
            throw new InvalidOperationException("the crane fell over");
        }
        catch (InvalidOperationException e)
        {
            error = e;
        }

        // The log's path is only looked for as text in the report.
        var path = CrashReport.Write(error, AppFolders.Current, "/logs/sitework.log");

        Assert.NotNull(path);
        Assert.StartsWith(folder.Root, path);
        var text = File.ReadAllText(path);
        Assert.Contains($"Sitework {CrashReport.Version} crashed", text);
        Assert.Contains("System: ", text);
        Assert.Contains("OpenGL: ", text);
        Assert.Contains("/logs/sitework.log", text);
        Assert.Contains("InvalidOperationException: the crane fell over", text);
    }

    /// <summary>
    /// The first two cases share the level Warning and differ only in the text: the failed playback
    /// device drops to Information, the other warning keeps its weight.
    /// </summary>
    [Theory]
    [InlineData(Raylib_cs.TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device", LogLevel.Information)]
    [InlineData(Raylib_cs.TraceLogLevel.Warning, "SHADER: failed", LogLevel.Warning)]
    [InlineData(Raylib_cs.TraceLogLevel.Error, "GLFW: no", LogLevel.Error)]
    [InlineData(Raylib_cs.TraceLogLevel.Info, "TEXTURE: ok", LogLevel.Information)]
    public void TheWindowLibrarysMessagesKeepTheirWeightButOnlyOneSoundWarningIsOurs(Raylib_cs.TraceLogLevel level, string message, LogLevel expected) =>
        Assert.Equal(expected, RaylibLog.LevelOf(level, message));
}
