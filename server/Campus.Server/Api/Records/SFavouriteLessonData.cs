namespace Campus.Server.Api;

/// <summary>A favourite lesson: the schedule ids of its dates in the three weeks the app shows (so every card of
/// it wears the mark), and its next date as a lesson record (id 0 when none is coming in that time).</summary>
public sealed record SFavouriteLessonData(int LessonId, string Name, string Color, int[] ScheduleIds, SScheduleTodResData Next);
