/*
 * Runs a dbus-daemon for one owner, with its configuration and socket in a temporary folder. Start
 * writes the configuration, launches the daemon and waits for the address it prints, which clients
 * then connect to. Dispose stops the daemon and removes the folder, so the address is of use only
 * until then.
 */
using System.Diagnostics;

namespace Campus.Desktop.Tests.Bus;

/// <summary>
/// A session bus of a check's own, from dbus-daemon with no service files: nothing on it is started on
/// demand (an installed notification daemon included), so what answers is what the check put there.
/// </summary>
public sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;
    private readonly string _folder;

    private PrivateBus(Process daemon, string folder, string address)
    {
        _daemon = daemon;
        _folder = folder;
        Address = address;
    }

    public string Address { get; }

    /// <summary>
    /// Null means the checks run. With CAMPUS_REQUIRE_BUS set to 1 they run even where the daemon
    /// is missing, so its absence shows as a failure and not as a skip.
    /// </summary>
    public static string? SkipReason() =>
        File.Exists("/usr/bin/dbus-daemon") || Environment.GetEnvironmentVariable("CAMPUS_REQUIRE_BUS") == "1" ? null : "dbus-daemon is not installed (apt package dbus)";

    public static PrivateBus Start()
    {
        var folder = Directory.CreateTempSubdirectory("campus-bus-").FullName;
        var config = Path.Combine(folder, "bus.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:dir={folder}</listen>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        // Without forking, the started process is the daemon itself, so killing it ends the bus.
        // The address goes to descriptor 1, the redirected standard output.
        var start = new ProcessStartInfo("dbus-daemon", ["--config-file", config, "--nofork", "--print-address=1"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var daemon = Process.Start(start)!;
        // Drains standard error, since a full pipe would block the daemon.
        _ = daemon.StandardError.ReadToEndAsync();
        var line = daemon.StandardOutput.ReadLineAsync();
        // A daemon that exits early closes its output and gives a null line, which fails here just
        // as ten seconds of silence does.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            daemon.Kill();
            Assert.Fail("dbus-daemon did not say its address");
        }

        return new PrivateBus(daemon, folder, line.Result!.Trim());
    }

    public void Dispose()
    {
        if (!_daemon.HasExited)
        {
            _daemon.Kill();
            _daemon.WaitForExit(5000);
        }

        _daemon.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
