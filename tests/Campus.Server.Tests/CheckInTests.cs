/*
 * Drives the check-in endpoints over HTTP on each backend and compares the replies with the rows
 * stored in checkins. Each test makes its own user through Api, finds a lesson with Lesson and,
 * where it posts a real check-in, builds the body with PostBody. The server and its clock are
 * shared through the fixture, so tests that move the clock put it back to noon in a finally block,
 * and the next test starts from there.
 */
using System.Text.Json;

namespace Campus.Server.Tests;

/// <summary>Check-in window and toggling, and token expiry; these move the fixture's own clock, so they sit
/// in a class of their own (tests of one class run one after another).</summary>
public sealed class CheckInTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    public static TheoryData<string> B => Backends.All;

    /// <summary>
    /// Finds a lesson by name on the day dayOffset days from now. Both weeks are searched because
    /// tomorrow falls in next week when today is Sunday. The date comes from the machine's UTC day
    /// while the replies follow the server's clock, so the two must agree on the week. First throws
    /// when there is no such lesson.
    /// </summary>
    private static async Task<JsonElement> Lesson(HttpClient c, string token, string name, int dayOffset = 0)
    {
        var w = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/schedule/week/current", token)));
        var nextW = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/schedule/week/next", token)));
        var date = DateTime.UtcNow.Date.AddDays(dayOffset).ToString("yyyy-MM-dd") + "T00:00:00";
        return w.GetProperty("events").EnumerateArray().Concat(nextW.GetProperty("events").EnumerateArray())
            .First(e => e.GetProperty("name").GetString() == name && e.GetProperty("date_event").GetString() == date);
    }

    /// <summary>
    /// Copies the values out of the schedule reply, so the body names the same lesson and date the
    /// server listed. The property names go out as written, hence their snake case.
    /// </summary>
    private static string PostBody(JsonElement lesson) => JsonSerializer.Serialize(new
    {
        schedule_id = lesson.GetProperty("id").GetInt32(),
        date_event = lesson.GetProperty("date_event").GetString(),
        time_beg = lesson.GetProperty("time_beg").GetString(),
    });

    [Theory, MemberData(nameof(B))]
    public async Task Check_in_opens_30_minutes_before_toggles_inside_and_closes_after_the_end(string backend)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        // The clock is set before sign-up because the token's lifetime is counted from then.
        f.Clock.Now = TestClock.TodayAt(12, 0);
        var (token, _, _) = await Api.NewUserAsync(c);
        var chess = await Lesson(c, token, "Chess club"); // every day 18:00-19:00; new accounts are enrolled
        var id = chess.GetProperty("id").GetInt32();
        var path = "/users/self/checkin?schedule_id=" + id;
        async Task<JsonElement> Ask() => await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, path, token)));
        // Returns the bare status, so refused posts can be asserted like accepted ones.
        async Task<int> Post() => (int)(await c.SendAsync(Api.Req(HttpMethod.Post, path, token, PostBody(chess)))).StatusCode;
        // Reads the state back through the schedule rather than from the post's reply, which shows
        // that it was stored.
        async Task<bool> HasCheckin()
        {
            var today = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/schedule/today", token)));
            return today.EnumerateArray().Single(e => e.GetProperty("id").GetInt32() == id).GetProperty("has_checkin").GetBoolean();
        }
        try
        {
            // The lesson starts at 18:00 and the window opens 30 minutes earlier, at 17:30. One
            // minute before that the question is still answered, but with an explanation that
            // names the opening time, and the post is refused.
            f.Clock.Now = TestClock.TodayAt(17, 29);
            var early = await Ask();
            Assert.Equal("OK", early.GetProperty("dialog").GetString());
            Assert.Contains("17:30", early.GetProperty("message").GetString(), StringComparison.Ordinal);
            Assert.Equal(409, await Post());
            Assert.False(await HasCheckin());

            // Inside the window the dialog becomes a question, and the first post turns the
            // check-in on. The week reply is checked too, as it must agree with today's.
            f.Clock.Now = TestClock.TodayAt(17, 31);
            var ask = await Ask();
            Assert.Equal("yes-no", ask.GetProperty("dialog").GetString());
            Assert.Equal("Chess club", ask.GetProperty("service_name").GetString());
            Assert.Equal(200, await Post());
            Assert.True(await HasCheckin());
            var week = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/schedule/week/current", token)));
            Assert.True(week.GetProperty("events").EnumerateArray().Single(e => e.GetProperty("id").GetInt32() == id).GetProperty("has_checkin").GetBoolean());

            // Still inside, one minute before the end. Two posts take the state from on to off and
            // back to on, so that a stored check-in is there when the window closes.
            f.Clock.Now = TestClock.TodayAt(18, 59);
            Assert.Equal("yes-no", (await Ask()).GetProperty("dialog").GetString()); // now asks whether to cancel
            Assert.Equal(200, await Post());
            Assert.False(await HasCheckin());
            Assert.Equal(200, await Post());
            Assert.True(await HasCheckin());

            f.Clock.Now = TestClock.TodayAt(19, 1);
            Assert.Equal("OK", (await Ask()).GetProperty("dialog").GetString());
            Assert.Equal(409, await Post());
            Assert.True(await HasCheckin()); // stored; unchanged by the refused post
            // The count is not limited to this user, so it holds only while no other test leaves a
            // check-in on this lesson.
            Assert.Equal(1, await f.ScalarAsync("SELECT COUNT(*) FROM checkins WHERE schedule_id = @s", ("@s", (long)id)));

            // Tomorrow's lesson: an explanation, and the post is refused.
            var tomorrow = await Lesson(c, token, "Chess club", 1);
            var tpath = "/users/self/checkin?schedule_id=" + tomorrow.GetProperty("id").GetInt32();
            Assert.Equal("OK", (await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, tpath, token)))).GetProperty("dialog").GetString());
            Assert.Equal(409, (int)(await c.SendAsync(Api.Req(HttpMethod.Post, tpath, token, PostBody(tomorrow)))).StatusCode);
        }
        finally
        {
            // Runs even when an assertion fails, since a clock left in the evening would upset the
            // tests that follow.
            f.Clock.Now = TestClock.TodayAt(12, 0);
        }
    }

    [Theory, MemberData(nameof(B))]
    public async Task Not_enrolled_unknown_and_bad_schedule_ids(string backend)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        var (token, _, _) = await Api.NewUserAsync(c, "uk");
        // New accounts are not enrolled in this lesson, so it gives an id that exists but is not
        // the user's.
        var piano = await f.ScalarAsync("SELECT MIN(s.id) FROM schedule s JOIN lessons l ON l.id = s.lesson_id WHERE l.code = 'piano'");
        // Asking about such a lesson is not an error: the reply is 200 with an explanation, and
        // the lesson's name in it follows the request's language. Only the post is refused, with
        // 403.
        var get = await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/checkin?schedule_id=" + piano, token, lang: "uk"));
        Assert.Equal(200, (int)get.StatusCode);
        var body = await Api.ReadJson(get);
        Assert.Equal("OK", body.GetProperty("dialog").GetString());
        Assert.Contains("Фортепіано", body.GetProperty("message").GetString(), StringComparison.Ordinal);
        var post = await c.SendAsync(Api.Req(HttpMethod.Post, "/users/self/checkin?schedule_id=" + piano, token, "{}"));
        Assert.Equal(403, (int)post.StatusCode);
        foreach (var m in new[] { HttpMethod.Get, HttpMethod.Post })
        {
            // A well-formed id that matches no lesson gives 404, unlike the malformed ones below,
            // which give 400.
            Assert.Equal(404, (int)(await c.SendAsync(Api.Req(m, "/users/self/checkin?schedule_id=999999", token))).StatusCode);
            // Covers missing, empty, negative, zero, fractional, textual, repeated and space-led
            // ids. 2147483648 is one above the largest int, and the twenty-digit number is too big
            // for a long as well.
            foreach (var q in new[] { "", "?schedule_id=", "?schedule_id=-1", "?schedule_id=0", "?schedule_id=99999999999999999999", "?schedule_id=2147483648",
                         "?schedule_id=1.5", "?schedule_id=abc", "?schedule_id=1%27%20OR%201=1", "?schedule_id=1&schedule_id=2", "?schedule_id=%201" })
            {
                var r = await c.SendAsync(Api.Req(m, "/users/self/checkin" + q, token));
                // Written with Assert.True so that a failure names the method and query that
                // caused it.
                Assert.True(400 == (int)r.StatusCode, $"{m} {q}: {(int)r.StatusCode}");
                Assert.Equal("bad_schedule_id", (await Api.ReadJson(r)).GetProperty("error").GetString());
            }
        }
        // A body that names another lesson than the query is refused.
        var chess = await Lesson(c, token, "Chess club");
        var mismatch = await c.SendAsync(Api.Req(HttpMethod.Post, "/users/self/checkin?schedule_id=" + chess.GetProperty("id").GetInt32(), token, "{\"schedule_id\":1}"));
        Assert.Equal(400, (int)mismatch.StatusCode);
        // A schedule_id of the wrong JSON type must be answered as a bad request, not end in a
        // server error.
        var wrongType = await c.SendAsync(Api.Req(HttpMethod.Post, "/users/self/checkin?schedule_id=" + chess.GetProperty("id").GetInt32(), token, "{\"schedule_id\":\"x\"}"));
        Assert.Equal(400, (int)wrongType.StatusCode);
    }

    /// <summary>Toggles that arrive together: each one is applied on top of the one before, so the replies
    /// alternate and the stored state follows the count.</summary>
    [Theory, MemberData(nameof(B))]
    public async Task Parallel_toggles_of_one_lesson_are_applied_one_after_another(string backend)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        f.Clock.Now = TestClock.TodayAt(12, 0);
        var (token, uid, _) = await Api.NewUserAsync(c);
        var chess = await Lesson(c, token, "Chess club");
        var id = chess.GetProperty("id").GetInt32();
        // Gives 0 or 1 for this student, whatever others have stored for the lesson.
        Task<long> Stored() => f.ScalarAsync("SELECT COUNT(*) FROM checkins WHERE schedule_id = @s AND user_id = @u", ("@s", (long)id), ("@u", (long)uid));
        try
        {
            f.Clock.Now = TestClock.TodayAt(18, 10);
            // Odd then even counts from both starting states; the lesson ends without this student's check-in.
            foreach (var count in new[] { 51, 50, 49 })
            {
                var before = await Stored();
                // WhenAll starts the requests without waiting for one to finish before sending the
                // next, so they overlap on the server.
                var replies = await Task.WhenAll(Enumerable.Range(0, count).Select(async _ =>
                {
                    var r = await c.SendAsync(Api.Req(HttpMethod.Post, "/users/self/checkin?schedule_id=" + id, token, PostBody(chess)));
                    Assert.Equal(200, (int)r.StatusCode);
                    return (await Api.ReadJson(r)).GetProperty("has_checkin").GetBoolean();
                }));
                var on = replies.Count(x => x);
                // Starting from "off", n toggles in some order give ceil(n/2) replies "on"; from "on", floor(n/2).
                Assert.Equal(before == 0 ? (count + 1) / 2 : count / 2, on);
                // An odd count flips the starting state and an even one keeps it, which is what
                // the exclusive or expresses.
                var expected = (before == 1) ^ (count % 2 == 1) ? 1 : 0;
                Assert.Equal(expected, await Stored());
            }
        }
        finally
        {
            f.Clock.Now = TestClock.TodayAt(12, 0);
        }
    }

    [Theory, MemberData(nameof(B))]
    public async Task Tokens_expire_after_seven_days(string backend)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        f.Clock.Now = TestClock.TodayAt(12, 0);
        var (token, _, _) = await Api.NewUserAsync(c);
        try
        {
            // The token dates from noon, so it must still work 60 seconds before seven days are up
            // and be refused two minutes after. The exact second of expiry is left open.
            f.Clock.Now = TestClock.TodayAt(12, 0).AddDays(7).AddSeconds(-60);
            Assert.Equal(200, (int)(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/profile", token))).StatusCode);
            f.Clock.Now = TestClock.TodayAt(12, 0).AddDays(7).AddMinutes(2);
            var r = await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/schedule/week/current", token));
            Assert.Equal(401, (int)r.StatusCode);
            Assert.Equal("Unauthorized", r.ReasonPhrase);
            Assert.Equal("token_expired", (await Api.ReadJson(r)).GetProperty("error").GetString());
        }
        finally
        {
            f.Clock.Now = TestClock.TodayAt(12, 0);
        }
    }
}
