/*
 * Listens on a loopback port and runs a caller-supplied callback for each connection, with the
 * parsed request and the raw stream. The constructor starts the listener and AcceptAsync, which
 * starts a ServeAsync per connection without awaiting it, so replies can overlap. ServeAsync reads
 * one request, records it for Received, runs the callback and then closes the client. DisposeAsync
 * cancels the token that the accept loop, the reads and the callbacks share.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Campus.Ui.Tests.Platform.Net;

/// <summary>
/// A real HTTP/1.1 server on 127.0.0.1 whose replies are written byte by byte by the test, so it
/// can also misbehave: stall, drop the connection mid-body, or lie about the length.
/// </summary>
internal sealed class LoopbackHttpServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide; Port
    /// reads the real number back.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<RawRequest, Stream, CancellationToken, Task> _respond;
    private readonly Task _accepting;
    /// <summary>
    /// Guarded by a lock on itself, because connections add to it concurrently while a test may be
    /// reading.
    /// </summary>
    private readonly List<RawRequest> _received = [];

    public LoopbackHttpServer(Func<RawRequest, Stream, CancellationToken, Task> respond)
    {
        _respond = respond;
        _listener.Start();
        // Must follow Start and the _respond assignment: AcceptAsync runs at once up to its first
        // await and needs a started listener.
        _accepting = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public IReadOnlyList<RawRequest> Received
    {
        get
        {
            lock (_received)
            {
                // Returns a snapshot, so a test can enumerate it while later connections still add
                // requests.
                return _received.ToArray();
            }
        }
    }

    public static Task WriteAsync(Stream stream, int code, string reason, byte[] body, string contentType = "text/plain; charset=utf-8") =>
        WriteRawAsync(stream, Head(code, reason, contentType, body.Length), body);

    /// <summary>
    /// The length is written as given and not compared with a body, which lets a test announce 1000
    /// bytes and send 10.
    /// </summary>
    public static string Head(int code, string reason, string contentType, long contentLength) =>
        $"HTTP/1.1 {code} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {contentLength}\r\nConnection: close\r\n\r\n";

    public static async Task WriteRawAsync(Stream stream, string head, byte[] body)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        try
        {
            await _accepting;
        }
        catch (Exception)
        {
            // The accept loop ends by failing on the stopped listener.
        }

        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            // Not awaited, so a stalled reply does not block the next connection; ServeAsync
            // catches its own exceptions.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream, _stop.Token);
                lock (_received)
                {
                    // Recorded before the reply is written, so a client that has its answer can
                    // rely on finding the request in Received.
                    _received.Add(request);
                }

                await _respond(request, stream, _stop.Token);
            }
            catch (Exception)
            {
                // A client that gave up (time-out tests) closes its end; nothing to do.
            }
        }
    }

    /// <summary>
    /// Reads the head one byte at a time so that nothing past the blank line is consumed and the
    /// body is still in the stream.
    /// </summary>
    private static async Task<RawRequest> ReadRequestAsync(Stream stream, CancellationToken token)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, token) == 0)
            {
                throw new IOException("client closed before the request head ended");
            }

            head.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var parts = lines[0].Split(' ');
        var headers = lines.Skip(1)
            .Select(l => l.Split(':', 2))
            .Select(p => new KeyValuePair<string, string>(p[0].Trim(), p.Length > 1 ? p[1].Trim() : string.Empty))
            .ToList();
        // Without a Content-Length header this yields 0, so the body is empty.
        var length = headers.Where(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Select(h => int.Parse(h.Value)).FirstOrDefault();
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            var n = await stream.ReadAsync(body.AsMemory(read), token);
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        return new RawRequest(parts[0], parts[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';
}

internal sealed record RawRequest(string Method, string Target, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    /// <summary>
    /// Ignores case in the name, returns the first match, and gives null when the header is absent,
    /// which tests use to prove a header was dropped.
    /// </summary>
    public string? Header(string name) =>
        Headers.Where(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
}
