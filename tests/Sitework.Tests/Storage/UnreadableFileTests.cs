using System.Diagnostics;
using Sitework.Engine.Storage;
using Sitework.Game.Settings;
using Sitework.Game.Storage;

namespace Sitework.Tests.Storage;

/// <summary>
/// A save, preference or settings file that is there but that the system does not let the game
/// read (its permissions were set wrong) is not damage: the game starts, leaves each file exactly
/// where and as it is, writes nothing over it, and tells the player why progress is not kept. The
/// start runs in a child process; as the administrator it runs without the right to read past
/// permissions, as a player's game would.
/// </summary>
public sealed class UnreadableFileTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void AFileThatCannotBeReadIsLeftAloneAndThePlayerIsTold()
    {
        Skip.If(OperatingSystem.IsWindows(), "file modes are a Unix matter");
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var writer = Path.Combine(AppContext.BaseDirectory, "Sitework.StorageWriter.dll");
        Skip.IfNot(File.Exists(writer), "the storage writer is not built beside the tests");
        string[] names = [Kesto_SaveLoad.SaveFileName, IntPrefs.FileName, SettingsStore.FileName];
        foreach (var name in names)
        {
            File.WriteAllText(folder.File(name), "the player's own " + name);
            File.SetUnixFileMode(folder.File(name), UnixFileMode.None);
        }

        var (status, output) = StartWithoutOverridingPermissions(writer);

        Assert.True(status == 0, output);
        Assert.Contains("problem: Progress cannot be saved in " + folder.Root, output);
        Assert.Contains("cannot be read", output);
        foreach (var name in names)
        {
            File.SetUnixFileMode(folder.File(name), UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal("the player's own " + name, File.ReadAllText(folder.File(name)));
            Assert.Empty(DamagedFile.CopiesOf(folder.File(name)));
        }

        Assert.Equal(names.Order(StringComparer.Ordinal), Directory.GetFileSystemEntries(folder.Root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    private (int Status, string Output) StartWithoutOverridingPermissions(string writer)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        bool administrator = IsRoot();
        var info = new ProcessStartInfo(administrator ? "setpriv" : dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (administrator)
        {
            // Without these two the administrator reads and writes whatever the modes say.
            info.ArgumentList.Add("--bounding-set=-dac_override,-dac_read_search");
            info.ArgumentList.Add("--");
            info.ArgumentList.Add(dotnet);
        }

        info.ArgumentList.Add(writer);
        info.ArgumentList.Add("start");
        info.ArgumentList.Add(folder.Root);
        Process child;
        try
        {
            child = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Skip.If(true, "setpriv is not available: " + e.Message);
            throw;
        }

        using (child)
        {
            var output = child.StandardOutput.ReadToEnd() + child.StandardError.ReadToEnd();
            child.WaitForExit();
            Skip.If(administrator && output.Contains("setpriv:", StringComparison.Ordinal), "the capabilities cannot be dropped here: " + output);
            return (child.ExitCode, output);
        }
    }

    private static bool IsRoot()
    {
        try
        {
            return File.ReadAllLines("/proc/self/status").Any(l => l.StartsWith("Uid:", StringComparison.Ordinal) && l.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1] == "0");
        }
        catch (IOException)
        {
            return false;
        }
    }
}
