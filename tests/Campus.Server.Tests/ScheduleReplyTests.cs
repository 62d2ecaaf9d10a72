/*
 * Runs one database under three server instances and compares their schedule replies after a
 * series of edits. The reader is the instance under test, the second instance makes the edits and
 * creates the user, and the third has its reply budget set to 0. Each step edits, reads three
 * paths from all of them, compares the bytes, then checks the reader's JSON for the effect of that
 * edit. The steps share one user, one lesson and one clock and build on each other, so their order
 * matters.
 */
using System.Globalization;
using System.Text.Json;
using Campus.Server.Data;
using Microsoft.Extensions.DependencyInjection;

namespace Campus.Server.Tests;

/// <summary>Schedule replies are kept in memory as finished bytes: every change behind the reading instance's
/// back (made straight in the database, or through another instance) shows on its very next read, and what it
/// sends is byte for byte what an instance that keeps nothing sends.</summary>
public sealed class ScheduleReplyTests
{
    public static TheoryData<string> B => Backends.All;

    /// <summary>
    /// Returns the raw body rather than parsed JSON, because the comparisons are byte for byte and
    /// parsing would hide differences in spacing or property order. A status other than 200 fails
    /// here, before two equal error bodies could pass as a match.
    /// </summary>
    static async Task<byte[]> ReadAsync(HttpClient c, string token, string path)
    {
        var r = await c.SendAsync(Api.Req(HttpMethod.Get, path, token));
        Assert.Equal(200, (int)r.StatusCode);
        return await r.Content.ReadAsByteArrayAsync();
    }

    /// <summary>
    /// The clone outlives the document, which is disposed on return; an element taken from the
    /// document itself could no longer be read.
    /// </summary>
    static JsonElement Json(byte[] bytes)
    {
        using var d = JsonDocument.Parse(bytes);
        return d.RootElement.Clone();
    }

    /// <summary>
    /// The cast to a nullable element makes a missing event come back as null; without it the
    /// default would be an undefined element that is not null. Two events with the same id throw.
    /// </summary>
    static JsonElement? Event(JsonElement week, long scheduleId) =>
        week.GetProperty("events").EnumerateArray().Where(e => e.GetProperty("id").GetInt64() == scheduleId).Select(e => (JsonElement?)e).SingleOrDefault();

    [Theory, MemberData(nameof(B))]
    public async Task Changes_behind_the_servers_back_show_on_the_next_read(string backend)
    {
        // One clock object is handed to all three instances, so moving it in the last step moves
        // the week for all of them together.
        var clock = new TestClock(TestClock.TodayAt(12, 0));
        var dir = Path.Combine(Path.GetTempPath(), "campus-test-" + Guid.NewGuid().ToString("N")[..12]);
        // Created first and therefore disposed last. It is the one instance without KeepData, so
        // the other two are gone before it closes the shared folder and database.
        using var reader = new CampusFactory(backend, clock, dataDir: dir);
        var ca = reader.CreateClient();
        using var other = new CampusFactory(backend, clock, dataDir: dir, pgDatabase: reader.PgDatabase) { KeepData = true };
        var cb = other.CreateClient();
        // The same data read by an instance that keeps no replies: what every read must match.
        using var plain = new CampusFactory(backend, clock, new() { ["Campus:ScheduleCache:MaxBytes"] = "0" }, dataDir: dir, pgDatabase: reader.PgDatabase) { KeepData = true };
        var cp = plain.CreateClient();

        var (token, userId, _) = await Api.NewUserAsync(cb);
        // This read gives the baseline: the event that later steps edit, the start of the week and
        // the number of events.
        var first = Json(await ReadAsync(ca, token, "/users/self/schedule/week/current"));
        var scheduleId = first.GetProperty("events")[0].GetProperty("id").GetInt64();
        var lessonId = await reader.ScalarAsync("SELECT lesson_id FROM schedule WHERE id = @s", ("@s", scheduleId));
        var date = DateOnly.ParseExact(first.GetProperty("events")[0].GetProperty("date_event").GetString()![..10], "yyyy-MM-dd", CultureInfo.InvariantCulture);
        // The first ten characters are the date part, so 2026-12-21T00:00:00 gives 2026-12-21.
        var monday = DateOnly.ParseExact(first.GetProperty("week").GetProperty("date_beg").GetString()![..10], "yyyy-MM-dd", CultureInfo.InvariantCulture);
        // Another day of the same week, for a dated lesson the timetable does not have.
        var extraDay = (date == monday.AddDays(6) ? date.AddDays(-1) : date.AddDays(1)).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

        // Runs the statement on a database connection, with no HTTP request, so no instance is
        // told of the change by a call to its API. The same five values go with each statement,
        // whether or not it uses them all.
        Task Sql(string sql) => other.WithDbAsync(async c => await Db.ExecAsync(c, null, sql,
            ("@u", (long)userId), ("@s", scheduleId), ("@l", lessonId), ("@d", extraDay), ("@t", "2026-01-01T00:00:00Z")));
        // Lesson texts reach every instance with its next catalog load (within a minute); here at once.
        void Reload()
        {
            // All three catalogs are dropped together; if one kept the old name, the byte
            // comparison would fail for a reason that has nothing to do with the kept replies.
            foreach (var f in new[] { reader, other, plain }) f.Services.GetRequiredService<Catalog>().Invalidate();
        }
        int Count(JsonElement w) => w.GetProperty("count").GetInt32();
        // Count before any edit: the sign-up made again must restore it, and the added lesson must
        // raise it by exactly one.
        var lessons = Count(first);

        // Each entry has a label for failure messages, the edit, and a check on the current week.
        // Later entries need the rows left by earlier ones: the moved check-in needs both the
        // second check-in and the lesson added at 23:00.
        var steps = new (string What, Func<Task> Edit, Action<JsonElement> Check)[]
        {
            ("nothing changed", () => Task.CompletedTask, w => Assert.False(Event(w, scheduleId)!.Value.GetProperty("has_checkin").GetBoolean())),
            ("a check-in inserted in the database", () => Sql("INSERT INTO checkins (user_id, schedule_id, created_at) VALUES (@u, @s, @t)"),
                w => Assert.True(Event(w, scheduleId)!.Value.GetProperty("has_checkin").GetBoolean())),
            ("the check-in deleted", () => Sql("DELETE FROM checkins WHERE user_id = @u AND schedule_id = @s"),
                w => Assert.False(Event(w, scheduleId)!.Value.GetProperty("has_checkin").GetBoolean())),
            ("the sign-up for the lesson removed", () => Sql("DELETE FROM enrolments WHERE user_id = @u AND lesson_id = @l"),
                w => Assert.Null(Event(w, scheduleId))),
            ("the sign-up made again", () => Sql("INSERT INTO enrolments (user_id, lesson_id, created_at) VALUES (@u, @l, @t)"),
                w => Assert.Equal(lessons, Count(w))),
            ("a dated lesson added", () => Sql("INSERT INTO schedule (timetable_id, lesson_id, place_id, teacher_id, date_event, time_beg, time_end) " +
                "SELECT timetable_id, lesson_id, place_id, teacher_id, @d, '23:00:00', '23:30:00' FROM schedule WHERE id = @s"),
                w => Assert.Equal(lessons + 1, Count(w))),
            ("its time changed", () => Sql("UPDATE schedule SET time_end = '23:45:00' WHERE date_event = @d AND time_beg = '23:00:00'"),
                w => Assert.Contains(w.GetProperty("events").EnumerateArray(), e => e.GetProperty("time_end").GetString() == "23:45:00")),
            ("the lesson's name changed and the catalog reloaded", async () => { await Sql("UPDATE lesson_texts SET name = 'Renamed lesson' WHERE lesson_id = @l"); Reload(); },
                w => Assert.Equal("Renamed lesson", Event(w, scheduleId)!.Value.GetProperty("name").GetString())),
            ("a check-in again", () => Sql("INSERT INTO checkins (user_id, schedule_id, created_at) VALUES (@u, @s, @t)"),
                w => Assert.True(Event(w, scheduleId)!.Value.GetProperty("has_checkin").GetBoolean())),
            ("the check-in moved to the added lesson", () => Sql("UPDATE checkins SET schedule_id = (SELECT id FROM schedule WHERE lesson_id = @l AND date_event = @d AND time_beg = '23:00:00') " +
                "WHERE user_id = @u AND schedule_id = @s"),
                w => Assert.False(Event(w, scheduleId)!.Value.GetProperty("has_checkin").GetBoolean())),
            ("the calendar moved on a week", () => { clock.Now = clock.Now.AddDays(7); return Task.CompletedTask; },
                w => Assert.Equal(monday.AddDays(7).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "T00:00:00", w.GetProperty("week").GetProperty("date_beg").GetString())),
        };
        foreach (var (what, edit, check) in steps)
        {
            await edit();
            // The paths cover different date ranges. After the clock moves on seven days,
            // week/prev is the week that was edited, so its kept reply must follow the calendar
            // too.
            foreach (var path in new[] { "/users/self/schedule/week/current", "/users/self/schedule/today", "/users/self/schedule/week/prev" })
            {
                // Read anew after each edit and for each path, since the right answer may change
                // with both.
                var expected = await ReadAsync(cp, token, path);
                // Twice: built and kept, then served from memory.
                for (var i = 0; i < 2; i++)
                {
                    var got = await ReadAsync(ca, token, path);
                    Assert.True(Enumerable.SequenceEqual(expected, got), $"{what}: {path} differs from the reply of an instance that keeps none");
                }
                // The instance that lent its connection for the edit must not lag behind either.
                Assert.True(Enumerable.SequenceEqual(expected, await ReadAsync(cb, token, path)), $"{what}: {path} differs on the other instance");
            }
            // Equal bytes alone would also pass if all instances missed the edit in the same way,
            // so the effect itself is checked.
            check(Json(await ReadAsync(ca, token, "/users/self/schedule/week/current")));
        }
        Assert.Empty(reader.Logs.Problems);
        Assert.Empty(other.Logs.Problems);
    }
}
