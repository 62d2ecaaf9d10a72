namespace Campus.Bench.Json;

/// <summary>The same lesson with its students as a plain nested list.</summary>
public sealed class BenchLesson
{
    public int id;
    public int control_point_id;
    public string control_point_name = "";
    public string control_point_address = "";
    public string room = "";
    public int teacher_id;
    public string teacher_name = "";
    public string src_jpg = "";
    public int booking_users_id;
    public string date_event = "";
    public string time_beg = "";
    public string time_end = "";
    public string color = "";
    public string name = "";
    public List<BenchStudent> students = [];
    public bool has_checkin;
    public string description = "";
    public int min_age;
    public int max_age;
    public int bonus;
    public string bonus_name = "";
    public string[] links = [];
}
