/*
 * Checks how PortalColorScheme learns the desktop's colour scheme over D-Bus. The checks with a
 * portal start a TestPortal first, so that the source finds it when it starts, then await Ready
 * before reading Current. Later changes arrive as signals and are waited for by polling. The
 * checks without a portal or a bus expect no preference and a single log line.
 */
using Campus.Ui.Platform.Desktop;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Raylib.Desktop;

namespace Campus.Desktop.Tests.Bus;

[Collection("session bus portal")]
public sealed class PortalColorSchemeTests
{
    private sealed class Lines : IDebugLog
    {
        public List<string> Written { get; } = [];

        public void Write(string line)
        {
            lock (Written)
            {
                Written.Add(line);
            }
        }
    }

    /// <summary>
    /// Polls up to 500 times, 10 ms apart, so it waits about five seconds at least before giving
    /// up. It returns quietly on a timeout; the assertion after each call is what fails.
    /// </summary>
    private static async Task Until(Func<bool> done)
    {
        for (var i = 0; i < 500 && !done(); i++)
        {
            await Task.Delay(10);
        }
    }

    [BusFact]
    public async Task The_scheme_is_read_at_start_and_follows_the_desktop_live()
    {
        await using var portal = await TestPortal.Start(scheme: 1);
        using var bus = new SessionBus(new Lines());
        var source = new PortalColorScheme(bus, new Lines());
        source.Start();
        await source.Ready;
        Assert.Equal(DesktopColorScheme.Dark, source.Current);

        portal.Switch(2);
        await Until(() => source.Current == DesktopColorScheme.Light);
        Assert.Equal(DesktopColorScheme.Light, source.Current);

        portal.Switch(0);
        await Until(() => source.Current == DesktopColorScheme.NoPreference);
        Assert.Equal(DesktopColorScheme.NoPreference, source.Current);
    }

    [BusFact]
    public async Task An_older_portal_is_read_through_Read()
    {
        // This portal refuses ReadOne, so Dark can come only from the answer to Read, which wraps
        // the value in a second variant.
        await using var portal = await TestPortal.Start(scheme: 1, readOne: false);
        using var bus = new SessionBus(new Lines());
        var source = new PortalColorScheme(bus, new Lines());
        source.Start();
        await source.Ready;
        Assert.Equal(DesktopColorScheme.Dark, source.Current);
    }

    [BusFact]
    public async Task Without_a_portal_there_is_no_preference_and_one_line_says_why()
    {
        var log = new Lines();
        using var bus = new SessionBus(log);
        var source = new PortalColorScheme(bus, log);
        source.Start();
        await source.Ready;
        Assert.Equal(DesktopColorScheme.NoPreference, source.Current);
        Assert.Single(log.Written);
    }

    [Theory]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/campus-test-bus")]
    public async Task Without_a_bus_the_services_stay_quiet_with_one_line(string address)
    {
        var log = new Lines();
        using var bus = new SessionBus(log, address);
        Assert.Null(await bus.Connection);
        var source = new PortalColorScheme(bus, log);
        source.Start();
        // A second Start must add no line. The log is shared by the bus and the source, so the
        // single line counts for both together.
        source.Start();
        await source.Ready;
        Assert.Equal(DesktopColorScheme.NoPreference, source.Current);
        Assert.Single(log.Written);
    }
}
