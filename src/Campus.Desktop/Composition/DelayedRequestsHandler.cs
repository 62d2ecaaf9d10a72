namespace Campus.Desktop.Composition;

/// <summary>
/// A diagnostic: holds every web request back for a fixed time before sending it, to see how the UI
/// behaves on a slow network (--debug-delay-requests). Never part of a normal run.
/// </summary>
public sealed class DelayedRequestsHandler(TimeSpan delay, HttpMessageHandler inner) : DelegatingHandler(inner)
{
    public TimeSpan Delay { get; } = delay;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        await Task.Delay(Delay, cancellationToken).ConfigureAwait(false);
        return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
    }
}
