namespace Campus.App.Model;

/// <summary>One difference of a lesson from its kept copy; <see cref="Before"/> and <see cref="After"/> as they were and are.</summary>
public sealed record LessonChange(LessonChangeKind Kind, LessonFacts? Before, LessonFacts? After)
{
    /// <summary>The lesson as it is now, or as it was when it is cancelled.</summary>
    public LessonFacts Lesson => After ?? Before!;
}
