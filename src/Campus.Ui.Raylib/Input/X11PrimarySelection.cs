using System.Diagnostics;
using System.Runtime.InteropServices;
using Campus.Ui.Raylib.Window;

namespace Campus.Ui.Raylib.Input;

/// <summary>
/// Reads X11's primary selection (the text last selected anywhere, pasted with the middle button). The
/// owner answers through the X server in its own time, so this runs off the frame loop, on a connection
/// of its own.
/// </summary>
internal static class X11PrimarySelection
{
    /// <summary>Longest wait for the selection's owner to answer.</summary>
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromMilliseconds(500);

    /// <summary>Longest text taken (bytes); an owner that offers more in one piece is cut short, never read without end.</summary>
    private const int MaxBytes = 1 << 20;

    /// <summary>The selected text, or null when nothing is selected, nobody answers in time or there is no X server.</summary>
    public static Task<string?> ReadAsync() => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? Task.Run(ReadCoreAsync) : Task.FromResult<string?>(null);

    /// <summary>Reads the selection in the background and hands a text that is there to <paramref name="received"/> (on a pool thread).</summary>
    public static void Fetch(Action<string> received) => _ = FetchAsync(received);

    private static async Task FetchAsync(Action<string> received)
    {
        var text = await ReadAsync().ConfigureAwait(false);
        if (!string.IsNullOrEmpty(text))
        {
            received(text);
        }
    }

    private static async Task<string?> ReadCoreAsync()
    {
        var display = X11Native.OpenDefaultDisplay();

        if (display == 0)
        {
            return null;
        }

        var ev = Marshal.AllocHGlobal(X11Native.EventSize);
        try
        {
            var window = X11Native.XCreateSimpleWindow(display, X11Native.XDefaultRootWindow(display), 0, 0, 1, 1, 0, 0, 0);
            const nint primary = 1;
            var utf8 = X11Native.XInternAtom(display, "UTF8_STRING", false);
            var property = X11Native.XInternAtom(display, "CAMPUS_PRIMARY", false);
            _ = X11Native.XConvertSelection(display, primary, utf8, property, window, 0);
            _ = X11Native.XFlush(display);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < AnswerLimit)
            {
                if (X11Native.XPending(display) == 0)
                {
                    await Task.Delay(5).ConfigureAwait(false);
                    continue;
                }

                _ = X11Native.XNextEvent(display, ev);
                if (Marshal.ReadInt32(ev) != X11Native.SelectionNotify)
                {
                    continue;
                }

                // XSelectionEvent: property at 56; None when the owner could not convert.
                return Marshal.ReadIntPtr(ev, 56) == 0 ? null : TakeProperty(display, window, property);
            }

            return null;
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
            _ = X11Native.XCloseDisplay(display);
        }
    }

    private static string? TakeProperty(nint display, nint window, nint property)
    {
        const nint anyPropertyType = 0;
        if (X11Native.XGetWindowProperty(display, window, property, 0, MaxBytes / 4, true, anyPropertyType,
                out _, out var format, out var items, out _, out var data) != 0 || data == 0)
        {
            return null;
        }

        try
        {
            return format == 8 && items > 0 ? Marshal.PtrToStringUTF8(data, (int)items) : null;
        }
        finally
        {
            _ = X11Native.XFree(data);
        }
    }
}
