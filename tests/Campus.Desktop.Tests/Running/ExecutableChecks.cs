/*
 * Runs the executable without a usable display and checks its exit code and what it prints. A
 * start that is refused, for a missing display or bad options, must exit with 2; a headless flow
 * exits with 0 when it passes and 1 when it fails. Every run goes through CampusProcess with this
 * instance's own data folder.
 */
namespace Campus.Desktop.Tests.Running;

/// <summary>The executable end to end, without a window: exit codes, messages, headless flows.</summary>
public sealed class ExecutableChecks : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "campus-exe-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is not created here, and a run that stops early may leave none behind.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>
    /// The text in the second row is just a marker for "some display"; the real name comes from
    /// UnservedDisplay when the test runs.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("a display nobody serves")]
    public async Task Without_a_display_it_says_to_use_Xvfb_and_exits_2_without_crashing(string? display)
    {
        var run = await CampusProcess.RunAsync(["--layout", CampusProcess.LayoutFolder("form")], display == null ? null : UnservedDisplay(), _data);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Xvfb", run.Error, StringComparison.Ordinal);
        Assert.Contains("--headless", run.Error, StringComparison.Ordinal);
    }

    // Another virtual display started on this machine may hold any fixed number.
    private static string UnservedDisplay()
    {
        // A display counts as taken if either its lock file or its socket exists. With a lock for
        // 900 and nothing for 901, the result is ":901".
        for (var n = 900; n < 1000; n++)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                return ":" + n;
            }
        }

        throw new InvalidOperationException("every display from :900 to :999 is taken");
    }

    /// <summary>
    /// These runs have no display either, and that alone also ends with 2. The reason and the usage
    /// in the error output show that the options were what stopped the program.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, 2, "unknown option '--bogus'")]
    [InlineData(new[] { "--bench-frames", "0" }, 2, "BenchFrames must be a whole number above 0")]
    [InlineData(new[] { "--server", "http://campus.example.org/api/v2" }, 2, "--server")]
    [InlineData(new[] { "--layout", "/nonexistent/layout" }, 2, "does not exist")]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, 2, "cannot be combined with --headless")]
    public async Task Bad_options_are_refused_with_the_reason_and_the_usage(string[] args, int code, string message)
    {
        var run = await CampusProcess.RunAsync(args, null, _data);

        Assert.Equal(code, run.ExitCode);
        Assert.Contains(message, run.Error, StringComparison.Ordinal);
        Assert.Contains("Usage: campus", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Help_prints_the_usage_and_exits_0()
    {
        var run = await CampusProcess.RunAsync(["--help"], null, _data);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--bench-frames N", run.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("passes.flow", 0, "flow passed (5 steps)")]
    [InlineData("fails.flow", 1, "line 2")]
    public async Task A_headless_flow_exits_by_its_outcome(string flow, int code, string report)
    {
        var folder = CampusProcess.LayoutFolder("form");
        var run = await CampusProcess.RunAsync(["--headless", "--layout", folder, "--flow", Path.Combine(folder, flow)], null, _data);

        // Assert.True is used so that a wrong exit code is reported together with what the program
        // printed.
        Assert.True(code == run.ExitCode, $"exit {run.ExitCode}: {run.Output} {run.Error}");
        Assert.Contains(report, run.Output + run.Error, StringComparison.Ordinal);
    }
}
