using Campus.App.Data.SSchedule;

namespace Campus.App.Data.SProfile;

/// <summary>The student's attendance and coins of the current term, per lesson and by week (oldest first).</summary>
public sealed class SResultsData
{
    public SScheduleWeekData term = new();
    public int held;
    public int attended;
    public double attendance;
    public int coins;
    public List<SResultsLessonData> lessons = [];
    public List<SResultsWeekData> weeks = [];
}
