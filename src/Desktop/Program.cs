using Sitework.Desktop.Benchmarks;
using Sitework.Desktop.Diagnostics;
using Sitework.Desktop.Scripting;
using Sitework.Desktop.Windowing;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Storage;
using Sitework.Game.Settings;
using Sitework.Game.Storage;

namespace Sitework.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    /// <summary>
    /// Covers a command line that does not parse as well as a script that cannot be read or parsed;
    /// a failure found while the script plays gives ExitScriptFailed instead.
    /// </summary>
    public const int ExitUsage = 2;
    public const int ExitScriptFailed = 3;

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"Sitework: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.HelpText);
            return ExitUsage;
        }

        var options = parsed.Options;
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.HelpText);
            return ExitOk;
        }

        if (options.ShowVersion)
        {
            Console.WriteLine($"Sitework {CrashReport.Version}");
            return ExitOk;
        }

        if (options.IconsFolder is { } iconsFolder)
        {
            return WriteIcons(iconsFolder);
        }

        // A level asked for that cannot be played is refused before any window opens, with what is wrong.
        if (options.StartsInALevel && !options.Bench)
        {
            var (_, refusal) = Sitework.Desktop.Scenes.StartupScenes.LevelAskedFor(options);
            if (refusal is not null)
            {
                Console.Error.WriteLine($"Sitework: the level cannot be started. {refusal}");
                return ExitUsage;
            }
        }

        // First of all, so that Ctrl+C or a termination signal ends even a start that hangs.
        using var signals = new ShutdownSignals();
        ScriptPlayer? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            var read = FileStore.Read(scriptPath, InputScript.MaxFileBytes);
            if (!read.IsText)
            {
                Console.Error.WriteLine(read.Outcome == ReadOutcome.Missing
                    ? $"Sitework: the script {LogText.Quote(scriptPath)} does not exist."
                    : $"Sitework: the script {LogText.Quote(scriptPath)} cannot be used: {read.Problem}.");
                return ExitUsage;
            }

            var (steps, error) = InputScript.Parse(read.Text!);
            if (error is not null)
            {
                Console.Error.WriteLine($"Sitework: the script {LogText.Quote(scriptPath)} is wrong at {error}.");
                return ExitUsage;
            }

            script = new ScriptPlayer(steps);
        }

        var folders = AppFolders.Current;
        using var log = LogOutput.Start(folders);
        Log.Info($"Sitework {CrashReport.Version} starting; files in {folders.Data.Path} (data), {folders.Config.Path} (settings), {folders.State.Path} (log).");

        // Asked now, while the console is listening: a folder that cannot be created is said at once.
        _ = folders.Data.IsAvailable && folders.Config.IsAvailable;
        LeftoverFiles.RemoveAtStart(folders);
        return RunGuarded(options, script, folders, log, signals);
    }

    // The icons are drawn into images in memory, so no window (and no screen) is needed.
    private static int WriteIcons(string folder)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        try
        {
            foreach (var path in WindowIcon.WriteAll(folder))
            {
                Console.WriteLine(path);
            }

            return ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Sitework: {e.Message}");
            return ExitFailure;
        }
    }

    private static int RunGuarded(LaunchOptions options, ScriptPlayer? script, AppFolders folders, LogOutput log, ShutdownSignals signals)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
            {
                ReportCrash(ex, folders, log);
            }
        };

        try
        {
            // Before the window opens, so that its start-up messages reach the log too.
            RaylibLog.Install();
            // The host first: the preferences are its, and a damaged file read before the window
            // opens (the preferences, for the earlier fullscreen choice) is told to the player in it.
            var host = new GameHost();
            if (options.Bench)
            {
                return WindowBench.Run(options);
            }

            SettingsStore.Load();
            WindowSettings.TakeOverEarlierFullscreen();
            using var game = DesktopGame.Open(options, script, vsync: SettingsStore.Current.Display.Vsync, host);
            signals.StopWith(game.RequestStop);
            game.Run();
            signals.Finished();
            if (signals.Signal is { } signal)
            {
                // Ended by the signal, though cleanly: the shell and a service manager learn why.
                return ShutdownSignals.ExitStatusOf(signal);
            }

            if (game.ScriptFailure is { } failure)
            {
                Console.Error.WriteLine($"Sitework: {failure}");
                return ExitScriptFailed;
            }

            return ExitOk;
        }
        catch (StartFailureException e)
        {
            Log.Error(e.Message);
            return ExitFailure;
        }
        catch (DllNotFoundException e)
        {
            Log.Error($"Sitework cannot open a window: its graphics library could not be loaded ({e.Message}).");
            return ExitFailure;
        }
        catch (Exception e)
        {
            ReportCrash(e, folders, log);
            return ExitFailure;
        }
    }

    /// <summary>
    /// Logs the short error before attempting the report; a null path from CrashReport.Write
    /// selects the message that names no file.
    /// </summary>
    private static void ReportCrash(Exception e, AppFolders folders, LogOutput log)
    {
        Log.Error($"Sitework crashed: {e.GetType().Name}: {e.Message}");
        var path = CrashReport.Write(e, folders, log.FilePath);
        Console.Error.WriteLine(path is null
            ? "Sitework crashed; the report is printed above."
            : $"Sitework crashed. A report is in {path} — please send it with {log.FilePath ?? "the log"}.");
    }
}
