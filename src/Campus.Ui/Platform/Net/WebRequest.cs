using System.Text;
using Campus.Ui.Rendering;
using Campus.Ui.Tasks;

namespace Campus.Ui.Platform.Net;

/// <summary>
/// One HTTP request. Build it on the UI thread (headers, body), <see cref="Send"/> it (returns at
/// once), then poll <see cref="IsDone"/>; a resumable task can yield it directly. After completion
/// exactly one of these holds:
/// <list type="bullet">
/// <item>success: no error flag is set;</item>
/// <item><see cref="IsNetworkError"/>: no usable response (name lookup, refused or dropped
/// connection, time-out, truncated or over-size body, refused address), and also a picture that
/// could not be decoded, which additionally sets <see cref="IsDecodeError"/>;</item>
/// <item><see cref="IsHttpError"/>: a 4xx or 5xx reply; <see cref="Error"/> is
/// "HTTP/1.1 &lt;code&gt; &lt;reason phrase&gt;" and the body is still readable.</item>
/// </list>
/// A failed picture counts as a network failure so that callers that check the two usual flags
/// never take a missing picture for a good one.
/// </summary>
public sealed class WebRequest : IUiWait, IDisposable
{
    /// <summary>Lets a scripted handler see the headers exactly in the order they were set.</summary>
    internal static readonly HttpRequestOptionsKey<IReadOnlyList<KeyValuePair<string, string>>> HeaderOrderKey = new("Campus.RequestHeaderOrder");

    private readonly IWebRequestTransport _transport;
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly CancellationTokenSource _release = new();
    private WebRequestOutcome? _outcome;
    private byte[]? _body;
    private bool _decodeAsPicture;
    private int _maxBodyBytes;
    private Func<ReadOnlyMemory<byte>, object?>? _prepare;
    private int _sent;
    private int _disposed;
    private string? _text;

    internal WebRequest(string method, string url, IWebRequestTransport transport)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        Method = method;
        Url = url ?? string.Empty;
        _transport = transport;
    }

    public string Method { get; }

    public string Url { get; }

    /// <summary>The raw request body, or null for none.</summary>
    public byte[]? Body
    {
        get => _body;
        set
        {
            ThrowIfSent();
            _body = value;
        }
    }

    /// <summary>Decode the response body as a picture, off the UI thread, into <see cref="Texture"/>.</summary>
    public bool DecodeAsPicture
    {
        get => _decodeAsPicture;
        set
        {
            ThrowIfSent();
            _decodeAsPicture = value;
        }
    }

    /// <summary>
    /// The largest body this request accepts, in bytes, below the transport's own limit; 0 for the
    /// transport's. A larger reply is a network failure whose error text names both sizes.
    /// </summary>
    public int MaxBodyBytes
    {
        get => _maxBodyBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ThrowIfSent();
            _maxBodyBytes = value;
        }
    }

    /// <summary>
    /// Work on the reply's body (its UTF-8, as <see cref="Utf8Text"/>) that needs nothing of the UI,
    /// such as reading it into records: it runs off the UI thread once a body has arrived and
    /// before the request counts as done, and its result is <see cref="Prepared"/>. It must not
    /// throw; if it does, <see cref="Prepared"/> stays null and the caller does the work itself.
    /// </summary>
    public Func<ReadOnlyMemory<byte>, object?>? PrepareBody
    {
        get => _prepare;
        set
        {
            ThrowIfSent();
            _prepare = value;
        }
    }

    /// <summary>What <see cref="PrepareBody"/> made of the body; null without a body or without the work.</summary>
    public object? Prepared => Volatile.Read(ref _outcome)?.Prepared;

    /// <summary>The request headers in the order first set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => _headers.ToArray();

    public bool IsDone => Volatile.Read(ref _outcome) is not null;

    public bool IsNetworkError => Volatile.Read(ref _outcome)?.IsNetworkError ?? false;

    public bool IsHttpError => Volatile.Read(ref _outcome)?.IsHttpError ?? false;

    /// <summary>The body arrived but is no picture within the caps; <see cref="IsNetworkError"/> is set too.</summary>
    public bool IsDecodeError => Volatile.Read(ref _outcome)?.IsDecodeError ?? false;

    /// <summary>Empty on success.</summary>
    public string Error => Volatile.Read(ref _outcome)?.Error ?? string.Empty;

    /// <summary>The status code, 0 when no response arrived.</summary>
    public long ResponseCode => Volatile.Read(ref _outcome)?.ResponseCode ?? 0;

    /// <summary>The response body as received (empty before completion or without a response).</summary>
    public byte[] Data => Volatile.Read(ref _outcome)?.Body ?? [];

    /// <summary>The response body as UTF-8 text, without a byte-order mark.</summary>
    public string Text
    {
        get
        {
            var outcome = Volatile.Read(ref _outcome);
            if (outcome is null)
            {
                return string.Empty;
            }

            return _text ??= Encoding.UTF8.GetString(WithoutByteOrderMark(outcome.Body).Span);
        }
    }

    /// <summary>The response body's UTF-8 text, without a byte-order mark; <see cref="Text"/> decoded, without decoding it.</summary>
    public ReadOnlyMemory<byte> Utf8Text => WithoutByteOrderMark(Volatile.Read(ref _outcome)?.Body ?? []);

    /// <summary>The decoded picture, for a request with <see cref="DecodeAsPicture"/> that succeeded.</summary>
    public UiTexture? Texture => Volatile.Read(ref _outcome)?.Texture;

    public IReadOnlyList<KeyValuePair<string, string>> ResponseHeaders => Volatile.Read(ref _outcome)?.ResponseHeaders ?? [];

    /// <summary>Sets a header; setting the same name again (any case) replaces the value in place.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ThrowIfSent();
        var entry = new KeyValuePair<string, string>(name, value ?? string.Empty);
        for (var i = 0; i < _headers.Count; i++)
        {
            if (string.Equals(_headers[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                _headers[i] = entry;
                return;
            }
        }

        _headers.Add(entry);
    }

    public string? GetRequestHeader(string name)
    {
        foreach (var header in _headers)
        {
            if (string.Equals(header.Key, name, StringComparison.OrdinalIgnoreCase))
            {
                return header.Value;
            }
        }

        return null;
    }

    /// <summary>Starts the request and returns at once; the work runs on the thread pool.</summary>
    public void Send()
    {
        if (Interlocked.Exchange(ref _sent, 1) != 0)
        {
            throw new InvalidOperationException("a web request is sent only once");
        }

        if (Volatile.Read(ref _disposed) != 0)
        {
            Complete(WebRequestOutcome.NetworkFailure("request released before sending"));
            return;
        }

        _transport.Start(this, _release.Token);
    }

    /// <summary>Releases the request; one still in flight is cancelled and its outcome dropped.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        // Not disposed: a transport that has not linked to the token yet must still see it cancelled.
        _release.Cancel();
    }

    /// <summary>
    /// The first outcome wins; later ones (a cancellation racing a reply) are dropped. A reply is
    /// prepared when asked here, on the calling (pool) thread, so that the frame that handles it
    /// does not carry the work.
    /// </summary>
    internal void Complete(WebRequestOutcome outcome)
    {
        if (!outcome.IsNetworkError && !_decodeAsPicture && _prepare is { } prepare && Volatile.Read(ref _outcome) is null)
        {
            try
            {
                outcome.Prepared = prepare(WithoutByteOrderMark(outcome.Body));
            }
            catch (Exception)
            {
                // The caller redoes the work on the UI thread and meets the failure there.
                outcome.Prepared = null;
            }
        }

        Interlocked.CompareExchange(ref _outcome, outcome, null);
    }

    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] body) =>
        body.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? body.AsMemory(3) : body;

    private void ThrowIfSent()
    {
        if (Volatile.Read(ref _sent) != 0)
        {
            throw new InvalidOperationException("a web request cannot be changed after it was sent");
        }
    }
}
