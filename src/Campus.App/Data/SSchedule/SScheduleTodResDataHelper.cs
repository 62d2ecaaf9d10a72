/*
 * Mirrors the fields of SScheduleTodResData, with students held as a string; that class's
 * constructor turns it into the list. A field added here reaches the lesson only if it is also
 * declared and copied there.
 */
namespace Campus.App.Data.SSchedule;

/// <summary>One of today's lessons as received, its students array turned into text.</summary>
public sealed class SScheduleTodResDataHelper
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
    /// <summary>
    /// Left at its empty default, this converts to a null list.
    /// </summary>
    public string students = "";
    public bool has_checkin;
    public string description = "";
    public int min_age;
    public int max_age;
    public int bonus;
    public string bonus_name = "";
    public string[] links = [];
}
