namespace Campus.Ui.Platform.Net;

/// <summary>Limits for web requests.</summary>
public sealed class HttpWebRequestOptions
{
    /// <summary>The whole request, body included; running over counts as a network failure.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Largest text body accepted; a larger one is a network failure.</summary>
    public int MaxTextBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>Largest picture download accepted.</summary>
    public int MaxPictureBytes { get; init; } = 10 * 1024 * 1024;

    /// <summary>Largest picture accepted, in pixels (width times height), checked before decoding.</summary>
    public int MaxPicturePixels { get; init; } = 4096 * 4096;
}
