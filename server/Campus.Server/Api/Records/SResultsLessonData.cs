/*
 * Carries one lesson's row of SResultsData, beside the overall totals.
 */
namespace Campus.Server.Api;

public sealed record SResultsLessonData(int LessonId, string Name, string Color, int Held, int Attended, double Attendance, int Coins);
