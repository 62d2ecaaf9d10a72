using System.Globalization;
using System.Text;
using Campus.App.Data.SSchedule;

namespace Campus.App.Helpers;

/// <summary>
/// Lessons as an iCalendar file, written by hand (no reflection, so it stays trimmable): one event per lesson
/// with floating times, the wall-clock times the app shows, so a calendar puts them at the same hour; lines
/// end with CRLF and are folded at 75 octets without splitting a character.
/// </summary>
public static class IcsWriter
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The texts the file carries besides the lessons' own, in the app's language.</summary>
    public sealed record Texts(string CalendarName, string TeacherLine, string CheckedIn, string NotCheckedIn);

    /// <summary>The lesson's start, or null when its date or time cannot be read (it is left out).</summary>
    public static DateTime? Start(SScheduleTodResData lesson) => At(lesson?.date_event, lesson?.time_beg);

    public static string Write(IEnumerable<SScheduleTodResData> lessons, DateTime stampUtc, Texts texts)
    {
        ArgumentNullException.ThrowIfNull(lessons);
        ArgumentNullException.ThrowIfNull(texts);
        var sb = new StringBuilder();
        Line(sb, "BEGIN:VCALENDAR");
        Line(sb, "VERSION:2.0");
        Line(sb, "PRODID:-//Campus//Campus app//EN");
        Line(sb, "CALSCALE:GREGORIAN");
        Line(sb, "METHOD:PUBLISH");
        Line(sb, "X-WR-CALNAME:" + Escape(texts.CalendarName));
        var stamp = stampUtc.ToString("yyyyMMdd'T'HHmmss'Z'", Inv);
        foreach (var l in lessons)
        {
            if (Start(l) is not { } start || At(l.date_event, l.time_end) is not { } end)
            {
                continue;
            }

            // A lesson whose end is not after its beginning ends on the next day.
            if (end <= start)
            {
                end = end.AddDays(1);
            }

            Line(sb, "BEGIN:VEVENT");
            Line(sb, "UID:lesson-" + l.id.ToString(Inv) + "@campus-app");
            Line(sb, "DTSTAMP:" + stamp);
            Line(sb, "DTSTART:" + start.ToString("yyyyMMdd'T'HHmmss", Inv));
            Line(sb, "DTEND:" + end.ToString("yyyyMMdd'T'HHmmss", Inv));
            Line(sb, "SUMMARY:" + Escape(l.name));
            var place = string.Join(", ", new[] { l.room, l.control_point_name, l.control_point_address }.Where(x => !string.IsNullOrWhiteSpace(x)).Select(x => x.Trim()));
            if (place.Length > 0)
            {
                Line(sb, "LOCATION:" + Escape(place));
            }

            var links = (l.links ?? []).Where(x => !string.IsNullOrWhiteSpace(x)).Select(x => x.Trim()).ToList();
            var description = new List<string>();
            if (!string.IsNullOrWhiteSpace(l.teacher_name))
            {
                description.Add(string.Format(Inv, texts.TeacherLine, l.teacher_name.Trim()));
            }

            description.AddRange(links);
            description.Add(l.has_checkin ? texts.CheckedIn : texts.NotCheckedIn);
            Line(sb, "DESCRIPTION:" + Escape(string.Join("\n", description)));
            if (links.FirstOrDefault(x => Uri.TryCreate(x, UriKind.Absolute, out _)) is { } first)
            {
                // A URI value is written as it is: no text escapes.
                Line(sb, "URL:" + first.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal));
            }

            Line(sb, "X-CAMPUS-CHECKED-IN:" + (l.has_checkin ? "TRUE" : "FALSE"));
            Line(sb, "END:VEVENT");
        }

        Line(sb, "END:VCALENDAR");
        return sb.ToString();
    }

    private static DateTime? At(string? date, string? time)
    {
        if (string.IsNullOrWhiteSpace(date) || date.Length < 10 || string.IsNullOrWhiteSpace(time) ||
            !DateTime.TryParseExact(date[..10], "yyyy-MM-dd", Inv, DateTimeStyles.None, out var day) ||
            !TimeSpan.TryParseExact(time.Trim(), ["hh\\:mm\\:ss", "hh\\:mm"], Inv, out var t) || t < TimeSpan.Zero || t >= TimeSpan.FromDays(1))
        {
            return null;
        }

        return day + t;
    }

    /// <summary>A TEXT value: backslash, semicolon, comma and line breaks escaped.</summary>
    public static string Escape(string? text)
    {
        var sb = new StringBuilder((text ?? "").Length);
        foreach (var ch in (text ?? "").Replace("\r\n", "\n", StringComparison.Ordinal))
        {
            switch (ch)
            {
                case '\\': sb.Append("\\\\"); break;
                case ';': sb.Append("\\;"); break;
                case ',': sb.Append("\\,"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': break;
                default:
                    if (!char.IsControl(ch) || ch == '\t')
                    {
                        sb.Append(ch);
                    }

                    break;
            }
        }

        return sb.ToString();
    }

    // Folded so that no line is longer than 75 octets; a continuation starts with one space, which counts.
    private static void Line(StringBuilder sb, string line)
    {
        var octets = 0;
        var limit = 75;
        for (var i = 0; i < line.Length; i++)
        {
            var width = char.IsHighSurrogate(line[i]) && i + 1 < line.Length ? 4 : Encoding.UTF8.GetByteCount(line.AsSpan(i, 1));
            if (octets + width > limit)
            {
                sb.Append("\r\n ");
                octets = 1;
            }

            sb.Append(line[i]);
            if (width == 4)
            {
                sb.Append(line[++i]);
            }

            octets += width;
        }

        sb.Append("\r\n");
    }
}
