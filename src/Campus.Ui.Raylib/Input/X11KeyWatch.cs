using System.Runtime.InteropServices;
using Campus.Ui.Input;
using Campus.Ui.Raylib.Window;

namespace Campus.Ui.Raylib.Input;

/// <summary>
/// Key presses in the order the X server saw them, each with the modifiers held at that moment
/// (XInput2 raw events on a connection of our own, as the button watch reads the mouse). Raylib keeps
/// keys and characters in two queues and modifiers only as the state at the poll, so "a.b" and Enter
/// typed within one frame, or Ctrl+A pressed and released between two polls, lose their order or
/// their Ctrl there. Raw events are the keyboard's, whichever window has it, so the reader keeps
/// only the presses raylib confirms within a few frames: raylib's own idea of the focus is no guide
/// (with the focus following the pointer our window gets keys while it believes it has none), and
/// selecting the ordinary key events on our window would take them from raylib, since the server
/// gives a window's key event to one kind of selection only.
/// </summary>
internal sealed unsafe class X11KeyWatch : IDisposable
{
    private const nuint ShiftL = 0xffe1;
    private const nuint ShiftR = 0xffe2;
    private const nuint ControlL = 0xffe3;
    private const nuint ControlR = 0xffe4;
    private const nuint AltL = 0xffe9;
    private const nuint AltR = 0xffea;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly nint _event = Marshal.AllocHGlobal(X11Native.EventSize);
    private readonly HashSet<nuint> _held = [];

    private X11KeyWatch(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>One key press: the key's symbol on the keyboard's first level and the modifiers held.</summary>
    internal readonly record struct Press(nuint Keysym, UiModifiers Modifiers);

    /// <summary>A watch on the default display, or null where there is no X server or no XInput2.</summary>
    public static X11KeyWatch? Open() =>
        X11RawEvents.Open(X11Native.XIRawKeyPress, X11Native.XIRawKeyRelease) is { } x ? new X11KeyWatch(x.Display, x.Opcode) : null;

    /// <summary>Appends the presses that arrived since the last call.</summary>
    public void Poll(List<Press> into)
    {
        while (X11Native.XPending(_display) > 0)
        {
            _ = X11Native.XNextEvent(_display, _event);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            if (Marshal.ReadInt32(_event) != X11Native.GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode
                || !X11Native.XGetEventData(_display, _event))
            {
                continue;
            }

            try
            {
                var kind = Marshal.ReadInt32(_event, 36);
                // XIRawEvent: detail (the keycode) at 56.
                var keycode = Marshal.ReadInt32(Marshal.ReadIntPtr(_event, 48), 56);
                var keysym = X11Native.XkbKeycodeToKeysym(_display, (byte)keycode, 0, 0);
                if (kind == X11Native.XIRawKeyRelease)
                {
                    _held.Remove(keysym);
                }
                else if (kind == X11Native.XIRawKeyPress)
                {
                    into.Add(new Press(keysym, Modifiers()));

                    _held.Add(keysym);
                }
            }
            finally
            {
                X11Native.XFreeEventData(_display, _event);
            }
        }
    }

    public void Dispose()
    {
        _ = X11Native.XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    private UiModifiers Modifiers()
    {
        var mods = UiModifiers.None;
        if (_held.Contains(ShiftL) || _held.Contains(ShiftR))
        {
            mods |= UiModifiers.Shift;
        }

        if (_held.Contains(ControlL) || _held.Contains(ControlR))
        {
            mods |= UiModifiers.Control;
        }

        if (_held.Contains(AltL) || _held.Contains(AltR))
        {
            mods |= UiModifiers.Alt;
        }

        return mods;
    }
}
