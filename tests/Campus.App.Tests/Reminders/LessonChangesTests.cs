/*
 * Checks the comparison of two lesson lists as plain data, with no app or server. Each case gives
 * a kept list, a fresh list and the expected changes as one short text. The test runs the
 * comparison at a fixed time, turns each change into text and compares the joined result, so the
 * order of the changes counts too.
 */
using Campus.App.Model;

namespace Campus.App.Tests.Reminders;

/// <summary>
/// What differs between a kept list and a fresh one, at 10:00 on the lessons' day: lesson 1 is at
/// 11:00 in room 204 with Olena K and no link, lesson 2 at 09:00 (over).
/// </summary>
public sealed class LessonChangesTests
{
    /// <summary>
    /// Fixed, because whether a lesson is over decides if its change is reported.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 10, 0, 0);

    /// <summary>
    /// Every lesson lasts 45 minutes from the full hour, so hour 9 ends at 09:45 and is over at
    /// 10:00, while the default hour 11 is still to come.
    /// </summary>
    private static LessonFacts L(int id = 1, int hour = 11, string room = "204", string teacher = "Olena K", string[]? links = null, int day = 23) =>
        new(id, "Lesson " + id, new DateTime(2026, 12, day, hour, 0, 0), new DateTime(2026, 12, day, hour, 45, 0), room, teacher, links ?? [], false);

    public static TheoryData<string, LessonFacts[], LessonFacts[], string> Cases() => new()
    {
        { "nothing changed", [L(), L(2, 9)], [L(), L(2, 9)], "" },
        { "another room", [L()], [L(room: "101")], "Room 1: 204>101" },
        { "spaces around a room are no change", [L()], [L(room: " 204 ")], "" },
        { "another teacher and a link", [L()], [L(teacher: "Ivan P", links: ["https://meet.example/x"])], "Teacher 1: Olena K>Ivan P, Link 1" },
        { "moved later in the day", [L()], [L(hour: 13)], "Moved 1: 11:00>13:00" },
        { "moved to another day", [L()], [L(day: 24)], "Moved 1: 11:00>11:00" },
        { "moved from the morning, over, into the afternoon", [L(2, 9)], [L(2, 15)], "Moved 2: 09:00>15:00" },
        { "moved into the past from the future", [L()], [L(hour: 8)], "Moved 1: 11:00>08:00" },
        { "a lesson over whose room changed is history", [L(2, 9)], [L(2, 9, room: "101")], "" },
        { "cancelled", [L(), L(3, 12)], [L(3, 12)], "Cancelled 1" },
        { "a lesson over that is gone is history", [L(2, 9), L()], [L()], "" },
        { "added", [L()], [L(), L(4, 16)], "Added 4" },
        { "added when already over", [L()], [L(), L(4, 8)], "" },
        { "several, in the order of the day", [L(), L(3, 12)], [L(3, 12, room: "7"), L(4, 16), L(hour: 14)], "Room 3: 204>7, Moved 1: 11:00>14:00, Added 4" },
        { "a repeated id counts once, the first", [L()], [L(room: "101"), L(room: "999")], "Room 1: 204>101" },
    };

    /// <summary>
    /// A change counts if the lesson was or now is still to come: 09:00 to 15:00 and 11:00 to 08:00
    /// are both told, a new room at 09:00 is not. The order follows the fresh start times, neither
    /// ids nor list positions: lesson 3 at 12:00, lesson 1 at 14:00, lesson 4 at 16:00.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_changes_are_those_of_lessons_still_to_come(string name, LessonFacts[] kept, LessonFacts[] fresh, string expected)
    {
        var changes = LessonChanges.Between(kept, fresh, Now).Select(Describe);
        Assert.True(expected == string.Join(", ", changes), $"{name}: expected [{expected}], got [{string.Join(", ", changes)}]");
    }

    /// <summary>
    /// Only kinds that show an old and a new value read both sides. Added, cancelled and link
    /// changes fall to the last arm, which needs nothing but the lesson's id.
    /// </summary>
    private static string Describe(LessonChange c) => c.Kind switch
    {
        LessonChangeKind.Room => $"Room {c.Lesson.Id}: {c.Before!.Room}>{c.After!.Room}",
        LessonChangeKind.Teacher => $"Teacher {c.Lesson.Id}: {c.Before!.Teacher}>{c.After!.Teacher}",
        LessonChangeKind.Moved => $"Moved {c.Lesson.Id}: {c.Before!.StartText}>{c.After!.StartText}",
        _ => $"{c.Kind} {c.Lesson.Id}",
    };
}
