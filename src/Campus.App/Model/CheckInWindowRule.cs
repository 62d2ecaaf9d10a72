namespace Campus.App.Model;

/// <summary>
/// When the companion server takes a lesson's check-in: from some minutes before its start to some
/// minutes after its end. The default is the server's own, used until the server's check-in window
/// has been read.
/// </summary>
public sealed record CheckInWindowRule(int OpensMinutesBefore = 30, int ClosesMinutesAfterEnd = 0)
{
    public static CheckInWindowRule Default { get; } = new();

    /// <summary>The window the server told, or the default while it has not answered.</summary>
    public static CheckInWindowRule Of(Campus.App.Data.SSchedule.CheckInWindowData? known) =>
        known == null ? Default : new(known.opens_minutes_before, known.closes_minutes_after_end);

    public DateTime Opens(LessonFacts lesson) => lesson.Start.AddMinutes(-OpensMinutesBefore);

    public DateTime Closes(LessonFacts lesson) => lesson.End.AddMinutes(ClosesMinutesAfterEnd);
}
