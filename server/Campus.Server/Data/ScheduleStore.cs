using System.Globalization;
using Campus.Server.Api;

namespace Campus.Server.Data;

/// <summary>A student's lessons of a period, with classmates; the slowly changing parts come from the catalog.</summary>
/// <remarks>Replies built from these reads are kept (ScheduleReplyCache) and served again while the catalog's
/// generation and the Versions read here stay the same. So every table a statement here reads either comes
/// through the catalog, or has triggers, in both databases' migrations, that move one of the Versions on every
/// change to it; and it has a row in the table of changes behind the server's back in ScheduleReplyTests. A
/// table joined in without a trigger serves stale replies for as long as they are kept; the test beside that
/// table fails for a table read here that is not listed there or moves no version.</remarks>
public sealed class ScheduleStore(Db db, Catalog catalog, ClassmatesCache classmates)
{
    private readonly ScheduleVersionReads _versions = new(db);
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The numbers that the database's triggers move on with every change to what a student's schedule
    /// replies show: who is in the lessons and how they show, the dated lessons, the student's own sign-ups and
    /// check-ins.</summary>
    public readonly record struct Versions(long Roster, long Timetable, long User);

    public Task<DbSession> SessionAsync() => db.SessionAsync();

    public ValueTask<Catalog.Snapshot> CatalogAsync() => catalog.GetAsync();

    /// <summary>The versions as the database holds them now (read together with other requests' when many come
    /// at once, never from a read begun before this call), read before the lessons they stamp.</summary>
    public Task<Versions> VersionsAsync(long userId) => _versions.ReadAsync(userId);

    /// <summary>The user's lessons with dates from..to (inclusive, "yyyy-MM-dd"), by date, time and id; Complete is
    /// false when a row named something the catalog does not hold yet (the row is left out, the catalog reloads).</summary>
    public async Task<(SScheduleTodResData[] Lessons, bool Complete)> LessonsAsync(DbSession session, Catalog.Snapshot cat, long userId, string lang, DateOnly from, DateOnly to, string baseUrl)
    {
        var rows = new List<(SScheduleTodResData L, long Lesson)>();
        string fromText = from.ToString("yyyy-MM-dd", Inv), toText = to.ToString("yyyy-MM-dd", Inv);
        long version = 0;
        var complete = true;
        // One statement: the student's lessons of the period, each row with the roster version of the same
        // snapshot, against which the kept classmates are checked.
        await using (var r = await session.QueryAsync(
            "SELECT s.id, s.lesson_id, s.place_id, s.teacher_id, s.date_event, s.time_beg, s.time_end, " +
            "CASE WHEN ci.user_id IS NULL THEN 0 ELSE 1 END, (SELECT version FROM roster_version WHERE id = 1) " +
            "FROM enrolments e JOIN schedule s ON s.lesson_id = e.lesson_id " +
            "LEFT JOIN checkins ci ON ci.schedule_id = s.id AND ci.user_id = e.user_id " +
            "WHERE e.user_id = @u AND s.date_event >= @from AND s.date_event <= @to ORDER BY s.date_event, s.time_beg, s.id",
            ("@u", userId), ("@from", fromText), ("@to", toText)))
        {
            while (await r.ReadAsync())
            {
                long lessonId = r.Number(1), placeId = r.Number(2), teacherId = r.Number(3);
                version = r.Number(8);
                if (!cat.Lessons.TryGetValue(lessonId, out var lesson) || !cat.Places.TryGetValue(placeId, out var place) || !cat.Teachers.TryGetValue(teacherId, out var teacher))
                {
                    catalog.Invalidate(); // added since the last load: the next request sees it
                    complete = false;
                    continue;
                }
                var text = cat.Text(lessonId, lang);
                var school = cat.School(place.SchoolId, lang);
                rows.Add((new SScheduleTodResData((int)r.Number(0), (int)place.SchoolId, school.Name, school.Address, place.Room,
                    (int)teacherId, teacher.FullName, StoreFormat.Url(baseUrl, teacher.Picture), (int)userId, r.Text(4) + "T00:00:00",
                    r.Text(5), r.Text(6), lesson.Color, text.Name, [], r.Number(7) == 1, text.Description,
                    lesson.MinAge, lesson.MaxAge, lesson.Bonus, text.BonusName, lesson.Links), lessonId));
            }
        }
        var result = new SScheduleTodResData[rows.Count];
        Dictionary<long, SStudentsData[]>? loaded = null;
        for (var i = 0; i < rows.Count; i++)
        {
            var lessonId = rows[i].Lesson;
            var students = classmates.Get(lessonId, version, baseUrl);
            if (students == null)
            {
                // Read after the version above, so never older than it.
                loaded ??= await ClassmatesAsync(session, rows.Select(x => x.Lesson), userId, fromText, toText, version, baseUrl);
                students = loaded.TryGetValue(lessonId, out var st) ? st : [];
            }
            result[i] = rows[i].L with { Students = students };
        }
        return (result, complete);
    }

    /// <summary>The classmates of every lesson the student has in the period, kept under the version (a lesson
    /// without active members as an empty list).</summary>
    private async Task<Dictionary<long, SStudentsData[]>> ClassmatesAsync(DbSession session, IEnumerable<long> lessons, long userId, string from, string to, long version, string baseUrl)
    {
        var members = new Dictionary<long, List<ClassmatesCache.Member>>();
        await using (var r = await session.QueryAsync(
            "SELECT e2.lesson_id, u.id, u.first_name, u.surname, u.picture FROM enrolments e1 " +
            "JOIN enrolments e2 ON e2.lesson_id = e1.lesson_id JOIN users u ON u.id = e2.user_id " +
            "WHERE e1.user_id = @u AND u.active = 1 AND EXISTS (SELECT 1 FROM schedule s WHERE s.lesson_id = e1.lesson_id AND s.date_event >= @from AND s.date_event <= @to) " +
            "ORDER BY e2.lesson_id, u.surname, u.first_name, u.id",
            ("@u", userId), ("@from", from), ("@to", to)))
        {
            while (await r.ReadAsync())
            {
                var lid = r.Number(0);
                if (!members.TryGetValue(lid, out var list))
                {
                    members[lid] = list = [];
                }

                var uid = r.Number(1);
                string first = r.Text(2), surname = r.Text(3);
                list.Add(new ClassmatesCache.Member(uid, r.Text(4), StoreFormat.FullName(first, surname), StoreFormat.ShortName(first, surname)));
            }
        }
        var built = new Dictionary<long, SStudentsData[]>(members.Count);
        foreach (var lid in lessons)
        {
            if (!built.ContainsKey(lid))
            {
                built[lid] = classmates.Put(lid, version, members.TryGetValue(lid, out var list) ? [.. list] : [], baseUrl);
            }
        }

        return built;
    }
}
