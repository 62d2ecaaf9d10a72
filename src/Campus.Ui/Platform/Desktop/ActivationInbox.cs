using System.Collections.Concurrent;

namespace Campus.Ui.Platform.Desktop;

/// <summary>
/// Where requests for the running window arrive, from any thread (the bus's, mostly); the UI thread
/// takes them in order. <see cref="Posted"/> tells the window to come forward and wake.
/// </summary>
public sealed class ActivationInbox
{
    private readonly ConcurrentQueue<DesktopActivation> _waiting = new();

    /// <summary>Raised on the posting thread after a request was queued.</summary>
    public event Action<DesktopActivation>? Posted;

    public void Post(DesktopActivation activation)
    {
        ArgumentNullException.ThrowIfNull(activation);
        _waiting.Enqueue(activation);
        Posted?.Invoke(activation);
    }

    public bool TryTake(out DesktopActivation activation) => _waiting.TryDequeue(out activation!);
}
