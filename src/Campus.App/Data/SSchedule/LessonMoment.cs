using Campus.App.Enums;

namespace Campus.App.Data.SSchedule;

/// <summary>
/// A lesson card's state at one moment: the label, the whole minutes it counts (left of the lesson,
/// or until it starts), how far the lesson has gone (0 to 1), the check-in window and when it opens.
/// </summary>
public readonly record struct LessonMoment(LessonStateKind State, int Minutes, float Progress, CheckInWindowKind CheckIn, DateTime Opens);
