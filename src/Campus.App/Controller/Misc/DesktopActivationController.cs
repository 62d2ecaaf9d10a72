using System.Globalization;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.Notifications;
using Campus.App.View.SSchedule;
using Campus.Ui.Platform.Desktop;
using Campus.Ui.Platform.Diagnostics;

namespace Campus.App.Controller.Misc;

/// <summary>
/// Takes the requests for the running window: a <c>campus:</c> address from a later start or from a
/// notification's button (<c>campus:profile</c>, <c>campus:schedule</c>, <c>campus:settings</c>,
/// <c>campus:checkin/ID</c>), and a lesson's link chosen on a reminder. A request that needs the
/// signed-in screens waits for them a while; an address we do not know is left with a log line.
/// </summary>
public sealed class DesktopActivationController : MainElement
{
    public const string Scheme = "campus:";

    // A start's address arrives before the session is restored and today's cards are built.
    private const double PatienceSeconds = 20;

    private ActivationInbox? _inbox;
    private DesktopActivation? _waiting;
    private double _waitingSince;

    protected override void Start() => _inbox = Services.TryGet<ActivationInbox>();

    protected override void Update(float deltaTime)
    {
        if (_inbox == null)
        {
            return;
        }

        var now = Services.Clock.Now;
        if (_waiting is { } waiting)
        {
            if (Open(waiting))
            {
                _waiting = null;
            }
            else if (now - _waitingSince > PatienceSeconds)
            {
                DebugLog.Write($"desktop request {waiting.Url} left: the screen it opens did not come");
                _waiting = null;
            }
        }

        while (_waiting == null && _inbox.TryTake(out var next))
        {
            if (!Open(next))
            {
                _waiting = next;
                _waitingSince = now;
            }
        }
    }

    /// <summary>Carries the request out; false when it must wait for the signed-in screens. An unknown one counts as done.</summary>
    public bool Open(DesktopActivation activation)
    {
        ArgumentNullException.ThrowIfNull(activation);
        var url = activation.Url;
        if (string.IsNullOrWhiteSpace(url))
        {
            // A plain second start: the window coming forward is all.
            return true;
        }

        if (!url.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
        {
            // Only our own reminders put a lesson's link on a button; an address given to a start is no link to follow.
            if (activation.FromNotification)
            {
                LinkLauncher.Open(Tree, url);
            }
            else
            {
                DebugLog.Write($"desktop request ignored, not a campus: address: {url}");
            }

            return true;
        }

        var path = url[Scheme.Length..].TrimStart('/').TrimEnd('/');
        var view = app.view;
        var signedIn = view.sBMenuToggleGroup.Node.ActiveInHierarchy;
        switch (path.ToLowerInvariant())
        {
            case "profile":
                return signedIn && Switch(view.sBMenuToggleProfile);
            case "schedule":
                return signedIn && Switch(view.sBMenuToggleSchedule);
            case "settings":
                if (!signedIn)
                {
                    return false;
                }

                app.Notify(SProfileNotifications.s_profile_open_settings_lang, this, []);
                return true;
        }

        if (path.StartsWith("checkin/", StringComparison.OrdinalIgnoreCase) &&
            int.TryParse(path["checkin/".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var lesson))
        {
            return signedIn && CheckIn(lesson);
        }

        DebugLog.Write($"desktop request ignored, an address this app does not know: {url}");
        return true;
    }

    private static bool Switch(Campus.Ui.Elements.UiToggle toggle)
    {
        toggle.SetIsOn(true, true);
        return true;
    }

    // Today's card of the lesson asks its check-in question, over the profile.
    private bool CheckIn(int lesson)
    {
        foreach (var card in app.controller.setSScheduleDataController.sScheduleTodList)
        {
            if (!card.IsDestroyed && card.ActiveSelf && card.Find<SScheduleCheckInButtonView>() is { checkInLessonData.id: var id } button && id == lesson)
            {
                Switch(app.view.sBMenuToggleProfile);
                button.Ask();
                return true;
            }
        }

        return false;
    }
}
