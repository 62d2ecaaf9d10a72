using System.Text;
using Campus.Server.Data;
using Campus.Server.Pipeline;

namespace Campus.Server.Api;

/// <summary>The student's calendar feed: its address (signed in), a new address that revokes the old, and the
/// feed itself, which a calendar fetches by the address alone.</summary>
public static class CalendarApi
{
    /// <summary>The path of feeds under the API; the rest of such a path is a secret, so it is never logged.</summary>
    public const string FeedPath = "/api/v2/calendar/";

    public static RouteGroupBuilder MapCalendar(this RouteGroupBuilder api)
    {
        api.MapGet("/users/self/calendar", async (HttpContext ctx, CalendarFeedStore store, CampusSettings s, TimeProvider time) =>
            Address(ctx, s, await store.SecretAsync(ApiRequest.UserId(ctx), time.GetUtcNow()))).RequireAuthorization();
        api.MapPost("/users/self/calendar/reset", async (HttpContext ctx, CalendarFeedStore store, CampusSettings s, TimeProvider time) =>
            Address(ctx, s, await store.ResetAsync(ApiRequest.UserId(ctx), time.GetUtcNow()))).RequireAuthorization();
        api.MapGet("/calendar/{secret}.ics", FeedAsync);
        return api;
    }

    private static JsonReply<CalendarFeedData> Address(HttpContext ctx, CampusSettings s, string secret)
    {
        var url = ApiRequest.BaseUrl(ctx, s) + FeedPath + secret + ".ics";
        var webcal = "webcal" + url[url.IndexOf(':', StringComparison.Ordinal)..];
        ctx.Response.Headers.CacheControl = "no-store";
        return new JsonReply<CalendarFeedData>(new CalendarFeedData(url, webcal), ApiJson.Replies.CalendarFeedData);
    }

    private static async Task<IResult> FeedAsync(HttpContext ctx, string secret, CalendarFeedStore feeds, ScheduleStore store, CampusSettings s, SchoolClock clock, TimeProvider time, RateLimits limits)
    {
        // Every fetch counts, of unknown addresses too: guessing addresses is as slow as guessing passwords.
        if (await limits.ByAddressAsync(ctx, RateLimits.Calendar) is { } refused)
        {
            return refused;
        }

        if (!CalendarSecrets.IsWellFormed(secret) || await feeds.OwnerAsync(secret) is not { } owner)
        {
            return ApiErrors.Error(404, "unknown_calendar", "No calendar has this address.");
        }

        var today = clock.Today;
        var from = Seeder.Monday(today).AddDays(-7 * CalendarFeed.WeeksBack);
        var to = Seeder.Monday(today).AddDays((7 * (Seeder.WeeksAhead + 1)) - 1);
        var cat = await store.CatalogAsync();
        await using var session = await store.SessionAsync();
        var (lessons, _) = await store.LessonsAsync(session, cat, owner.UserId, owner.Lang, from, to, ApiRequest.BaseUrl(ctx, s));
        var text = CalendarFeed.Write(lessons, clock.ZoneId, from, time.GetUtcNow(), owner.Lang, s.Issuer);
        ctx.Response.Headers.CacheControl = "private, max-age=900";
        return TypedResults.Text(text, "text/calendar; charset=utf-8", Encoding.UTF8);
    }
}
