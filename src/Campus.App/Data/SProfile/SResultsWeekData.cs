namespace Campus.App.Data.SProfile;

/// <summary>One week's figures in the results, by its first day.</summary>
public sealed class SResultsWeekData
{
    public string date_beg = "";
    public int held;
    public int attended;
    public double attendance;
    public int coins;
}
