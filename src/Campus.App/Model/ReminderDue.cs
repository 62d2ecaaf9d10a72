namespace Campus.App.Model;

/// <summary>A notification to show now for <see cref="Lesson"/>.</summary>
public sealed record ReminderDue(ReminderKind Kind, LessonFacts Lesson);
