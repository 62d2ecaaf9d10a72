/*
 * Builds a student's attendance summary from one query over their enrolments, the dated lessons
 * and their check-ins. ResultsAsync walks the rows once, drops lessons that do not count as held,
 * and adds the others to tallies for the term, for each lesson and for each week. Names, colours
 * and bonuses come from the catalog, not from the query. The tallies are local to the call, so
 * concurrent calls do not mix.
 */
using System.Globalization;
using Campus.Server.Api;

namespace Campus.Server.Data;

/// <summary>Attendance and coins of one student, counted from the dated lessons of the lessons they are enrolled in
/// and their check-ins. A lesson counts as held once it has begun, or as soon as the student checked in to it (a
/// check-in is an attendance, whatever the clock says); lessons that began before the student enrolled do not
/// count, so a newcomer starts with nothing held.</summary>
public sealed class ResultsStore(Db db, Catalog catalog)
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// Includes the current week, so the first one begins eleven weeks before this week's Monday.
    /// </summary>
    public const int Weeks = 12;

    /// <summary>Terms begin on 1 September (to the end of January) and on 1 February (to the end of August).</summary>
    public static DateOnly TermStart(DateOnly today) => today.Month switch
    {
        >= 9 => new DateOnly(today.Year, 9, 1),
        1 => new DateOnly(today.Year - 1, 9, 1),
        _ => new DateOnly(today.Year, 2, 1),
    };

    /// <summary>
    /// January closes the term begun the year before: October of year Y gives 31 January of Y+1,
    /// while January of Y gives 31 January of Y itself.
    /// </summary>
    public static DateOnly TermEnd(DateOnly today) => today.Month is >= 9 or 1
        ? new DateOnly(today.Month == 1 ? today.Year : today.Year + 1, 1, 31)
        : new DateOnly(today.Year, 8, 31);

    private sealed class Tally
    {
        public int Held, Attended, Coins;
        public void Add(bool attended, int bonus)
        {
            Held++;
            if (!attended)
            {
                return;
            }

            Attended++;
            Coins += bonus;
        }
    }

    /// <summary>
    /// A fraction, not a percentage: 2 of 3 gives 0.6667. Nothing held gives 0, which avoids
    /// dividing by zero.
    /// </summary>
    private static double Share(Tally t) => t.Held == 0 ? 0 : Math.Round((double)t.Attended / t.Held, 4);

    public async Task<SResultsData> ResultsAsync(long userId, string lang, DateTime now, Func<DateTimeOffset, DateTime> toLocal)
    {
        var today = DateOnly.FromDateTime(now);
        var term = TermStart(today);
        var firstWeek = Seeder.Monday(today).AddDays(-7 * (Weeks - 1));
        // One query serves both the term and the weeks, so it reaches back to the earlier start:
        // the first week early in a term, the term start later on.
        var from = term < firstWeek ? term : firstWeek;
        var cat = await catalog.GetAsync();
        var total = new Tally();
        var byLesson = new Dictionary<long, Tally>();
        var byWeek = new Tally[Weeks];
        for (var i = 0; i < Weeks; i++)
        {
            byWeek[i] = new Tally();
        }

        await using (var session = await db.SessionAsync())
        await using (var r = await session.QueryAsync(
            "SELECT s.lesson_id, s.date_event, s.time_beg, e.created_at, CASE WHEN ci.user_id IS NULL THEN 0 ELSE 1 END " +
            "FROM enrolments e JOIN schedule s ON s.lesson_id = e.lesson_id " +
            "LEFT JOIN checkins ci ON ci.schedule_id = s.id AND ci.user_id = e.user_id " +
            "WHERE e.user_id = @u AND s.date_event >= @from AND s.date_event <= @to",
            ("@u", userId), ("@from", from.ToString("yyyy-MM-dd", Inv)), ("@to", today.ToString("yyyy-MM-dd", Inv))))
        {
            while (await r.ReadAsync())
            {
                var lesson = r.Number(0);
                var date = DateOnly.ParseExact(r.Text(1), "yyyy-MM-dd", Inv);
                var begins = date.ToDateTime(TimeOnly.ParseExact(r.Text(2), "HH:mm:ss", Inv));
                var attended = r.Number(4) == 1;
                // A check-in bypasses both tests below. Without one, a lesson beginning exactly
                // now already counts as held.
                if (!attended)
                {
                    if (begins > now)
                    {
                        continue;
                    }

                    // Enrolment stamps are read as UTC and brought to the local clock of the
                    // lesson times before comparing. A stamp that cannot be parsed excludes
                    // nothing.
                    if (DateTimeOffset.TryParse(r.Text(3), Inv, DateTimeStyles.AssumeUniversal, out var enrolled) && begins < toLocal(enrolled))
                    {
                        continue;
                    }
                }
                var bonus = cat.Lessons.TryGetValue(lesson, out var info) ? info.Bonus : 0;
                // Days before the term can reach just the weekly tallies, which may start earlier
                // than the term.
                if (date >= term)
                {
                    total.Add(attended, bonus);
                    if (!byLesson.TryGetValue(lesson, out var t))
                    {
                        byLesson[lesson] = t = new Tally();
                    }

                    t.Add(attended, bonus);
                }
                var week = (date.DayNumber - firstWeek.DayNumber) / 7;
                if (week is >= 0 and < Weeks)
                {
                    byWeek[week].Add(attended, bonus);
                }
            }
        }

        // Lessons with nothing held this term have no entry. The id settles equal names, so the
        // order stays stable.
        var lessons = byLesson
            .Select(kv => (Id: kv.Key, T: kv.Value, Text: cat.Text(kv.Key, lang), Color: cat.Lessons.TryGetValue(kv.Key, out var i) ? i.Color : ""))
            .OrderBy(x => x.Text.Name, StringComparer.OrdinalIgnoreCase).ThenBy(x => x.Id)
            .Select(x => new SResultsLessonData((int)x.Id, x.Text.Name, x.Color, x.T.Held, x.T.Attended, Share(x.T), x.T.Coins))
            .ToArray();
        // Weeks without lessons stay in the list as zeros, giving the caller twelve entries in
        // date order.
        var weeks = byWeek.Select((t, i) => new SResultsWeekData(ApiRequest.Iso(firstWeek.AddDays(7 * i)), t.Held, t.Attended, Share(t), t.Coins)).ToArray();
        return new SResultsData(new SScheduleWeekData(ApiRequest.Iso(term), ApiRequest.Iso(TermEnd(today))),
            total.Held, total.Attended, Share(total), total.Coins, lessons, weeks);
    }
}
