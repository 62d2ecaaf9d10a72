/*
 * Runs the built server as a child process so that a check can talk to it over HTTP on the
 * loopback address. Start is the way in: it picks a port, launches the process and polls its
 * health route, and begins again with another port only when the output tells of a port clash.
 * Both output streams are gathered in one locked list, which feeds that decision and the failure
 * message. The caller owns the returned instance, and disposing it ends the process before its
 * data folder is deleted.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Campus.Desktop.Tests.Desktop;

/// <summary>
/// The real companion server (the build output of server/Campus.Server) on a free loopback port with a
/// fresh database in a temporary folder, for a window check that signs the demo student in.
/// </summary>
internal sealed class CompanionServer : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "campus-desk-server-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _output = [];
    /// <summary>
    /// Set by Launch right after the constructor, so an instance that leaves Launch has a process.
    /// </summary>
    private Process _process = null!;

    private CompanionServer(int port)
    {
        Port = port;
    }

    public int Port { get; }

    public string ApiRoute => $"http://127.0.0.1:{Port}/api/v2";

    public string Output
    {
        get
        {
            // Keep adds lines from the stream callbacks on other threads, so joining the list
            // needs the same lock.
            lock (_output)
            {
                return string.Join(Environment.NewLine, _output);
            }
        }
    }

    /// <summary>Starts the server and waits until it answers; another port is tried when one was taken before the server bound it.</summary>
    public static CompanionServer Start()
    {
        for (var attempt = 1; ; attempt++)
        {
            var server = Launch(FreePort());
            if (server.WaitUntilAnswering())
            {
                return server;
            }

            var output = server.Output;
            server.Dispose();
            // Only a port clash is worth another try: any other failure throws at once, and a
            // clash on the fifth attempt throws too.
            if (attempt >= 5 || !output.Contains("address already in use", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException("the companion server did not start: " + output);
            }
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }

        _process.Dispose();
        // A folder that was never made also ends up here, as DirectoryNotFoundException is an
        // IOException; a failed clean-up does not fail the check.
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

    private static CompanionServer Launch(int port)
    {
        var dll = FindServer();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        var server = new CompanionServer(port);
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{port}", $"--Campus:DataDir={server._data}", "--Campus:RequestLog=false" })
        {
            start.ArgumentList.Add(a);
        }

        server._process = Process.Start(start) ?? throw new InvalidOperationException("the companion server did not start");
        server._process.OutputDataReceived += (_, e) => server.Keep(e.Data);
        server._process.ErrorDataReceived += (_, e) => server.Keep(e.Data);
        // Both streams are drained all the time, since a full pipe would block the server; the
        // handlers are attached first so that no early line is lost.
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        return server;
    }

    private bool WaitUntilAnswering()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        // Watching for the exit ends the wait early when the server dies, for example on a taken
        // port, instead of using up the 30 s.
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && !_process.HasExited)
        {
            try
            {
                // GetResult rethrows the original exception rather than an AggregateException, so
                // the catches below match a refused connection and the 2 s timeout.
                if (http.GetAsync(new Uri($"http://127.0.0.1:{Port}/health")).GetAwaiter().GetResult().IsSuccessStatusCode)
                {
                    return true;
                }
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }

            Thread.Sleep(100);
        }

        return false;
    }

    private void Keep(string? line)
    {
        // A null line marks the end of a stream.
        if (line != null)
        {
            lock (_output)
            {
                _output.Add(line);
            }
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose. The listener closes on return, so another program can
        // take the port before the server binds it, which is why Start retries.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string FindServer()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var bin = Path.Combine(dir.FullName, "server", "Campus.Server", "bin");
            if (Directory.Exists(bin))
            {
                // Several build configurations may lie under bin; the newest file directly inside
                // a net10.0 folder wins, and copies in deeper folders are passed over.
                var found = Directory.GetFiles(bin, "Campus.Server.dll", SearchOption.AllDirectories)
                    .Where(f => Path.GetFileName(Path.GetDirectoryName(f)) == "net10.0")
                    .OrderByDescending(File.GetLastWriteTimeUtc)
                    .FirstOrDefault();
                if (found != null)
                {
                    return found;
                }
            }
        }

        throw new FileNotFoundException("server/Campus.Server is not built: build the solution first (./test does)");
    }
}
