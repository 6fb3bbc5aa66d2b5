using System.Runtime.InteropServices;

namespace Sitework.Desktop.Windowing;

/// <summary>
/// raylib does not stop when it cannot reach a display: its window call carries on into the first
/// GL call and the process dies of a segmentation fault. On Linux we therefore ask the X server
/// ourselves first whether it is there and offers GLX, and can say so in one plain sentence.
/// </summary>
public static partial class DisplayCheck
{
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no display (DISPLAY is not set; run it on a desktop or under a virtual X server such as Xvfb)";
        }

        foreach (var library in new[] { "libX11.so.6", "libGL.so.1" })
        {
            if (!NativeLibrary.TryLoad(library, out var handle))
            {
                return $"{library} is not installed (the X11 and OpenGL client libraries are needed)";
            }

            NativeLibrary.Free(handle);
        }

        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return $"the X display {name} cannot be reached";
        }

        try
        {
            if (!glXQueryExtension(display, out _, out _) || !glXQueryVersion(display, out var major, out var minor))
            {
                return $"the X display {name} has no OpenGL (GLX) support";
            }

            return major > 1 || minor >= 3 ? null : $"the X display {name} offers only GLX {major}.{minor}";
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryVersion(IntPtr display, out int major, out int minor);
}
