using System.Globalization;
using Campus.App.Controller.Misc;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.View.SSchedule;
using Campus.Ui.Platform.Desktop;

namespace Campus.App.Controller.SSchedule;

/// <summary>
/// Desktop reminders of today's lessons while the app runs: the chosen lead time before each start,
/// with the lesson, its time, room and teacher and the buttons "Open link" and "Check in"; and a
/// second notice when a lesson's check-in opens and the student has not checked in. Looked at every few
/// seconds of the UI's clock, not every frame. Without a notification service nothing is shown.
/// </summary>
public sealed class RemindersController : MainElement
{
    private const double EverySeconds = 5;

    private readonly ReminderSchedule _schedule = new();
    private IDesktopNotifications? _notifications;
    private IAppearanceStore? _settings;
    private double _lastLook = double.NegativeInfinity;
    private int _lead = -1;

    /// <summary>Whether the desktop shows notifications, for the setting to say why reminders are off.</summary>
    public DesktopNotificationsState State => _notifications?.State ?? DesktopNotificationsState.NoBus;

    protected override void Start()
    {
        _notifications = Services.TryGet<IDesktopNotifications>();
        _settings = Services.TryGet<IAppearanceStore>();
        _notifications?.Start();
    }

    protected override void Update(float deltaTime)
    {
        var now = Services.Clock.Now;
        var lead = _settings?.Current.ReminderMinutes ?? AppearanceSettings.DefaultReminderMinutes;
        if (now - _lastLook < EverySeconds && lead == _lead)
        {
            return;
        }

        _lastLook = now;
        _lead = lead;
        Look();
    }

    /// <summary>Shows what is due now.</summary>
    public void Look()
    {
        if (_notifications is not { State: DesktopNotificationsState.Ready } notifications)
        {
            return;
        }

        _schedule.LeadMinutes = _lead < 0 ? AppearanceSettings.DefaultReminderMinutes : _lead;
        _schedule.CheckIn = CheckInWindowRule.Of(app.model.KnownCheckInWindow);
        var now = Clock().GetLocalNow().DateTime;
        var checkedIn = CheckedIn();
        var lessons = (app.model.sScheduleTodResDataHelper ?? [])
            .Select(LessonFacts.Of)
            .Where(l => l != null && l.Start.Date == now.Date)
            .Select(l => checkedIn.TryGetValue(l!.Id, out var on) ? l with { CheckedIn = on } : l);
        foreach (var due in _schedule.Due(lessons, now))
        {
            notifications.Show(due.Kind == ReminderKind.Reminder ? Reminder(due.Lesson, now) : CheckInOpen(due.Lesson));
        }
    }

    private DesktopNotice Reminder(LessonFacts lesson, DateTime now)
    {
        var minutes = Math.Max(1, (int)Math.Ceiling((lesson.Start - now).TotalMinutes));
        var inMinutes = Text("reminder_in_minutes_" + PluralRules.Category(app.model.currentLanguage, minutes), "In {0} minutes")
            .Replace("{0}", minutes.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var actions = new List<DesktopNoticeAction>(2);
        if (lesson.Link is { } link)
        {
            actions.Add(new DesktopNoticeAction(link, Text("reminder_open_link", "Open link")));
        }

        actions.Add(new DesktopNoticeAction(CheckInAddress(lesson), Text("lesson_check_in", "Check in")));
        return new DesktopNotice(lesson.Name, inMinutes + " \u00B7 " + lesson.TimeText + Where(lesson), actions);
    }

    private DesktopNotice CheckInOpen(LessonFacts lesson) =>
        new(
            Text("checkin_open_title", "Check-in is open: {0}").Replace("{0}", lesson.Name, StringComparison.Ordinal),
            lesson.TimeText + Where(lesson) + "\n" + Text("checkin_open_body", "You have not checked in yet."),
            [new DesktopNoticeAction(CheckInAddress(lesson), Text("lesson_check_in", "Check in"))]);

    /// <summary>The address a "Check in" button sends back: today's card of the lesson asks its question.</summary>
    public static string CheckInAddress(LessonFacts lesson) =>
        DesktopActivationController.Scheme + "checkin/" + lesson.Id.ToString(CultureInfo.InvariantCulture);

    // "\nRoom 204 · Olena Kovalenko", leaving out what the lesson does not say.
    private string Where(LessonFacts lesson)
    {
        var parts = new List<string>(2);
        if (!string.IsNullOrWhiteSpace(lesson.Room))
        {
            parts.Add(LabelledText.Fill(Text("reminder_room", "Room {0}"), lesson.Room));
        }

        if (!string.IsNullOrWhiteSpace(lesson.Teacher))
        {
            parts.Add(lesson.Teacher.Trim());
        }

        return parts.Count == 0 ? "" : "\n" + string.Join(" \u00B7 ", parts);
    }

    // A check-in made in this run shows on the cards' toggles before the list is fetched again.
    private Dictionary<int, bool> CheckedIn()
    {
        var state = new Dictionary<int, bool>();
        foreach (var card in app.controller.setSScheduleDataController.sScheduleTodList)
        {
            if (!card.IsDestroyed && card.Find<SScheduleCheckInButtonView>() is { checkInLessonData: { } lesson, checkInToggle: { } toggle })
            {
                state[lesson.id] = toggle.IsOn;
            }
        }

        return state;
    }

    private string Text(string key, string fallback) => LocalizationTable.Find(app.model, key) ?? fallback;

    private TimeProvider Clock() => Services.TryGet<TimeProvider>() ?? TimeProvider.System;
}
