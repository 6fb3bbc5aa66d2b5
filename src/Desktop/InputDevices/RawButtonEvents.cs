using System.Runtime.InteropServices;
using Sitework.Engine.Diagnostics;

namespace Sitework.Desktop.InputDevices;

/// <summary>
/// Counts mouse-button presses and releases as the X server reports them, through a connection of
/// our own that listens for the input extension's raw button events on the root window. The window
/// library keeps only whether a button is down at the end of each frame; these counts let a quick
/// click inside one frame still be seen. Where X or the extension is missing, every count stays 0
/// and input works as before.
/// </summary>
public sealed class RawButtonEvents : IDisposable
{
    public const int Buttons = 3;

    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;

    private readonly int[] presses = new int[Buttons];
    private readonly int[] releases = new int[Buttons];
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(256);
    private IntPtr display;
    private int opcode;

    private RawButtonEvents()
    {
    }

    /// <summary>Opens the listener, or one that counts nothing when there is no X server with the input extension.</summary>
    public static RawButtonEvents Open()
    {
        var events = new RawButtonEvents();
        try
        {
            events.Connect();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info("Quick clicks within one frame may be missed: " + e.Message);
        }

        return events;
    }

    /// <summary>Presses and releases of a button (0 left, 1 right, 2 middle) since the last <see cref="Take"/>.</summary>
    public (int Presses, int Releases) Counts(int button) => (presses[button], releases[button]);

    /// <summary>Reads what the server has sent since the last call; the counts then start again.</summary>
    public void Take()
    {
        Array.Clear(presses);
        Array.Clear(releases);
        if (display == IntPtr.Zero)
        {
            return;
        }

        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent || Marshal.ReadInt32(eventBuffer, 32) != opcode)
            {
                continue;
            }

            if (!XGetEventData(display, eventBuffer))
            {
                continue;
            }

            int type = Marshal.ReadInt32(eventBuffer, 36);
            IntPtr data = Marshal.ReadIntPtr(eventBuffer, 48);
            if (data != IntPtr.Zero && type is RawButtonPress or RawButtonRelease)
            {
                int index = ButtonIndex(Marshal.ReadInt32(data, 56));
                if (index >= 0)
                {
                    (type == RawButtonPress ? presses : releases)[index]++;
                }
            }

            XFreeEventData(display, eventBuffer);
        }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            _ = XCloseDisplay(display);
            display = IntPtr.Zero;
        }

        Marshal.FreeHGlobal(eventBuffer);
    }

    // X numbers the buttons 1 left, 2 middle, 3 right; the window library 0 left, 1 right, 2 middle.
    private static int ButtonIndex(int xButton) => xButton switch
    {
        1 => 0,
        3 => 1,
        2 => 2,
        _ => -1,
    };

    private void Connect()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return;
        }

        int major = 2, minor = 2;
        if (!XQueryExtension(display, "XInputExtension", out opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
        {
            Log.Info("Quick clicks within one frame may be missed: the X input extension 2 is not there.");
            _ = XCloseDisplay(display);
            display = IntPtr.Zero;
            return;
        }

        var mask = new byte[4];
        mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
        try
        {
            var eventMask = new EventMask { DeviceId = AllMasterDevices, MaskLength = mask.Length, Mask = handle.AddrOfPinnedObject() };
            _ = XISelectEvents(display, XDefaultRootWindow(display), ref eventMask, 1);
            _ = XFlush(display);
        }
        finally
        {
            handle.Free();
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, IntPtr eventReturn);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport("libXi.so.6")]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport("libXi.so.6")]
    private static extern int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);
}
