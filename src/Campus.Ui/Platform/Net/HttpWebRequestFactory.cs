/*
 * Carries out a WebRequest over HTTP and turns the result, good or bad, into a WebRequestOutcome.
 * Create gives the request this factory as its transport; Start checks the address and moves
 * RunAsync to the thread pool. RunAsync sends through SendFollowingRedirectsAsync, reads the body
 * with ReadCappedAsync, and sorts the result into success, HTTP error, decode error or network
 * failure. One token, fired by release or by the time limit, covers all redirects and the body.
 */
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Imaging;

namespace Campus.Ui.Platform.Net;

/// <summary>
/// Web requests over <see cref="HttpClient"/>. The parameterless form shares one client (and so one
/// connection pool) across the process; the handler form is for tests and special transports.
/// Requests run on the thread pool and are published to the UI thread when complete.
/// </summary>
public sealed class HttpWebRequestFactory : IWebRequestFactory, IWebRequestTransport, IDisposable
{
    private const int CopyBufferSize = 81920;
    private const int MaxRedirects = 5;

    /// <summary>
    /// Threads that race for the first use get one client: one builds it while the others wait.
    /// </summary>
    private static readonly Lazy<HttpClient> SharedClient = new(CreateSharedClient, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly HttpClient _client;
    private readonly bool _ownsClient;

    public HttpWebRequestFactory(HttpWebRequestOptions? options = null)
    {
        Options = options ?? new HttpWebRequestOptions();
        // _ownsClient stays false, so Dispose leaves this client alone; other factories send
        // through it too.
        _client = SharedClient.Value;
    }

    /// <summary>
    /// Makes the process-wide client now, on the calling thread (a pool thread at start-up): its first
    /// making loads the HTTP stack, which is better done beside other work than inside it.
    /// </summary>
    public static void PrepareSharedClient() => _ = SharedClient.Value;

    /// <summary>Sends through <paramref name="handler"/>, which the caller keeps and disposes.</summary>
    public HttpWebRequestFactory(HttpMessageHandler handler, HttpWebRequestOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Options = options ?? new HttpWebRequestOptions();
        // HttpClient's own time-out is switched off because RunAsync sets the limit from
        // Options.Timeout; the default would cut longer limits short.
        _client = new HttpClient(handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
        _ownsClient = true;
    }

    /// <summary>Releases a client made for a handler; the process-wide client lives as long as the process.</summary>
    public void Dispose()
    {
        if (_ownsClient)
        {
            _client.Dispose();
        }
    }

    public HttpWebRequestOptions Options { get; }

    public WebRequest Create(string method, string url) => new(method, url, this);

    void IWebRequestTransport.Start(WebRequest request, CancellationToken released)
    {
        // A refused address completes the request on the calling thread, before Start returns,
        // unlike the outcomes of RunAsync.
        if (!WebAddressPolicy.IsAllowed(request.Url, out var uri, out var reason))
        {
            DebugLog.Write($"Web request refused ({reason}): {request.Method} {request.Url}");
            request.Complete(WebRequestOutcome.NetworkFailure($"Refused address: {reason}"));
            return;
        }

        // Task.Run so that not even the synchronous start of SendAsync runs on the UI thread.
        _ = Task.Run(
            async () =>
            {
                // The task is discarded, so an exception leaving it would go unseen and the
                // request would stay unfinished. RunAsync reports most failures itself; this catch
                // takes the rest, such as CancelAfter rejecting an out-of-range time-out. The task
                // gets CancellationToken.None so that a request released before it starts is still
                // completed.
                try
                {
                    request.Complete(await RunAsync(request, uri!, released).ConfigureAwait(false));
                }
                catch (Exception ex)
                {
                    request.Complete(WebRequestOutcome.NetworkFailure(Describe(ex)));
                }
            },
            CancellationToken.None);
    }

    private static HttpClient CreateSharedClient()
    {
        // Automatic redirects are off so that SendFollowingRedirectsAsync gets to see the 3xx
        // replies.
        var handler = new SocketsHttpHandler
        {
            // Recycled so that DNS changes are seen by a long-running app.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(15),
            AutomaticDecompression = System.Net.DecompressionMethods.All,
            AllowAutoRedirect = false,
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private async Task<WebRequestOutcome> RunAsync(WebRequest request, Uri uri, CancellationToken released)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(released);
        limit.CancelAfter(Options.Timeout);
        var token = limit.Token;
        // Declared outside the try so that a failure while reading the body still reports the
        // status; 0 means no final response had arrived.
        long code = 0;
        try
        {
            using var response = await SendFollowingRedirectsAsync(request, uri, token).ConfigureAwait(false);
            if (response.RefusedRedirect is { } refused)
            {
                return WebRequestOutcome.NetworkFailure(refused, (long)response.Message.StatusCode);
            }

            code = (long)response.Message.StatusCode;
            var cap = request.DecodeAsPicture ? Options.MaxPictureBytes : Options.MaxTextBytes;
            // A request can only lower the limit. With the default text limit of 16777216, a
            // MaxBodyBytes of 1000 gives 1000, 20000000 changes nothing, and zero or less means no
            // limit of its own.
            if (request.MaxBodyBytes > 0)
            {
                cap = Math.Min(cap, request.MaxBodyBytes);
            }

            // Turns away a body that is announced as too large before reading it. The length can
            // be missing, as with chunked or automatically decompressed replies, so
            // ReadCappedAsync counts the bytes as well.
            if (response.Message.Content.Headers.ContentLength is { } announced && announced > cap)
            {
                return WebRequestOutcome.NetworkFailure($"Response body of {announced} bytes is over the limit of {cap}", code);
            }

            var body = await ReadCappedAsync(response.Message.Content, cap, token).ConfigureAwait(false);
            if (body is null)
            {
                return WebRequestOutcome.NetworkFailure($"Response body is over the limit of {cap} bytes", code);
            }

            var headers = ResponseHeaders(response.Message);
            // An error reply keeps its body and headers so the caller can read what the server
            // said, and it is not decoded even when a picture was asked for. Codes below 400,
            // including a 304, go on as success.
            if (code >= 400)
            {
                return new WebRequestOutcome
                {
                    IsHttpError = true,
                    Error = HttpReasonPhrases.ErrorText((int)code, response.Message.ReasonPhrase),
                    ResponseCode = code,
                    Body = body,
                    ResponseHeaders = headers,
                };
            }

            if (!request.DecodeAsPicture)
            {
                return new WebRequestOutcome { ResponseCode = code, Body = body, ResponseHeaders = headers };
            }

            try
            {
                // Decoding runs here on the pool thread, after the last use of the token, so the
                // time limit does not interrupt it. A PictureDecodeException keeps the body in the
                // outcome; another exception reaches the outer catch, which reports only text and
                // code.
                var texture = PictureDecoder.Decode(body, Options.MaxPictureBytes, Options.MaxPicturePixels);
                return new WebRequestOutcome { ResponseCode = code, Body = body, ResponseHeaders = headers, Texture = texture };
            }
            catch (PictureDecodeException ex)
            {
                return new WebRequestOutcome
                {
                    IsNetworkError = true,
                    IsDecodeError = true,
                    Error = $"Picture could not be decoded: {ex.Message}",
                    ResponseCode = code,
                    Body = body,
                    ResponseHeaders = headers,
                };
            }
        }
        catch (OperationCanceledException) when (released.IsCancellationRequested)
        {
            // This filtered catch must stand before the plain one: both release and time-out
            // cancel the linked token, and only released tells them apart. If both have happened,
            // release wins.
            return WebRequestOutcome.NetworkFailure("Request released", code);
        }
        catch (OperationCanceledException)
        {
            return WebRequestOutcome.NetworkFailure($"Request timed out after {Options.Timeout.TotalSeconds:0.###} s", code);
        }
        catch (Exception ex)
        {
            // Refused, reset, truncated, unresolvable, bad header values: all "no usable response".
            return WebRequestOutcome.NetworkFailure(Describe(ex), code);
        }
    }

    /// <summary>
    /// Redirects are followed here rather than by the handler so that every hop passes the address
    /// policy: a loopback server must not be able to send a request on to a plain-http host.
    /// </summary>
    private async Task<Reply> SendFollowingRedirectsAsync(WebRequest request, Uri uri, CancellationToken token)
    {
        // Upper case makes the POST comparison below work for "post" too.
        var method = request.Method.ToUpperInvariant();
        var body = request.Body;
        var headers = request.RequestHeaders;
        // hop counts the redirects already followed. With a maximum of 5, up to six messages are
        // sent, and a redirect in answer to the sixth is refused.
        for (var hop = 0; ; hop++)
        {
            HttpResponseMessage response;
            // Each hop needs a new message, since HttpClient refuses to send the same one twice.
            using (var message = BuildMessage(method, uri, headers, body))
            {
                // Returns once the headers are in, leaving the body unread, so that RunAsync can
                // apply its size limit before the body fills memory.
                response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            }

            var code = (int)response.StatusCode;
            // Other codes, and a redirect without a Location, are handed back as the final
            // response.
            if (code is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location)
            {
                return new Reply(response, null);
            }

            if (hop == MaxRedirects)
            {
                return new Reply(response, $"More than {MaxRedirects} redirects");
            }

            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            if (!WebAddressPolicy.IsAllowed(next.AbsoluteUri, out var allowed, out var reason))
            {
                DebugLog.Write($"Web request redirect refused ({reason}): {request.Method} {request.Url} -> {next}");
                return new Reply(response, $"Refused redirect: {reason}");
            }

            // Only a redirect that is followed is disposed here; the returns above pass the open
            // response to the Reply, whose owner disposes it.
            response.Dispose();
            // A 303 turns every method into GET, while 301 and 302 do so only for POST. A PUT
            // answered with 302, or anything answered with 307 or 308, is repeated with its method
            // and body.
            if (code == 303 || (code is 301 or 302 && method == "POST"))
            {
                method = "GET";
                body = null;
            }

            if (!string.Equals(uri.GetLeftPart(UriPartial.Authority), allowed!.GetLeftPart(UriPartial.Authority), StringComparison.OrdinalIgnoreCase))
            {
                // The token is for our server only.
                headers = headers.Where(h => !string.Equals(h.Key, "Authorization", StringComparison.OrdinalIgnoreCase)).ToArray();
            }

            uri = allowed;
        }
    }

    private static HttpRequestMessage BuildMessage(string method, Uri uri, IReadOnlyList<KeyValuePair<string, string>> headers, byte[]? body)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        List<KeyValuePair<string, string>>? contentHeaders = null;
        foreach (var header in headers)
        {
            if (!message.Headers.TryAddWithoutValidation(header.Key, header.Value))
            {
                // Content-Type and the like belong to the content, even on a GET without a body.
                (contentHeaders ??= []).Add(header);
            }
        }

        // Content headers need a content to sit on, so a GET with only a Content-Type gets an
        // empty body.
        if (body is not null || contentHeaders is not null)
        {
            message.Content = new ByteArrayContent(body ?? []);
            foreach (var header in contentHeaders ?? [])
            {
                if (!message.Content.Headers.TryAddWithoutValidation(header.Key, header.Value))
                {
                    // Caught in RunAsync, where this text becomes the error of a network failure.
                    throw new InvalidOperationException($"header '{header.Key}' cannot be sent");
                }
            }
        }

        // Options are not sent. They carry the headers in the caller's order, which splitting them
        // between message and content loses; ScriptedHttpHandler reads them back.
        message.Options.Set(WebRequest.HeaderOrderKey, headers);
        return message;
    }

    /// <summary>
    /// Null means the body went over cap; an empty body gives an empty array.
    /// </summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, int cap, CancellationToken token)
    {
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var collected = new MemoryStream();
        var buffer = new byte[CopyBufferSize];
        while (true)
        {
            var read = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0)
            {
                return collected.ToArray();
            }

            // Checked before writing, so collected never holds more than cap. With a cap of 100
            // and 90 bytes held, 10 more pass and 11 return null.
            if (collected.Length + read > cap)
            {
                return null;
            }

            collected.Write(buffer, 0, read);
        }
    }

    /// <summary>
    /// Content-Type and its kind live on the content, so both collections are joined; several
    /// values of one header become one text separated by ", ".
    /// </summary>
    private static KeyValuePair<string, string>[] ResponseHeaders(HttpResponseMessage response) =>
        response.Headers.Concat(response.Content.Headers)
            .Select(h => new KeyValuePair<string, string>(h.Key, string.Join(", ", h.Value)))
            .ToArray();

    private static string Describe(Exception ex)
    {
        var parts = new List<string>();
        for (var current = ex; current is not null; current = current.InnerException)
        {
            // Wrappers often repeat the inner message, so each text is kept once, outermost first:
            // "A" around "B" around "A" gives "A: B".
            if (!parts.Contains(current.Message))
            {
                parts.Add(current.Message);
            }
        }

        return string.Join(": ", parts);
    }

    /// <summary>The final response, or the redirect that was not followed and why.</summary>
    private sealed class Reply(HttpResponseMessage message, string? refusedRedirect) : IDisposable
    {
        public HttpResponseMessage Message { get; } = message;

        public string? RefusedRedirect { get; } = refusedRedirect;

        /// <summary>
        /// Lets the using in RunAsync close the response on every path, a refused redirect
        /// included.
        /// </summary>
        public void Dispose() => Message.Dispose();
    }
}
