namespace Campus.App.Data.SSchedule;

/// <summary>When the server takes a check-in: from so many minutes before a lesson's start to so many after its end.</summary>
public sealed class CheckInWindowData
{
    public int opens_minutes_before;
    public int closes_minutes_after_end;
}
