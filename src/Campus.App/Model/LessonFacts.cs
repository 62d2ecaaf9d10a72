using System.Globalization;
using Campus.App.Data.SSchedule;

namespace Campus.App.Model;

/// <summary>What the student plans by in a lesson: when and where it is, who teaches it and its links.</summary>
public sealed record LessonFacts(int Id, string Name, DateTime Start, DateTime End, string Room, string Teacher, IReadOnlyList<string> Links, bool CheckedIn)
{
    public static LessonFacts? Of(SScheduleTodResData? lesson) =>
        lesson == null ? null : Of(lesson.id, lesson.name, lesson.date_event, lesson.time_beg, lesson.time_end, lesson.room, lesson.teacher_name, lesson.links, lesson.has_checkin);

    public static LessonFacts? Of(SScheduleTodResDataHelper? lesson) =>
        lesson == null ? null : Of(lesson.id, lesson.name, lesson.date_event, lesson.time_beg, lesson.time_end, lesson.room, lesson.teacher_name, lesson.links, lesson.has_checkin);

    /// <summary>Null for a lesson whose day or start cannot be read: it cannot be planned by.</summary>
    public static LessonFacts? Of(int id, string? name, string? date, string? begin, string? end, string? room, string? teacher, string[]? links, bool checkedIn)
    {
        // The day as the server writes it ("2026-12-23", or with a midnight time after it).
        if (!DateTime.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) || Time(begin) is not { } from)
        {
            return null;
        }

        var start = day.Date + from;
        // A lesson over midnight ends on the next day.
        var finish = Time(end) is { } to ? day.Date + to : start;
        if (finish < start)
        {
            finish = finish.AddDays(1);
        }

        return new LessonFacts(id, name ?? "", start, finish, room ?? "", teacher ?? "", links?.Where(l => !string.IsNullOrWhiteSpace(l)).ToArray() ?? [], checkedIn);
    }

    private static TimeSpan? Time(string? text) =>
        TimeSpan.TryParseExact(text, [@"hh\:mm\:ss", @"hh\:mm", @"h\:mm"], CultureInfo.InvariantCulture, out var t) && t < TimeSpan.FromDays(1) ? t : null;

    /// <summary>"09:00".</summary>
    public string StartText => Start.ToString("HH:mm", CultureInfo.InvariantCulture);

    /// <summary>"09:00–09:45".</summary>
    public string TimeText => StartText + "\u2013" + End.ToString("HH:mm", CultureInfo.InvariantCulture);

    /// <summary>The link a lesson is joined by: its first.</summary>
    public string? Link => Links.Count > 0 ? Links[0] : null;
}
