/*
 * Runs FreedesktopNotifications in three settings: a bus with a test service, a private bus
 * without one, and an address where no bus can be reached. The work is asynchronous, so the tests
 * await Ready before reading State, and Sent before checking what a delivered notice left behind.
 * Button presses travel back from the service over the bus into the ActivationInbox, which the
 * first test polls. In each setting the log must hold exactly one line.
 */
using Campus.Ui.Platform.Desktop;
using Campus.Ui.Raylib.Desktop;

namespace Campus.Desktop.Tests.Bus;

/// <summary>
/// xUnit runs the tests of one collection one after another, so those under this name don't compete
/// for the session bus's notifications.
/// </summary>
[Collection("session bus notifications")]
public sealed class FreedesktopNotificationsTests
{
    private static async Task Until(Func<bool> done)
    {
        // Gives up after 500 waits of 10 ms, about five seconds, without throwing; the caller's
        // next assertion has to report the failure. The condition runs again on each pass, so it
        // may do work such as draining the inbox.
        for (var i = 0; i < 500 && !done(); i++)
        {
            await Task.Delay(10);
        }
    }

    [BusFact]
    public async Task A_notification_reaches_the_service_with_its_buttons_and_only_our_chosen_buttons_come_back()
    {
        await using var service = await TestNotificationService.Start();
        using var bus = new SessionBus(new Lines());
        var inbox = new ActivationInbox();
        var log = new Lines();
        var notifications = new FreedesktopNotifications(bus, inbox, log, icon: "/opt/campus/campus.png");
        notifications.Start();
        // A repeated Start must change nothing: a second connection message would break the
        // single-line check below.
        notifications.Start();
        await notifications.Ready;
        Assert.Equal(DesktopNotificationsState.Ready, notifications.State);
        Assert.Contains("test-notifications", Assert.Single(log.Written), StringComparison.Ordinal);

        notifications.Show(new DesktopNotice("Math", "In 10 minutes · 09:00–09:45\nRoom 204 · Olena K", [new("https://meet.example.org/x", "Open link"), new("campus:checkin/11", "Check in")]));
        notifications.Show(new DesktopNotice("2 lessons changed", "Art 12:00: cancelled"));
        await notifications.Sent;

        var shown = service.Notifications;
        Assert.Equal(2, shown.Count);
        Assert.Equal((1u, "Campus", "/opt/campus/campus.png", "Math", "In 10 minutes · 09:00–09:45\nRoom 204 · Olena K", -1), (shown[0].Id, shown[0].AppName, shown[0].Icon, shown[0].Summary, shown[0].Body, shown[0].Timeout));
        // Actions travel as one flat list of key and label in turn, so two buttons give four
        // strings.
        Assert.Equal(["https://meet.example.org/x", "Open link", "campus:checkin/11", "Check in"], shown[0].Actions);
        Assert.Equal(["desktop-entry", "urgency"], shown[0].Hints);
        Assert.Empty(shown[1].Actions);

        // Another app's notification: its buttons are not ours to follow.
        service.Choose(77, "campus:schedule");
        // Ids 1 and 2 belong to the notices shown above, while 77 was never handed out here and
        // must be dropped.
        service.Choose(1, "campus:checkin/11");
        // The second notice has no buttons, yet choosing "default" on it must still arrive, as
        // campus:profile.
        service.Choose(2, "default");
        var taken = new List<DesktopActivation>();
        await Until(() =>
        {
            while (inbox.TryTake(out var a))
            {
                taken.Add(a);
            }

            return taken.Count >= 2;
        });
        // Polling stops at two activations, so this extra wait and drain lets a wrongly accepted
        // third one show up.
        await Task.Delay(100);
        while (inbox.TryTake(out var late))
        {
            taken.Add(late);
        }

        Assert.Equal([new DesktopActivation("campus:checkin/11", true), new DesktopActivation("campus:profile", true)], taken);
    }

    [Fact]
    public async Task Without_a_notification_service_nothing_is_shown_and_one_line_says_why()
    {
        // A bus of its own: the run's bus could start an installed notification daemon on demand.
        using var privateBus = PrivateBus.Start();
        var log = new Lines();
        using var bus = new SessionBus(log, privateBus.Address);
        var notifications = new FreedesktopNotifications(bus, new ActivationInbox(), log);
        notifications.Start();
        await notifications.Ready;
        Assert.Equal(DesktopNotificationsState.NoService, notifications.State);
        Assert.Contains("reminders are off", Assert.Single(log.Written), StringComparison.Ordinal);
        // Showing a notice without a service must still let Sent complete, and must not log again.
        notifications.Show(new DesktopNotice("Math", "soon"));
        await notifications.Sent;
        Assert.Single(log.Written);
    }

    [Theory]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/campus-test-bus")]
    public async Task Without_a_bus_notifications_and_the_single_instance_stay_quiet_with_one_line_in_all(string address)
    {
        // The bus, the notifications and the instance claim share this log, so the single line is
        // counted across all three.
        var log = new Lines();
        using var bus = new SessionBus(log, address);
        var inbox = new ActivationInbox();
        var notifications = new FreedesktopNotifications(bus, inbox, log);
        notifications.Start();
        await notifications.Ready;
        Assert.Equal(DesktopNotificationsState.NoBus, notifications.State);
        notifications.Show(new DesktopNotice("Math", "soon"));
        Assert.Single(log.Written);

        // Without a bus the claim comes back as Alone, and its campus:schedule target must not
        // land in this process's own inbox.
        Assert.Equal(SingleInstanceRole.Alone, await SingleInstance.ClaimAsync(bus, inbox, "campus:schedule", log));
        Assert.Contains("desktop services are off", Assert.Single(log.Written), StringComparison.Ordinal);
        Assert.False(inbox.TryTake(out _));
    }
}
