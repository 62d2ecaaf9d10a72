namespace Campus.Server.Api;

/// <summary>The student's results of the current term: attendance and coins overall, per lesson and by week
/// (the last 12 weeks, oldest first). Attendance is a share from 0 to 1, 0 while nothing was held.</summary>
public sealed record SResultsData(SScheduleWeekData Term, int Held, int Attended, double Attendance, int Coins,
    SResultsLessonData[] Lessons, SResultsWeekData[] Weeks);
