/*
 * Checks the app from outside on a private desktop and a private session bus, using window
 * searches and pictures instead of the app's own state. One check starts the executable twice with
 * the same data folder and bus, and expects the first window to come forward while the second
 * process ends. The other connects the notification classes directly to a real daemon and looks
 * for the bubble window it draws. Windows, focus and bus names change a moment after the call that
 * causes them, so the steps poll with a deadline.
 */
using System.Globalization;
using Campus.Desktop.Tests.Bus;
using Campus.Desktop.Tests.Running;
using Campus.Desktop.Tests.Window;
using Campus.Ui.Platform.Desktop;
using Campus.Ui.Raylib.Desktop;
using StbImageSharp;

namespace Campus.Desktop.Tests.Desktop;

/// <summary>
/// The app among other programs on a desktop of its own with a session bus of its own: a second start
/// brings the first window forward, and a real notification daemon draws our reminder.
/// </summary>
public sealed class DesktopNotificationChecks : IDisposable
{
    /// <summary>
    /// The colour WaitUntilShowing looks for at the top middle of the first screen, within 6 per
    /// channel.
    /// </summary>
    private static readonly (int, int, int) ScreenA = (0xF0, 0xDC, 0xC8);
    private readonly string _data = Path.Combine(Path.GetTempPath(), "campus-raise-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [DesktopTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_start_brings_the_running_window_forward_and_ends(bool minimised)
    {
        // The using declarations are disposed in reverse order, so the app ends before the bus and
        // the desktop it depends on.
        using var desktop = PrivateDesktop.Start([(1366, 768)]);
        using var bus = PrivateBus.Start();
        string[] args = ["--layout", CampusProcess.LayoutFolder("pointer")];
        using var first = new DesktopApp(desktop, _data, args, bus.Address);
        first.WaitUntilShowing(ScreenA);
        if (minimised)
        {
            first.Minimise();
            // The window must really be hidden first, or the later wait for it to be viewable
            // would pass without the second start doing anything.
            Assert.True(PrivateDesktop.WaitFor(() => !Viewable(desktop, first.Window), TimeSpan.FromSeconds(5)), "the window manager did not minimise the window");
        }
        else
        {
            // Another window over it has the focus.
            using var other = PrivateDesktop.Launch("xmessage", ["-geometry", "600x400+0+0", "in front"], desktop.Display);
            Assert.True(PrivateDesktop.WaitFor(() => desktop.Capture("xdotool", "getactivewindow").Trim() != first.Window && desktop.Capture("xdotool", "search", "--name", "^xmessage$").Length > 0, TimeSpan.FromSeconds(5)), "the other window did not take the focus");
            // Focus is given to the other window explicitly, so that the first window can only
            // become active again through what follows.
            desktop.Run("xdotool", "windowactivate", "--sync", desktop.Capture("xdotool", "search", "--name", "^xmessage$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0]);
            // This branch does its own checks and returns, because the covering window must stay
            // open until the focus has moved; leaving the block would dispose its handle.
            Second(desktop, bus, args);
            Assert.True(PrivateDesktop.WaitFor(() => desktop.Capture("xdotool", "getactivewindow").Trim() == first.Window, TimeSpan.FromSeconds(10)), $"the first window did not take the focus; {first.Log}");
            other.Kill();
            return;
        }

        Second(desktop, bus, args);
        Assert.True(PrivateDesktop.WaitFor(() => Viewable(desktop, first.Window), TimeSpan.FromSeconds(10)), $"the first window was not shown again; {first.Log}");
        Assert.True(PrivateDesktop.WaitFor(() => desktop.Capture("xdotool", "getactivewindow").Trim() == first.Window, TimeSpan.FromSeconds(10)), "the first window did not take the focus");
        Assert.True(first.Running);
        // A mapped window may still be blank, so the picture is checked as well.
        first.WaitUntilShowing(ScreenA);
    }

    [DesktopTheory]
    [InlineData("dunst")]
    public async Task A_real_notification_daemon_draws_the_reminder_bubble(string daemon)
    {
        using var desktop = PrivateDesktop.Start([(1366, 768)]);
        using var bus = PrivateBus.Start();
        using var service = PrivateDesktop.Launch(daemon, [], desktop.Display, bus: bus.Address);
        var log = new Lines();
        using var session = new SessionBus(log, bus.Address);
        var notifications = new FreedesktopNotifications(session, new ActivationInbox(), log);
        // The daemon takes its name on the bus a moment after it starts.
        for (var tries = 0; tries < 50 && notifications.State != DesktopNotificationsState.Ready; tries++)
        {
            // Each try starts a new instance and pauses 100 ms when it is not ready: 50 tries give
            // about 5 s of pauses, plus the time spent awaiting Ready.
            notifications = new FreedesktopNotifications(session, new ActivationInbox(), new Lines());
            notifications.Start();
            await notifications.Ready;
            if (notifications.State != DesktopNotificationsState.Ready)
            {
                await Task.Delay(100);
            }
        }

        // When the tries run out the loop just ends, and the failure is reported here.
        Assert.Equal(DesktopNotificationsState.Ready, notifications.State);
        notifications.Show(new DesktopNotice("Mathematics", "In 10 minutes · 09:00–09:45\nRoom 204 · Olena Kovalenko", [new("https://meet.example.org/maths", "Open link"), new("campus:checkin/11", "Check in")]));
        await notifications.Sent;

        // Set inside the polled condition; it stays null while the search prints no window id.
        string? bubble = null;
        Assert.True(
            PrivateDesktop.WaitFor(() => (bubble = desktop.Capture("xdotool", "search", "--onlyvisible", "--class", "Dunst").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()) != null, TimeSpan.FromSeconds(10)),
            "no bubble showed");
        var png = desktop.Picture(bubble!);
        Directory.CreateDirectory(TestScreen.OutputFolder);
        File.WriteAllBytes(Path.Combine(TestScreen.OutputFolder, "reminder-bubble.png"), png);
        var picture = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.True(picture.Width >= 150 && picture.Height >= 40, string.Create(CultureInfo.InvariantCulture, $"a bubble of {picture.Width}x{picture.Height}"));
        // Text was drawn: the bubble is not one flat colour.
        var colours = new HashSet<int>();
        // Four bytes per pixel, with alpha left out: red 0xF0, green 0xDC and blue 0xC8 become the
        // one number 0xF0DCC8.
        for (var i = 0; i < picture.Data.Length; i += 4)
        {
            colours.Add(picture.Data[i] << 16 | picture.Data[i + 1] << 8 | picture.Data[i + 2]);
        }

        // A plain background with a frame gives only a few colours, while the smoothed edges of
        // letters add many shades.
        Assert.True(colours.Count > 8, $"the bubble shows {colours.Count} colours, no text");
        service.Kill();
    }

    /// <summary>
    /// Starts the executable again with the same data folder and bus, plus a campus:profile
    /// argument, and returns only after it has ended with code 0.
    /// </summary>
    private void Second(PrivateDesktop desktop, PrivateBus bus, string[] args)
    {
        using var second = PrivateDesktop.Launch(CampusProcess.Executable, [.. args, "campus:profile", "--data-dir", _data], desktop.Display, redirect: true, bus: bus.Address);
        // Reading starts before the wait, since a process blocked on a full pipe would never exit.
        var output = second.StandardOutput.ReadToEndAsync();
        var error = second.StandardError.ReadToEndAsync();
        Assert.True(second.WaitForExit(20_000), "the second start did not end");
        // The message is built even when the check passes, so Result waits here until both streams
        // have ended.
        Assert.True(second.ExitCode == 0, $"the second start ended with {second.ExitCode}: {output.Result} {error.Result}");
        // The search includes hidden windows, so exactly one match means the second start left no
        // window of its own.
        Assert.Single(desktop.Capture("xdotool", "search", "--name", "^Campus$").Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The X server reports a minimised window as unmapped, so this is false until the window is
    /// shown again.
    /// </summary>
    private static bool Viewable(PrivateDesktop desktop, string window) =>
        desktop.Capture("xwininfo", "-id", window).Contains("Map State: IsViewable", StringComparison.Ordinal);
}
