using System.Runtime.InteropServices;

namespace Campus.Ui.Raylib.Window;

/// <summary>
/// What the window manager draws around our window (title bar, borders), in pixels, as it publishes
/// it in _NET_FRAME_EXTENTS. Read from our own X connection: the window library hides its window id,
/// so the window is found in the manager's client list by our process id.
/// </summary>
public readonly record struct FrameExtents(int Left, int Right, int Top, int Bottom)
{
    /// <summary>The frame of this process's window; null without X, a window manager or a frame.</summary>
    public static FrameExtents? OfThisProcess()
    {
        var display = X11Native.OpenDefaultDisplay();

        if (display == 0)
        {
            return null;
        }

        try
        {
            return WindowOfThisProcess(display) is { } window && Longs(display, window, "_NET_FRAME_EXTENTS", 4) is [var left, var right, var top, var bottom]
                ? new FrameExtents((int)left, (int)right, (int)top, (int)bottom)
                : null;
        }
        finally
        {
            _ = X11Native.XCloseDisplay(display);
        }
    }

    /// <summary>This process's window in the window manager's client list; null when it is not there.</summary>
    internal static nint? WindowOfThisProcess(nint display)
    {
        var pid = Environment.ProcessId;
        foreach (var window in Longs(display, X11Native.XDefaultRootWindow(display), "_NET_CLIENT_LIST", 1024))
        {
            if (Longs(display, (nint)window, "_NET_WM_PID", 1) is [var owner] && owner == pid)
            {
                return (nint)window;
            }
        }

        return null;
    }

    /// <summary>A format-32 property as the C longs it arrives in; empty when it is not there.</summary>
    internal static long[] Longs(nint display, nint window, string name, int most)
    {
        var atom = X11Native.XInternAtom(display, name, true);
        if (atom == 0)
        {
            return [];
        }

        const nint anyPropertyType = 0;
        if (X11Native.XGetWindowProperty(display, window, atom, 0, most, false, anyPropertyType, out _, out var format, out var items, out _, out var data) != 0 || data == 0)
        {
            return [];
        }

        try
        {
            if (format != 32)
            {
                return [];
            }

            var values = new long[(int)Math.Min(items, most)];
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = Marshal.ReadIntPtr(data, i * IntPtr.Size);
            }

            return values;
        }
        finally
        {
            _ = X11Native.XFree(data);
        }
    }
}
