namespace Campus.App.Data.SSchedule;

/// <summary>The first and last day of a week, as the server writes dates.</summary>
public sealed class SScheduleWeekData
{
    public string date_beg = "";
    public string date_end = "";
}
