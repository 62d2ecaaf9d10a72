namespace Campus.Server.Api;

/// <summary>One week of the results, by its Monday.</summary>
public sealed record SResultsWeekData(string DateBeg, int Held, int Attended, double Attendance, int Coins);
