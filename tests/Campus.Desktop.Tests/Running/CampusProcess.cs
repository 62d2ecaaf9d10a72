using System.Diagnostics;

namespace Campus.Desktop.Tests.Running;

/// <summary>Runs the built executable as a user would, with a private data folder.</summary>
internal static class CampusProcess
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "campus.exe" : "campus");

    public static string LayoutFolder(string name) => Path.Combine(AppContext.BaseDirectory, "Layouts", name);

    public sealed record Outcome(int ExitCode, string Output, string Error);

    /// <summary>
    /// Runs campus with <paramref name="args"/>; <paramref name="display"/> null removes DISPLAY from its
    /// environment. It sees a session bus only when given one: a start on the test run's bus would hand
    /// over to another check's window.
    /// </summary>
    public static async Task<Outcome> RunAsync(IEnumerable<string> args, string? display, string dataDir, string? bus = null)
    {
        var start = new ProcessStartInfo(Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("CAMPUS_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }

        if (bus == null)
        {
            start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        }
        else
        {
            start.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus;
        }

        if (display == null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        return new Outcome(process.ExitCode, await output, await error);
    }
}
