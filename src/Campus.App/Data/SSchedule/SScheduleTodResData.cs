/*
 * Carries one lesson in public fields, set directly after the empty constructor or copied from an
 * SScheduleTodResDataHelper. The copy takes every field as it stands except the students, whose
 * text is parsed into a list through JsonHelper.
 */
using Campus.App.Helpers;

namespace Campus.App.Data.SSchedule;

/// <summary>A lesson as the cards and the check-in use it, from today's list or from a week.</summary>
public sealed class SScheduleTodResData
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
    /// Starts as an empty list but is null after a conversion that found no readable text, so
    /// readers must test for null.
    /// </summary>
    public List<SStudentsData>? students = [];
    public bool has_checkin;
    public string description = "";
    public int min_age;
    public int max_age;
    public int bonus;
    public string bonus_name = "";
    public string[] links = [];

    public SScheduleTodResData()
    {
    }

    /// <summary>A blank students text gives no list; so does one that cannot be read (logged).</summary>
    public SScheduleTodResData(SScheduleTodResDataHelper helper)
    {
        ArgumentNullException.ThrowIfNull(helper);
        id = helper.id;
        control_point_id = helper.control_point_id;
        control_point_name = helper.control_point_name;
        control_point_address = helper.control_point_address;
        room = helper.room;
        teacher_id = helper.teacher_id;
        teacher_name = helper.teacher_name;
        src_jpg = helper.src_jpg;
        booking_users_id = helper.booking_users_id;
        date_event = helper.date_event;
        time_beg = helper.time_beg;
        time_end = helper.time_end;
        color = helper.color;
        name = helper.name;
        // Text such as "  " gives null without reaching the parser; for other text, the ?. passes
        // on a null result instead of throwing in ToList.
        students = string.IsNullOrWhiteSpace(helper.students)
            ? null
            : JsonHelper.FromJsonArray<SStudentsData>(helper.students)?.ToList();
        has_checkin = helper.has_checkin;
        description = helper.description;
        min_age = helper.min_age;
        max_age = helper.max_age;
        bonus = helper.bonus;
        bonus_name = helper.bonus_name;
        // Copies the reference, so this lesson and the helper share one array and a changed
        // element shows in both.
        links = helper.links;
    }
}
