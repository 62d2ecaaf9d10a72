/*
 * Reply for one week: Count is Events.Length, neighbouring weeks are dates only.
 */
namespace Campus.Server.Api;

public sealed record SScheduleResData(int Count, SScheduleWeekData Week, SScheduleWeekData NextWeek, SScheduleWeekData PrevWeek, SScheduleTodResData[] Events);
