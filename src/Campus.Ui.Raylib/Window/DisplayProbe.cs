namespace Campus.Ui.Raylib.Window;

/// <summary>
/// Checks that a window can be opened. Creating a window without a display kills the process in
/// native code, beyond what .NET can catch, so the host asks first.
/// </summary>
public static class DisplayProbe
{
    /// <summary>True when a display answers; otherwise false with the reason in words.</summary>
    public static bool IsAvailable(out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "";
            return true;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "DISPLAY is not set";
            return false;
        }

        nint display;
        try
        {
            display = X11Native.XOpenDisplay(0);
        }
        catch (DllNotFoundException)
        {
            reason = "libX11.so.6 is not installed";
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            reason = "libX11.so.6 has no XOpenDisplay";
            return false;
        }

        if (display == 0)
        {
            reason = $"cannot open display '{name}'";
            return false;
        }

        _ = X11Native.XCloseDisplay(display);
        reason = "";
        return true;
    }

    public static void EnsureAvailable()
    {
        if (!IsAvailable(out var reason))
        {
            throw new NoDisplayException(
                $"Cannot open a window: {reason}. Without a desktop, run it under Xvfb, for example: xvfb-run -a campus (the ./run script does this), or pass --headless.");
        }
    }
}
