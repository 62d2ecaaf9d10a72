using System.Globalization;
using Campus.Server.Api;

namespace Campus.Server.Data;

/// <summary>A student's lessons of a period, with classmates; the slowly changing parts come from the catalog.</summary>
public sealed class ScheduleStore(Db db, Catalog catalog)
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The user's lessons with dates from..to (inclusive, "yyyy-MM-dd"), by date, time and id.</summary>
    public async Task<SScheduleTodResData[]> LessonsAsync(long userId, string lang, DateOnly from, DateOnly to, string baseUrl)
    {
        var cat = await catalog.GetAsync();
        await using var session = await db.SessionAsync();
        var rows = new List<(SScheduleTodResData L, long Lesson)>();
        var students = new Dictionary<long, List<SStudentsData>>();
        // Two statements in one round trip: the student's lessons of the period, then the classmates of
        // every lesson the student has in that period.
        await using (var r = await session.QueryAsync(
            "SELECT s.id, s.lesson_id, s.place_id, s.teacher_id, s.date_event, s.time_beg, s.time_end, " +
            "CASE WHEN ci.user_id IS NULL THEN 0 ELSE 1 END " +
            "FROM enrolments e JOIN schedule s ON s.lesson_id = e.lesson_id " +
            "LEFT JOIN checkins ci ON ci.schedule_id = s.id AND ci.user_id = e.user_id " +
            "WHERE e.user_id = @u AND s.date_event >= @from AND s.date_event <= @to ORDER BY s.date_event, s.time_beg, s.id;\n" +
            "SELECT e2.lesson_id, u.id, u.first_name, u.surname, u.picture FROM enrolments e1 " +
            "JOIN enrolments e2 ON e2.lesson_id = e1.lesson_id JOIN users u ON u.id = e2.user_id " +
            "WHERE e1.user_id = @u AND u.active = 1 AND EXISTS (SELECT 1 FROM schedule s WHERE s.lesson_id = e1.lesson_id AND s.date_event >= @from AND s.date_event <= @to) " +
            "ORDER BY e2.lesson_id, u.surname, u.first_name, u.id",
            ("@u", userId), ("@from", from.ToString("yyyy-MM-dd", Inv)), ("@to", to.ToString("yyyy-MM-dd", Inv))))
        {
            while (await r.ReadAsync())
            {
                long lessonId = r.Number(1), placeId = r.Number(2), teacherId = r.Number(3);
                if (!cat.Lessons.TryGetValue(lessonId, out var lesson) || !cat.Places.TryGetValue(placeId, out var place) || !cat.Teachers.TryGetValue(teacherId, out var teacher))
                {
                    catalog.Invalidate(); // added since the last load: the next request sees it
                    continue;
                }
                var text = cat.Text(lessonId, lang);
                var school = cat.School(place.SchoolId, lang);
                rows.Add((new SScheduleTodResData((int)r.Number(0), (int)place.SchoolId, school.Name, school.Address, place.Room,
                    (int)teacherId, teacher.FullName, StoreFormat.Url(baseUrl, teacher.Picture), (int)userId, r.Text(4) + "T00:00:00",
                    r.Text(5), r.Text(6), lesson.Color, text.Name, [], r.Number(7) == 1, text.Description,
                    lesson.MinAge, lesson.MaxAge, lesson.Bonus, text.BonusName, lesson.Links), lessonId));
            }
            await r.NextResultAsync();
            while (await r.ReadAsync())
            {
                var lid = r.Number(0);
                if (!students.TryGetValue(lid, out var list)) students[lid] = list = [];
                var uid = r.Number(1);
                string first = r.Text(2), surname = r.Text(3);
                list.Add(new SStudentsData((int)uid, StoreFormat.UserPicture(baseUrl, uid, r.Text(4)), StoreFormat.FullName(first, surname), StoreFormat.ShortName(first, surname)));
            }
        }
        var result = new SScheduleTodResData[rows.Count];
        for (var i = 0; i < rows.Count; i++)
            result[i] = rows[i].L with { Students = students.TryGetValue(rows[i].Lesson, out var st) ? [.. st] : [] };
        return result;
    }
}
