/*
 * Fills a PostgreSQL database with generated schools, lessons, timetable, students and check-ins
 * for load measurement. RunAsync works from parent tables to dependent ones: it copies rows in,
 * reads the generated ids back in a known order, and uses list positions to link the next table.
 * That makes the order of the steps and the ORDER BY clauses part of the logic. The rows are
 * written in one transaction, so a failed run leaves none behind and can be repeated. CopyAsync
 * does the bulk writing, IdsAsync and PairsAsync the reading back.
 */
using System.Diagnostics;
using System.Globalization;
using Npgsql;
using NpgsqlTypes;

namespace Campus.Server.Data;

/// <summary>A school network's worth of data in PostgreSQL, for measuring the server at scale: 200 schools,
/// 2,000 lessons with two weekly slots each, a year of dated timetable around today, 100,000 students
/// (who cannot sign in) enrolled in four lessons of their school, and some past check-ins. Written with
/// binary COPY; made once (its schools are marked "scale-"). Counts come from Campus:Scale:*.</summary>
public static class ScaleSeeder
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public sealed record Counts(int Schools, int LessonsPerSchool, int Students, int LessonsPerStudent, int TeachersPerSchool, int Days);

    /// <summary>
    /// The defaults apply to absent settings, key by key, so a smaller run can override just one
    /// count.
    /// </summary>
    public static Counts From(IConfiguration c) => new(
        c.GetValue("Campus:Scale:Schools", 200), c.GetValue("Campus:Scale:LessonsPerSchool", 10), c.GetValue("Campus:Scale:Students", 100_000),
        c.GetValue("Campus:Scale:LessonsPerStudent", 4), c.GetValue("Campus:Scale:TeachersPerSchool", 5), c.GetValue("Campus:Scale:Days", 365));

    public static async Task RunAsync(Db db, Counts n, DateOnly today, ILogger log)
    {
        if (!db.IsPostgres)
        {
            throw new InvalidOperationException("The scale data is for PostgreSQL: set ConnectionStrings:Campus.");
        }

        var watch = Stopwatch.StartNew();
        // The cast is needed because binary COPY is a feature of Npgsql's own connection class,
        // not of DbConnection.
        await using var c = (NpgsqlConnection)await db.OpenDirectAsync();
        // The schools stand for the whole data set: they are committed together with the rest, so
        // finding one means an earlier run finished. Changed counts have no effect while they
        // exist.
        if (await Db.ScalarLongAsync(c, null, "SELECT COUNT(*) FROM schools WHERE code LIKE 'scale-%'") > 0)
        {
            log.ScaleDataExists();
            return;
        }
        var ts = StoreFormat.Ts(DateTimeOffset.UtcNow);
        // The helpers below take no transaction, yet their commands belong to this one, because
        // PostgreSQL ties a transaction to the connection.
        await using var tx = await c.BeginTransactionAsync();

        // Padding to three digits makes text order equal numeric order, for up to 1,000 schools.
        // Later steps find a school by its position in the sorted list.
        await CopyAsync(c, "COPY schools (code) FROM STDIN (FORMAT BINARY)", Enumerable.Range(0, n.Schools), (w, i) => w.Write($"scale-{i:D3}"));
        var schools = await IdsAsync(c, "SELECT id FROM schools WHERE code LIKE 'scale-%' ORDER BY code");
        await CopyAsync(c, "COPY school_texts (school_id, lang, name, address, city, region, country) FROM STDIN (FORMAT BINARY)",
            schools.SelectMany(id => new[] { (id, "en"), (id, "uk") }), (w, x) =>
            {
                // Binary COPY does not convert types, so ids are sent explicitly as bigint, and
                // the writes must follow the column list in number and order.
                w.Write(x.id, NpgsqlDbType.Bigint);
                w.Write(x.Item2);
                w.Write($"Campus {x.id}");
                w.Write($"{x.id} Main St");
                w.Write("Kyiv");
                w.Write("Kyiv region");
                w.Write("Ukraine");
            });
        await CopyAsync(c, "COPY places (school_id, room) FROM STDIN (FORMAT BINARY)", schools.SelectMany(id => new[] { (id, "Room 1"), (id, "Room 2") }), (w, x) =>
        {
            w.Write(x.id, NpgsqlDbType.Bigint);
            w.Write(x.Item2);
        });
        // Starts at the first new school's id to leave out older schools, and needs at least one
        // school. The lists must hold two rooms per school, as the timetable picks one by index.
        var places = await PairsAsync(c, "SELECT school_id, id FROM places WHERE school_id >= @a ORDER BY id", schools[0]);
        await CopyAsync(c, "COPY teachers (full_name, picture) FROM STDIN (FORMAT BINARY)", Enumerable.Range(0, n.Schools * n.TeachersPerSchool), (w, i) =>
        {
            w.Write($"Teacher {i + 1}");
            w.Write($"avatar-scale-teacher-{i + 1}.png");
        });
        // Teachers carry no school. Their position in this list assigns them: with five per
        // school, positions 10 to 14 serve school 2, counting from 0.
        var teachers = await IdsAsync(c, "SELECT id FROM teachers WHERE picture LIKE 'avatar-scale-teacher-%' ORDER BY id");

        await CopyAsync(c, "COPY lessons (code, school_id, color, min_age, max_age, bonus, links) FROM STDIN (FORMAT BINARY)",
            Enumerable.Range(0, n.Schools * n.LessonsPerSchool), (w, i) =>
            {
                // Lesson 23 with ten per school becomes "scale-002-03" in the school at position
                // 2. Sorting by this code restores the index i, as long as a school has at most
                // 100 lessons.
                w.Write($"scale-{i / n.LessonsPerSchool:D3}-{i % n.LessonsPerSchool:D2}");
                w.Write(schools[i / n.LessonsPerSchool], NpgsqlDbType.Bigint);
                w.Write("#4A90D9");
                w.Write(6L, NpgsqlDbType.Bigint);
                w.Write(99L, NpgsqlDbType.Bigint);
                w.Write(10L, NpgsqlDbType.Bigint);
                w.Write("");
            });
        var lessons = await IdsAsync(c, "SELECT id FROM lessons WHERE code LIKE 'scale-%' ORDER BY code");
        await CopyAsync(c, "COPY lesson_texts (lesson_id, lang, name, description, bonus_name) FROM STDIN (FORMAT BINARY)",
            lessons.SelectMany((id, i) => new[] { (id, "en", i), (id, "uk", i) }), (w, x) =>
            {
                w.Write(x.id, NpgsqlDbType.Bigint);
                w.Write(x.Item2);
                w.Write($"Lesson {x.i + 1}");
                w.Write("Practice and theory.");
                w.Write("Campus coins");
            });
        // Two slots a week per lesson, spread over the days and hours.
        var slots = lessons.SelectMany((id, i) => new[] { (id, i, Day: i % 7 + 1), (id, i, Day: (i + 3) % 7 + 1) }).ToList();
        await CopyAsync(c, "COPY timetable (lesson_id, place_id, teacher_id, weekday, time_beg, time_end) FROM STDIN (FORMAT BINARY)", slots, (w, x) =>
        {
            var school = x.i / n.LessonsPerSchool;
            w.Write(x.id, NpgsqlDbType.Bigint);
            // Lesson 23 takes its school's second room, the teacher at position 2 * 5 + 3 = 13 and
            // the hour from 14:00 to 15:00. Starts range from 9:00 to 17:00.
            w.Write(places[schools[school]][x.i % 2], NpgsqlDbType.Bigint);
            w.Write(teachers[(school * n.TeachersPerSchool) + (x.i % n.TeachersPerSchool)], NpgsqlDbType.Bigint);
            w.Write((long)x.Day, NpgsqlDbType.Bigint);
            w.Write($"{9 + (x.i % 9):D2}:00:00");
            w.Write($"{10 + (x.i % 9):D2}:00:00");
        });
        // Read back because the dated lessons need the generated timetable ids. The list stays in
        // memory and is scanned again for each day.
        var timetable = new List<(long Id, long Lesson, long Place, long Teacher, int Day, string Beg, string End)>();
        await using (var cmd = Db.Cmd(c, "SELECT t.id, t.lesson_id, t.place_id, t.teacher_id, t.weekday, t.time_beg, t.time_end FROM timetable t JOIN lessons l ON l.id = t.lesson_id WHERE l.code LIKE 'scale-%'"))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
            {
                timetable.Add((r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), (int)r.GetInt64(4), r.GetString(5), r.GetString(6)));
            }
        }

        // Integer division puts today in the middle: 365 days run from 182 before it to 182 after.
        var first = today.AddDays(-n.Days / 2);
        // Sunday, 0 in .NET, becomes 7, and Monday stays 1, matching the timetable's weekdays. The
        // sequence is lazy, so some 208,600 rows at the default counts stream into COPY without
        // being held in a list.
        var dated = Enumerable.Range(0, n.Days).Select(first.AddDays)
            .SelectMany(d => timetable.Where(t => t.Day == ((int)d.DayOfWeek + 6) % 7 + 1).Select(t => (t, d)));
        await CopyAsync(c, "COPY schedule (timetable_id, lesson_id, place_id, teacher_id, date_event, time_beg, time_end) FROM STDIN (FORMAT BINARY)", dated, (w, x) =>
        {
            w.Write(x.t.Id, NpgsqlDbType.Bigint);
            w.Write(x.t.Lesson, NpgsqlDbType.Bigint);
            w.Write(x.t.Place, NpgsqlDbType.Bigint);
            w.Write(x.t.Teacher, NpgsqlDbType.Bigint);
            w.Write(StoreFormat.Date(x.d));
            w.Write(x.t.Beg);
            w.Write(x.t.End);
        });

        var gender = await Db.ScalarLongAsync(c, tx, "SELECT MIN(id) FROM genders") ?? 1;
        await CopyAsync(c, "COPY users (phone, password_hash, users_type, first_name, surname, patronymic, email, birthday, gender_id, lang, school_id, created_at, updated_at) FROM STDIN (FORMAT BINARY)",
            Enumerable.Range(0, n.Students), (w, i) =>
            {
                // This prefix and the "!" hash together mark the generated students; the queries
                // below select by both.
                w.Write($"3809{i:D8}");
                w.Write("!"); // cannot sign in
                w.Write("client");
                w.Write($"Student{i}");
                w.Write($"Surname{i % 997}");
                w.Write("");
                w.Write($"student{i}@scale.example");
                // One-digit months and days 10 to 19 make a valid date for any i: 25 gives
                // 1995-08-15.
                w.Write($"{1990 + (i % 20)}-0{1 + (i % 9)}-1{i % 10}");
                w.Write(gender, NpgsqlDbType.Bigint);
                w.Write(i % 3 == 0 ? "uk" : "en");
                w.Write(schools[i % schools.Count], NpgsqlDbType.Bigint);
                w.Write(ts);
                w.Write(ts);
            });
        // Grouped by school, since a student's position within the school decides their lessons.
        // The lower bound 0 lets all generated students through.
        var students = await PairsAsync(c, "SELECT school_id, id FROM users WHERE phone LIKE '3809%' AND password_hash = '!' AND id >= @a ORDER BY id", 0);
        var studentIds = students.Values.SelectMany(x => x).ToList();
        await CopyAsync(c, "COPY balances (user_id, value, max_value) FROM STDIN (FORMAT BINARY)", studentIds, (w, id) =>
        {
            w.Write(id, NpgsqlDbType.Bigint);
            w.Write(0.0, NpgsqlDbType.Double);
            w.Write(1000L, NpgsqlDbType.Bigint);
        });
        var lessonsOf = lessons.Select((id, i) => (id, school: schools[i / n.LessonsPerSchool])).GroupBy(x => x.school).ToDictionary(g => g.Key, g => g.Select(x => x.id).ToArray());
        // Steps of three spread students over their school's lessons: with ten lessons, student 8
        // gets positions 8, 1, 4 and 7. Distinct drops repeats when the steps wrap round: with six
        // lessons, student 0 gets just 0 and 3.
        var enrolments = students.SelectMany(s => s.Value.SelectMany((u, k) =>
            Enumerable.Range(0, n.LessonsPerStudent).Select(j => (u, l: lessonsOf[s.Key][(k + (j * 3)) % lessonsOf[s.Key].Length])).Distinct()));
        await CopyAsync(c, "COPY enrolments (user_id, lesson_id, created_at) FROM STDIN (FORMAT BINARY)", enrolments, (w, x) =>
        {
            w.Write(x.u, NpgsqlDbType.Bigint);
            w.Write(x.l, NpgsqlDbType.Bigint);
            w.Write(ts);
        });
        // Each student checked in to the first lesson of their last week.
        var checkins = await Db.ExecAsync(c, tx,
            "INSERT INTO checkins (user_id, schedule_id, created_at) SELECT e.user_id, MIN(s.id), @t FROM enrolments e " +
            "JOIN schedule s ON s.lesson_id = e.lesson_id AND s.date_event >= @from AND s.date_event < @to " +
            "JOIN users u ON u.id = e.user_id WHERE u.password_hash = '!' AND u.phone LIKE '3809%' GROUP BY e.user_id",
            ("@t", ts), ("@from", StoreFormat.Date(today.AddDays(-7))), ("@to", StoreFormat.Date(today)));
        await tx.CommitAsync();
        // Refreshes the planner's statistics, so that measured queries are planned for the new
        // table sizes. Coming after the commit, a failure here does not undo the data.
        await Db.ExecAsync(c, null, "ANALYZE");
        log.ScaleSeeded(schools.Count, lessons.Count, studentIds.Count, checkins, watch.Elapsed.TotalSeconds);
    }

    private static async Task CopyAsync<T>(NpgsqlConnection c, string copy, IEnumerable<T> rows, Action<NpgsqlBinaryImporter, T> write)
    {
        await using var w = await c.BeginBinaryImportAsync(copy);
        foreach (var row in rows)
        {
            await w.StartRowAsync();
            write(w, row);
        }
        // Without this call, disposing the importer cancels the COPY, so an exception while
        // writing a row stores nothing from it.
        await w.CompleteAsync();
    }

    private static async Task<List<long>> IdsAsync(NpgsqlConnection c, string sql)
    {
        var list = new List<long>();
        await using var cmd = Db.Cmd(c, sql);
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
        {
            list.Add(r.GetInt64(0));
        }

        return list;
    }

    private static async Task<Dictionary<long, List<long>>> PairsAsync(NpgsqlConnection c, string sql, long from)
    {
        var map = new Dictionary<long, List<long>>();
        await using var cmd = Db.Cmd(c, sql, null, ("@a", from));
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
        {
            var k = r.GetInt64(0);
            if (!map.TryGetValue(k, out var l))
            {
                map[k] = l = [];
            }

            l.Add(r.GetInt64(1));
        }
        return map;
    }
}
