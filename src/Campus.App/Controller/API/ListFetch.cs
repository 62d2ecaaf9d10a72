using Campus.Ui.Core;

namespace Campus.App.Controller.API;

/// <summary>
/// The fetches of one lesson list (today's page, or one week): which fetch is the newest, the
/// placeholder shown in the list's place when the newest one failed, and which build is current. A
/// clear or a new fetch makes every earlier fetch stale; a stale reply changes nothing on screen, so
/// a slow or retried answer can never build next to, or over, the latest one.
/// </summary>
public sealed class ListFetch
{
    private readonly Func<UiNode?> _failed;
    private readonly Action? _onFailed;
    private readonly Func<bool>? _fallback;

    /// <param name="failed">The placeholder with its Retry, shown in the list's place after a failed fetch.</param>
    /// <param name="onFailed">What else the list does when its newest fetch fails.</param>
    /// <param name="fallback">Builds the list from its kept copy after a failed fetch; false when there is none, and the placeholder shows.</param>
    public ListFetch(Func<UiNode?> failed, Action? onFailed = null, Func<bool>? fallback = null)
    {
        _failed = failed;
        _onFailed = onFailed;
        _fallback = fallback;
    }

    public int Generation { get; private set; }

    /// <summary>The build of the list that is current; a clear or a new build makes cards still to come of an older one void.</summary>
    public int Build { get; private set; }

    /// <summary>Starts a new fetch of the list; every earlier one becomes stale.</summary>
    public FetchTicket Next() => new(this, ++Generation);

    /// <summary>The list was cleared: every fetch begun so far is stale and the build in progress stops.</summary>
    public void Invalidate()
    {
        Generation++;
        StopBuild();
        ShowFailed(false);
    }

    /// <summary>A build of the list begins; the cards an earlier build still had to make are dropped.</summary>
    public int StartBuild() => ++Build;

    public void StopBuild() => Build++;

    internal void Began(FetchTicket ticket)
    {
        if (ticket.IsLatest)
        {
            ShowFailed(false);
        }
    }

    internal void Failed(FetchTicket ticket)
    {
        if (ticket.IsLatest)
        {
            _onFailed?.Invoke();
            ShowFailed(_fallback?.Invoke() != true);
        }
    }

    private void ShowFailed(bool shown)
    {
        if (_failed() is { IsDestroyed: false } node)
        {
            node.SetActive(shown);
        }
    }
}
