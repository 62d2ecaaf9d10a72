using System.Text.Json.Serialization.Metadata;
using Campus.Server.Data;

namespace Campus.Server.Api;

/// <summary>Today's lessons and the three weeks around today, in the schools' time zone.</summary>
public static class ScheduleApi
{
    public static RouteGroupBuilder MapSchedule(this RouteGroupBuilder api)
    {
        api.MapGet("/users/self/schedule/today", (HttpContext ctx, ScheduleStore store, ScheduleReplyCache kept, CampusSettings s, SchoolClock clock) =>
        {
            var today = clock.Today;
            return ReplyAsync(ctx, store, kept, s, today, today, true, lessons => lessons, ApiJson.Replies.SScheduleTodResDataArray);
        }).RequireAuthorization();

        api.MapGet("/users/self/schedule/week/prev", (HttpContext ctx, ScheduleStore store, ScheduleReplyCache kept, CampusSettings s, SchoolClock clock) => WeekAsync(ctx, store, kept, s, clock, -1)).RequireAuthorization();
        api.MapGet("/users/self/schedule/week/current", (HttpContext ctx, ScheduleStore store, ScheduleReplyCache kept, CampusSettings s, SchoolClock clock) => WeekAsync(ctx, store, kept, s, clock, 0)).RequireAuthorization();
        api.MapGet("/users/self/schedule/week/next", (HttpContext ctx, ScheduleStore store, ScheduleReplyCache kept, CampusSettings s, SchoolClock clock) => WeekAsync(ctx, store, kept, s, clock, 1)).RequireAuthorization();
        return api;
    }

    private static Task<IResult> WeekAsync(HttpContext ctx, ScheduleStore store, ScheduleReplyCache kept, CampusSettings s, SchoolClock clock, int offset)
    {
        var monday = Seeder.Monday(clock.Today).AddDays(7 * offset);
        return ReplyAsync(ctx, store, kept, s, monday, monday.AddDays(6), false, events =>
        {
            var week = new SScheduleWeekData(ApiRequest.Iso(monday), ApiRequest.Iso(monday.AddDays(6)));
            var next = new SScheduleWeekData(ApiRequest.Iso(monday.AddDays(7)), ApiRequest.Iso(monday.AddDays(13)));
            var prev = new SScheduleWeekData(ApiRequest.Iso(monday.AddDays(-7)), ApiRequest.Iso(monday.AddDays(-1)));
            return new SScheduleResData(events.Length, week, next, prev, events);
        }, ApiJson.Replies.SScheduleResData);
    }

    /// <summary>The reply for the user's lessons of a period: the kept bytes when the database's versions are the
    /// ones they were built under (one one-row statement per request), else built, sent and kept. Nothing in the
    /// reply depends on the time of day: the period is in the key, check-ins are rows.</summary>
    private static async Task<IResult> ReplyAsync<T>(HttpContext ctx, ScheduleStore store, ScheduleReplyCache kept, CampusSettings s,
        DateOnly from, DateOnly to, bool today, Func<SScheduleTodResData[], T> shape, JsonTypeInfo<T> info)
    {
        var user = ApiRequest.UserId(ctx);
        var key = new ScheduleReplyCache.Key(user, ApiRequest.Lang(ctx), from, to, today, ApiRequest.BaseUrl(ctx, s));
        var cat = await store.CatalogAsync();
        // Read before the lessons, so that a reply kept under these versions is never older than they are.
        var stamp = new ScheduleReplyCache.Stamp(cat.Generation, await store.VersionsAsync(user));
        // The reply depends on Accept-Encoding, for every cache between here and the client.
        ctx.Response.Headers.Vary = "Accept-Encoding";
        if (kept.Get(key, stamp, out var zipped) is { } bytes)
        {
            return zipped != null && ApiRequest.AcceptsGzip(ctx.Request.Headers.AcceptEncoding.ToString()) ? new JsonBytesReply(zipped, gzip: true) : new JsonBytesReply(bytes);
        }

        await using var session = await store.SessionAsync();
        var (lessons, complete) = await store.LessonsAsync(session, cat, user, key.Lang, from, to, key.BaseUrl);
        bytes = JsonBytes.Serialize(shape(lessons), info);
        if (complete)
        {
            kept.Put(key, stamp, bytes);
        }

        return new JsonBytesReply(bytes);
    }
}
