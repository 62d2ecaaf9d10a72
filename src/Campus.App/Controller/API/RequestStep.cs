using System.Collections;
using Campus.App.Model;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.API;

/// <summary>
/// The resumable task of one server call. Created not begun; started on a runner component, its
/// first step builds and sends the request at once, inside the starting call, and yields it; the
/// runner resumes it once the request has completed, and that step sorts the reply, writes the
/// model and runs the completion. After that the task is finished and resuming it does nothing.
/// </summary>
public sealed class RequestStep : IEnumerator, IDisposable
{
    private readonly Func<RequestStep, WebRequest> _begin;
    private readonly Action<RequestStep, WebRequest> _handle;

    /// <param name="owner">The API controller the call belongs to; its UI gives the web requests.</param>
    /// <param name="begin">Reads the model, builds the request, sets its headers and sends it.</param>
    /// <param name="handle">Acts on the completed request.</param>
    public RequestStep(MainElement owner, Func<RequestStep, WebRequest> begin, Action<RequestStep, WebRequest> handle)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(begin);
        ArgumentNullException.ThrowIfNull(handle);
        Owner = owner;
        _begin = begin;
        _handle = handle;
    }

    public RequestStepState State { get; private set; } = RequestStepState.NotBegun;

    public MainElement Owner { get; }

    /// <summary>The plain completion, run after the reply is in the model.</summary>
    public Action? Completion { get; init; }

    /// <summary>The result completion of sign-in and sign-up: "True" or "False" and a text.</summary>
    public Action<string[]>? ResultCompletion { get; init; }

    public bool Refresh { get; init; }

    /// <summary>Week index (0 previous, 1 current, 2 next) for a week fetch.</summary>
    public int WeekIndex { get; init; }

    /// <summary>
    /// The lesson list this call fetches and the generation it was started for; a retry keeps it.
    /// Without one (a call that fills no list) every reply is wanted.
    /// </summary>
    public FetchTicket? Fetch { get; init; }

    /// <summary>
    /// False when a newer fetch of the same list has begun since this one (or the list was cleared):
    /// the reply must then leave the model and the screen as they are.
    /// </summary>
    public bool IsWanted => Fetch?.IsLatest ?? true;

    /// <summary>The pull-to-refresh control whose pull started this call; it is ended when the reply has been handled.</summary>
    public UiPullRefresh? PullRefresh { get; init; }

    /// <summary>False for a call whose failure its screen answers itself: the out-of-reach banner's Retry leaves it out.</summary>
    public bool Retryable { get; init; } = true;

    /// <summary>The request in flight, once begun.</summary>
    public WebRequest? Request { get; private set; }

    public object? Current => State == RequestStepState.Waiting ? Request : null;

    /// <summary>The app's watch over calls in flight (busy buttons, the out-of-reach banner); none in a bare test tree.</summary>
    private RequestWatch? Watch => Owner.Tree?.Root.Find<RequestWatch>();

    /// <summary>A new, unsent request from the owner's UI.</summary>
    public WebRequest CreateRequest(string method, string url)
    {
        var tree = Owner.Tree ?? throw new InvalidOperationException($"{Owner.GetType().Name} is not in a loaded UI; it cannot send requests");
        return tree.Services.Get<IWebRequestFactory>().Create(method, url);
    }

    public bool MoveNext()
    {
        switch (State)
        {
            case RequestStepState.NotBegun:
                // Finished first, so that a begin that throws leaves nothing to resume.
                State = RequestStepState.Finished;
                Request = _begin(this);
                State = RequestStepState.Waiting;
                Watch?.Began(this);
                return true;
            case RequestStepState.Waiting:
                var request = Request!;
                if (!request.IsDone)
                {
                    return true;
                }

                State = RequestStepState.Finished;
                try
                {
                    if (Watch is { } watch)
                    {
                        watch.Handle(this, request, () => _handle(this, request));
                    }
                    else
                    {
                        _handle(this, request);
                    }
                }
                finally
                {
                    request.Dispose();
                }

                return false;
            default:
                return false;
        }
    }

    /// <summary>A fresh, unsent task for the same call with the same completions: the Retry of a call that found no server.</summary>
    public RequestStep Again() => new(Owner, _begin, _handle)
    {
        Completion = Completion,
        ResultCompletion = ResultCompletion,
        Refresh = Refresh,
        WeekIndex = WeekIndex,
        Fetch = Fetch,
        PullRefresh = PullRefresh,
    };

    public void Complete() => Completion?.Invoke();

    public void Complete(string[] result) => ResultCompletion?.Invoke(result);

    void IEnumerator.Reset() => throw new NotSupportedException("a request task runs once");

    /// <summary>
    /// A task dropped before its reply (a reload of the whole UI) releases its request; the reply
    /// is then never handled.
    /// </summary>
    public void Dispose()
    {
        if (State == RequestStepState.Waiting)
        {
            State = RequestStepState.Finished;
            Request?.Dispose();
        }
    }
}
