using System.Globalization;
using System.Runtime.InteropServices;

namespace Campus.Ui.Raylib.Window;

/// <summary>
/// What the desktop offers a new window, in pixels: the monitors, the work area (the desktop less the
/// panels) and the content scale. Read from the X server before the window exists, so the window can
/// be opened at its size at once instead of being resized in front of the user.
/// </summary>
public sealed record ScreenArea(ScreenRect WorkArea, IReadOnlyList<ScreenRect> Monitors, float Scale)
{
    /// <summary>A desktop of one monitor with no panels, for places where no X server is asked.</summary>
    public static ScreenArea OneMonitor(int width, int height, float scale = 1) =>
        new(new ScreenRect(0, 0, width, height), [new ScreenRect(0, 0, width, height)], scale);

    /// <summary>Asks the X server; null when there is none to ask (another platform, no display).</summary>
    public static ScreenArea? Probe()
    {
        var display = X11Native.OpenDefaultDisplay();

        if (display == 0)
        {
            return null;
        }

        try
        {
            var screen = X11Native.XDefaultScreen(display);
            var whole = new ScreenRect(0, 0, X11Native.XDisplayWidth(display, screen), X11Native.XDisplayHeight(display, screen));
            var monitors = ReadMonitors(display);
            if (monitors.Length == 0)
            {
                monitors = [whole];
            }

            var work = ReadWorkArea(display) is { IsEmpty: false } w ? w.Intersect(whole) : whole;
            return new ScreenArea(work.IsEmpty ? whole : work, monitors, DpiScale(display));
        }
        finally
        {
            _ = X11Native.XCloseDisplay(display);
        }
    }

    /// <summary>
    /// The monitors Xinerama reports, read in place as the C structs they are (the marshaller's generic
    /// copies would be compiled on the spot, on the way to the first frame).
    /// </summary>
    private static unsafe ScreenRect[] ReadMonitors(nint display)
    {
        try
        {
            if (!X11Native.XineramaIsActive(display))
            {
                return [];
            }

            var infos = X11Native.XineramaQueryScreens(display, out var count);
            if (infos == 0)
            {
                return [];
            }

            try
            {
                var screens = (X11Native.XineramaScreenInfo*)infos;
                var list = new ScreenRect[Math.Max(0, count)];
                for (var i = 0; i < list.Length; i++)
                {
                    list[i] = new ScreenRect(screens[i].X, screens[i].Y, screens[i].Width, screens[i].Height);
                }

                return list;
            }
            finally
            {
                _ = X11Native.XFree(infos);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the extension the whole root window is the one monitor.
            return [];
        }
    }

    /// <summary>The window manager's _NET_WORKAREA for the first desktop; empty without a window manager.</summary>
    private static ScreenRect ReadWorkArea(nint display)
    {
        var atom = X11Native.XInternAtom(display, "_NET_WORKAREA", true);
        if (atom == 0)
        {
            return default;
        }

        const nint anyPropertyType = 0;
        if (X11Native.XGetWindowProperty(display, X11Native.XDefaultRootWindow(display), atom, 0, 4, false, anyPropertyType,
                out _, out var format, out var items, out _, out var data) != 0 || data == 0)
        {
            return default;
        }

        try
        {
            if (format != 32 || items < 4)
            {
                return default;
            }

            // Format-32 properties arrive as C longs, whatever their width.
            var v = new long[4];
            for (var i = 0; i < 4; i++)
            {
                v[i] = Marshal.ReadIntPtr(data, i * IntPtr.Size);
            }

            return new ScreenRect((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
        }
        finally
        {
            _ = X11Native.XFree(data);
        }
    }

    /// <summary>The content scale the window library will use: Xft.dpi over 96, 1 when unset.</summary>
    private static float DpiScale(nint display)
    {
        var resources = Marshal.PtrToStringUTF8(X11Native.XResourceManagerString(display));
        if (resources == null)
        {
            return 1;
        }

        foreach (var line in resources.Split('\n'))
        {
            if (line.StartsWith("Xft.dpi:", StringComparison.Ordinal)
                && float.TryParse(line.AsSpan(8).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dpi) && dpi > 0)
            {
                return dpi / 96f;
            }
        }

        return 1;
    }
}
