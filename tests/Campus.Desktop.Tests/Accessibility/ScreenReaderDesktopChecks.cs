using System.Diagnostics;
using System.Text.Json;
using Campus.App.Tests.EndToEnd;
using Campus.Desktop.Tests.Bus;
using Campus.Desktop.Tests.Desktop;

namespace Campus.Desktop.Tests.Accessibility;

/// <summary>
/// A screen reader's walk through the app in its window: the accessibility bus and registry of the
/// desktop, the real companion server, and a client written with Python's AT-SPI bindings that finds
/// what it needs by role and name, types through EditableText, presses through Action and listens to
/// focus events, as a screen reader does.
/// </summary>
public sealed class ScreenReaderDesktopChecks : IAsyncLifetime
{
    private readonly Campus.App.Tests.EndToEnd.CompanionServer _server = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "campus-a11y-" + Guid.NewGuid().ToString("N"));

    public Task InitializeAsync() => _server.InitializeAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [ScreenReaderFact]
    public void A_screen_reader_signs_in_reads_todays_cards_and_checks_in()
    {
        using var desktop = PrivateDesktop.Start([(1280, 1024)]);
        // A session bus of the check's own: nothing is started on it on demand (a notification daemon
        // drawing on another check's display), and no other check's app shares the app's name on it.
        using var session = PrivateBus.Start();
        using var bus = new AccessibilityBus(desktop.Display, session.Address);
        // The app finds the accessibility bus through the session bus, as on a desktop.
        using var app = new DesktopApp(desktop, _data, ["--server", _server.ApiRoute, "--window-size", "540x960"], session.Address);
        var walk = Walk(desktop.Display, bus.BusAddress, session.Address, "+38 (050) 123-45-67", "campus-demo", "Dmytro Demchenko");
        string[] Texts(string key) => [.. walk.GetProperty(key).EnumerateArray().Select(e => e.GetString()!)];

        Assert.Contains("Continue", Texts("language_buttons"));
        Assert.Equal(["Choose your language"], Texts("language_heading"));
        Assert.Equal(["Back", "Create an account", "Forgot password?", "Sign in"], Texts("sign_in_buttons"));
        Assert.Equal("+38 (050) 123-45-67", walk.GetProperty("phone_text").GetString());
        // A password input reads as empty, whatever was typed into it.
        Assert.Equal("", walk.GetProperty("password_text").GetString());
        // The focus the reader moved, then each Tab's move in the form's order, each heard once.
        Assert.Equal(["Back, push button", "Phone number, entry", "Password, password text", "Forgot password?, push button", "Sign in, push button"], Texts("heard_tabbing"));
        Assert.Equal(["Sign in"], Texts("focused_after_tabs"));
        Assert.Equal("Dmytro Demchenko, heading", walk.GetProperty("profile_name").GetString());
        Assert.Equal("list", walk.GetProperty("today_role").GetString());
        Assert.Contains("Start 00:00 - End 23:59, Study hall, Room 101, Petro Hnatenko, Not checked in, Now · until 23:59", Texts("cards"));
        var dialog = walk.GetProperty("dialog");
        Assert.Equal("Check in", dialog.GetProperty("name").GetString());
        Assert.Equal("Check in to “Study hall” at 00:00?", dialog.GetProperty("description").GetString());
        Assert.True(dialog.GetProperty("modal").GetBoolean());
        Assert.Equal("Yes, push button", Texts("heard_in_dialog").FirstOrDefault());
        Assert.Equal("Start 00:00 - End 23:59, Study hall, Room 101, Petro Hnatenko, Checked in, Now · until 23:59", walk.GetProperty("card_after").GetString());
        // The picker says its caption beside the language chosen.
        var field = walk.GetProperty("language_field");
        Assert.Equal(("English", "push button"), (field.GetProperty("name").GetString(), field.GetProperty("role").GetString()));
        Assert.Equal<string[]>(["Interface language"], [.. field.GetProperty("labelled_by").EnumerateArray().Select(e => e.GetString()!)]);
        // What is said without an element to focus: the check-in's result, then the banner, the
        // Updated line and the week's place with Retry once the server is gone.
        Assert.Contains("Checked in", Texts("announced_after_check_in"));
        Assert.Contains(Texts("announced_offline"), a => a.StartsWith("Can't reach the server. Check your connection.", StringComparison.Ordinal));
        Assert.Contains(Texts("announced_offline"), a => a.StartsWith("Updated ", StringComparison.Ordinal));
        Assert.Contains(Texts("announced_week"), a => a.StartsWith("Couldn't load the lessons.", StringComparison.Ordinal));
        Assert.True(app.Running, app.Log);
    }

    private JsonElement Walk(string display, string busAddress, string session, params string[] args)
    {
        var start = new ProcessStartInfo("/usr/bin/python3") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Accessibility", "screen_reader_walk.py"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment["AT_SPI_BUS_ADDRESS"] = busAddress;
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = session;
        using var walk = Process.Start(start)!;
        var error = walk.StandardError.ReadToEndAsync();
        // The walk asks for the server to go away halfway, as a lost connection would.
        var output = Task.Run(async () =>
        {
            var last = "";
            while (await walk.StandardOutput.ReadLineAsync() is { } line)
            {
                if (line == "stop-server")
                {
                    await _server.StopAsync();
                    await walk.StandardInput.WriteLineAsync("stopped");
                    await walk.StandardInput.FlushAsync();
                }
                else if (line.Length > 0)
                {
                    last = line;
                }
            }

            return last;
        });
        Assert.True(walk.WaitForExit(180_000), "the screen reader's walk did not end");
        var report = output.Result;
        Assert.True(walk.ExitCode == 0, $"the walk stopped: {report} {error.Result}");
        return JsonDocument.Parse(report).RootElement.Clone();
    }
}
