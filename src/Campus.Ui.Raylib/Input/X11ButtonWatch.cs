using System.Runtime.InteropServices;
using Campus.Ui.Raylib.Window;

namespace Campus.Ui.Raylib.Input;

/// <summary>
/// Counts mouse button presses and releases as the X server sees them (XInput2 raw events on a
/// connection of our own). Raylib keeps only the buttons' state per frame, so a press and release that
/// both arrive between two frames (a quick tap, or "xdotool click") would leave no trace there.
/// </summary>
internal sealed unsafe class X11ButtonWatch : IDisposable
{
    private readonly nint _display;
    private readonly int _opcode;
    private readonly nint _event = Marshal.AllocHGlobal(X11Native.EventSize);
    private readonly int[] _presses = new int[8];
    private readonly int[] _releases = new int[8];

    private X11ButtonWatch(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watch on the default display, or null where there is no X server or no XInput2.</summary>
    public static X11ButtonWatch? Open() =>
        X11RawEvents.Open(X11Native.XIRawButtonPress, X11Native.XIRawButtonRelease) is { } x ? new X11ButtonWatch(x.Display, x.Opcode) : null;

    /// <summary>Takes in what arrived since the last call; then <see cref="Presses"/> and <see cref="Releases"/> tell it per button (1 left, 2 middle, 3 right).</summary>
    public void Poll()
    {
        Array.Clear(_presses);
        Array.Clear(_releases);
        while (X11Native.XPending(_display) > 0)
        {
            _ = X11Native.XNextEvent(_display, _event);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36; XIRawEvent's detail at 56.
            if (Marshal.ReadInt32(_event) != X11Native.GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode
                || !X11Native.XGetEventData(_display, _event))
            {
                continue;
            }

            try
            {
                var kind = Marshal.ReadInt32(_event, 36);
                var data = Marshal.ReadIntPtr(_event, 48);
                var button = Marshal.ReadInt32(data, 56);
                if (button is > 0 and < 8)
                {
                    if (kind == X11Native.XIRawButtonPress)
                    {
                        _presses[button]++;
                    }
                    else if (kind == X11Native.XIRawButtonRelease)
                    {
                        _releases[button]++;
                    }
                }
            }
            finally
            {
                X11Native.XFreeEventData(_display, _event);
            }
        }
    }

    public int Presses(int button) => _presses[button];

    public int Releases(int button) => _releases[button];

    public void Dispose()
    {
        _ = X11Native.XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }
}
