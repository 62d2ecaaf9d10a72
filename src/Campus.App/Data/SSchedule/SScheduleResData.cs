/*
 * Groups a list of lessons with three week records, all created along with the object.
 */
namespace Campus.App.Data.SSchedule;

/// <summary>One week of lessons.</summary>
public sealed class SScheduleResData
{
    public int count;
    public SScheduleWeekData week = new();
    public SScheduleWeekData next_week = new();
    public SScheduleWeekData prev_week = new();
    public List<SScheduleTodResData> events = [];
}
