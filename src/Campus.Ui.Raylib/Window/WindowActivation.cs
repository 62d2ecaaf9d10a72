using System.Runtime.InteropServices;

namespace Campus.Ui.Raylib.Window;

/// <summary>
/// Brings this process's window forward the way a taskbar does: a _NET_ACTIVE_WINDOW request to the
/// window manager, which un-minimises, raises and focuses it. The window library's own focus call asks
/// as an application, and window managers leave a minimised window where it is for that.
/// </summary>
internal static class WindowActivation
{
    private const int ClientMessage = 33;
    private const nint SubstructureNotifyMask = 1 << 19;
    private const nint SubstructureRedirectMask = 1 << 20;

    // The source of the request: 2 is a pager or taskbar acting for the user.
    private const long SourcePager = 2;

    /// <summary>False without X, a window manager that keeps a client list, or our window in it.</summary>
    public static bool ActivateThisProcess()
    {
        var display = X11Native.OpenDefaultDisplay();
        if (display == 0)
        {
            return false;
        }

        var message = Marshal.AllocHGlobal(X11Native.EventSize);
        try
        {
            var atom = X11Native.XInternAtom(display, "_NET_ACTIVE_WINDOW", true);
            if (atom == 0 || FrameExtents.WindowOfThisProcess(display) is not { } window)
            {
                return false;
            }

            // An XClientMessageEvent: type, serial, send_event, display, window, message_type, format, data.l[5].
            for (var i = 0; i < X11Native.EventSize; i += 8)
            {
                Marshal.WriteInt64(message, i, 0);
            }

            Marshal.WriteInt32(message, 0, ClientMessage);
            Marshal.WriteInt32(message, 16, 1);
            Marshal.WriteIntPtr(message, 24, display);
            Marshal.WriteIntPtr(message, 32, window);
            Marshal.WriteIntPtr(message, 40, atom);
            Marshal.WriteInt32(message, 48, 32);
            Marshal.WriteInt64(message, 56, SourcePager);
            _ = X11Native.XSendEvent(display, X11Native.XDefaultRootWindow(display), false, SubstructureRedirectMask | SubstructureNotifyMask, message);
            _ = X11Native.XFlush(display);
            return true;
        }
        finally
        {
            Marshal.FreeHGlobal(message);
            _ = X11Native.XCloseDisplay(display);
        }
    }
}
