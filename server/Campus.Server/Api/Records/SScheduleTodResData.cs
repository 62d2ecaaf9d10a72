namespace Campus.Server.Api;

/// <summary>One lesson (today's list and a week's events).</summary>
public sealed record SScheduleTodResData(
    int Id, int ControlPointId, string ControlPointName, string ControlPointAddress, string Room,
    int TeacherId, string TeacherName, string SrcJpg, int BookingUsersId, string DateEvent,
    string TimeBeg, string TimeEnd, string Color, string Name, SStudentsData[] Students, bool HasCheckin,
    string Description, int MinAge, int MaxAge, int Bonus, string BonusName, string[] Links);
