using System.Data.Common;
using System.Globalization;

namespace Campus.Server.Data;

/// <summary>Past weeks for the demo student, so the results have something to show on a fresh database: the
/// timetable's dated lessons of the twelve weeks before this one, and check-ins to most of them (a fixed pattern,
/// the same on every seeding).</summary>
public static class HistorySeeder
{
    public const int Weeks = 12;

    /// <summary>When the demo student's enrolments begin: before the first week of the history.</summary>
    public static DateOnly Start(DateOnly today) => Seeder.Monday(today).AddDays(-7 * Weeks);

    public static async Task SeedAsync(DbConnection c, DbTransaction tx, long student, DateOnly today, string ts)
    {
        var monday = Seeder.Monday(today);
        for (var d = Start(today); d < monday; d = d.AddDays(1))
        {
            var wd = ((int)d.DayOfWeek + 6) % 7 + 1;
            await Db.ExecAsync(c, tx,
                "INSERT INTO schedule (timetable_id, lesson_id, place_id, teacher_id, date_event, time_beg, time_end) " +
                "SELECT id, lesson_id, place_id, teacher_id, @d, time_beg, time_end FROM timetable WHERE weekday = @w " +
                "ON CONFLICT (timetable_id, date_event) DO NOTHING",
                ("@d", d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)), ("@w", (long)wd));
        }

        // Most lessons attended; the all-day study hall only now and then, as a student drops in.
        var rows = new List<(long Id, long Lesson, bool StudyHall)>();
        await using (var cmd = Db.Cmd(c,
            "SELECT s.id, s.lesson_id, l.code FROM schedule s JOIN enrolments e ON e.lesson_id = s.lesson_id AND e.user_id = @u " +
            "JOIN lessons l ON l.id = s.lesson_id WHERE s.date_event >= @from AND s.date_event < @to ORDER BY s.date_event, s.time_beg, s.id", tx,
            ("@u", student), ("@from", Start(today).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)), ("@to", monday.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
            {
                rows.Add((r.GetInt64(0), r.GetInt64(1), r.GetString(2) == "studyhall"));
            }
        }

        for (var i = 0; i < rows.Count; i++)
        {
            var attended = rows[i].StudyHall ? i % 5 == 0 : (i * 7 + rows[i].Lesson) % 6 != 0;
            if (attended)
            {
                await Db.ExecAsync(c, tx, "INSERT INTO checkins (user_id, schedule_id, created_at) VALUES (@u, @s, @t)", ("@u", student), ("@s", rows[i].Id), ("@t", ts));
            }
        }
    }
}
