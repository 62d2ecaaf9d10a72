/*
 * Keeps a student's marks as rows of favourites, keyed by user, kind and item id, and builds the
 * favourites reply from them. LessonOfAsync turns a card's schedule id into the lesson id that
 * SetAsync stores, and SchoolExistsAsync answers whether a school id is known; SetAsync itself
 * checks neither. ListAsync reads the marks, takes names and colours from one catalog snapshot,
 * and gets the dated cards from ScheduleStore, the same source the schedule uses.
 */
using System.Globalization;
using Campus.Server.Api;

namespace Campus.Server.Data;

/// <summary>The lessons and schools a student marked. A lesson is marked through any of its dated lessons (the
/// schedule id a card carries) and stays marked for all of them.</summary>
public sealed class FavouritesStore(Db db, Catalog catalog, ScheduleStore schedule)
{
    /// <summary>
    /// Dates are compared and parsed as fixed-format text, so the server's culture must not affect
    /// them.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public enum Kind { Lesson, School }

    /// <summary>The lesson of a schedule id, and whether the student is enrolled in it; null for an unknown id.</summary>
    public async Task<(long Lesson, bool Enrolled)?> LessonOfAsync(long userId, long scheduleId)
    {
        await using var c = await db.OpenAsync();
        // The count in the subquery keeps the row when the student isn't enrolled: that gives
        // (lesson, false), while null is left for a missing schedule row.
        await using var cmd = Db.Cmd(c,
            "SELECT s.lesson_id, (SELECT COUNT(*) FROM enrolments e WHERE e.user_id = @u AND e.lesson_id = s.lesson_id) FROM schedule s WHERE s.id = @s",
            null, ("@u", userId), ("@s", scheduleId));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync())
        {
            return null;
        }

        return (r.GetInt64(0), r.GetInt64(1) > 0);
    }

    public async Task<bool> SchoolExistsAsync(long schoolId)
    {
        await using var c = await db.OpenAsync();
        return await Db.ScalarLongAsync(c, null, "SELECT COUNT(*) FROM schools WHERE id = @s", ("@s", schoolId)) > 0;
    }

    /// <summary>
    /// For Kind.Lesson, itemId is the lesson id, not a schedule id, because ListAsync joins it to
    /// schedule.lesson_id. Repeating a call changes nothing: a second "on" keeps the first
    /// created_at, and so the mark's place in the list, and a second "off" deletes no row.
    /// </summary>
    public async Task SetAsync(long userId, Kind kind, long itemId, bool on, DateTimeOffset now)
    {
        await using var c = await db.OpenAsync();
        if (on)
        {
            await Db.ExecAsync(c, null, "INSERT INTO favourites (user_id, kind, item_id, created_at) VALUES (@u, @k, @i, @t) ON CONFLICT (user_id, kind, item_id) DO NOTHING",
                ("@u", userId), ("@k", Name(kind)), ("@i", itemId), ("@t", StoreFormat.Ts(now)));
        }
        else
        {
            await Db.ExecAsync(c, null, "DELETE FROM favourites WHERE user_id = @u AND kind = @k AND item_id = @i",
                ("@u", userId), ("@k", Name(kind)), ("@i", itemId));
        }
    }

    /// <summary>
    /// These words are stored in favourites.kind and repeated as literals in ListAsync, in its SQL
    /// and its filters; changing one here alone would hide existing marks.
    /// </summary>
    private static string Name(Kind k) => k == Kind.Lesson ? "lesson" : "school";

    /// <summary>Every mark of the student; a lesson with its dates from <paramref name="from"/> to <paramref name="to"/>
    /// and the first of them that has not ended by <paramref name="now"/>.</summary>
    public async Task<SFavouritesData> ListAsync(long userId, string lang, DateOnly from, DateOnly to, DateTime now, string baseUrl)
    {
        // Collected in full so that the connection is given back before the catalog and schedule
        // open their own. The order is by time of marking, with kind and id settling ties, and
        // both result lists keep it.
        var marks = new List<(string Kind, long Id)>();
        await using (var c = await db.OpenAsync())
        await using (var cmd = Db.Cmd(c, "SELECT kind, item_id FROM favourites WHERE user_id = @u ORDER BY created_at, kind, item_id", null, ("@u", userId)))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
            {
                marks.Add((r.GetString(0), r.GetInt64(1)));
            }
        }

        // One snapshot serves the cards, lesson names and schools, so a reload midway can't mix
        // two generations in one reply.
        var cat = await catalog.GetAsync();
        var lessons = new List<SFavouriteLessonData>();
        var wanted = marks.Where(m => m.Kind == "lesson").Select(m => m.Id).ToList();
        // Without a marked lesson, both schedule queries are skipped.
        if (wanted.Count > 0)
        {
            // The dated lessons of the period, as the cards show them, and which lesson each belongs to.
            var ofLesson = new Dictionary<long, long>();
            // Both ends of the period are included. Comparing text works because zero-padded
            // year-month-day strings sort in date order.
            await using (var c = await db.OpenAsync())
            await using (var cmd = Db.Cmd(c, "SELECT s.id, s.lesson_id FROM favourites f JOIN schedule s ON s.lesson_id = f.item_id " +
                "WHERE f.user_id = @u AND f.kind = 'lesson' AND s.date_event >= @from AND s.date_event <= @to", null,
                ("@u", userId), ("@from", from.ToString("yyyy-MM-dd", Inv)), ("@to", to.ToString("yyyy-MM-dd", Inv))))
            await using (var r = await cmd.ExecuteReaderAsync())
            {
                while (await r.ReadAsync())
                {
                    // Maps schedule id to lesson id, the link used below to assign each card to
                    // its marked lesson.
                    ofLesson[r.GetInt64(0)] = r.GetInt64(1);
                }
            }

            SScheduleTodResData[] cards;
            await using (var session = await schedule.SessionAsync())
            {
                (cards, _) = await schedule.LessonsAsync(session, cat, userId, lang, from, to, baseUrl);
            }

            foreach (var id in wanted)
            {
                // A lesson with no dates in the period ends up with an empty list here and is
                // still returned, with no ids and the Empty card.
                var own = cards.Where(l => ofLesson.TryGetValue(l.Id, out var lid) && lid == id).ToList();
                // Takes the first match in the order LessonsAsync returned the cards. A lesson
                // under way still counts, as only its end is compared; one ending exactly at now
                // is over. No time zone is applied, so now must be in the schedule's own local
                // time.
                var next = own.FirstOrDefault(l => End(l) > now);
                var text = cat.Text(id, lang);
                // A lesson absent from the snapshot gets an empty name and colour instead of
                // failing the reply. The schedule ids are sorted by number, which need not be date
                // order.
                lessons.Add(new SFavouriteLessonData((int)id, text.Name, cat.Lessons.TryGetValue(id, out var info) ? info.Color : "",
                    ofLesson.Where(kv => kv.Value == id).Select(kv => (int)kv.Key).Order().ToArray(), next ?? Empty));
            }
        }
        // Schools come from the catalog alone; one without texts in either language appears with
        // an empty name and address.
        var schools = marks.Where(m => m.Kind == "school")
            .Select(m => (m.Id, T: cat.School(m.Id, lang)))
            .Select(x => new SFavouriteSchoolData((int)x.Id, x.T.Name, x.T.Address)).ToArray();
        return new SFavouritesData([.. lessons], schools);
    }

    /// <summary>
    /// Uses only the first ten characters of DateEvent, so a time after the date is ignored; with
    /// TimeEnd "10:30:00" the result is half past ten on that day. Text in another format throws
    /// and fails the whole list.
    /// </summary>
    private static DateTime End(SScheduleTodResData l) =>
        DateOnly.ParseExact(l.DateEvent[..10], "yyyy-MM-dd", Inv).ToDateTime(TimeOnly.ParseExact(l.TimeEnd, "HH:mm:ss", Inv));

    /// <summary>
    /// Stands for "no coming lesson" so that the reply's next card is never null; its schedule id
    /// of 0 tells it apart. One shared instance serves every reply.
    /// </summary>
    private static readonly SScheduleTodResData Empty = new(0, 0, "", "", "", 0, "", "", 0, "", "", "", "", "", [], false, "", 0, 0, 0, "", []);
}
