namespace Campus.App.Data.SSchedule;

/// <summary>The check-in request body: the lesson, its date and start time as the server sent them.</summary>
public sealed class SScheduleCheckInPostReqData
{
    public int schedule_id;
    public string date_event = "";
    public string time_beg = "";
}
