/*
 * Checks that schedule replies kept in memory never go stale. The first test runs three servers
 * over one data set (a reader, another instance that makes the edits, and one that keeps no
 * replies and so supplies the expected bytes) and walks an ordered list of edits, comparing
 * replies after each. The second test guards that list: it collects the tables the schedule
 * statements really read and demands a row in the list for each, plus a trigger that moves a
 * version for tables not read through the catalog. Both take the list from Steps, so a new table
 * needs a new row there.
 */
using System.Globalization;
using System.Text.Json;
using Campus.Server.Data;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;

namespace Campus.Server.Tests;

/// <summary>Schedule replies are kept in memory as finished bytes: every change behind the reading instance's
/// back (made straight in the database, or through another instance) shows on its very next read, and what it
/// sends is byte for byte what an instance that keeps nothing sends.</summary>
public sealed class ScheduleReplyTests
{
    public static TheoryData<string> B => Backends.All;

    /// <summary>
    /// Returns the raw body, so that comparisons also catch a different field order or number
    /// format, which parsed JSON would hide.
    /// </summary>
    private static async Task<byte[]> ReadAsync(HttpClient c, string token, string path)
    {
        var r = await c.SendAsync(Api.Req(HttpMethod.Get, path, token));
        Assert.Equal(200, (int)r.StatusCode);
        return await r.Content.ReadAsByteArrayAsync();
    }

    /// <summary>
    /// The clone outlives the document; the element itself could not be read after the using
    /// disposes it.
    /// </summary>
    private static JsonElement Json(byte[] bytes)
    {
        using var d = JsonDocument.Parse(bytes);
        return d.RootElement.Clone();
    }

    /// <summary>
    /// The cast to a nullable makes a missing lesson come back as null instead of an undefined
    /// element. Two events with the same id make SingleOrDefault throw, which fails the test.
    /// </summary>
    private static JsonElement? Event(JsonElement week, long scheduleId) =>
        week.GetProperty("events").EnumerateArray().Where(e => e.GetProperty("id").GetInt64() == scheduleId).Select(e => (JsonElement?)e).SingleOrDefault();

    private static int Count(JsonElement w) => w.GetProperty("count").GetInt32();

    /// <summary>The changes made behind the reading server's back, each with the table it edits (null: none), and
    /// what the current week shows after it. Every table a schedule reply reads has a row here (checked below).</summary>
    private static (string What, string? Table, Func<Task> Edit, Action<JsonElement> Check)[] Steps(
        Func<string, Task> Sql, Action Reload, TestClock clock, long scheduleId, int lessons, DateOnly monday)
    {
        static string Of(string column) => $"(SELECT {column} FROM schedule WHERE id = @s)";
        // Throws when the lesson is missing from the week, so a step that uses it also demands
        // that the lesson is shown.
        string Field(JsonElement w, string name) => Event(w, scheduleId)!.Value.GetProperty(name).GetString()!;
        // The order matters, since each edit starts from what the earlier ones left. The check-in
        // must exist before it is deleted, the sign-up must be restored before the lesson count is
        // compared, and both the time change and the moved check-in find the added lesson by its
        // 23:00:00 start. The calendar moves last because the other checks look for the lesson in
        // the current week.
        return
        [
            ("nothing changed", null, () => Task.CompletedTask, w => Assert.False(Event(w, scheduleId)!.Value.GetProperty("has_checkin").GetBoolean())),
            ("a check-in inserted in the database", "checkins", () => Sql("INSERT INTO checkins (user_id, schedule_id, created_at) VALUES (@u, @s, @t)"),
                w => Assert.True(Event(w, scheduleId)!.Value.GetProperty("has_checkin").GetBoolean())),
            ("the check-in deleted", "checkins", () => Sql("DELETE FROM checkins WHERE user_id = @u AND schedule_id = @s"),
                w => Assert.False(Event(w, scheduleId)!.Value.GetProperty("has_checkin").GetBoolean())),
            ("the sign-up for the lesson removed", "enrolments", () => Sql("DELETE FROM enrolments WHERE user_id = @u AND lesson_id = @l"),
                w => Assert.Null(Event(w, scheduleId))),
            ("the sign-up made again", "enrolments", () => Sql("INSERT INTO enrolments (user_id, lesson_id, created_at) VALUES (@u, @l, @t)"),
                w => Assert.Equal(lessons, Count(w))),
            ("a dated lesson added", "schedule", () => Sql("INSERT INTO schedule (timetable_id, lesson_id, place_id, teacher_id, date_event, time_beg, time_end) " +
                "SELECT timetable_id, lesson_id, place_id, teacher_id, @d, '23:00:00', '23:30:00' FROM schedule WHERE id = @s"),
                w => Assert.Equal(lessons + 1, Count(w))),
            ("its time changed", "schedule", () => Sql("UPDATE schedule SET time_end = '23:45:00' WHERE date_event = @d AND time_beg = '23:00:00'"),
                w => Assert.Contains(w.GetProperty("events").EnumerateArray(), e => e.GetProperty("time_end").GetString() == "23:45:00")),
            ("the student's name changed, so their line among the classmates", "users", () => Sql("UPDATE users SET first_name = 'Renamed' WHERE id = @u"),
                w => Assert.Contains(Event(w, scheduleId)!.Value.GetProperty("students").EnumerateArray(), st => st.GetProperty("full_name").GetString()!.StartsWith("Renamed ", StringComparison.Ordinal))),
            ("the lesson's name changed and the catalog reloaded", "lesson_texts", async () => { await Sql("UPDATE lesson_texts SET name = 'Renamed lesson' WHERE lesson_id = @l"); Reload(); },
                w => Assert.Equal("Renamed lesson", Field(w, "name"))),
            ("the lesson's colour changed and the catalog reloaded", "lessons", async () => { await Sql("UPDATE lessons SET color = '#123456' WHERE id = @l"); Reload(); },
                w => Assert.Equal("#123456", Field(w, "color"))),
            ("the room renamed and the catalog reloaded", "places", async () => { await Sql($"UPDATE places SET room = 'Room 99' WHERE id = {Of("place_id")}"); Reload(); },
                w => Assert.Equal("Room 99", Field(w, "room"))),
            ("the teacher renamed and the catalog reloaded", "teachers", async () => { await Sql($"UPDATE teachers SET full_name = 'Renamed teacher' WHERE id = {Of("teacher_id")}"); Reload(); },
                w => Assert.Equal("Renamed teacher", Field(w, "teacher_name"))),
            ("the school renamed and the catalog reloaded", "school_texts", async () =>
                {
                    // A lesson row holds no school, so the rename goes from the lesson to its
                    // place and from there to the school.
                    await Sql($"UPDATE school_texts SET name = 'Renamed school' WHERE school_id = (SELECT school_id FROM places WHERE id = {Of("place_id")})");
                    Reload();
                },
                w => Assert.Equal("Renamed school", Field(w, "control_point_name"))),
            ("a check-in again", "checkins", () => Sql("INSERT INTO checkins (user_id, schedule_id, created_at) VALUES (@u, @s, @t)"),
                w => Assert.True(Event(w, scheduleId)!.Value.GetProperty("has_checkin").GetBoolean())),
            ("the check-in moved to the added lesson", "checkins", () => Sql("UPDATE checkins SET schedule_id = (SELECT id FROM schedule WHERE lesson_id = @l AND date_event = @d AND time_beg = '23:00:00') " +
                "WHERE user_id = @u AND schedule_id = @s"),
                w => Assert.False(Event(w, scheduleId)!.Value.GetProperty("has_checkin").GetBoolean())),
            ("the calendar moved on a week", null, () => { clock.Now = clock.Now.AddDays(7); return Task.CompletedTask; },
                w => Assert.Equal(monday.AddDays(7).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "T00:00:00", w.GetProperty("week").GetProperty("date_beg").GetString())),
        ];
    }

    /// <summary>
    /// After each edit the reader and the editing instance must both match the instance that keeps
    /// nothing, on three paths. The edits go straight to the database, so no server code gets a
    /// chance to drop a kept reply.
    /// </summary>
    [Theory, MemberData(nameof(B))]
    public async Task Changes_behind_the_servers_back_show_on_the_next_read(string backend)
    {
        var clock = new TestClock(TestClock.TodayAt(12, 0));
        var dir = Path.Combine(Path.GetTempPath(), "campus-test-" + Guid.NewGuid().ToString("N")[..12]);
        using var reader = new CampusFactory(backend, clock, dataDir: dir);
        var ca = reader.CreateClient();
        // Shares the reader's folder and, on Postgres, its database. Disposal runs in reverse
        // order of declaration, so the two instances with KeepData close before the reader, which
        // is the one without it.
        using var other = new CampusFactory(backend, clock, dataDir: dir, pgDatabase: reader.PgDatabase) { KeepData = true };
        var cb = other.CreateClient();
        // The same data read by an instance that keeps no replies: what every read must match.
        using var plain = new CampusFactory(backend, clock, new() { ["Campus:ScheduleCache:MaxBytes"] = "0" }, dataDir: dir, pgDatabase: reader.PgDatabase) { KeepData = true };
        var cp = plain.CreateClient();

        // The student signs up through the other instance, so the reader knows the account only
        // from the shared database.
        var (token, userId, _) = await Api.NewUserAsync(cb);
        // This read gives the baseline: the first event becomes the lesson under test, and the
        // count is what later steps compare with. It also fails early if a new student has no
        // lessons this week.
        var first = Json(await ReadAsync(ca, token, "/users/self/schedule/week/current"));
        var scheduleId = first.GetProperty("events")[0].GetProperty("id").GetInt64();
        var lessonId = await reader.ScalarAsync("SELECT lesson_id FROM schedule WHERE id = @s", ("@s", scheduleId));
        // The value carries a time after the date, so the first ten characters are cut out:
        // "2026-01-07T00:00:00" gives 2026-01-07.
        var date = DateOnly.ParseExact(first.GetProperty("events")[0].GetProperty("date_event").GetString()![..10], "yyyy-MM-dd", CultureInfo.InvariantCulture);
        var monday = DateOnly.ParseExact(first.GetProperty("week").GetProperty("date_beg").GetString()![..10], "yyyy-MM-dd", CultureInfo.InvariantCulture);
        // Another day of the same week, for a dated lesson the timetable does not have.
        var extraDay = (date == monday.AddDays(6) ? date.AddDays(-1) : date.AddDays(1)).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

        // Binds the same five values for every edit, though each statement uses only some of them,
        // so the steps can stay plain SQL text.
        Task Sql(string sql) => other.WithDbAsync(async c => await Db.ExecAsync(c, null, sql,
            ("@u", (long)userId), ("@s", scheduleId), ("@l", lessonId), ("@d", extraDay), ("@t", "2026-01-01T00:00:00Z")));
        // Lesson texts reach every instance with its next catalog load (within a minute); here at once.
        void Reload()
        {
            foreach (var f in new[] { reader, other, plain })
            {
                f.Services.GetRequiredService<Catalog>().Invalidate();
            }
        }
        var steps = Steps(Sql, Reload, clock, scheduleId, Count(first), monday);
        foreach (var (what, _, edit, check) in steps)
        {
            await edit();
            // The previous week matters most after the calendar step: seven days on, it is the
            // week that was edited, with the added lesson and the moved check-in in it.
            foreach (var path in new[] { "/users/self/schedule/week/current", "/users/self/schedule/today", "/users/self/schedule/week/prev" })
            {
                // Read afresh after each edit and for each path, because the right answer changes
                // with both.
                var expected = await ReadAsync(cp, token, path);
                // Twice: built and kept, then served from memory.
                for (var i = 0; i < 2; i++)
                {
                    var got = await ReadAsync(ca, token, path);
                    // Compared as a sequence and not with Assert.Equal, so that a failure names
                    // the step and the path.
                    Assert.True(Enumerable.SequenceEqual(expected, got), $"{what}: {path} differs from the reply of an instance that keeps none");
                }
                Assert.True(Enumerable.SequenceEqual(expected, await ReadAsync(cb, token, path)), $"{what}: {path} differs on the other instance");
            }
            // Equal bytes alone would also pass if an edit changed nothing, so this proves that
            // the edit reached the reply.
            check(Json(await ReadAsync(ca, token, "/users/self/schedule/week/current")));
        }
        Assert.Empty(reader.Logs.Problems);
        Assert.Empty(other.Logs.Problems);
    }

    /// <summary>The stored tables the statements read, as SQLite's authorizer names them while it compiles them
    /// (joins, subqueries and aliases included).</summary>
    private static SortedSet<string> TablesRead(string file, IEnumerable<string> statements)
    {
        var read = new SortedSet<string>(StringComparer.Ordinal);
        // Read-only, because the statements are compiled and not run. Without pooling, the
        // connection that carries the authorizer is closed for good and not handed to later users
        // of the file.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        // The callback only takes notes: it returns SQLITE_OK for each action, so no statement is
        // refused. Names starting with sqlite_ are SQLite's own tables and are left out.
        SQLitePCL.raw.sqlite3_set_authorizer(c.Handle, (_, action, table, _, _, _) =>
        {
            // json_each is a table-valued function over the statement's own values (the batch of students
            // whose versions are read), not a stored table.
            if (action == SQLitePCL.raw.SQLITE_READ && !table.StartsWith("sqlite_", StringComparison.Ordinal) && table != "json_each")
            {
                read.Add(table);
            }

            return SQLitePCL.raw.SQLITE_OK;
        }, null);
        foreach (var sql in statements)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            // Compiling is enough to call the authorizer, so the parameters need no values.
            cmd.Prepare();
        }
        return read;
    }

    /// <summary>For each table with triggers, the tables they write (the version tables).</summary>
    private static async Task<Dictionary<string, HashSet<string>>> TriggersAsync(CampusFactory f)
    {
        // SQLite keeps a trigger's body in its own definition, while Postgres keeps it in the
        // function the trigger calls, hence the join to pg_proc. Internal triggers, such as those
        // behind foreign keys, are left out.
        var sql = f.Backend == Backends.Sqlite
            ? "SELECT tbl_name, sql FROM sqlite_master WHERE type = 'trigger'"
            : "SELECT c.relname, p.prosrc FROM pg_trigger t JOIN pg_class c ON c.oid = t.tgrelid JOIN pg_proc p ON p.oid = t.tgfoid WHERE NOT t.tgisinternal";
        return await f.WithDbAsync(async c =>
        {
            var moves = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            await using var cmd = Db.Cmd(c, sql);
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync())
            {
                // A table can have several triggers, one row each; their targets are gathered into
                // one set.
                if (!moves.TryGetValue(r.GetString(0), out var set))
                {
                    moves[r.GetString(0)] = set = new(StringComparer.Ordinal);
                }

                // Takes the word after UPDATE or INSERT INTO, so "UPDATE timetable_version SET"
                // gives timetable_version. It can also pick up words that are no table, such as
                // SET from "DO UPDATE SET"; the caller drops them by keeping only names the
                // replies read.
                foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(r.GetString(1), @"\b(?:UPDATE|INSERT\s+INTO)\s+(\w+)", System.Text.RegularExpressions.RegexOptions.IgnoreCase))
                {
                    set.Add(m.Groups[1].Value);
                }
            }
            return moves;
        });
    }

    /// <summary>
    /// Keeps the step list complete: a schedule statement that starts to read another table fails
    /// here until that table has a trigger that moves a version and a row in the list.
    /// </summary>
    [Theory, MemberData(nameof(B))]
    public async Task Every_table_a_schedule_reply_reads_moves_a_version_or_comes_through_the_catalog_and_has_a_change_above(string backend)
    {
        var clock = new TestClock(TestClock.TodayAt(12, 0));
        var dir = Path.Combine(Path.GetTempPath(), "campus-test-" + Guid.NewGuid().ToString("N")[..12]);
        // The reader serves schedule replies and nothing else, so the statements its sessions hold are theirs.
        using var reader = new CampusFactory(Backends.Sqlite, clock, new() { ["Campus:ScheduleCache:MaxBytes"] = "0" }, dataDir: dir);
        var ca = reader.CreateClient();
        using var other = new CampusFactory(Backends.Sqlite, clock, dataDir: dir) { KeepData = true };
        // Signed up through the other instance, because the sign-up's own statements would
        // otherwise be counted among those of the schedule replies.
        var (token, _, _) = await Api.NewUserAsync(other.CreateClient());
        foreach (var path in new[] { "/users/self/schedule/today", "/users/self/schedule/week/prev", "/users/self/schedule/week/current", "/users/self/schedule/week/next" })
        {
            await ReadAsync(ca, token, path);
        }

        var db = reader.Services.GetRequiredService<Db>();
        var statements = new HashSet<string>(StringComparer.Ordinal);
        // Sessions are held until the loop ends. If each were given back at once, the next call
        // could return the same one and the loop might never reach a fresh session.
        var taken = new List<DbSession>();
        try
        {
            // The sessions the requests gave back, until a fresh one (which has compiled nothing).
            while (true)
            {
                var session = await db.SessionAsync();
                taken.Add(session);
                if (session.Statements is not { Count: > 0 } compiled)
                {
                    break;
                }

                statements.UnionWith(compiled.Keys);
            }
        }
        finally
        {
            foreach (var s in taken)
            {
                await s.DisposeAsync();
            }
        }
        var settings = reader.Services.GetRequiredService<CampusSettings>();
        var file = Path.Combine(settings.FullDataDir, settings.SqliteFile);
        var read = TablesRead(file, statements);
        var catalog = TablesRead(file, Catalog.Reads);
        // These two checks make sure the capture worked: with empty sets the loops below would
        // pass without testing anything.
        Assert.Contains("schedule", read);
        Assert.Contains("lesson_texts", catalog);

        // The triggers of the database at hand: each database's migrations write their own.
        using var target = backend == Backends.Sqlite ? null : new CampusFactory(backend, clock);
        // The tables read come from SQLite in both runs, because only SQLite has the authorizer.
        // The triggers come from the backend under test, so the Postgres run compares its triggers
        // with the tables found through SQLite.
        var triggers = await TriggersAsync(target ?? reader);
        // A version table is one that some trigger writes and the replies also read. A table that
        // triggers write but no reply reads does not count, since it cannot show a reply to be out
        // of date.
        var versions = triggers.Values.SelectMany(v => v).Where(read.Contains).ToHashSet(StringComparer.Ordinal);
        Assert.NotEmpty(versions);
        // Only the table names are wanted, so the arguments are dummies: no edit or check is
        // invoked, and the clock stays where it is. OfType drops the steps that have no table.
        var listed = Steps(_ => Task.CompletedTask, () => { }, clock, 0, 0, default).Select(s => s.Table).OfType<string>().ToHashSet(StringComparer.Ordinal);
        foreach (var table in read.Except(versions))
        {
            Assert.True(triggers.TryGetValue(table, out var moved) && moved.Overlaps(versions),
                $"A schedule reply reads {table}, and no trigger on it moves a version the reply is stamped with: kept replies would not see its changes");
            Assert.True(listed.Contains(table), $"A schedule reply reads {table}, and the changes behind the server's back have no row for it");
        }
        // Catalog tables need a row but no trigger, because their changes reach the replies when
        // the catalog is loaded again.
        foreach (var table in catalog)
        {
            Assert.True(listed.Contains(table), $"A schedule reply shows {table} through the catalog, and the changes behind the server's back have no row for it");
        }
    }
}
