using Campus.App.Data.SSchedule;

namespace Campus.App.Data.SProfile;

/// <summary>A favourite lesson: the ids of its dated lessons the cards can show, and its next date (id 0: none soon).</summary>
public sealed class SFavouriteLessonData
{
    public int lesson_id;
    public string name = "";
    public string color = "";
    public int[] schedule_ids = [];
    public SScheduleTodResData next = new();
}
