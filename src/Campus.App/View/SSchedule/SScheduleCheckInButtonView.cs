using Campus.App.Controller.API;
using Campus.App.Controller.Misc;
using Campus.App.Data.SSchedule;
using Campus.App.Enums;
using Campus.App.Model;
using Campus.App.Notifications;
using Campus.App.View.Misc;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View.SSchedule;

/// <summary>
/// The check-in button of a lesson card. Card building sets the lesson and its two toggles after
/// this view has been cloned, so they are read at the tap, not when the view starts.
/// </summary>
public sealed class SScheduleCheckInButtonView : MainElement
{
    private static readonly string[] NoData = [];

    public UiToggle? checkInToggle;
    public UiToggle? checkInFullToggle;
    public SScheduleTodResData? checkInLessonData;

    public SProfileNotifications.ButtonNotifications notification = SProfileNotifications.ButtonNotifications.s_modal_check_in_init;

    [NoClone]
    private ServerBannerView? _banner;

    [NoClone]
    private bool? _offline;

    [NoClone]
    private Campus.Ui.Geometry.UiColor? _normal;

    [NoClone]
    private string? _closedReason;

    /// <summary>True while the server is out of reach: the button is disabled and its tooltip says why.</summary>
    public bool IsOffline => _offline == true;

    /// <summary>True outside the lesson's check-in window: the button is disabled and says when it opens, or that it is closed.</summary>
    public bool IsClosed => _closedReason != null;

    /// <summary>
    /// The lesson's check-in window as the lesson state controller sees it; an unknown window leaves
    /// the button enabled, the server being the judge either way.
    /// </summary>
    public void SetWindow(CheckInWindowKind window, string? reason)
    {
        var closed = window is CheckInWindowKind.NotYet or CheckInWindowKind.Closed ? reason ?? "" : null;
        var changed = closed != _closedReason;
        _closedReason = closed;
        if (changed || closed != null)
        {
            ApplyLook();
        }
    }

    // A check-in needs the server: while the banner says it is out of reach the button is disabled
    // (drawn so) and its tooltip says why, rather than a question the server could not answer.
    private void FollowBanner(ServerBannerView? banner)
    {
        var offline = banner is { IsShown: true };
        if (offline == _offline)
        {
            return;
        }

        _offline = offline;
        ApplyLook();
    }

    // Drawn as disabled yet still focusable, so the keyboard reaches it and its tooltip or caption says
    // why; a press does nothing while the server is out of reach or the window is shut.
    private void ApplyLook()
    {
        if (Node.GetComponent<UiButton>() is { } button)
        {
            _normal ??= button.NormalColor;
            button.NormalColor = IsOffline && !IsClosed ? button.DisabledColor : _normal.Value;
        }

        if (Node.GetComponent<IconTooltipView>() is { } tooltip)
        {
            tooltip.off = !IsOffline;
        }

        Node.FindNode("checkInCaption")?.SetActive(_closedReason == null);
        if (Node.FindNode("checkInReason") is { } reason)
        {
            reason.SetActive(_closedReason != null);
            if (_closedReason != null && reason.GetComponent<UiLabel>() is { } label)
            {
                label.Text = _closedReason;
            }
        }
    }

    protected override void Start()
    {
        var name = NotificationName.Of(notification);
        Node.GetComponent<UiButton>()?.OnClick.AddListener(() => Tap(name));
        _banner = Tree?.Root.Find<RequestWatch>()?.banner;
        if (_banner != null)
        {
            _banner.ShownChanged += FollowBanner;
        }

        FollowBanner(_banner);
    }

    protected override void OnDestroy()
    {
        if (_banner != null)
        {
            _banner.ShownChanged -= FollowBanner;
        }
    }

    /// <summary>Asks this card's check-in question, as a tap on the button does.</summary>
    public void Ask() => Tap(NotificationName.Of(notification));

    private void Tap(string? name)
    {
        if (IsOffline || IsClosed)
        {
            return;
        }

        var model = app.model;
        model.SScheduleCurrentCheckInTodResData = checkInLessonData ?? new SScheduleTodResData();
        model.SScheduleCurrentCheckInToggle = checkInToggle;
        model.SScheduleCurrentCheckInToggleFull = checkInFullToggle;
        app.Notify(name, this, NoData);
    }
}
