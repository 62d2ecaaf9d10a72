using System.Globalization;
using Campus.App.Data.SSchedule;
using Campus.App.Enums;

namespace Campus.App.Controller.SSchedule;

/// <summary>
/// The rules of a lesson card's state, apart from the cards: a lesson's span in local time, its
/// state at a moment, its check-in window, and the next moment at which any of that changes.
/// </summary>
public static class LessonClock
{
    private static readonly string[] TimeForms = ["HH:mm:ss", "HH:mm", "H:mm"];

    /// <summary>
    /// The lesson's start and end: its date (<paramref name="fallbackDate"/> when it has none that
    /// reads) at its two times; an end not after the start lies on the next day (a lesson over midnight).
    /// </summary>
    public static bool TrySpan(SScheduleTodResData lesson, DateTime fallbackDate, out DateTime begin, out DateTime end)
    {
        ArgumentNullException.ThrowIfNull(lesson);
        begin = end = default;
        var date = DateTime.TryParse(lesson.date_event, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d.Date : fallbackDate.Date;
        if (!TryTime(lesson.time_beg, out var from) || !TryTime(lesson.time_end, out var to))
        {
            return false;
        }

        begin = date + from;
        end = date + to;
        if (end <= begin)
        {
            end = end.AddDays(1);
        }

        return true;
    }

    /// <summary>
    /// The state at <paramref name="now"/>; <paramref name="nextBegin"/> is the start of today's next
    /// lesson (none when no lesson of today is still to come), so lessons that start then are "next".
    /// </summary>
    public static LessonMoment At(DateTime begin, DateTime end, DateTime now, DateTime? nextBegin, CheckInWindowData? window)
    {
        var (state, minutes, progress) = now >= end ? (LessonStateKind.Ended, 0, 1f)
            : now >= begin ? (LessonStateKind.Now, CeilMinutes(end - now), (float)((now - begin).TotalSeconds / (end - begin).TotalSeconds))
            : begin == nextBegin ? (LessonStateKind.Next, CeilMinutes(begin - now), 0f)
            : (LessonStateKind.None, 0, 0f);
        if (window == null)
        {
            return new LessonMoment(state, minutes, progress, CheckInWindowKind.Unknown, default);
        }

        var opens = begin.AddMinutes(-window.opens_minutes_before);
        var closes = end.AddMinutes(window.closes_minutes_after_end);
        var checkIn = now < opens ? CheckInWindowKind.NotYet : now > closes ? CheckInWindowKind.Closed : CheckInWindowKind.Open;
        return new LessonMoment(state, minutes, progress, checkIn, opens);
    }

    /// <summary>The start of the first lesson of <paramref name="now"/>'s day still to begin, among the spans given.</summary>
    public static DateTime? NextBegin(IEnumerable<DateTime> begins, DateTime now)
    {
        DateTime? next = null;
        foreach (var b in begins)
        {
            if (b > now && b.Date == now.Date && (next == null || b < next))
            {
                next = b;
            }
        }

        return next;
    }

    /// <summary>
    /// The first moment after <paramref name="now"/> at which the card of this lesson can read
    /// differently: its start, end, window edges, midnight (another lesson may become the next), and
    /// while its label counts minutes, the next whole minute.
    /// </summary>
    public static DateTime NextChange(DateTime begin, DateTime end, DateTime now, LessonMoment moment, CheckInWindowData? window)
    {
        var next = now.Date.AddDays(1);
        void Consider(DateTime t)
        {
            if (t > now && t < next)
            {
                next = t;
            }
        }

        Consider(begin);
        Consider(end);
        if (window != null)
        {
            Consider(begin.AddMinutes(-window.opens_minutes_before));
            // The window still takes a check-in at its closing moment; it is closed just after.
            Consider(end.AddMinutes(window.closes_minutes_after_end).AddTicks(1));
        }

        if (moment.State is LessonStateKind.Now or LessonStateKind.Next)
        {
            Consider(now.AddTicks(TimeSpan.TicksPerMinute - (now.Ticks % TimeSpan.TicksPerMinute)));
        }

        return next;
    }

    // "25 min left" from 24:00.001 to 25:00: a count that reaches 0 only when the moment has come.
    private static int CeilMinutes(TimeSpan span) => (int)Math.Ceiling(span.TotalMinutes - 1e-9);

    private static bool TryTime(string? text, out TimeSpan time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text) || !DateTime.TryParseExact(text.Trim(), TimeForms, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
        {
            return false;
        }

        time = t.TimeOfDay;
        return true;
    }
}
