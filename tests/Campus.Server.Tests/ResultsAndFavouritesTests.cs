/*
 * Exercises the results and favourites endpoints over HTTP, running each theory once per backend.
 * A test takes the backend's server from the shared fixture, signs in or creates an account, sends
 * requests and inspects the JSON. Expected figures depend on the server's clock, which tests move
 * around the Chess club lesson and put back to noon, because later tests meet the same clock. New
 * accounts keep marks and check-ins of one test out of another's figures.
 */
using System.Text.Json;

namespace Campus.Server.Tests;

/// <summary>The results (attendance and coins from check-ins) and the favourite marks, on both databases. These move
/// the fixture's clock, so they sit in a class of their own.</summary>
public sealed class ResultsAndFavouritesTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    public static TheoryData<string> B => Backends.All;

    /// <summary>
    /// These arrays fix the order of the properties as well as their names, since Assert.Equal
    /// compares sequences position by position. Adding, renaming or moving a field in a reply means
    /// changing the matching array here.
    /// </summary>
    private static readonly string[] ResultsKeys = ["term", "held", "attended", "attendance", "coins", "lessons", "weeks"];
    private static readonly string[] LessonKeys = ["lesson_id", "name", "color", "held", "attended", "attendance", "coins"];
    private static readonly string[] WeekKeys = ["date_beg", "held", "attended", "attendance", "coins"];
    private static readonly string[] FavouriteLessonKeys = ["lesson_id", "name", "color", "schedule_ids", "next"];
    private static readonly string[] FavouriteSchoolKeys = ["id", "name", "address"];

    private static string[] Keys(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>
    /// Asserts the status before reading the body, so an unexpected answer fails on its code and
    /// not on a later missing property.
    /// </summary>
    private static async Task<JsonElement> Get(HttpClient c, string path, string token, int status = 200)
    {
        var r = await c.SendAsync(Api.Req(HttpMethod.Get, path, token));
        Assert.Equal(status, (int)r.StatusCode);
        return await Api.ReadJson(r);
    }

    /// <summary>
    /// Finds the schedule id of the Chess club on today's date plus dayOffset. Both weeks are
    /// searched because the day may cross the boundary: on a Sunday, an offset of 1 lands in next
    /// week's reply. The match is on the English name, and First throws if no event fits.
    /// </summary>
    private static async Task<int> Chess(HttpClient c, string token, int dayOffset = 0)
    {
        var date = DateTime.UtcNow.Date.AddDays(dayOffset).ToString("yyyy-MM-dd") + "T00:00:00";
        var w = await Get(c, "/users/self/schedule/week/current", token);
        var n = await Get(c, "/users/self/schedule/week/next", token);
        return w.GetProperty("events").EnumerateArray().Concat(n.GetProperty("events").EnumerateArray())
            .First(e => e.GetProperty("name").GetString() == "Chess club" && e.GetProperty("date_event").GetString() == date).GetProperty("id").GetInt32();
    }

    /// <summary>
    /// Checks what must hold for any results reply, an empty one included: with no lessons the sums
    /// are 0, matching totals of 0. The tests call it before asserting their own figures.
    /// </summary>
    private static void CheckTotals(JsonElement res)
    {
        Assert.Equal(ResultsKeys, Keys(res));
        Assert.Equal(12, res.GetProperty("weeks").GetArrayLength());
        var lessons = res.GetProperty("lessons").EnumerateArray().ToList();
        foreach (var l in lessons)
        {
            Assert.Equal(LessonKeys, Keys(l));
        }

        foreach (var w in res.GetProperty("weeks").EnumerateArray())
        {
            Assert.Equal(WeekKeys, Keys(w));
        }
        // Every lesson's figures add up to the whole, and the share is attended / held.
        foreach (var key in new[] { "held", "attended", "coins" })
        {
            Assert.Equal(res.GetProperty(key).GetInt32(), lessons.Sum(l => l.GetProperty(key).GetInt32()));
        }

        var held = res.GetProperty("held").GetInt32();
        // The cast keeps the division from truncating to an integer, and the zero case avoids 0/0,
        // which would give NaN. With 2 attended of 3 held the expected share is 0.6667.
        Assert.Equal(held == 0 ? 0 : Math.Round((double)res.GetProperty("attended").GetInt32() / held, 4), res.GetProperty("attendance").GetDouble(), 4);
    }

    [Theory, MemberData(nameof(B))]
    public async Task The_demo_student_has_a_history_of_past_weeks(string backend)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        var demo = await Api.SignInAsync(c, "380501234567", "campus-demo");
        var res = await Get(c, "/users/self/results", demo.Token);
        CheckTotals(res);
        var weeks = res.GetProperty("weeks").EnumerateArray().ToList();
        // Steps back to this week's Monday. DayOfWeek counts Sunday as 0, so Sunday gives (0 + 6)
        // % 7 = 6 days back, Monday gives 0 and Wednesday 2.
        var monday = DateTime.UtcNow.Date.AddDays(-(((int)DateTime.UtcNow.DayOfWeek + 6) % 7));
        // Twelve weeks, oldest first: 77 days is 11 weeks before the current Monday, and the
        // current week comes last.
        Assert.Equal(monday.AddDays(-77).ToString("yyyy-MM-dd") + "T00:00:00", weeks[0].GetProperty("date_beg").GetString());
        Assert.Equal(monday.ToString("yyyy-MM-dd") + "T00:00:00", weeks[^1].GetProperty("date_beg").GetString());
        // Past weeks: lessons held, most of them attended, coins earned; never more attended than held.
        foreach (var w in weeks.Take(11))
        {
            // Only the first eleven weeks are held to these minimums; the current one is left out
            // because part of it may still lie ahead.
            Assert.True(w.GetProperty("held").GetInt32() > 5, w.ToString());
            Assert.InRange(w.GetProperty("attended").GetInt32(), 1, w.GetProperty("held").GetInt32());
            Assert.True(w.GetProperty("coins").GetInt32() > 0);
        }
        // The lesson names come in the request's language.
        var uk = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/results", demo.Token, lang: "uk")));
        Assert.Contains(uk.GetProperty("lessons").EnumerateArray(), l => l.GetProperty("name").GetString() == "Шаховий клуб");
    }

    [Theory, MemberData(nameof(B))]
    public async Task A_check_in_and_its_undoing_change_the_figures_at_the_next_fetch(string backend)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        // The clock is set before the account is created, since what counts as held depends on
        // when the account came into being.
        f.Clock.Now = TestClock.TodayAt(12, 0);
        var (token, _, _) = await Api.NewUserAsync(c);
        try
        {
            // A newcomer: nothing held yet (the study hall began before the account existed).
            var fresh = await Get(c, "/users/self/results", token);
            CheckTotals(fresh);
            Assert.Equal(0, fresh.GetProperty("held").GetInt32());
            Assert.Equal(0, fresh.GetProperty("lessons").GetArrayLength());

            // The id is looked up once and reused: the same POST to the same path checks in the
            // first time and undoes it the second.
            var chess = await Chess(c, token);
            var path = "/users/self/checkin?schedule_id=" + chess;
            f.Clock.Now = TestClock.TodayAt(17, 40);
            Assert.Equal(200, (int)(await c.SendAsync(Api.Req(HttpMethod.Post, path, token, "{}"))).StatusCode);
            var after = await Get(c, "/users/self/results", token);
            CheckTotals(after);
            // At 17:40 the lesson has not begun, yet the check-in alone makes it count as held,
            // attended and worth 5 coins.
            Assert.Equal((1, 1, 5), (after.GetProperty("held").GetInt32(), after.GetProperty("attended").GetInt32(), after.GetProperty("coins").GetInt32()));
            Assert.Equal(1.0, after.GetProperty("attendance").GetDouble());
            // Index 11 is the last of the twelve weeks, the one containing today.
            var week = after.GetProperty("weeks")[11];
            Assert.Equal((1, 5), (week.GetProperty("attended").GetInt32(), week.GetProperty("coins").GetInt32()));
            Assert.Equal("Chess club", after.GetProperty("lessons")[0].GetProperty("name").GetString());

            // Undone before the lesson began: it no longer counts at all.
            Assert.Equal(200, (int)(await c.SendAsync(Api.Req(HttpMethod.Post, path, token, "{}"))).StatusCode);
            Assert.Equal(0, (await Get(c, "/users/self/results", token)).GetProperty("held").GetInt32());

            // Once it has begun it is held, and missed.
            f.Clock.Now = TestClock.TodayAt(18, 30);
            // No check-in remains after the undoing, so passing the start time turns held from 0
            // to 1 while attended and coins stay 0, giving a share of 0/1.
            var missed = await Get(c, "/users/self/results", token);
            Assert.Equal((1, 0, 0), (missed.GetProperty("held").GetInt32(), missed.GetProperty("attended").GetInt32(), missed.GetProperty("coins").GetInt32()));
            Assert.Equal(0.0, missed.GetProperty("attendance").GetDouble());
        }
        finally
        {
            // Runs even when an assertion fails, so the evening time does not leak into the next
            // test using this server.
            f.Clock.Now = TestClock.TodayAt(12, 0);
        }
    }

    /// <summary>
    /// Builds rows of backend, method, target, expected status and expected error code. Each
    /// backend gets 15 targets under both methods plus two piano rows, 32 in all. An empty error
    /// code means success, with no error to compare.
    /// </summary>
    public static TheoryData<string, string, string, int, string> BadMarks()
    {
        var d = new TheoryData<string, string, string, int, string>();
        foreach (var b in Backends.All)
        {
            foreach (var m in new[] { "PUT", "DELETE" })
            {
                d.Add(b, m, "teacher/1", 400, "bad_kind");
                // The kind is matched case-sensitively: "Lesson" is refused although "lesson" is
                // valid.
                d.Add(b, m, "Lesson/1", 400, "bad_kind");
                d.Add(b, m, "%D0%B0/1", 400, "bad_kind");
                d.Add(b, m, "school/0", 400, "bad_id");
                d.Add(b, m, "school/-3", 400, "bad_id");
                d.Add(b, m, "school/abc", 400, "bad_id");
                d.Add(b, m, "school/1.5", 400, "bad_id");
                // One above the largest int, so it fails as an id; 2147483647 in the last row
                // below still parses and gets as far as the lookup, hence 404 and not 400.
                d.Add(b, m, "school/2147483648", 400, "bad_id");
                d.Add(b, m, "school/99999999999999999999", 400, "bad_id");
                d.Add(b, m, "school/%EF%BC%91", 400, "bad_id"); // a full-width digit
                d.Add(b, m, "school/%FF", 400, "bad_id"); // not UTF-8
                d.Add(b, m, "school/%ED%A0%80", 400, "bad_id"); // an encoded surrogate
                d.Add(b, m, "school/1%27%20OR%201=1", 400, "bad_id");
                d.Add(b, m, "school/999999", 404, "unknown_school");
                d.Add(b, m, "lesson/2147483647", 404, "unknown_lesson");
            }
            // Another account's lesson (the student is not enrolled in piano): it cannot be marked; unmarking it
            // changes nothing and is answered like any other unmarking.
            d.Add(b, "PUT", "lesson/piano", 403, "not_enrolled");
            // "piano" is a placeholder that the test swaps for a real id, because the rows are
            // built without asking the database.
            d.Add(b, "DELETE", "lesson/piano", 200, "");
        }
        return d;
    }

    [Theory, MemberData(nameof(BadMarks))]
    public async Task Bad_and_foreign_marks_are_answered_with_a_json_error(string backend, string method, string target, int status, string error)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        var (token, _, _) = await Api.NewUserAsync(c);
        if (target == "lesson/piano")
        {
            // The number after "lesson/" is a schedule id, not a lesson id, so the query joins
            // from the lesson's code to its schedule rows and takes the smallest id.
            target = "lesson/" + await f.ScalarAsync("SELECT MIN(s.id) FROM schedule s JOIN lessons l ON l.id = s.lesson_id WHERE l.code = 'piano'");
        }

        var r = await c.SendAsync(Api.Req(new HttpMethod(method), "/users/self/favourites/" + target, token));
        Assert.Equal(status, (int)r.StatusCode);
        var body = await Api.ReadJson(r);
        if (error.Length > 0)
        {
            Assert.Equal(error, body.GetProperty("error").GetString());
        }

        // Whatever the answer was, the account must end with no marks; this catches a request that
        // is refused but stored anyway.
        var list = await Get(c, "/users/self/favourites", token);
        Assert.Equal(0, list.GetProperty("lessons").GetArrayLength() + list.GetProperty("schools").GetArrayLength());
        Assert.Empty(f.Logs.Problems);
    }

    [Theory, MemberData(nameof(B))]
    public async Task Marks_are_safe_to_repeat_cover_every_date_of_a_lesson_and_stay_with_their_account(string backend)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        f.Clock.Now = TestClock.TodayAt(12, 0);
        var (token, _, _) = await Api.NewUserAsync(c);
        var (other, _, _) = await Api.NewUserAsync(c);
        Assert.Equal(401, (int)(await c.SendAsync(Api.Req(HttpMethod.Put, "/users/self/favourites/school/3"))).StatusCode);

        // Two schedule ids of one lesson, needed to show that a mark made through either date
        // covers both.
        var today = await Chess(c, token);
        var tomorrow = await Chess(c, token, 1);
        // PUT and DELETE both answer with the account's whole favourites list, so the replies can
        // be compared with each other and with a plain GET.
        async Task<JsonElement> Send(HttpMethod m, string target, string tok)
        {
            var r = await c.SendAsync(Api.Req(m, "/users/self/favourites/" + target, tok));
            Assert.Equal(200, (int)r.StatusCode);
            return await Api.ReadJson(r);
        }
        var first = await Send(HttpMethod.Put, "lesson/" + today, token);
        var again = await Send(HttpMethod.Put, "lesson/" + tomorrow, token); // another date of the same lesson
        // Comparing the full text shows that marking through another date changes nothing, neither
        // a second entry nor a different order.
        Assert.Equal(first.ToString(), again.ToString());
        var list = await Send(HttpMethod.Put, "school/3", token);
        Assert.Equal(list.ToString(), (await Send(HttpMethod.Put, "school/3", token)).ToString());
        Assert.Equal(list.ToString(), (await Get(c, "/users/self/favourites", token)).ToString());

        Assert.Equal(["lessons", "schools"], Keys(list));
        var lesson = Assert.Single(list.GetProperty("lessons").EnumerateArray());
        Assert.Equal(FavouriteLessonKeys, Keys(lesson));
        Assert.Equal("Chess club", lesson.GetProperty("name").GetString());
        var ids = lesson.GetProperty("schedule_ids").EnumerateArray().Select(x => x.GetInt32()).ToList();
        Assert.Contains(today, ids);
        Assert.Contains(tomorrow, ids);
        Assert.Equal(21, ids.Count); // every day of the three weeks the app shows
        var next = lesson.GetProperty("next");
        ContractTests.Record(next, "SScheduleTodResData");
        Assert.Equal(today, next.GetProperty("id").GetInt32()); // today's has not ended by noon
        var school = Assert.Single(list.GetProperty("schools").EnumerateArray());
        Assert.Equal(FavouriteSchoolKeys, Keys(school));
        Assert.Equal((3, "Campus Lviv"), (school.GetProperty("id").GetInt32(), school.GetProperty("name").GetString()));

        // After today's lesson the next one is tomorrow's.
        f.Clock.Now = TestClock.TodayAt(19, 30);
        try
        {
            Assert.Equal(tomorrow, (await Get(c, "/users/self/favourites", token)).GetProperty("lessons")[0].GetProperty("next").GetProperty("id").GetInt32());
        }
        finally
        {
            f.Clock.Now = TestClock.TodayAt(12, 0);
        }

        // Nothing of it shows for another account, and its unmarking leaves this one's marks alone.
        await Send(HttpMethod.Delete, "school/3", other);
        var others = await Get(c, "/users/self/favourites", other);
        Assert.Equal(0, others.GetProperty("lessons").GetArrayLength() + others.GetProperty("schools").GetArrayLength());
        Assert.Equal(list.ToString(), (await Get(c, "/users/self/favourites", token)).ToString());

        // Unmarking by tomorrow's id removes the lesson as a whole, including the date it was
        // first marked by. The second DELETE shows that repeating is harmless, and the school mark
        // must survive both.
        await Send(HttpMethod.Delete, "lesson/" + tomorrow, token);
        var left = await Send(HttpMethod.Delete, "lesson/" + tomorrow, token);
        Assert.Equal(0, left.GetProperty("lessons").GetArrayLength());
        Assert.Equal(1, left.GetProperty("schools").GetArrayLength());
    }
}
