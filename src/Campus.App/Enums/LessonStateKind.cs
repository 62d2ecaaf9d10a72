namespace Campus.App.Enums;

/// <summary>What a lesson card says about the lesson's place in the day.</summary>
public enum LessonStateKind
{
    /// <summary>Later today but not the next one, or on a later day: no label.</summary>
    None,
    Now,
    Next,
    Ended,
}
