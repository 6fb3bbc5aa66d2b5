using System.Diagnostics;
using Sitework.Engine.Diagnostics;

namespace Sitework.Desktop.Windowing;

/// <summary>
/// Opens an address with the desktop's own opener (xdg-open, open, explorer). The address is passed
/// as a single argument and no shell is involved, so nothing in it can be read as a command.
/// The engine has already checked that it is an http, https or store address.
/// </summary>
public static class AddressOpener
{
    /// <summary>The program that opens addresses on this system.</summary>
    public static string Program =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>The start information for opening <paramref name="address"/>; pure, so tests can read it.</summary>
    public static ProcessStartInfo StartInfo(string address)
    {
        var info = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address);
        return info;
    }

    public static void Open(string address)
    {
        try
        {
            // Disposing the handle does not stop the opener; it runs on by itself.
            using var process = Process.Start(StartInfo(address));
            Log.Info($"Opened {address} with {Program}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open {address}: {Program} is not available ({e.Message}).");
        }
    }
}
