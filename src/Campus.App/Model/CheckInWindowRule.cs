namespace Campus.App.Model;

/// <summary>
/// When the companion server takes a lesson's check-in: from some minutes before its start to some
/// minutes after its end. The default is the server's own; a reply of the server's check-in window
/// replaces it on the model.
/// </summary>
public sealed record CheckInWindowRule(int OpensMinutesBefore = 30, int ClosesMinutesAfterEnd = 0)
{
    public static CheckInWindowRule Default { get; } = new();

    public DateTime Opens(LessonFacts lesson) => lesson.Start.AddMinutes(-OpensMinutesBefore);

    public DateTime Closes(LessonFacts lesson) => lesson.End.AddMinutes(ClosesMinutesAfterEnd);
}
