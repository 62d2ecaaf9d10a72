using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Campus.App.Tests.EndToEnd;

/// <summary>
/// The real companion server as its own process on a free loopback port, with a fresh database in a
/// temporary folder; stopped and removed at the end. It is the build output of server/Campus.Server,
/// which building the solution produces. A test class takes it as a fixture; a window check that is not
/// async starts one with <see cref="Start"/> and disposes it.
/// </summary>
public sealed class CompanionServer : IAsyncLifetime, IDisposable
{
    /// <summary>
    /// The GUID gives each fixture its own folder, so test classes running side by side do not
    /// share a database.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "campus-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _output = [];
    /// <summary>
    /// Stays null until the process has started; `DisposeAsync` allows for that.
    /// </summary>
    private Process? _process;

    /// <summary>
    /// Zero until `InitializeAsync` has picked a port, so `ApiRoute` is of use only after that.
    /// </summary>
    public int Port { get; private set; }

    public string ApiRoute => $"http://127.0.0.1:{Port}/api/v2";

    public string Output
    {
        get
        {
            // Lines arrive on background threads while a test may be reading, so reader and writer
            // take the same lock.
            lock (_output)
            {
                return string.Join(Environment.NewLine, _output);
            }
        }
    }

    /// <summary>A started server, for a check that is not async.</summary>
    public static CompanionServer Start()
    {
        var server = new CompanionServer();
        server.InitializeAsync().GetAwaiter().GetResult();
        return server;
    }

    public void Dispose() => DisposeAsync().GetAwaiter().GetResult();

    public async Task InitializeAsync()
    {
        // A free port can be taken by another test's process between the look and the server's bind:
        // then the server exits at once, and another port is tried.
        for (var attempt = 1; ; attempt++)
        {
            Port = FreePort();
            try
            {
                await StartAsync();
                return;
            }
            catch (InvalidOperationException) when (attempt < 5 && Output.Contains("address already in use", StringComparison.OrdinalIgnoreCase))
            {
                await StopAsync();
            }
        }
    }

    /// <summary>Stops the server as a crash would, keeping its port and data for <see cref="StartAsync"/>.</summary>
    public async Task StopAsync()
    {
        if (_process is { HasExited: false })
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }

        _process?.Dispose();
        _process = null;
    }

    /// <summary>Starts the server on its port and data, and waits until it answers.</summary>
    public async Task StartAsync()
    {
        var dll = FindServer();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{Port}", $"--Campus:DataDir={_data}", "--Campus:RequestLog=false",
            // Every flow signs the demo student in: the per-account limit is the server tests' matter, not these.
            "--RateLimit:SignIn=1000", "--RateLimit:SignInPerAccount=1000" })
        {
            start.ArgumentList.Add(a);
        }

        _process = Process.Start(start) ?? throw new InvalidOperationException("the companion server did not start");
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var giveUp = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < giveUp)
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException("the companion server exited: " + Output);
            }

            try
            {
                if ((await http.GetAsync($"http://127.0.0.1:{Port}/health")).IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }

            await Task.Delay(100);
        }

        throw new TimeoutException("the companion server never answered /health: " + Output);
    }

    public async Task DisposeAsync()
    {
        if (_process is { HasExited: false })
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }

        _process?.Dispose();
        _process = null; // a fixture may be disposed both ways
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private void Keep(string? line)
    {
        // A null line marks the end of a stream and is not output.
        if (line == null)
        {
            return;
        }

        lock (_output)
        {
            _output.Add(line);
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is disposed on return, which
        // frees the port for the server to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string FindServer()
    {
        // Climbs from the test binaries towards the root until a parent holds the server's `bin`
        // folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var bin = Path.Combine(dir.FullName, "server", "Campus.Server", "bin");
            if (!Directory.Exists(bin))
            {
                continue;
            }

            // Keeps files whose direct folder is `net10.0`, as in `bin/Debug/net10.0`, and takes
            // the one written last, so the latest of a Debug and a Release build wins.
            var found = Directory.GetFiles(bin, "Campus.Server.dll", SearchOption.AllDirectories)
                .Where(f => Path.GetFileName(Path.GetDirectoryName(f)) == "net10.0")
                .OrderByDescending(File.GetLastWriteTimeUtc)
                .FirstOrDefault();
            if (found != null)
            {
                return found;
            }
        }

        throw new FileNotFoundException("server/Campus.Server is not built: build the solution first (./test does)");
    }
}
