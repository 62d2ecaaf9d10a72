namespace Campus.App.Data.SProfile;

/// <summary>One lesson's figures in the results.</summary>
public sealed class SResultsLessonData
{
    public int lesson_id;
    public string name = "";
    public string color = "";
    public int held;
    public int attended;
    public double attendance;
    public int coins;
}
