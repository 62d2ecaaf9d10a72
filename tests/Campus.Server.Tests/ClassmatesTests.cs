using System.Text.Json;

namespace Campus.Server.Tests;

/// <summary>The classmates in schedule replies are kept in memory between requests: every change to a lesson's
/// members, made through another instance on the same database or straight in the database, shows on the next
/// read, and picture addresses follow each request's own host.</summary>
public sealed class ClassmatesTests
{
    public static TheoryData<string> B => Backends.All;

    private static async Task<JsonElement> WeekAsync(HttpClient c, string token, string host = "localhost")
    {
        var req = Api.Req(HttpMethod.Get, "/users/self/schedule/week/current", token);
        req.Headers.Host = host;
        var r = await c.SendAsync(req);
        Assert.Equal(200, (int)r.StatusCode);
        return (await Api.ReadJson(r)).GetProperty("events");
    }

    /// <summary>The lessons (by name) in which the user with this id is listed, with the name and picture shown.</summary>
    private static SortedDictionary<string, (string Name, string Picture)> Listed(JsonElement events, int userId)
    {
        var found = new SortedDictionary<string, (string, string)>(StringComparer.Ordinal);
        foreach (var e in events.EnumerateArray())
        {
            foreach (var s in e.GetProperty("students").EnumerateArray())
            {
                if (s.GetProperty("id").GetInt32() == userId)
                {
                    found[e.GetProperty("name").GetString()!] = (s.GetProperty("full_name").GetString()!, s.GetProperty("src_jpg").GetString()!);
                }
            }
        }

        return found;
    }

    [Theory, MemberData(nameof(B))]
    public async Task Changes_to_a_lessons_members_show_at_once_on_every_instance(string backend)
    {
        var clock = new TestClock(TestClock.TodayAt(12, 0));
        var dir = Path.Combine(Path.GetTempPath(), "campus-test-" + Guid.NewGuid().ToString("N")[..12]);
        using var a = new CampusFactory(backend, clock, dataDir: dir) { KeepData = true };
        var ca = a.CreateClient();
        using var b = new CampusFactory(backend, clock, dataDir: dir, pgDatabase: a.PgDatabase);
        var cb = b.CreateClient();

        var (reader, readerId, _) = await Api.NewUserAsync(ca);
        var before = await WeekAsync(ca, reader);
        var lessons = Listed(before, readerId).Keys.ToArray();
        Assert.NotEmpty(lessons);

        // A new classmate signs up through the other instance: same lessons as every new account.
        var (_, mateId, _) = await Api.NewUserAsync(cb);
        Assert.Equal(lessons, Listed(await WeekAsync(ca, reader), mateId).Keys);
        Assert.All(Listed(await WeekAsync(ca, reader), mateId).Values, v => Assert.Equal("Test Student", v.Name));

        async Task Edit(string sql) => await b.WithDbAsync(async c => await Campus.Server.Data.Db.ExecAsync(c, null, sql, ("@u", (long)mateId)));

        await Edit("UPDATE users SET first_name = 'Renamed' WHERE id = @u");
        Assert.All(Listed(await WeekAsync(ca, reader), mateId).Values, v => Assert.Equal("Renamed Student", v.Name));

        await Edit("UPDATE users SET picture = 'mate.jpg' WHERE id = @u");
        Assert.All(Listed(await WeekAsync(ca, reader), mateId).Values, v => Assert.Equal("http://localhost" + Campus.Server.Media.Pictures.PathPrefix + "mate.jpg", v.Picture));
        // The same kept list, asked for under another host name, carries that host's addresses.
        Assert.All(Listed(await WeekAsync(ca, reader, "127.0.0.1:5080"), mateId).Values, v => Assert.Equal("http://127.0.0.1:5080" + Campus.Server.Media.Pictures.PathPrefix + "mate.jpg", v.Picture));
        Assert.All(Listed(await WeekAsync(ca, reader), mateId).Values, v => Assert.StartsWith("http://localhost/", v.Picture, StringComparison.Ordinal));

        await Edit("UPDATE users SET active = 0 WHERE id = @u");
        Assert.Empty(Listed(await WeekAsync(ca, reader), mateId));

        await Edit("UPDATE users SET active = 1 WHERE id = @u");
        Assert.Equal(lessons, Listed(await WeekAsync(ca, reader), mateId).Keys);

        await Edit("DELETE FROM enrolments WHERE user_id = @u AND lesson_id = (SELECT MIN(lesson_id) FROM enrolments WHERE user_id = @u)");
        Assert.Equal(lessons.Length - 1, Listed(await WeekAsync(ca, reader), mateId).Count);

        // The reader's own sign-ups moved the version too: their own entries are still right on both instances.
        Assert.Equal(lessons, Listed(await WeekAsync(cb, reader), readerId).Keys);
        Assert.Empty(a.Logs.Problems);
        Assert.Empty(b.Logs.Problems);
    }
}
