namespace Campus.Server.Data;

/// <summary>One dated lesson as the check-in dialog needs it, seen by one student.</summary>
public sealed record ScheduleEntry(long Id, long LessonId, string DateEvent, string TimeBeg, string TimeEnd, string LessonName, bool Enrolled, bool CheckedIn);
