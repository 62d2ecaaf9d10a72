/*
 * Checks that one session has one running app. The first SessionBus to claim the name becomes
 * First, and a later claim passes its address to that one's ActivationInbox and reports
 * HandedOver. One check makes the later claim from the real executable, the other from a second
 * connection in this process.
 */
using Campus.Desktop.Tests.Running;
using Campus.Ui.Platform.Desktop;
using Campus.Ui.Raylib.Desktop;

namespace Campus.Desktop.Tests.Bus;

/// <summary>The one running app: this process holds the name, and the real executable started after it hands over and ends.</summary>
[Collection("session bus single instance")]
public sealed class SingleInstanceTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "campus-single-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is only named here, not created. The check that starts no process may leave
        // none behind, and deleting a missing folder would throw.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [BusFact]
    public async Task A_later_start_hands_its_address_to_the_running_app_and_ends_at_once()
    {
        var inbox = new ActivationInbox();
        var posted = 0;
        // Counted with Interlocked because the event may be raised on another thread than the one
        // running the check.
        inbox.Posted += _ => Interlocked.Increment(ref posted);
        using var bus = new SessionBus(new Lines());
        Assert.Equal(SingleInstanceRole.First, await SingleInstance.ClaimAsync(bus, inbox, null, new Lines()));

        // Without a display of its own: a start that hands over needs none.
        foreach (var (args, url) in new[] { (new[] { "campus:schedule" }, "campus:schedule"), ([], (string?)null), (["--verbose", "campus:nowhere"], "campus:nowhere") })
        {
            // The process gets the same bus address as this one, otherwise it would find the name
            // free and become first itself. Empty arguments must arrive as a null url, and
            // "--verbose campus:nowhere" as "campus:nowhere" without the option.
            var run = await CampusProcess.RunAsync(args, display: null, _data, bus: BusFactAttribute.Address);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Error}");
            Assert.True(inbox.TryTake(out var activation), "nothing arrived");
            Assert.Equal(new DesktopActivation(url), activation);
        }

        Assert.Equal(3, posted);
        Assert.Contains(Directory.GetFiles(_data, "*.log", SearchOption.AllDirectories).Select(File.ReadAllText), l => l.Contains("handed over to the running window", StringComparison.Ordinal));
    }

    [BusFact]
    public async Task A_second_claim_in_the_same_session_is_handed_over_and_the_first_keeps_the_name()
    {
        var first = new ActivationInbox();
        using var one = new SessionBus(new Lines());
        // A bus name belongs to a connection, so two connections in one process compete as two
        // apps would.
        using var two = new SessionBus(new Lines());
        Assert.Equal(SingleInstanceRole.First, await SingleInstance.ClaimAsync(one, first, null, new Lines()));
        Assert.Equal(SingleInstanceRole.HandedOver, await SingleInstance.ClaimAsync(two, new ActivationInbox(), "campus:profile", new Lines()));
        Assert.True(first.TryTake(out var activation));
        Assert.Equal("campus:profile", activation.Url);
    }
}
