using Campus.Ui.Raylib.Window;

namespace Campus.Ui.Raylib.Input;

/// <summary>
/// A connection of our own to the X server that receives two kinds of XInput2 raw events from every
/// device: raw events come in the order the server saw them, whatever raylib's queues keep of them.
/// </summary>
internal static unsafe class X11RawEvents
{
    /// <summary>The connection and the extension's opcode, or none where there is no X server or no XInput2.</summary>
    public static (nint Display, int Opcode)? Open(int kind, int otherKind)
    {
        var display = X11Native.OpenDefaultDisplay();
        if (display == 0)
        {
            return null;
        }

        try
        {
            if (!X11Native.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _))
            {
                _ = X11Native.XCloseDisplay(display);
                return null;
            }

            var bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[kind >> 3] |= (byte)(1 << (kind & 7));
            bits[otherKind >> 3] |= (byte)(1 << (otherKind & 7));
            var mask = new X11Native.XIEventMask { DeviceId = X11Native.XIAllMasterDevices, MaskLength = 3, Mask = (nint)bits };
            X11Native.XISelectEvents(display, X11Native.XDefaultRootWindow(display), ref mask, 1);
            _ = X11Native.XFlush(display);
            return (display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No XInput2 library: the connection is of no use.
            _ = X11Native.XCloseDisplay(display);
            return null;
        }
    }
}
