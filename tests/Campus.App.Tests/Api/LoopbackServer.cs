/*
 * Runs an HTTP listener on the loopback address so tests can exercise real connections. The
 * constructor picks a port, starts listening and launches the accept loop, which records each
 * request and then hands it to the test's handler. Handlers usually answer through Reply, and
 * tests read what arrived from Requests. Disposing stops the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Campus.App.Tests.Api;

/// <summary>
/// A real HTTP server on 127.0.0.1 with a free port; each request is answered by the test's
/// handler, which may also stall, abort the connection or cut the body short.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _respond;
    private readonly Task _serving;
    /// <summary>
    /// Filled by request tasks and read by the test, so it is accessed under its own lock.
    /// </summary>
    private readonly List<Seen> _seen = [];

    public LoopbackServer(Func<HttpListenerContext, Task> respond)
    {
        _respond = respond;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        // Comes last because the loop runs only while the listener is listening.
        _serving = ServeAsync();
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public IReadOnlyList<Seen> Requests
    {
        get
        {
            lock (_seen)
            {
                // A copy, so the caller can enumerate it while further requests arrive.
                return _seen.ToArray();
            }
        }
    }

    public static async Task Reply(HttpListenerContext context, int status, string body, string? reason = null)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        if (reason != null)
        {
            context.Response.StatusDescription = reason;
        }

        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    public async ValueTask DisposeAsync()
    {
        _listener.Stop();
        try
        {
            // Waits for the accept loop only, not for handlers still running.
            await _serving;
        }
        catch (Exception)
        {
            // The loop ends by failing on the stopped listener.
        }

        _listener.Close();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The probe is stopped before returning so the
        // listener can bind to it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            var context = await _listener.GetContextAsync();
            // Each request gets its own task, so a stalled handler does not keep the next one from
            // being accepted.
            _ = Task.Run(async () =>
            {
                using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                var body = await reader.ReadToEndAsync();
                var headers = context.Request.Headers.AllKeys.Select(k => new KeyValuePair<string, string>(k!, context.Request.Headers[k] ?? "")).ToArray();
                lock (_seen)
                {
                    // Recorded before the handler answers, so a test that has its reply will find
                    // the request here.
                    _seen.Add(new Seen(context.Request.HttpMethod, context.Request.Url!.PathAndQuery, headers, body));
                }

                try
                {
                    await _respond(context);
                }
                catch (Exception)
                {
                    // A handler that throws drops the connection, which the client sees as a
                    // network failure.
                    context.Response.Abort();
                }
            });
        }
    }

    public sealed record Seen(string Method, string PathAndQuery, IReadOnlyList<KeyValuePair<string, string>> Headers, string Body)
    {
        /// <summary>
        /// Ignores case, takes the first match and gives null when the header is absent.
        /// </summary>
        public string? Header(string name) =>
            Headers.Where(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
    }
}
