namespace Campus.App.Data.SSchedule;

/// <summary>Which check-in dialog the server wants shown, and its text.</summary>
public sealed class SScheduleCheckInGetData
{
    public string type = "";
    public string dialog = "";
    public string message = "";
    public string service_name = "";
}
