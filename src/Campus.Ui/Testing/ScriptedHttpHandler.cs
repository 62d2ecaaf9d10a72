/*
 * Plays the server side of HTTP calls from replies set up beforehand, without opening a socket.
 * Each send first records the request, then chooses a reply under the same lock that guards the
 * queue, the routes and the record, and only then waits, fails or builds the response. Replies and
 * routes have to be in place before the request that needs them, because choosing happens once per
 * send. A queued reply is used up by one request, while routes and the fallback keep answering.
 */
using System.Net;
using Campus.Ui.Platform.Net;
using WebRequest = Campus.Ui.Platform.Net.WebRequest;

namespace Campus.Ui.Testing;

/// <summary>
/// A stand-in for the network edge in tests: answers each request with the next queued reply,
/// else with the first matching route, else with <see cref="Fallback"/> (404), and records every
/// request (method, URL, headers in order, body). Wrap it with
/// <c>new HttpWebRequestFactory(handler)</c>.
/// </summary>
public sealed class ScriptedHttpHandler : HttpMessageHandler
{
    /// <summary>
    /// Guards the queue, the routes and the recorded requests, since sends may run on several
    /// threads at once.
    /// </summary>
    private readonly Lock _gate = new();
    private readonly Queue<ScriptedReply> _queue = new();
    private readonly List<(string? Method, string Target, Func<RecordedRequest, ScriptedReply> Reply)> _routes = [];
    private readonly List<RecordedRequest> _requests = [];
    private int _chosen;

    public ScriptedReply Fallback { get; set; } = ScriptedReply.Text(404, "no reply scripted");

    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (_gate)
            {
                // A copy, so a test can enumerate it while further requests are being recorded.
                return _requests.ToArray();
            }
        }
    }

    /// <summary>How many requests have had their reply chosen; a test can wait for this to catch up with <see cref="Requests"/>.</summary>
    public int Chosen => Volatile.Read(ref _chosen);

    /// <summary>The reply to the next request, whatever its address.</summary>
    public void Enqueue(ScriptedReply reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        lock (_gate)
        {
            _queue.Enqueue(reply);
        }
    }

    /// <summary>
    /// Answers every request of <paramref name="method"/> (null: any) for <paramref name="target"/>:
    /// a path with query starting with "/" or a whole absolute URL.
    /// </summary>
    public void Route(string? method, string target, ScriptedReply reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        // The same reply object answers every match; use the overload taking a function when the
        // answer depends on the request.
        Route(method, target, _ => reply);
    }

    public void Route(string? method, string target, Func<RecordedRequest, ScriptedReply> reply)
    {
        ArgumentException.ThrowIfNullOrEmpty(target);
        ArgumentNullException.ThrowIfNull(reply);
        lock (_gate)
        {
            _routes.Add((method, target, reply));
        }
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var recorded = await RecordAsync(request, cancellationToken).ConfigureAwait(false);
        var reply = Choose(recorded);
        // Counted after recording and before any delay or drop, so a reply still being held back
        // already counts, and the count doesn't run ahead of the recorded requests.
        Interlocked.Increment(ref _chosen);
        if (reply.Delay > TimeSpan.Zero)
        {
            // Cancelling during the wait throws from here, so neither the scripted drop nor a
            // response follows.
            await Task.Delay(reply.Delay, cancellationToken).ConfigureAwait(false);
        }

        if (reply.DropConnection)
        {
            throw new HttpRequestException("connection dropped (scripted)", new IOException("connection reset by peer"));
        }

        var response = new HttpResponseMessage((HttpStatusCode)reply.Status)
        {
            RequestMessage = request,
            Version = HttpVersion.Version11,
        };
        if (reply.ReasonPhrase is not null)
        {
            response.ReasonPhrase = reply.ReasonPhrase;
        }

        // The length announced below is that of the full body even when it is cut: with 10 bytes
        // and a cut after 4, the client is told 10, reads 4, and then gets an IOException.
        HttpContent content = reply.TruncateBodyAfter is { } keep
            ? new StreamContent(new TruncatedStream(reply.Body, keep))
            : new ByteArrayContent(reply.Body);
        content.Headers.ContentLength = reply.Body.Length;
        foreach (var header in reply.Headers)
        {
            // The response's header collection refuses content headers such as Content-Type, so
            // those go on the content. Removing first lets a scripted Content-Length replace the
            // one set above instead of adding a second value.
            if (!response.Headers.TryAddWithoutValidation(header.Key, header.Value))
            {
                content.Headers.Remove(header.Key);
                content.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
        }

        response.Content = content;
        return response;
    }

    private ScriptedReply Choose(RecordedRequest request)
    {
        // A route's function runs while this lock is held, so other requests wait until it
        // returns.
        lock (_gate)
        {
            if (_queue.TryDequeue(out var next))
            {
                return next;
            }

            // Routes are tried in the order they were added; an earlier match hides later ones for
            // the same target.
            foreach (var route in _routes)
            {
                if ((route.Method is null || string.Equals(route.Method, request.Method, StringComparison.OrdinalIgnoreCase))
                    && Matches(route.Target, request))
                {
                    return route.Reply(request);
                }
            }

            return Fallback;
        }
    }

    /// <summary>
    /// Both comparisons are case-sensitive and use the escaped form of the address, so a space in a
    /// target has to be written as %20.
    /// </summary>
    private static bool Matches(string target, RecordedRequest request) =>
        target.StartsWith('/')
            ? string.Equals(target, request.PathAndQuery, StringComparison.Ordinal)
            : string.Equals(target, request.Url, StringComparison.Ordinal);

    private async Task<RecordedRequest> RecordAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        IReadOnlyList<KeyValuePair<string, string>> headers;
        // A request carrying its own ordered header list is recorded with that list as is.
        // Otherwise the list is built from the request headers followed by the content headers,
        // several values of one name joined with a comma.
        if (!request.Options.TryGetValue(WebRequest.HeaderOrderKey, out var ordered))
        {
            IEnumerable<KeyValuePair<string, IEnumerable<string>>> all = request.Headers;
            if (request.Content is not null)
            {
                all = all.Concat(request.Content.Headers);
            }

            ordered = all.Select(h => new KeyValuePair<string, string>(h.Key, string.Join(", ", h.Value))).ToArray();
        }

        headers = ordered;
        // Read before a reply is chosen, so the body is on record even when the connection is then
        // dropped; null means the request had no content.
        var body = request.Content is null ? null : await request.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
        var recorded = new RecordedRequest
        {
            Method = request.Method.Method,
            Url = request.RequestUri?.AbsoluteUri ?? string.Empty,
            Headers = headers,
            Body = body,
        };
        lock (_gate)
        {
            _requests.Add(recorded);
        }

        return recorded;
    }
}
