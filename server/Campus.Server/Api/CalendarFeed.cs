using System.Globalization;
using Ical.Net;
using Ical.Net.CalendarComponents;
using Ical.Net.DataTypes;
using Ical.Net.Serialization;

namespace Campus.Server.Api;

/// <summary>A student's lessons as an iCalendar text: one event per dated lesson, in the schools' zone with its
/// VTIMEZONE, the school and room as the location, the teacher, the links and the check-in in the description.</summary>
public static class CalendarFeed
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The weeks before today's that the feed reaches back.</summary>
    public const int WeeksBack = 4;

    /// <summary>The event's UID: the dated lesson's id, which every fetch and every instance see alike.</summary>
    public static string Uid(int scheduleId, string issuer) => $"lesson-{scheduleId.ToString(Inv)}@{issuer}";

    public static string Write(IReadOnlyList<SScheduleTodResData> lessons, string zoneId, DateOnly from, DateTimeOffset now, string lang, string issuer)
    {
        var cal = new Ical.Net.Calendar { ProductId = "-//Campus//Calendar feed//EN", Method = "PUBLISH" };
        cal.AddProperty("X-WR-CALNAME", Texts.Get(lang, "calendar.name"));
        cal.AddProperty("X-WR-TIMEZONE", zoneId);
        cal.AddTimeZone(zoneId, from.ToDateTime(TimeOnly.MinValue), includeHistoricalData: false);
        var stamp = new CalDateTime(now.UtcDateTime, "UTC", true);
        foreach (var l in lessons)
        {
            var date = DateOnly.ParseExact(l.DateEvent[..10], "yyyy-MM-dd", Inv);
            var beg = TimeOnly.ParseExact(l.TimeBeg, "HH:mm:ss", Inv);
            var end = TimeOnly.ParseExact(l.TimeEnd, "HH:mm:ss", Inv);
            // A lesson whose end is not after its beginning ends on the next day.
            var endDate = end > beg ? date : date.AddDays(1);
            var e = new CalendarEvent
            {
                Uid = Uid(l.Id, issuer),
                DtStamp = stamp,
                DtStart = new CalDateTime(date, beg, zoneId),
                DtEnd = new CalDateTime(endDate, end, zoneId),
                Summary = l.Name,
                Location = Location(l),
                Description = Description(l, lang),
            };
            if (l.Links.FirstOrDefault(x => Uri.TryCreate(x, UriKind.Absolute, out _)) is { } first)
            {
                e.Url = new Uri(first);
            }

            e.AddProperty("X-CAMPUS-CHECKED-IN", l.HasCheckin ? "TRUE" : "FALSE");
            cal.Events.Add(e);
        }

        return new CalendarSerializer(cal).SerializeToString() ?? "";
    }

    private static string Location(SScheduleTodResData l)
    {
        var place = string.Join(", ", new[] { l.Room, l.ControlPointName }.Where(x => x.Length > 0));
        return l.ControlPointAddress.Length > 0 ? $"{place}, {l.ControlPointAddress}" : place;
    }

    private static string Description(SScheduleTodResData l, string lang)
    {
        var lines = new List<string>();
        if (l.TeacherName.Length > 0)
        {
            lines.Add(Texts.Format(lang, "calendar.teacher", l.TeacherName));
        }

        lines.AddRange(l.Links.Where(x => x.Length > 0));
        lines.Add(Texts.Get(lang, l.HasCheckin ? "calendar.checked_in" : "calendar.not_checked_in"));
        return string.Join("\n", lines);
    }
}
