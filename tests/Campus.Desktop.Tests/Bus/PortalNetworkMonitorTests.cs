using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Raylib.Desktop;

namespace Campus.Desktop.Tests.Bus;

[Collection("session bus portal")]
public sealed class PortalNetworkMonitorTests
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

    private static async Task Until(Func<bool> done)
    {
        for (var i = 0; i < 500 && !done(); i++)
        {
            await Task.Delay(10);
        }
    }

    [BusFact]
    public async Task A_change_after_which_the_network_is_available_counts_as_its_return_whichever_way_the_portal_says_it()
    {
        await using var portal = await TestNetworkPortal.Start(available: false);
        var log = new Lines();
        using var bus = new SessionBus(log);
        var monitor = new PortalNetworkMonitor(bus, log);
        monitor.Start();
        await monitor.Ready;
        Assert.Equal(0, monitor.Returns);

        // Lost: no return. Then back, in a bare signal the monitor answers by asking (the loss is
        // answered before the network comes back, as on a desktop, where they are seconds apart).
        portal.Change(available: false);
        await Until(() => portal.Asked == 2);
        Assert.Equal(0, monitor.Returns);
        portal.Change(available: true);
        await Until(() => monitor.Returns == 1);
        Assert.Equal(1, monitor.Returns);

        // An older portal's signal carries the value, which is taken without asking: lost, then back on one
        // network and then on another.
        portal.Change(available: false, withValue: true);
        portal.Change(available: true, withValue: true);
        portal.Change(available: true, withValue: true);
        await Until(() => monitor.Returns == 3);
        Assert.Equal(3, monitor.Returns);
        Assert.Equal(3, portal.Asked);
        Assert.Empty(log.Written);
    }

    [BusFact]
    public async Task Without_a_portal_nothing_is_counted_and_one_line_says_why()
    {
        var log = new Lines();
        using var bus = new SessionBus(log);
        var monitor = new PortalNetworkMonitor(bus, log);
        monitor.Start();
        monitor.Start();
        await monitor.Ready;
        Assert.Equal(0, monitor.Returns);
        Assert.Contains("network monitor", Assert.Single(log.Written), StringComparison.Ordinal);
    }
}
