using Campus.App.Data.SSchedule;

namespace Campus.App.Data.Common;

/// <summary>The last answer for one of the three weeks (0 previous, 1 current, 2 next), with the moment it was kept.</summary>
public sealed class KeptWeekData
{
    public int week;
    public string saved_at = "";
    public SScheduleResData record = new();
}
