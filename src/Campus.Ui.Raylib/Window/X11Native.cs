/*
 * Binds the Xlib, Xinerama and XInput2 calls the window code uses, with the constants and struct
 * layouts needed to read their raw memory. Work starts at OpenDefaultDisplay, whose handle is
 * passed to the other calls and ends in XCloseDisplay. Handles, atoms, window ids and C longs
 * travel as nint, which matches a long on 64-bit Linux and FreeBSD. A library loads at the first
 * call into it, and OpenDefaultDisplay turns a missing libX11 into 0; calls into the other two
 * libraries throw if theirs is absent.
 */
using System.Runtime.InteropServices;

namespace Campus.Ui.Raylib.Window;

internal static partial class X11Native
{
    private const string Library = "libX11.so.6";
    private const string Xinerama = "libXinerama.so.1";
    private const string XInput = "libXi.so.6";

    /// <summary>Size of an XEvent: 24 longs.</summary>
    internal const int EventSize = 24 * 8;

    /// <summary>
    /// Extension events arrive under this type, and their own kind, such as XIRawKeyPress, is in
    /// the cookie's evtype, not in the event's type field.
    /// </summary>
    internal const int GenericEvent = 35;
    internal const int SelectionNotify = 31;
    internal const int XIRawKeyPress = 13;
    internal const int XIRawKeyRelease = 14;
    internal const int XIRawButtonPress = 15;
    internal const int XIRawButtonRelease = 16;
    internal const int XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    internal struct XIEventMask
    {
        public int DeviceId;
        /// <summary>
        /// Length of the mask in bytes, not bits: XIRawButtonRelease is bit 16, so a mask that
        /// includes it needs at least 3 bytes.
        /// </summary>
        public int MaskLength;
        /// <summary>
        /// Points to the mask bits, which must stay allocated during XISelectEvents. Event n is bit
        /// n &amp; 7 of byte n &gt;&gt; 3, so XIRawKeyPress (13) is bit 5 of byte 1.
        /// </summary>
        public nint Mask;
    }

    [LibraryImport(Library)]
    internal static partial nint XOpenDisplay(nint displayName);

    /// <summary>A connection to the default display, or 0 on another platform, without libX11 or without a display.</summary>
    internal static nint OpenDefaultDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return 0;
        }

        try
        {
            // A null name makes Xlib take the display from the DISPLAY variable; it answers 0 if
            // it can't connect.
            return XOpenDisplay(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    // XCloseDisplay, XFree, XFlush, XNextEvent and XConvertSelection answer a constant that says
    // nothing about success (Xlib reports failures through its error handler); callers discard it.
    [LibraryImport(Library)]
    internal static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    internal static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(Library)]
    internal static partial int XDefaultScreen(nint display);

    [LibraryImport(Library)]
    internal static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport(Library)]
    internal static partial int XDisplayHeight(nint display, int screen);

    /// <summary>
    /// The string belongs to the display connection: don't pass it to XFree or read it after
    /// XCloseDisplay.
    /// </summary>
    [LibraryImport(Library)]
    internal static partial nint XResourceManagerString(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    /// <summary>
    /// Offset and length count 32-bit units, but data of format 32 comes back as C longs, 8 bytes
    /// each on 64-bit. Answers 0 on success; the caller frees data with XFree.
    /// </summary>
    [LibraryImport(Library)]
    internal static partial int XGetWindowProperty(
        nint display, nint window, nint property, nint offset, nint length, [MarshalAs(UnmanagedType.Bool)] bool delete, nint type,
        out nint actualType, out int actualFormat, out nint items, out nint bytesAfter, out nint data);

    [LibraryImport(Library)]
    internal static partial int XFree(nint data);

    [LibraryImport(Library)]
    internal static partial int XPending(nint display);

    /// <summary>
    /// Blocks while the queue is empty, so ask XPending first where waiting is not wanted. The
    /// buffer must hold EventSize bytes.
    /// </summary>
    [LibraryImport(Library)]
    internal static partial int XNextEvent(nint display, nint eventReturn);

    [LibraryImport(Library)]
    internal static partial int XFlush(nint display);

    [LibraryImport(Library)]
    internal static partial int XSendEvent(nint display, nint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, nint eventMask, nint eventSend);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    internal static partial bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    /// <summary>
    /// When this answers true, the cookie's data must be released with XFreeEventData.
    /// </summary>
    [LibraryImport(Library)]
    [return: MarshalAs(UnmanagedType.Bool)]
    internal static partial bool XGetEventData(nint display, nint cookie);

    [LibraryImport(Library)]
    internal static partial void XFreeEventData(nint display, nint cookie);

    [LibraryImport(Library)]
    internal static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport(Library)]
    internal static partial int XDestroyWindow(nint display, nint window);

    /// <summary>
    /// The answer comes later as a SelectionNotify event, with property 0 if the conversion failed.
    /// </summary>
    [LibraryImport(Library)]
    internal static partial int XConvertSelection(nint display, nint selection, nint target, nint property, nint requestor, nint time);

    [LibraryImport(Library)]
    internal static partial nuint XkbKeycodeToKeysym(nint display, byte keycode, int group, int level);

    [LibraryImport(XInput)]
    internal static partial int XISelectEvents(nint display, nint window, ref XIEventMask masks, int count);

    [LibraryImport(Xinerama)]
    [return: MarshalAs(UnmanagedType.Bool)]
    internal static partial bool XineramaIsActive(nint display);

    /// <summary>
    /// Release the returned array with XFree; entries lie 12 bytes apart, the size of
    /// XineramaScreenInfo.
    /// </summary>
    [LibraryImport(Xinerama)]
    internal static partial nint XineramaQueryScreens(nint display, out int count);

    /// <summary>One entry of XineramaQueryScreens.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct XineramaScreenInfo
    {
        public int ScreenNumber;
        public short X;
        public short Y;
        public short Width;
        public short Height;
    }
}
