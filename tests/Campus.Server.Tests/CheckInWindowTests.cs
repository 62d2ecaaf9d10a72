/*
 * Checks that the published check-in window and the one the server applies are the same. The test
 * reads the window without a token, then signs up a user and builds clock times from the numbers
 * it was given, asking the check-in endpoint at each. The shared clock is put back to noon at the
 * end.
 */
using System.Text.Json;

namespace Campus.Server.Tests;

public sealed class CheckInWindowTests(CheckInWindowFixture fx) : IClassFixture<CheckInWindowFixture>
{
    public static TheoryData<string> B => Backends.All;

    [Theory, MemberData(nameof(B))]
    public async Task The_window_is_answered_without_signing_in_and_is_the_one_check_ins_are_judged_by(string backend)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        var reply = await c.GetAsync("/api/v2/dc/checkin-window");
        Assert.Equal(200, (int)reply.StatusCode);
        Assert.Equal("application/json", reply.Content.Headers.ContentType?.MediaType);
        var window = await Api.ReadJson(reply);
        // Compared as a sequence, so the order of the keys counts and an extra key fails.
        Assert.Equal(["opens_minutes_before", "closes_minutes_after_end"], window.EnumerateObject().Select(p => p.Name));
        var before = window.GetProperty("opens_minutes_before").GetInt32();
        var after = window.GetProperty("closes_minutes_after_end").GetInt32();
        // These are the fixture's configured values; the opening time differs from the default of
        // 30 minutes.
        Assert.Equal((15, 10), (before, after));

        f.Clock.Now = TestClock.TodayAt(12, 0);
        var (token, _, _) = await Api.NewUserAsync(c);
        var today = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/schedule/today", token)));
        var chess = today.EnumerateArray().First(e => e.GetProperty("name").GetString() == "Chess club"); // 18:00-19:00
        var path = "/users/self/checkin?schedule_id=" + chess.GetProperty("id").GetInt32();
        try
        {
            // Just outside and just inside both edges of the window the reference reply describes.
            foreach (var (at, dialog) in new[]
            {
                (TestClock.TodayAt(18, -before).AddSeconds(-1), "OK"),
                (TestClock.TodayAt(18, -before), "yes-no"),
                (TestClock.TodayAt(19, after), "yes-no"),
                (TestClock.TodayAt(19, after).AddSeconds(1), "OK"),
            })
            {
                // With 15 and 10 and a lesson from 18:00 to 19:00, the times are 17:44:59,
                // 17:45:00, 19:10:00 and 19:10:01. Both edges belong to the window, so the middle
                // two get the question and the outer two the explanation.
                f.Clock.Now = at;
                var ask = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, path, token)));
                // The message carries the time and the whole reply, since the loop would not
                // otherwise show which edge failed.
                Assert.True(dialog == ask.GetProperty("dialog").GetString(), $"at {at:HH:mm:ss}: {ask}");
            }
        }
        finally
        {
            f.Clock.Now = TestClock.TodayAt(12, 0);
        }
    }
}
