using Campus.Ui.Rendering;

namespace Campus.Ui.Platform.Net;

/// <summary>Everything a completed request reports, published to the UI thread as one immutable object.</summary>
internal sealed class WebRequestOutcome
{
    public bool IsNetworkError { get; init; }

    public bool IsHttpError { get; init; }

    public bool IsDecodeError { get; init; }

    public string Error { get; init; } = string.Empty;

    public long ResponseCode { get; init; }

    public byte[] Body { get; init; } = [];

    public UiTexture? Texture { get; init; }

    public IReadOnlyList<KeyValuePair<string, string>> ResponseHeaders { get; init; } = [];

    /// <summary>The request's prepared reply; set once, before the outcome is published.</summary>
    public object? Prepared { get; set; }

    public static WebRequestOutcome NetworkFailure(string error, long responseCode = 0) =>
        new() { IsNetworkError = true, Error = error, ResponseCode = responseCode };
}
