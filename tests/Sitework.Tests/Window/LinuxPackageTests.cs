/*
 * Checks a built Linux package from end to end in one pass: archive contents, first start,
 * install, start through the installed command, uninstall. Each stage works on what the one before
 * left behind, so the order matters. Everything is written below the test's own Folder, and the
 * game runs on the virtual screen while tar and install.sh go through Run, which fails the test on
 * a timeout or a non-zero exit. A progress file planted before the install is looked for again at
 * the end, to prove that uninstalling leaves it alone.
 */
using System.Diagnostics;
using Sitework.Desktop.Windowing;
using Sitework.Game.Play;

namespace Sitework.Tests.Window;

/// <summary>
/// The Linux release as a player gets it: the archive that scripts/package wrote (named by
/// SITEWORK_PACKAGE, which .ci/run sets after building it) is unpacked, the game is started from the
/// unpacked folder on a virtual screen to its first frames, then installed into a home folder of the
/// test's own, started through the installed command and removed again. Skipped where no archive is
/// named; an archive that is named but missing fails.
/// </summary>
public sealed class LinuxPackageTests() : WindowTest("sitework-package-")
{
    public const string PackageVariable = "SITEWORK_PACKAGE";

    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    /// <summary>
    /// File names looked up in the package's licenses folder; a notice added to the package is only
    /// checked once it is listed here.
    /// </summary>
    private static readonly string[] Licences =
        ["Raylib-cs.txt", "raylib.txt", "Jitter2.txt", "Jitter2-THIRD-PARTY-NOTICES.txt", "DejaVu-fonts.txt", "dotnet.txt", "dotnet-THIRD-PARTY-NOTICES.txt"];


    [SkippableFact]
    public void TheUnpackedGameStartsToItsFirstFramesAndInstallsForTheUserAndUninstalls()
    {
        var archive = Environment.GetEnvironmentVariable(PackageVariable);
        Skip.If(string.IsNullOrEmpty(archive), $"{PackageVariable} names no package (.ci/run builds one with scripts/package linux-x64)");
        // Comes before the platform check, so a named but missing archive fails on other systems
        // too instead of being skipped.
        Assert.True(File.Exists(archive), $"{PackageVariable} names {archive}, which does not exist: scripts/package did not write it");
        Skip.IfNot(OperatingSystem.IsLinux(), "the Linux package runs on Linux only");

        var unpacked = Path.Combine(Folder, "unpacked");
        Directory.CreateDirectory(unpacked);
        Run("tar", ["-xzf", archive!, "-C", unpacked], unpacked);
        // The archive must unpack to exactly one top folder, and its name must carry the version
        // the tests were built against, so a package left from another version fails here.
        var game = Assert.Single(Directory.GetDirectories(unpacked));
        Assert.Equal($"sitework-{GameVersion.Text}-linux-x64", Path.GetFileName(game));
        foreach (var file in (string[])["Sitework", "install.sh", "README.txt", "assets/fonts/DejaVuSans.ttf", "share/sitework.desktop"])
        {
            Assert.True(File.Exists(Path.Combine(game, file)), $"the package has no {file}");
        }

        foreach (var licence in Licences)
        {
            // The length limit catches a notice that is present but empty or cut down to a stub.
            Assert.True(new FileInfo(Path.Combine(game, "licenses", licence)) is { Exists: true, Length: > 100 }, $"the package has no licence notice {licence}");
        }

        Assert.Contains($"Sitework {GameVersion.Text}", File.ReadAllText(Path.Combine(game, "README.txt")));

        // Started from another folder: the game finds its assets beside itself.
        Screen = VirtualScreen.Start();
        var elsewhere = Directory.CreateDirectory(Path.Combine(Folder, "run")).FullName;
        var shot = Path.Combine(elsewhere, "first.png");
        var (status, output) = Screen.RunProgram(Path.Combine(game, "Sitework"), ["--frames", "30", "--screenshot", shot], elsewhere, Timeout,
            new Dictionary<string, string> { ["SITEWORK_DATA_DIR"] = elsewhere });
        Assert.True(status == 0, $"the packaged game ended with {status}:\n{output}");
        Assert.Contains($"Sitework {GameVersion.Text} starting", output);
        var image = WindowSmokeTests.ImageFacts.Of(shot);
        // An exit status of 0 does not prove that anything was drawn, so the screenshot must also
        // hold more than 20 distinct colours and a spread above 4.
        Assert.True(image.DistinctColors > 20 && image.Spread > 4, $"the packaged game's first frame is blank ({image})");

        // Installed into a home of its own, started through the installed command, then removed.
        var home = Directory.CreateDirectory(Path.Combine(Folder, "home")).FullName;
        // HOME leads the installer and the installed command into the test's folder; the paths
        // checked below are all built from it, and the uninstall needs the same values to find
        // what was installed.
        var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = "", ["SITEWORK_DATA_DIR"] = elsewhere };
        var progress = Path.Combine(home, ".local", "share", "sitework", "SavedGame.json");
        Directory.CreateDirectory(Path.GetDirectoryName(progress)!);
        File.WriteAllText(progress, "{}");
        Run(Path.Combine(game, "install.sh"), [], game, env);
        var entry = Path.Combine(home, ".local", "share", "applications", "sitework.desktop");
        var installed = Path.Combine(home, ".local", "lib", "sitework", "Sitework");
        Assert.Contains($"Exec=\"{installed}\"", File.ReadAllText(entry));
        Assert.Contains("Icon=sitework", File.ReadAllText(entry));
        foreach (int size in WindowIcon.PackageSizes)
        {
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", $"{size}x{size}", "apps", "sitework.png")), $"no {size} px icon installed");
        }

        var launcher = Path.Combine(home, ".local", "bin", "sitework");
        (status, output) = Screen.RunProgram(launcher, ["--frames", "5"], elsewhere, Timeout, env);
        Assert.True(status == 0, $"the installed game ended with {status}:\n{output}");

        // Runs the installed copy of the script, as a player may have deleted the unpacked folder,
        // and from the home folder rather than the one being removed.
        Run(Path.Combine(home, ".local", "lib", "sitework", "install.sh"), ["--uninstall"], home, env);
        Assert.False(File.Exists(entry), "the menu entry is still there after uninstalling");
        Assert.False(File.Exists(launcher), "the command is still there after uninstalling");
        Assert.False(Directory.Exists(Path.GetDirectoryName(installed)), "the game is still there after uninstalling");
        // GetFiles throws when its folder is missing, so the icons folder itself has to outlive
        // the uninstall.
        Assert.Empty(Directory.GetFiles(Path.Combine(home, ".local", "share", "icons"), "sitework.png", SearchOption.AllDirectories));
        Assert.True(File.Exists(progress), "uninstalling removed the player's progress");
    }

    /// <summary>
    /// Runs a program to its end and returns its standard output; a failure message carries both
    /// output streams.
    /// </summary>
    private static string Run(string program, string[] args, string workingFolder, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingFolder };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            // Adds to the inherited environment or replaces single values in it, so PATH and the
            // rest stay available.
            info.Environment[name] = value;
        }

        using var process = Process.Start(info)!;
        // Both streams are read while the program runs; waiting first could hang once it fills a
        // pipe nobody empties.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(Timeout), $"{program} did not end within {Timeout.TotalMinutes} minutes");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{Path.GetFileName(program)} {string.Join(' ', args)} ended with {process.ExitCode}:\n{stdout.Result}{stderr.Result}");
        return stdout.Result;
    }
}
