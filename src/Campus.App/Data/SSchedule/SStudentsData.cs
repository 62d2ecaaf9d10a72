namespace Campus.App.Data.SSchedule;

/// <summary>One student booked on a lesson.</summary>
public sealed class SStudentsData
{
    public int id;
    public string src_jpg = "";
    public string full_name = "";
    public string short_name = "";
}
