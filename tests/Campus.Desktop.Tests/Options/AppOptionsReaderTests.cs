/*
 * Checks how options are read from a settings file, CAMPUS_ environment variables and the command
 * line, and which layer wins when they disagree. Each test calls the reader on a temporary folder,
 * which holds a settings file only if the test writes one first. Good input is compared by value,
 * while bad input must throw an exception whose message names the problem. xUnit builds a new
 * instance for each row, so each gets an empty folder, but the environment belongs to the whole
 * process and is cleared on disposal.
 */
using Campus.Desktop.Composition;
using Campus.Desktop.Options;

namespace Campus.Desktop.Tests.Options;

/// <summary>Settings file, environment and command line layered into options; the command line wins.</summary>
public sealed class AppOptionsReaderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("campus-options-").FullName;

    public void Dispose()
    {
        // Setting null deletes the variable. Left in place, it would override the settings of
        // later tests in this process. A test that sets another variable must clear it here too.
        Environment.SetEnvironmentVariable("CAMPUS_DATADIR", null);
        Environment.SetEnvironmentVariable("CAMPUS_SSCHEDULEROUTES__1", null);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Each row holds the arguments, a function that picks what to compare, and the expected value;
    /// a tuple checks several options at once. The rows with no arguments pin the defaults, such as
    /// a 0 by 0 window size when none was asked for. Asking for help wins over a bad server
    /// address, which would otherwise be refused, and a size may be written with x or ×.
    /// </summary>
    public static TheoryData<string[], Func<AppOptions, object?>, object?> Parsed => new()
    {
        { [], o => o.Headless, false },
        { ["--headless"], o => o.Headless, true },
        { ["--headless=false"], o => o.Headless, false },
        { ["--verbose", "--headless"], o => (o.Verbose, o.Headless), (true, true) },
        { ["--server", "https://campus.example.org/api/v2"], o => o.Server, "https://campus.example.org/api/v2" },
        { ["--server=http://127.0.0.1:5080/api/v2"], o => o.Server, "http://127.0.0.1:5080/api/v2" },
        { ["--data-dir", "data dir/x y"], o => o.DataDir, "data dir/x y" },
        { ["--layout", "some/where"], o => o.Layout, "some/where" },
        { ["--screenshot", "shot.png"], o => o.Screenshot, "shot.png" },
        { ["--bench-frames", "300"], o => o.BenchFrames, 300 },
        { [], o => o.DebugDelayRequests, 0.0 },
        { ["--debug-delay-requests", "5"], o => o.DebugDelayRequests, 5.0 },
        { ["--debug-delay-requests=0.25"], o => o.DebugDelayRequests, 0.25 },
        { ["--window-size", "1280x720"], o => (o.WindowWidth, o.WindowHeight), (1280, 720) },
        { ["--window-size=360×640"], o => (o.WindowWidth, o.WindowHeight), (360, 640) },
        { [], o => (o.WindowWidth, o.WindowHeight), (0, 0) },
        { [], o => o.Shots, null },
        { ["--help"], o => o.Help, true },
        { ["-h"], o => o.Help, true },
        { ["--help", "--server", "ftp://nope"], o => o.Help, true },
        { [], o => o.Url, null },
        { ["campus:schedule"], o => o.Url, "campus:schedule" },
        { ["--verbose", "campus:profile", "--headless"], o => (o.Url, o.Verbose, o.Headless), ("campus:profile", true, true) },
        { ["https://example.org/x"], o => o.Url, "https://example.org/x" },
    };

    /// <summary>
    /// The folder is empty here, so these rows also show that a missing settings file is accepted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parsed))]
    public void The_command_line_sets_the_options(string[] args, Func<AppOptions, object?> read, object? expected) =>
        Assert.Equal(expected, read(AppOptionsReader.Read(args, _folder)));

    /// <summary>
    /// Each message is a fragment of the expected text. The rows cover unknown names, missing or
    /// unreadable values, numbers out of range, and options that are valid alone but not together,
    /// such as --shots without --flow.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--serverx", "a" }, "unknown option '--serverx'")]
    [InlineData(new[] { "server" }, "unknown option 'server'")]
    [InlineData(new[] { "--server" }, "--server needs a value")]
    [InlineData(new[] { "campus:schedule", "campus:profile" }, "one address at most")]
    [InlineData(new[] { "--bench-frames", "ten" }, "BenchFrames must be a whole number above 0, not 'ten'")]
    [InlineData(new[] { "--bench-frames", "-5" }, "BenchFrames must be a whole number above 0")]
    [InlineData(new[] { "--headless=maybe" }, "Headless must be true or false")]
    [InlineData(new[] { "--debug-delay-requests", "soon" }, "DebugDelayRequests must be a number of seconds above 0")]
    [InlineData(new[] { "--debug-delay-requests", "0" }, "DebugDelayRequests must be a number of seconds above 0")]
    [InlineData(new[] { "--server", "http://campus.example.org/api/v2" }, "--server http://campus.example.org/api/v2")]
    [InlineData(new[] { "--server", "not a url" }, "--server not a url")]
    [InlineData(new[] { "--flow", "/no/such/flow.txt" }, "no such file")]
    [InlineData(new[] { "--headless", "--bench-frames", "10" }, "cannot be combined with --headless")]
    [InlineData(new[] { "--window-size", "big" }, "WindowSize must be WIDTHxHEIGHT")]
    [InlineData(new[] { "--window-size", "0x640" }, "WindowSize must be WIDTHxHEIGHT")]
    [InlineData(new[] { "--window-size", "540x99999" }, "from 1 to 16384")]
    [InlineData(new[] { "--shots", "pictures" }, "it needs --flow")]
    public void Options_that_cannot_work_are_refused_saying_why(string[] args, string message)
    {
        var ex = Assert.Throws<AppOptionsException>(() => AppOptionsReader.Read(args, _folder));
        // The comparison is case-sensitive, so rewording a message in the reader means changing
        // the fragments above.
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_command_line_beats_the_environment_which_beats_the_settings_file()
    {
        File.WriteAllText(Path.Combine(_folder, AppOptionsReader.SettingsFileName), """
            { "DataDir": "from-file", "Layout": "file-layout", "Verbose": true }
            """);
        // The environment name is upper case while the file says DataDir; both must reach the same
        // option.
        Environment.SetEnvironmentVariable("CAMPUS_DATADIR", "from-env");

        // DataDir is set in all the layers and Layout only in the file. A higher layer must
        // therefore replace single values and let the rest of the file show through.
        var fromEnv = AppOptionsReader.Read([], _folder);
        var fromLine = AppOptionsReader.Read(["--data-dir", "from-line"], _folder);

        Assert.Equal(("from-env", "file-layout", true), (fromEnv.DataDir, fromEnv.Layout, fromEnv.Verbose));
        Assert.Equal("from-line", fromLine.DataDir);
        Assert.Equal("file-layout", fromLine.Configuration["Layout"]);
    }

    /// <summary>
    /// Each row holds the file, an optional environment value for the second route, and the
    /// expected list. Spaces around a route are trimmed and the key's case does not matter. The
    /// eleven routes guard the order: sorted as text, index 10 would come before index 2. An empty
    /// list gives null, just as an absent key does.
    /// </summary>
    public static TheoryData<string, string?, string[]?> RoutesFromTheFile => new()
    {
        { """{ "SScheduleRoutes": ["/p", " /c ", "/n"] }""", null, ["/p", "/c", "/n"] },
        { """{ "SScheduleRoutes": "/p, /c,/n" }""", null, ["/p", "/c", "/n"] },
        { """{ "sschedulerouteS": ["/p", "/c", "/n", "/3", "/4", "/5", "/6", "/7", "/8", "/9", "/10"] }""", null, ["/p", "/c", "/n", "/3", "/4", "/5", "/6", "/7", "/8", "/9", "/10"] },
        { """{ "SScheduleRoutes": ["/p", "/c", "/n"] }""", "/from-env", ["/p", "/from-env", "/n"] },
        { """{ "SScheduleRoutes": [] }""", null, null },
        { """{ "Verbose": false }""", null, null },
    };

    [Theory]
    [MemberData(nameof(RoutesFromTheFile))]
    public void Routes_come_as_a_list_or_comma_separated_and_the_environment_replaces_one_item(string file, string? secondFromEnvironment, string[]? expected)
    {
        File.WriteAllText(Path.Combine(_folder, AppOptionsReader.SettingsFileName), file);
        // The double underscore stands for a level in the configuration key, so this sets index 1,
        // counted from zero: /p, /c, /n becomes /p, /from-env, /n. A null value leaves the
        // variable unset.
        Environment.SetEnvironmentVariable("CAMPUS_SSCHEDULEROUTES__1", secondFromEnvironment);

        // The list is read after the composer has built the settings, so this covers both steps.
        var routes = AppSettingsComposer.From(AppOptionsReader.Read([], _folder)).SScheduleRoutes;

        Assert.Equal(expected, routes);
    }

    /// <summary>
    /// An empty file is refused, although a missing one is accepted.
    /// </summary>
    [Theory]
    [InlineData("{ \"Verbose\": tru }", "not valid JSON (line 1)")]
    [InlineData("[1, 2]", "the settings must be one JSON object")]
    [InlineData("", "not valid JSON")]
    public void A_settings_file_that_is_not_a_json_object_is_refused_naming_the_file(string file, string message)
    {
        var path = Path.Combine(_folder, AppOptionsReader.SettingsFileName);
        File.WriteAllText(path, file);

        var ex = Assert.Throws<AppOptionsException>(() => AppOptionsReader.Read([], _folder));

        // The full path must appear, so that a user can tell which file to mend.
        Assert.Contains(path, ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Nested_values_comments_and_trailing_commas_in_the_settings_file_are_read()
    {
        // The comment line and the comma after the last entry are not strict JSON, but the reader
        // must accept both.
        File.WriteAllText(Path.Combine(_folder, AppOptionsReader.SettingsFileName), """
            {
              // the demo machine
              "Server": "https://campus.example.org/api/v2",
              "Window": { "Size": 1.5, "On": true },
            }
            """);

        var options = AppOptionsReader.Read([], _folder);

        // Nested names are joined with a colon and found in any case. The values come back as
        // text, spelled as in the file: 1.5 as "1.5" and true in lower case.
        Assert.Equal(("https://campus.example.org/api/v2", "1.5", "true"), (options.Server, options.Configuration["window:size"], options.Configuration["Window:On"]));
    }
}
