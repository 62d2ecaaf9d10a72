using Campus.App.Model;
using Campus.App.View.Misc;
using Campus.Ui.Core;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.API;

/// <summary>
/// Watches every server call from start to reply, for two things the screens show: the button whose
/// press started a call spins until its reply is handled (and through any call that reply starts in
/// turn, so sign-up spins through its automatic sign-in), and a call that found no server raises the
/// out-of-reach banner until a later call gets an answer; Retry sends the calls that failed again.
/// It changes nothing of what the calls themselves do.
/// </summary>
public sealed class RequestWatch : MainElement
{
    private readonly Dictionary<RequestStep, BusyButtonView> _busy = [];
    private readonly List<RequestStep> _failed = [];
    private BusyButtonView? _pressed;
    private BusyButtonView? _handling;

    /// <summary>The banner shown while the server is out of reach.</summary>
    public ServerBannerView? banner;

    /// <summary>Raised after a call got a success answer, once its reply was handled (an error status would only bring more of itself).</summary>
    public UiEvent Succeeded { get; } = new();

    /// <summary>The calls that found no server since the last answer, oldest first.</summary>
    public IReadOnlyList<RequestStep> Failed => _failed;

    /// <summary>A button is being pressed: calls started while its press is handled belong to it.</summary>
    public void Pressing(BusyButtonView button) => _pressed = button;

    /// <summary>
    /// Sends every call that found no server again, on the controller it belongs to; a fetch of a
    /// list that has been fetched anew since is left out, its answer being of no use any more.
    /// </summary>
    public void Retry()
    {
        var again = _failed.ToList();
        _failed.Clear();
        foreach (var step in again)
        {
            if (!step.Owner.IsDestroyed && step.IsWanted)
            {
                step.Owner.StartTask(step.Again());
            }
        }
    }

    /// <summary>
    /// The server answers again: the reads that found no server are sent again, and the banner goes.
    /// A check-in (or its question) is not among them: it waits for the student to ask again.
    /// </summary>
    public void RetryReads()
    {
        _failed.RemoveAll(step => step.Owner is CheckInAPIController);
        Retry();
        banner?.Hide();
    }

    internal void Began(RequestStep step)
    {
        var button = _handling ?? _pressed;
        if (button is { IsDestroyed: false })
        {
            _busy[step] = button;
            button.AddBusy();
        }
    }

    internal void Handle(RequestStep step, WebRequest request, Action handle)
    {
        if (request.IsNetworkError)
        {
            if (step.Retryable && !_failed.Contains(step))
            {
                _failed.Add(step);
            }

            banner?.Show();
        }
        else
        {
            _failed.Clear();
            banner?.Hide();
        }

        var succeeded = !request.IsNetworkError && !request.IsHttpError;

        _busy.Remove(step, out var button);
        var outer = _handling;
        _handling = button;
        try
        {
            handle();
        }
        finally
        {
            _handling = outer;
            button?.RemoveBusy();
        }

        if (succeeded)
        {
            Succeeded.Invoke();
        }
    }

    /// <summary>A press belongs to the frame's input only; calls resumed later in the frame are nobody's.</summary>
    protected override void Update(float deltaTime) => _pressed = null;
}
