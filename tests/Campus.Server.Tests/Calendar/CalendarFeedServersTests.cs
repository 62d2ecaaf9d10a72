/*
 * Runs the calendar feed on servers built inside the tests, because they need a time zone, a
 * shared database or a fetch limit that the class fixture of CalendarFeedTests doesn't set. A test
 * makes a CampusFactory with a test clock and settings, registers a user, asks for the feed's
 * address with the access token and then fetches the feed by that address. The helpers for these
 * steps, AddressAsync, FeedAsync, ByUid and PathOf, come from CalendarFeedTests through the static
 * using.
 */
using System.Net;
using System.Security.Cryptography;
using static Campus.Server.Tests.Calendar.CalendarFeedTests;

namespace Campus.Server.Tests.Calendar;

/// <summary>The feed on servers of their own: a school zone with a change of clocks, two instances on one
/// database, and a tight limit on fetches.</summary>
public sealed class CalendarFeedServersTests
{
    public static TheoryData<string> B => Backends.All;

    [Theory, MemberData(nameof(B))]
    public async Task Lessons_around_the_spring_change_of_clocks_keep_their_wall_time_and_move_their_instant(string backend)
    {
        // Kyiv moves from +02:00 to +03:00 at 03:00 on Sunday 28 March 2027.
        using var f = new CampusFactory(backend, new TestClock(new DateTimeOffset(2027, 3, 24, 10, 0, 0, TimeSpan.Zero)),
            new() { ["Campus:TimeZone"] = "Europe/Kyiv" });
        var c = f.CreateClient();
        var (token, _, _) = await Api.NewUserAsync(c);
        var ics = await FeedAsync(c, await AddressAsync(c, token));
        // Keyed by day, the first eight characters of a start such as 20270327T180000. Two chess
        // lessons on one day would make ToDictionary throw.
        var chess = ics.Events.Where(e => e.Text("SUMMARY") == "Chess club").ToDictionary(e => e.Get("DTSTART")!.Value[..8]);
        // The wall time stays 18:00: at +02:00 that is 16:00 UTC on the 27th, and at +03:00 it is
        // 15:00 UTC from the 28th on.
        foreach (var (day, utcHour) in new[] { ("20270327", 16), ("20270328", 15), ("20270329", 15) })
        {
            var start = chess[day].Get("DTSTART")!;
            Assert.Equal("Europe/Kyiv", start.Parameters["TZID"]);
            Assert.Equal(day + "T180000", start.Value);
            Assert.Equal(new DateTimeOffset(int.Parse(day[..4]), int.Parse(day[4..6]), int.Parse(day[6..]), utcHour, 0, 0, TimeSpan.Zero), ics.Instant(start));
            Assert.Equal(TimeSpan.FromHours(1), ics.Instant(chess[day].Get("DTEND")!) - ics.Instant(start));
        }

        // The zone's data says so itself, for a reader without zone data of its own.
        Assert.Equal(TimeSpan.FromHours(2), ics.OffsetAt("Europe/Kyiv", new DateTime(2027, 3, 28, 2, 59, 0)));
        // Asked at 04:00 because the wall times from 03:00 up to 04:00 don't occur on that day.
        Assert.Equal(TimeSpan.FromHours(3), ics.OffsetAt("Europe/Kyiv", new DateTime(2027, 3, 28, 4, 0, 0)));
    }

    [Theory, MemberData(nameof(B))]
    public async Task Two_instances_on_one_database_name_the_same_address_and_the_same_uids(string backend)
    {
        var clock = new TestClock(TestClock.TodayAt(12, 0));
        // The token is issued by one instance and shown to the other, so both get the same signing
        // key as a setting.
        var key = new Dictionary<string, string?> { ["Auth:SigningKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(64)) };
        using var a = new CampusFactory(backend, clock, key);
        // Reading Server starts the first host now, before the second is pointed at its data.
        _ = a.Server;
        // SQLite is shared through the data directory, the other backend through the database
        // name. KeepData is set on this instance because using declarations are disposed in
        // reverse order, so it goes first while the other still stands on the same data.
        using var b = new CampusFactory(backend, clock, key, dataDir: backend == Backends.Sqlite ? a.DataDir : null, pgDatabase: a.PgDatabase) { KeepData = true };
        HttpClient ca = a.CreateClient(), cb = b.CreateClient();
        var (token, _, _) = await Api.NewUserAsync(ca);
        // Asked of both at once, the first address is made once.
        var urls = await Task.WhenAll(AddressAsync(ca, token), AddressAsync(cb, token));
        Assert.Equal(urls[0], urls[1]);
        Assert.Equal(urls[0], await AddressAsync(cb, token));
        var fromA = ByUid(await FeedAsync(ca, urls[0]));
        var fromB = ByUid(await FeedAsync(cb, urls[0]));
        Assert.Equal(fromA.Keys.Order(), fromB.Keys.Order());
        Assert.All(fromA, x => Assert.Equal(x.Value.Get("DTSTART")!.Value, fromB[x.Key].Get("DTSTART")!.Value));

        var fresh = await AddressAsync(cb, token, reset: true);
        // The reset went through the other instance, so this one must not go on serving an address
        // it has already answered for.
        Assert.Equal(HttpStatusCode.NotFound, (await ca.GetAsync(PathOf(urls[0]))).StatusCode);
        Assert.Equal(fresh, await AddressAsync(ca, token));
        await FeedAsync(ca, fresh);
    }

    [Theory, MemberData(nameof(B))]
    public async Task Fetches_from_one_address_are_limited_whether_the_feed_exists_or_not(string backend)
    {
        var clock = new TestClock(TestClock.TodayAt(12, 0));
        using var f = new CampusFactory(backend, clock, new() { ["RateLimit:Calendar"] = "3" });
        var c = f.CreateClient();
        var (token, _, _) = await Api.NewUserAsync(c);
        var url = await AddressAsync(c, token);
        // 43 characters is the length of 32 bytes in Base64url, so the address has the shape of a
        // real one.
        var unknown = "/api/v2/calendar/" + new string('x', 43) + ".ics";
        Assert.Equal(HttpStatusCode.NotFound, (await c.GetAsync(unknown)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await c.GetAsync(unknown)).StatusCode);
        await FeedAsync(c, url);
        // The fourth fetch against a limit of 3: the two unknown addresses counted as much as the
        // real one.
        var refused = await c.GetAsync(PathOf(url));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.NotNull(refused.Headers.RetryAfter);
        Assert.Equal("too_many_requests", (await Api.ReadJson(refused)).GetProperty("error").GetString());
        // Signing in is not counted against the feed's limit, nor the feed against signing in.
        await Api.NewUserAsync(c);

        // Moving the test clock on by a minute frees the limit without a real wait.
        clock.Now = clock.Now.AddMinutes(1);
        await FeedAsync(c, url);
    }
}
