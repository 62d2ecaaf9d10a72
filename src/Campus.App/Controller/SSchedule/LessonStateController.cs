using System.Globalization;
using Campus.App.Controller.Misc;
using Campus.App.Data.SSchedule;
using Campus.App.Enums;
using Campus.App.Model;
using Campus.App.View.SSchedule;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.Controller.SSchedule;

/// <summary>
/// Keeps every lesson card's state label, progress line and check-in button in step with the clock.
/// Cards are worked out again only at the next moment one of them can change (a start, an end, a
/// check-in window's edge, a whole minute while a label counts minutes, midnight) or when the
/// language or the check-in window changes; a frame in between compares one time and returns, so a
/// screen of cards stays idle and draws nothing new.
/// </summary>
public sealed class LessonStateController : MainElement
{
    private readonly List<Entry> _entries = [];

    [NoClone]
    private DateTime _nextCheck = DateTime.MaxValue;

    [NoClone]
    private bool _dirty;

    // Today's next start as of the last pass or card tracked since, so tracking a card scans nothing.
    [NoClone]
    private DateTime? _nextBegin;

    // Cards of cleared lists are let go of by the next pass, or here once they pile up before one.
    [NoClone]
    private int _pruneAt = 256;

    [NoClone]
    private Action? _relabel;

    [NoClone]
    private MainModel? _model;

    /// <summary>How many times the cards were worked out again (benchmarks read it).</summary>
    public int Passes { get; private set; }

    /// <summary>The moment of the next pass when nothing else asks for one earlier.</summary>
    public DateTime NextCheck => _nextCheck;

    /// <summary>Follows the two cards of a lesson (the short card, the full card's header, their check-in buttons) from now on, and shows their state at once.</summary>
    public void Track(SScheduleTodResData lesson, UiNode shortCard, UiNode fullHead, SScheduleCheckInButtonView?[] buttons, bool today)
    {
        ArgumentNullException.ThrowIfNull(shortCard);
        ArgumentNullException.ThrowIfNull(fullHead);
        var entry = new Entry(lesson, today, [shortCard.GetComponent<LessonStateView>(), fullHead.GetComponent<LessonStateView>()], buttons);
        if (_entries.Count >= _pruneAt)
        {
            _entries.RemoveAll(e => e.Gone);
            _pruneAt = Math.Max(256, _entries.Count * 2);
        }

        _entries.Add(entry);
        var now = Now();
        entry.Span(now);
        if (_nextBegin is { } known && known <= now)
        {
            _nextBegin = null;
        }

        // A card built later than the last pass may make another lesson the next one: the others are
        // worked out again in the next frame, this one shown with it at once.
        if (entry.HasSpan && entry.Begin > now && entry.Begin.Date == now.Date && entry.Begin < (_nextBegin ?? DateTime.MaxValue))
        {
            _nextBegin = entry.Begin;
            _dirty = true;
        }

        Show(entry, now, _nextBegin);

        if (entry.HasSpan)
        {
            var change = LessonClock.NextChange(entry.Begin, entry.End, now, entry.Moment, app.model.KnownCheckInWindow);
            if (change < _nextCheck)
            {
                _nextCheck = change;
            }
        }
    }

    /// <summary>Lets go of the cards destroyed since (a list was cleared).</summary>
    public void Prune() => _entries.RemoveAll(e => e.Gone);

    /// <summary>Works every card out again in the next frame (the check-in window arrived, the language changed).</summary>
    public void Refresh() => _dirty = true;

    protected override void Start()
    {
        _model = app.model;
        _relabel = Refresh;
        _model.languageChanged.AddListener(_relabel);
    }

    protected override void OnDestroy()
    {
        if (_relabel != null)
        {
            _model?.languageChanged.RemoveListener(_relabel);
        }
    }

    protected override void Update(float deltaTime)
    {
        if (!_dirty && _entries.Count == 0)
        {
            return;
        }

        var now = Now();
        if (!_dirty && now < _nextCheck)
        {
            return;
        }

        Pass(now);
    }

    private void Pass(DateTime now)
    {
        _dirty = false;
        Passes++;
        _entries.RemoveAll(e => e.Gone);
        _pruneAt = Math.Max(256, _entries.Count * 2);
        var next = NextBegin(now);
        _nextBegin = next;
        var window = app.model.KnownCheckInWindow;
        var check = DateTime.MaxValue;
        foreach (var entry in _entries)
        {
            Show(entry, now, next);
            if (entry.HasSpan)
            {
                var change = LessonClock.NextChange(entry.Begin, entry.End, now, entry.Moment, window);
                if (change < check)
                {
                    check = change;
                }
            }
        }

        // Midnight makes another day's lessons today's even without a card of them changing.
        var midnight = now.Date.AddDays(1);
        _nextCheck = _entries.Count == 0 ? DateTime.MaxValue : check < midnight ? check : midnight;
        ShowTodayHeading(now);
    }

    private DateTime? NextBegin(DateTime now) => LessonClock.NextBegin(_entries.Where(e => e.HasSpan && !e.Gone).Select(e => e.Begin), now);

    private void Show(Entry entry, DateTime now, DateTime? next)
    {
        if (!entry.HasSpan)
        {
            entry.Span(now);
        }

        if (!entry.HasSpan)
        {
            return;
        }

        var model = app.model;
        var moment = LessonClock.At(entry.Begin, entry.End, now, next, model.KnownCheckInWindow);
        entry.Moment = moment;
        var text = StateText(model, moment, entry.Begin, entry.End);
        foreach (var view in entry.Views)
        {
            view?.Show(moment, text);
        }

        var reason = CheckInText(model, moment, now);
        foreach (var button in entry.Buttons)
        {
            button?.SetWindow(moment.CheckIn, reason);
        }
    }

    /// <summary>"Now · 25 min left" (or "Now · until 11:30" an hour or more before the end), "Next · in 25 min" (or "Next · at 13:00"), "Ended"; empty for no label.</summary>
    public static string StateText(MainModel model, LessonMoment moment, DateTime begin, DateTime end)
    {
        ArgumentNullException.ThrowIfNull(model);
        var minutes = moment.Minutes.ToString(CultureInfo.InvariantCulture);
        return moment.State switch
        {
            LessonStateKind.Now when moment.Minutes < 60 => Plural(model, "lesson_state_now", moment.Minutes, "Now · {0} min left").Replace("{0}", minutes, StringComparison.Ordinal),
            LessonStateKind.Now => (LocalizationTable.Find(model, "lesson_state_now_until") ?? "Now · until {0}").Replace("{0}", end.ToString("HH:mm", CultureInfo.InvariantCulture), StringComparison.Ordinal),
            LessonStateKind.Next when moment.Minutes < 60 => Plural(model, "lesson_state_next", moment.Minutes, "Next · in {0} min").Replace("{0}", minutes, StringComparison.Ordinal),
            LessonStateKind.Next => (LocalizationTable.Find(model, "lesson_state_next_at") ?? "Next · at {0}").Replace("{0}", begin.ToString("HH:mm", CultureInfo.InvariantCulture), StringComparison.Ordinal),
            LessonStateKind.Ended => LocalizationTable.Find(model, "lesson_state_ended") ?? "Ended",
            _ => "",
        };
    }

    /// <summary>Why the check-in button is disabled: "Check-in opens at 09:45", "Check-in opens on 5 Jan", "Check-in closed"; null while it is open or the window is unknown.</summary>
    public static string? CheckInText(MainModel model, LessonMoment moment, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(model);
        switch (moment.CheckIn)
        {
            case CheckInWindowKind.NotYet when moment.Opens.Date == now.Date:
                return (LocalizationTable.Find(model, "lesson_check_in_opens_at") ?? "Check-in opens at {0}").Replace("{0}", moment.Opens.ToString("HH:mm", CultureInfo.InvariantCulture), StringComparison.Ordinal);
            case CheckInWindowKind.NotYet:
                return (LocalizationTable.Find(model, "lesson_check_in_opens_on") ?? "Check-in opens on {0}").Replace("{0}", DayMonth(model, moment.Opens), StringComparison.Ordinal);
            case CheckInWindowKind.Closed:
                return LocalizationTable.Find(model, "lesson_check_in_closed") ?? "Check-in closed";
            default:
                return null;
        }
    }

    /// <summary>"5 Jan" in the current language.</summary>
    public static string DayMonth(MainModel model, DateTime date)
    {
        ArgumentNullException.ThrowIfNull(model);
        return date.Day.ToString(CultureInfo.InvariantCulture) + " " + MonthShort(model, date.Month);
    }

    public static string MonthShort(MainModel model, int month)
    {
        ArgumentNullException.ThrowIfNull(model);
        return LocalizationTable.Find(model, "month_short_" + month.ToString(CultureInfo.InvariantCulture))
            ?? CultureInfo.InvariantCulture.DateTimeFormat.GetAbbreviatedMonthName(month);
    }

    private static string Plural(MainModel model, string key, int count, string fallback) =>
        LocalizationTable.Find(model, key + "_" + PluralRules.Category(model.currentLanguage, count))
        ?? LocalizationTable.Find(model, key + "_" + PluralRules.Other)
        ?? fallback;

    // Today's heading says so once every lesson of today's list is over.
    private void ShowTodayHeading(DateTime now)
    {
        if (Tree?.Root.FindNode("sProfileTodayHeading")?.Find<LocalizationTextController>() is not { } heading)
        {
            return;
        }

        var lessons = app.model.sScheduleTodResData;
        var allOver = lessons.Count > 0 && lessons.All(l => l == null || !LessonClock.TrySpan(l, now, out _, out var end) || end <= now);
        var key = allOver ? "today_all_over" : "profile_today";
        if (heading.key != key)
        {
            heading.key = key;
            heading.common_value = allOver ? "No more lessons today" : "Today";
            heading.ChangeLocalizationValue();
        }
    }

    private DateTime Now() => (Services.TryGet<TimeProvider>() ?? TimeProvider.System).GetLocalNow().DateTime;

    private sealed class Entry(SScheduleTodResData lesson, bool today, LessonStateView?[] views, SScheduleCheckInButtonView?[] buttons)
    {
        public LessonStateView?[] Views { get; } = views;

        public SScheduleCheckInButtonView?[] Buttons { get; } = buttons;

        public DateTime Begin { get; private set; }

        public DateTime End { get; private set; }

        public bool HasSpan { get; private set; }

        private bool _tried;

        public LessonMoment Moment { get; set; }

        public bool Gone => Views.All(v => v == null || v.Node.IsDestroyed) && Buttons.All(b => b == null || b.Node.IsDestroyed);

        // Today's list falls back on today's date for a lesson without one; a week's lesson has its own.
        public void Span(DateTime now)
        {
            if (_tried)
            {
                return;
            }

            _tried = true;
            if (LessonClock.TrySpan(lesson, today ? now : DateTime.MinValue, out var b, out var e) && (today || b.Year > 1))
            {
                (Begin, End, HasSpan) = (b, e, true);
            }
        }
    }
}
