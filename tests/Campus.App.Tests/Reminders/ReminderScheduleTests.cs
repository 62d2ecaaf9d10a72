/*
 * Runs the reminder schedule through small scripts of clock times and lesson lists, without the
 * app around it. One schedule lives through all steps of a case, so what an earlier step has told
 * decides what a later step may still tell. Each step is parsed into a time, lessons and expected
 * notices, and the notices due are written in the same short form and compared.
 */
using System.Globalization;
using Campus.App.Model;

namespace Campus.App.Tests.Reminders;

/// <summary>
/// The reminder schedule against a clock moved by hand. Each step is "HH:mm lessons => due": lesson 1
/// starts at 09:00, lesson 2 at 10:00 (45 minutes each), "1@11:00" is lesson 1 moved, a trailing "c"
/// a lesson checked in; "R1" is lesson 1's reminder due, "C1" its check-in notice. Check-in opens 15
/// minutes before the start and closes at the end.
/// </summary>
public sealed class ReminderScheduleTests
{
    private static readonly DateTime Day = new(2026, 12, 23);

    /// <summary>
    /// With a lead of 20, lesson 1 is reminded at 08:40, but its check-in notice waits until 08:45.
    /// When the clock jumps to 09:05 the reminder is lost because the lesson has begun, yet the
    /// check-in notice still comes, since check-in runs until 09:45.
    /// </summary>
    public static TheoryData<string, int, string[]> Steps() => new()
    {
        { "comes once at the lead time", 10, ["08:40 1 =>", "08:45 1 => C1", "08:50 1 => R1", "08:55 1 =>", "09:10 1 =>"] },
        { "a long lead comes before check-in opens", 30, ["08:29 1 =>", "08:30 1 => R1", "08:45 1 => C1"] },
        { "off shows nothing, check-in included", 0, ["08:50 1 =>", "08:59 1 =>"] },
        { "a check-in open already at the first look is told", 5, ["08:54 1 => C1", "08:55 1 => R1"] },
        { "a lesson added inside its lead time is reminded at once", 10, ["08:40 2 =>", "08:52 1 2 => R1 C1"] },
        { "a lesson removed is not reminded", 10, ["08:40 1 2 =>", "08:52 2 =>", "09:52 2 => R2 C2"] },
        { "a clock jumping past a start skips the reminder", 10, ["08:40 1 =>", "09:05 1 => C1", "09:50 1 =>"] },
        { "a clock set back repeats nothing", 10, ["08:52 1 => R1 C1", "08:30 1 =>", "08:52 1 =>"] },
        { "a moved lesson is reminded at its new time", 10, ["08:52 1 => R1 C1", "08:53 1@11:00 =>", "10:50 1@11:00 => R1 C1"] },
        { "a checked-in lesson gets no check-in notice", 10, ["08:52 1c => R1", "09:10 1c =>"] },
        { "the notice stops at the end of the lesson", 10, ["09:46 1 =>"] },
        { "the notice comes while the lesson runs", 10, ["09:44 1 => C1"] },
        { "the notice waits for check-in to open", 20, ["08:40 1 => R1", "08:44 1 =>", "08:45 1 => C1"] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Reminders_come_once_at_their_time_whatever_the_clock_and_the_list_do(string name, int lead, string[] steps)
    {
        // Made once for each case, outside the loop: a new schedule at every step would forget
        // what was told and repeat it.
        var schedule = new ReminderSchedule { LeadMinutes = lead, CheckIn = new CheckInWindowRule(OpensMinutesBefore: 15) };
        foreach (var step in steps)
        {
            // The time takes the first five characters and the space after it is skipped. "08:52 1
            // 2 => R1 C1" gives "08:52", "1 2 " and " R1 C1"; with nothing due the last piece is
            // empty.
            var (at, rest) = (step[..5], step[6..].Split("=>"));
            var lessons = rest[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Lesson);
            var due = schedule.Due(lessons, Day + TimeSpan.ParseExact(at, @"hh\:mm", CultureInfo.InvariantCulture))
                .Select(d => (d.Kind == ReminderKind.Reminder ? "R" : "C") + d.Lesson.Id.ToString(CultureInfo.InvariantCulture));
            // The whole text is compared, so an extra notice, a missing one or a reminder placed
            // after its check-in notice fails the step.
            Assert.True(rest[1].Trim() == string.Join(' ', due), $"{name}: at {at} expected [{rest[1].Trim()}], got [{string.Join(' ', due)}]");
        }
    }

    private static LessonFacts Lesson(string token)
    {
        // Read before the letter is trimmed off, since the rest must parse as a number.
        var checkedIn = token.EndsWith('c');
        token = token.TrimEnd('c');
        var parts = token.Split('@');
        var id = int.Parse(parts[0], CultureInfo.InvariantCulture);
        // Without "@" the start follows from the id, 8 + 1 = 09:00 and 8 + 2 = 10:00. A moved
        // lesson keeps its id and changes only its times.
        var start = Day + (parts.Length > 1 ? TimeSpan.ParseExact(parts[1], @"hh\:mm", CultureInfo.InvariantCulture) : TimeSpan.FromHours(8 + id));
        return new LessonFacts(id, "Lesson " + parts[0], start, start.AddMinutes(45), "204", "Olena K", [], checkedIn);
    }
}
