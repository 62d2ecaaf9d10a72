using Campus.Server.Data;

namespace Campus.Server.Api;

/// <summary>Today's lessons and the three weeks around today, in the schools' time zone.</summary>
public static class ScheduleApi
{
    public static RouteGroupBuilder MapSchedule(this RouteGroupBuilder api)
    {
        api.MapGet("/users/self/schedule/today", async (HttpContext ctx, ScheduleStore store, CampusSettings s, SchoolClock clock) =>
        {
            var today = clock.Today;
            var lessons = await store.LessonsAsync(ApiRequest.UserId(ctx), ApiRequest.Lang(ctx), today, today, ApiRequest.BaseUrl(ctx, s));
            return new JsonReply<SScheduleTodResData[]>(lessons, ApiJson.Replies.SScheduleTodResDataArray);
        }).RequireAuthorization();

        api.MapGet("/users/self/schedule/week/prev", (HttpContext ctx, ScheduleStore store, CampusSettings s, SchoolClock clock) => WeekAsync(ctx, store, s, clock, -1)).RequireAuthorization();
        api.MapGet("/users/self/schedule/week/current", (HttpContext ctx, ScheduleStore store, CampusSettings s, SchoolClock clock) => WeekAsync(ctx, store, s, clock, 0)).RequireAuthorization();
        api.MapGet("/users/self/schedule/week/next", (HttpContext ctx, ScheduleStore store, CampusSettings s, SchoolClock clock) => WeekAsync(ctx, store, s, clock, 1)).RequireAuthorization();
        return api;
    }

    static async Task<IResult> WeekAsync(HttpContext ctx, ScheduleStore store, CampusSettings s, SchoolClock clock, int offset)
    {
        var monday = Seeder.Monday(clock.Today).AddDays(7 * offset);
        var events = await store.LessonsAsync(ApiRequest.UserId(ctx), ApiRequest.Lang(ctx), monday, monday.AddDays(6), ApiRequest.BaseUrl(ctx, s));
        var week = new SScheduleWeekData(ApiRequest.Iso(monday), ApiRequest.Iso(monday.AddDays(6)));
        var next = new SScheduleWeekData(ApiRequest.Iso(monday.AddDays(7)), ApiRequest.Iso(monday.AddDays(13)));
        var prev = new SScheduleWeekData(ApiRequest.Iso(monday.AddDays(-7)), ApiRequest.Iso(monday.AddDays(-1)));
        return new JsonReply<SScheduleResData>(new SScheduleResData(events.Length, week, next, prev, events), ApiJson.Replies.SScheduleResData);
    }
}
