namespace Campus.App.Model;

/// <summary>
/// Which reminders are due: a lesson's reminder from its lead time before the start until the start,
/// and its check-in notice while the check-in window is open and the student has not checked in.
/// Each is due once per lesson and start, whatever the clock does: a clock set back repeats nothing, a
/// clock that jumps past a start skips that reminder (the lesson has begun), and a lesson moved to
/// another time is reminded of again at its new time. With no lead time (off) nothing is due.
/// </summary>
public sealed class ReminderSchedule
{
    private readonly HashSet<(ReminderKind, int, DateTime)> _shown = [];

    /// <summary>Minutes before a lesson its reminder comes; 0 for none.</summary>
    public int LeadMinutes { get; set; }

    public CheckInWindowRule CheckIn { get; set; } = CheckInWindowRule.Default;

    /// <summary>The notifications due at <paramref name="now"/> among <paramref name="lessons"/>, each returned once only.</summary>
    public IReadOnlyList<ReminderDue> Due(IEnumerable<LessonFacts?> lessons, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(lessons);
        var due = new List<ReminderDue>();
        if (LeadMinutes <= 0)
        {
            return due;
        }

        foreach (var lesson in lessons)
        {
            if (lesson == null)
            {
                continue;
            }

            if (now >= lesson.Start.AddMinutes(-LeadMinutes) && now < lesson.Start && _shown.Add((ReminderKind.Reminder, lesson.Id, lesson.Start)))
            {
                due.Add(new ReminderDue(ReminderKind.Reminder, lesson));
            }

            if (!lesson.CheckedIn && now >= CheckIn.Opens(lesson) && now < CheckIn.Closes(lesson) && _shown.Add((ReminderKind.CheckInOpen, lesson.Id, lesson.Start)))
            {
                due.Add(new ReminderDue(ReminderKind.CheckInOpen, lesson));
            }
        }

        return due;
    }
}
