using System.Runtime.InteropServices;
using Sitework.Desktop.Benchmarks;
using Sitework.Desktop.Diagnostics;
using Sitework.Desktop.Scripting;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;

namespace Sitework.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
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

        ScriptPlayer? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            if (!File.Exists(scriptPath))
            {
                Console.Error.WriteLine($"Sitework: the script \"{scriptPath}\" does not exist.");
                return ExitUsage;
            }

            var (steps, error) = InputScript.Parse(File.ReadAllText(scriptPath));
            if (error is not null)
            {
                Console.Error.WriteLine($"Sitework: the script \"{scriptPath}\" is wrong at {error}.");
                return ExitUsage;
            }

            script = new ScriptPlayer(steps);
        }

        var folders = AppFolders.Current;
        using var log = LogOutput.Start(folders);
        Log.Info($"Sitework {CrashReport.Version} starting; files in {folders.Data.Path} (data), {folders.Config.Path} (settings), {folders.State.Path} (log).");
        return RunGuarded(options, script, folders, log);
    }

    private static int RunGuarded(LaunchOptions options, ScriptPlayer? script, AppFolders folders, LogOutput log)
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
            if (options.Bench)
            {
                return WindowBench.Run(options);
            }

            using var game = DesktopGame.Open(options, script, vsync: true);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; game.RequestStop(); });
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; game.RequestStop(); });
            game.Run();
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

    private static void ReportCrash(Exception e, AppFolders folders, LogOutput log)
    {
        Log.Error($"Sitework crashed: {e.GetType().Name}: {e.Message}");
        var path = CrashReport.Write(e, folders, log.FilePath);
        Console.Error.WriteLine(path is null
            ? "Sitework crashed; the report is printed above."
            : $"Sitework crashed. A report is in {path} — please send it with {log.FilePath ?? "the log"}.");
    }
}
