using System.Runtime.InteropServices;

namespace Campus.Ui.Raylib.Window;

internal static partial class X11Native
{
    private const string Library = "libX11.so.6";
    private const string Xinerama = "libXinerama.so.1";

    [LibraryImport(Library)]
    internal static partial nint XOpenDisplay(nint displayName);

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

    [LibraryImport(Library)]
    internal static partial nint XResourceManagerString(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(Library)]
    internal static partial int XGetWindowProperty(
        nint display, nint window, nint property, nint offset, nint length, [MarshalAs(UnmanagedType.Bool)] bool delete, nint type,
        out nint actualType, out int actualFormat, out nint items, out nint bytesAfter, out nint data);

    [LibraryImport(Library)]
    internal static partial int XFree(nint data);

    [LibraryImport(Xinerama)]
    [return: MarshalAs(UnmanagedType.Bool)]
    internal static partial bool XineramaIsActive(nint display);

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
