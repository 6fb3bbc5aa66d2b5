using System.ComponentModel;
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
            Log.Info($"Opened {LogText.Quote(address)} with {Program}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open {LogText.Quote(address)}: {Reason(e)}.");
        }
    }

    /// <summary>What went wrong, in the player's words; each cause said for what it is.</summary>
    public static string Reason(Exception e) => e switch
    {
        Win32Exception { NativeErrorCode: NoSuchFile } => $"{Program} is not available ({e.Message})",
        Win32Exception { NativeErrorCode: ArgumentListTooLong } => $"the address is too long for the system to pass to {Program} ({e.Message})",
        Win32Exception { NativeErrorCode: PermissionDenied } => $"{Program} is not allowed to run ({e.Message})",
        PlatformNotSupportedException => $"this system cannot start other programs ({e.Message})",
        _ => $"{Program} could not be started ({e.Message})",
    };

    // The error numbers of POSIX systems (the same on Linux and macOS).
    private const int NoSuchFile = 2;
    private const int ArgumentListTooLong = 7;
    private const int PermissionDenied = 13;
}
