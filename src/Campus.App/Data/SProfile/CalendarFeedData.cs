namespace Campus.App.Data.SProfile;

/// <summary>The student's calendar feed address, as the server names it (and the same as a webcal link).</summary>
public sealed class CalendarFeedData
{
    public string url = "";
    public string webcal = "";
}
