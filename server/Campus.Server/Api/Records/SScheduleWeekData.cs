/*
 * Both dates are inclusive: DateEnd is six days after DateBeg.
 */
namespace Campus.Server.Api;

public sealed record SScheduleWeekData(string DateBeg, string DateEnd);
