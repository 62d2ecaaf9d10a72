using System.Diagnostics;
using Campus.Desktop.Tests.Desktop;

namespace Campus.Desktop.Tests.Accessibility;

/// <summary>
/// The desktop's accessibility bus and its registry (Debian's at-spi2-core) on the test's session bus,
/// with its socket in a folder of its own so runs beside each other don't share one.
/// </summary>
internal sealed class AccessibilityBus : IDisposable
{
    public const string Launcher = "/usr/libexec/at-spi-bus-launcher";

    private readonly Process _launcher;
    private readonly string _runtime = Directory.CreateTempSubdirectory("campus-a11y-").FullName;

    private readonly string _session;

    /// <param name="display">The display the launcher tells clients about.</param>
    /// <param name="session">The session bus the launcher takes its name on.</param>
    public AccessibilityBus(string display, string session)
    {
        _session = session;
        var start = new ProcessStartInfo(Launcher) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("--launch-immediately");
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = session;
        start.Environment["XDG_RUNTIME_DIR"] = _runtime;
        start.Environment["DISPLAY"] = display;
        _launcher = Process.Start(start)!;
        _ = _launcher.StandardOutput.ReadToEndAsync();
        _ = _launcher.StandardError.ReadToEndAsync();
        string address = "";
        Assert.True(
            PrivateDesktop.WaitFor(() => _launcher.HasExited || (address = Address()).Length > 0, TimeSpan.FromSeconds(10)) && address.Length > 0,
            "the accessibility bus did not come up");
        BusAddress = address;
    }

    /// <summary>Where clients connect to the accessibility bus.</summary>
    public string BusAddress { get; }

    /// <summary>Why the checks can't run here, or null.</summary>
    public static string? Missing() =>
        !File.Exists(Launcher) ? "at-spi2-core"
        : !File.Exists("/usr/lib/python3/dist-packages/pyatspi/__init__.py") ? "python3-pyatspi"
        : null;


    private string Address()
    {
        // Asked only once the name is taken: a question before that would start a launcher of the bus's own.
        using (var owner = PrivateDesktop.Launch("dbus-send", ["--session", "--print-reply", "--dest=org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus.NameHasOwner", "string:org.a11y.Bus"], null, redirect: true, bus: _session))
        {
            var answer = owner.StandardOutput.ReadToEnd();
            owner.WaitForExit();
            if (!answer.Contains("boolean true", StringComparison.Ordinal))
            {
                return "";
            }
        }

        using var p = PrivateDesktop.Launch("dbus-send", ["--session", "--print-reply", "--type=method_call", "--dest=org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus.GetAddress"], null, redirect: true, bus: _session);
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var quote = output.IndexOf('"', StringComparison.Ordinal);
        return p.ExitCode == 0 && quote >= 0 ? output[(quote + 1)..output.LastIndexOf('"')] : "";
    }

    public void Dispose()
    {
        if (!_launcher.HasExited)
        {
            // The launcher's bus and registry go with it.
            _launcher.Kill(entireProcessTree: true);
            _launcher.WaitForExit(5000);
        }

        _launcher.Dispose();
        Directory.Delete(_runtime, recursive: true);
    }
}
