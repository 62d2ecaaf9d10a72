using System.Runtime.InteropServices;

namespace Campus.Ui.Raylib.Window;

internal static partial class X11Native
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library)]
    internal static partial nint XOpenDisplay(nint displayName);

    [LibraryImport(Library)]
    internal static partial int XCloseDisplay(nint display);
}
