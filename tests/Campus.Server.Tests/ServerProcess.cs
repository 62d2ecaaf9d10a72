using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Campus.Server.Tests;

/// <summary>The built Campus.Server.dll started as its own process on a free loopback port, as a deployment runs it.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _p;
    private readonly StringBuilder _output = new();

    public int Port { get; }
    public HttpClient Client { get; }

    private ServerProcess(Process p, int port)
    {
        _p = p;
        Port = port;
        Client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
    }

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is stopped before returning so
        // that the server can bind the number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    public static string ServerDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        var config = dir.Parent!.Name; // .../bin/<Config>/net10.0/
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Campus.sln")))
        {
            dir = dir.Parent;
        }

        var dll = Path.Combine(dir!.FullName, "server", "Campus.Server", "bin", config, "net10.0", "Campus.Server.dll");
        Assert.True(File.Exists(dll), "build the server first: " + dll);
        return dll;
    }

    /// <summary>Standard error alone: where a failed start says why.</summary>
    public string Errors
    {
        get
        {
            lock (_output)
            {
                return _errors.ToString();
            }
        }
    }

    private readonly StringBuilder _errors = new();

    public int ProcessId => _p.Id;

    /// <summary>Starts the server with these settings (command-line form, "Key=value") and waits for /health.</summary>
    public static async Task<ServerProcess> StartAsync(IDictionary<string, string> env, params string[] settings)
    {
        var sp = Launch(env, [], settings);
        if (await sp.WaitHealthyAsync())
        {
            return sp;
        }

        var output = sp.Output;
        await sp.DisposeAsync();
        Assert.Fail("server did not answer /health: " + output);
        return sp;
    }

    /// <summary>Starts the server, run through the command <paramref name="prefix"/> when one is given, without
    /// waiting for it.</summary>
    public static ServerProcess Launch(IDictionary<string, string> env, string[] prefix, params string[] settings)
    {
        var port = FreePort();
        var dll = ServerDll();
        var psi = new ProcessStartInfo(prefix.Length > 0 ? prefix[0] : "dotnet") { WorkingDirectory = Path.GetDirectoryName(dll)!, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in prefix.Skip(1))
        {
            psi.ArgumentList.Add(a);
        }

        if (prefix.Length > 0)
        {
            psi.ArgumentList.Add("dotnet");
        }

        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--urls");
        psi.ArgumentList.Add($"http://127.0.0.1:{port}");
        foreach (var s in settings)
        {
            psi.ArgumentList.Add("--" + s);
        }

        foreach (var (k, v) in env)
        {
            psi.Environment[k] = v;
        }

        var p = new Process { StartInfo = psi };
        var sp = new ServerProcess(p, port);
        p.OutputDataReceived += (_, e) => { lock (sp._output) { sp._output.AppendLine(e.Data); } };
        p.ErrorDataReceived += (_, e) =>
        {
            lock (sp._output)
            {
                sp._output.AppendLine(e.Data);
                if (e.Data != null)
                {
                    sp._errors.AppendLine(e.Data);
                }
            }
        };
        Assert.True(p.Start());
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return sp;
    }

    public async Task<bool> WaitHealthyAsync()
    {
        for (var i = 0; i < 600; i++)
        {
            try
            {
                if ((await Client.GetAsync("/health")).IsSuccessStatusCode)
                {
                    return true;
                }
            }
            catch (HttpRequestException)
            {
            }
            if (_p.HasExited)
            {
                return false;
            }

            await Task.Delay(100);
        }
        return false;
    }

    /// <summary>The exit code, once the process has ended by itself (within 2 minutes: a start inside a user namespace
    /// is several seconds on a quiet machine, far more on a busy one) and its output is read.</summary>
    public async Task<int> WaitExitAsync()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await _p.WaitForExitAsync(cts.Token);
        return _p.ExitCode;
    }

    /// <summary>Asks the server to stop as a service manager does (SIGTERM) and waits for it.</summary>
    public async Task StopAsync()
    {
        Process.Start("kill", ["-TERM", _p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        await WaitExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        if (!_p.HasExited)
        {
            _p.Kill(entireProcessTree: true);
        }

        await _p.WaitForExitAsync();
        _p.Dispose();
    }
}
