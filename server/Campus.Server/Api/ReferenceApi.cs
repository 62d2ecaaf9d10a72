using Campus.Server.Data;

namespace Campus.Server.Api;

/// <summary>The lists the registration screens show before anybody signs in, and the trivial endpoint.</summary>
public static class ReferenceApi
{
    public static RouteGroupBuilder MapReference(this RouteGroupBuilder api)
    {
        api.MapGet("/ping", () => TypedResults.Json(new PingData(true), ApiJson.Context.PingData));

        api.MapGet("/dc/lang", async (HttpContext ctx, ReferenceStore store, CampusSettings s) =>
            new JsonReply<LanguageData[]>(await store.LanguagesAsync(ApiRequest.BaseUrl(ctx, s)), ApiJson.Replies.LanguageDataArray));

        api.MapGet("/dc/gender", async (HttpContext ctx, ReferenceStore store) =>
            new JsonReply<GenderResData[]>(await store.GendersAsync(ApiRequest.Lang(ctx)), ApiJson.Replies.GenderResDataArray));
        return api;
    }

    /// <summary>Outside the API's base path, for load balancers: 503 when the database does not answer.</summary>
    public static void MapHealth(this IEndpointRouteBuilder app) =>
        app.MapGet("/health", async (ReferenceStore store) =>
        {
            var ok = false;
            try { ok = await store.PingAsync(); } catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException) { }
            return TypedResults.Json(new HealthData(ok ? "ok" : "unavailable", ok ? "ok" : "unreachable"), ApiJson.Context.HealthData, statusCode: ok ? 200 : 503);
        });
}
