/*
 * Fetches the calendar feed as a calendar program would and compares it with the schedule that the
 * JSON API gives the same student. AddressAsync gets or replaces the feed's address with an access
 * token, FeedAsync fetches that address without one and parses the text, and ByUid indexes the
 * events. WeeksAsync collects the lessons to compare with. An address has to be asked for before
 * its feed can be read, and a reset makes the earlier address useless.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;

namespace Campus.Server.Tests.Calendar;

/// <summary>Check-in opens all day, so a test can check in at the fixture's noon.</summary>
public sealed class CalendarFixture : ServerFixture
{
    /// <summary>
    /// 1440 minutes are 24 hours: check-in for a lesson at 18:00 opens at 18:00 the day before, so
    /// noon of the same day is already inside.
    /// </summary>
    protected override Dictionary<string, string?> Extra => new() { ["Campus:CheckIn:OpensMinutesBefore"] = "1440" };
}

/// <summary>The calendar feed read back by a reader of the tests' own: every lesson of the student with its
/// UID, times, place, teacher, links and check-in; the address kept, replaced and refused.</summary>
public sealed class CalendarFeedTests(CalendarFixture fx) : IClassFixture<CalendarFixture>
{
    public static TheoryData<string> B => Backends.All;
    /// <summary>
    /// Keeps the parsing and formatting of dates the same whatever culture the machine runs under.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The flag picks verb and path together: GET reads the address, POST to the reset path
    /// replaces it.
    /// </summary>
    internal static async Task<string> AddressAsync(HttpClient c, string token, bool reset = false)
    {
        var r = await c.SendAsync(Api.Req(reset ? HttpMethod.Post : HttpMethod.Get, reset ? "/users/self/calendar/reset" : "/users/self/calendar", token));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var j = await Api.ReadJson(r);
        var url = j.GetProperty("url").GetString()!;
        // The webcal address must be the same one with its scheme swapped: the text from the first
        // colon on is kept, host, port and path included.
        Assert.Equal("webcal" + url[url.IndexOf(':', StringComparison.Ordinal)..], j.GetProperty("webcal").GetString());
        return url;
    }

    /// <summary>The feed's path under the client's base, from the address the server named.</summary>
    internal static string PathOf(string url) => new Uri(url).AbsolutePath;

    /// <summary>
    /// Sends no access token, since the secret in the path is what opens the feed. Just the path is
    /// used, so the request goes to the client's own test server whatever host the address names.
    /// </summary>
    internal static async Task<IcsText> FeedAsync(HttpClient c, string url)
    {
        var r = await c.GetAsync(PathOf(url));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("text/calendar", r.Content.Headers.ContentType?.MediaType);
        return new IcsText(await r.Content.ReadAsStringAsync());
    }

    internal static Dictionary<string, IcsText.Component> ByUid(IcsText ics)
    {
        var events = ics.Events.ToList();
        // ToDictionary throws on a repeated key, so a UID used twice fails the test here.
        var map = events.ToDictionary(e => e.Text("UID"));
        Assert.Equal(events.Count, map.Count); // no UID twice
        return map;
    }

    /// <summary>
    /// Joins the three weeks the test asks the schedule API for. The feed reaches further both
    /// ways, so these lessons are a part of it and not the whole.
    /// </summary>
    private static async Task<List<JsonElement>> WeeksAsync(HttpClient c, string token)
    {
        var all = new List<JsonElement>();
        foreach (var w in new[] { "prev", "current", "next" })
        {
            var j = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/schedule/week/" + w, token)));
            all.AddRange(j.GetProperty("events").EnumerateArray());
        }

        return all;
    }

    [Theory, MemberData(nameof(B))]
    public async Task The_feed_holds_every_lesson_as_the_schedule_shows_it_and_follows_check_ins(string backend)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        var (token, _, _) = await Api.NewUserAsync(c);
        var url = await AddressAsync(c, token);
        // Asking again must not make a new address, or calendars already subscribed would stop
        // updating.
        Assert.Equal(url, await AddressAsync(c, token));
        // The secret is the last part of the path without its .ics ending. 32 random bytes are 256
        // bits, which at 6 bits a character take 43 characters.
        var secret = Path.GetFileNameWithoutExtension(PathOf(url));
        Assert.True(secret.Length >= 43, "the secret is short");

        var ics = await FeedAsync(c, url);
        Assert.Equal("2.0", ics.Root.Text("VERSION"));
        Assert.NotEmpty(ics.Root.Text("PRODID"));
        var events = ByUid(ics);
        var lessons = await WeeksAsync(c, token);
        // Without lessons the loop below would check nothing and still pass.
        Assert.NotEmpty(lessons);
        foreach (var l in lessons)
        {
            var id = l.GetProperty("id").GetInt32();
            // The UID is built from the lesson's id, which is what lets a calendar update an event
            // in place instead of adding a second one.
            Assert.True(events.TryGetValue($"lesson-{id}@campus-server", out var e), $"lesson {id} is not in the feed");
            // The test servers' schools are on UTC: the lesson's wall time is its instant.
            var wall = DateTime.ParseExact(l.GetProperty("date_event").GetString()![..10] + " " + l.GetProperty("time_beg").GetString(), "yyyy-MM-dd HH:mm:ss", Inv);
            // The wall time joins the first ten characters of date_event to time_beg:
            // 2026-12-23T00:00:00 with 18:00:00 gives 18:00 on 23 December.
            Assert.Equal(new DateTimeOffset(wall, TimeSpan.Zero), ics.Instant(e.Get("DTSTART")!));
            Assert.True(ics.Instant(e.Get("DTEND")!) > ics.Instant(e.Get("DTSTART")!));
            Assert.Equal(l.GetProperty("name").GetString(), e.Text("SUMMARY"));
            var location = e.Text("LOCATION");
            Assert.Contains(l.GetProperty("room").GetString()!, location, StringComparison.Ordinal);
            Assert.Contains(l.GetProperty("control_point_address").GetString()!, location, StringComparison.Ordinal);
            var description = e.Text("DESCRIPTION");
            Assert.Contains("Teacher: " + l.GetProperty("teacher_name").GetString(), description, StringComparison.Ordinal);
            var links = l.GetProperty("links").EnumerateArray().Select(x => x.GetString()!).ToList();
            Assert.All(links, x => Assert.Contains(x, description, StringComparison.Ordinal));
            // An event has room for one URL, so the first link goes there; a lesson without links
            // must read back as an empty text.
            Assert.Equal(links.FirstOrDefault() ?? "", e.Text("URL"));
            Assert.Equal(l.GetProperty("has_checkin").GetBoolean() ? "TRUE" : "FALSE", e.Text("X-CAMPUS-CHECKED-IN"));
            // The check-in state is also the last line of the description, for programs that don't
            // show the X- property.
            Assert.EndsWith(l.GetProperty("has_checkin").GetBoolean() ? "\nChecked in" : "\nNot checked in", description, StringComparison.Ordinal);
        }

        // Twelve weeks ahead and four back, and nothing outside.
        var monday = DateOnly.FromDateTime(f.Clock.Now.UtcDateTime).AddDays(-(((int)f.Clock.Now.DayOfWeek + 6) % 7));
        // The Monday above is found by counting days back: DayOfWeek has Sunday as 0, so (day + 6)
        // % 7 gives 2 for a Wednesday and 6 for a Sunday.
        var dates = events.Values.Select(e => DateOnly.FromDateTime(ics.Instant(e.Get("DTSTART")!).UtcDateTime)).ToList();
        // A lesson on the Monday twelve weeks ahead must be there, so a feed that stops too early
        // fails although it would pass the range check.
        Assert.Contains(monday.AddDays(7 * 12), dates);
        // The range runs from 28 days before this Monday to 90 days after it, the Sunday that ends
        // the twelfth week ahead: 17 weeks in all.
        Assert.All(dates, d => Assert.InRange(d, monday.AddDays(-28), monday.AddDays((7 * 13) - 1)));

        // A check-in shows in the next fetch; every UID stays with its lesson.
        var chess = lessons.First(l => l.GetProperty("name").GetString() == "Chess club"
            && l.GetProperty("date_event").GetString()!.StartsWith(DateOnly.FromDateTime(f.Clock.Now.UtcDateTime).ToString("yyyy-MM-dd", Inv), StringComparison.Ordinal));
        // The lesson is today's chess club by the test clock, which the fixture's setting makes
        // open for check-in at noon.
        var chessUid = $"lesson-{chess.GetProperty("id").GetInt32()}@campus-server";
        // Checked before the check-in, so that the TRUE further down can be put down to it.
        Assert.Equal("FALSE", events[chessUid].Text("X-CAMPUS-CHECKED-IN"));
        Assert.Equal(HttpStatusCode.OK, (await c.SendAsync(Api.Req(HttpMethod.Post, "/users/self/checkin?schedule_id=" + chess.GetProperty("id").GetInt32(), token))).StatusCode);
        var again = ByUid(await FeedAsync(c, url));
        Assert.Equal("TRUE", again[chessUid].Text("X-CAMPUS-CHECKED-IN"));
        // Compares the maps from UID to start, so a lesson that vanished, appeared, moved or
        // changed its UID fails. The order of events doesn't matter.
        Assert.Equal(events.ToDictionary(x => x.Key, x => ics.Instant(x.Value.Get("DTSTART")!)), again.ToDictionary(x => x.Key, x => ics.Instant(x.Value.Get("DTSTART")!)));

        // Comes last, after fetches that carried the secret in their path, where a request log
        // would pick it up.
        Assert.DoesNotContain(f.Logs.Lines, l => l.Contains(secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// Two students are set up so that the reset of one can be seen to leave the other's address
    /// working.
    /// </summary>
    [Theory, MemberData(nameof(B))]
    public async Task A_new_address_revokes_the_old_and_unknown_addresses_are_not_found(string backend)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        var (token, _, _) = await Api.NewUserAsync(c);
        var (other, _, _) = await Api.NewUserAsync(c);
        var old = await AddressAsync(c, token);
        var otherUrl = await AddressAsync(c, other);
        var fresh = await AddressAsync(c, token, reset: true);
        Assert.NotEqual(old, fresh);
        Assert.Equal(fresh, await AddressAsync(c, token));
        await FeedAsync(c, fresh);
        await FeedAsync(c, otherUrl); // somebody else's reset leaves this one alone

        var secret = Path.GetFileNameWithoutExtension(PathOf(old));
        // The revoked address, a random one of the right shape, the revoked secret one character
        // shorter, one longer and in capitals, a quote as in SQL text, and an empty name.
        var unknown = new[]
        {
            PathOf(old),
            "/api/v2/calendar/" + Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_') + ".ics",
            "/api/v2/calendar/" + secret[..^1] + ".ics",
            "/api/v2/calendar/" + secret + "A.ics",
            "/api/v2/calendar/" + secret.ToUpperInvariant() + ".ics",
            "/api/v2/calendar/' OR '1'='1.ics",
            "/api/v2/calendar/.ics",
        };
        foreach (var path in unknown)
        {
            var r = await c.GetAsync(path);
            Assert.True(r.StatusCode == HttpStatusCode.NotFound, $"{path}: {r.StatusCode}");
            // An unknown feed is refused in JSON like other errors of the API, not with an empty
            // calendar that a program would take for a valid one.
            Assert.Equal("application/json", r.Content.Headers.ContentType?.MediaType);
        }

        // Reading or resetting the address needs an access token, unlike fetching the feed.
        Assert.Equal(HttpStatusCode.Unauthorized, (await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/calendar"))).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await c.SendAsync(Api.Req(HttpMethod.Post, "/users/self/calendar/reset"))).StatusCode);
        // Neither the secret nor its hash is in the database in a form that opens the feed.
        Assert.Equal(0, await f.ScalarAsync("SELECT COUNT(*) FROM calendar_feeds WHERE secret_hash = @s OR nonce = @s", ("@s", Path.GetFileNameWithoutExtension(PathOf(fresh)))));
    }
}
