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

        // The rule the check-in endpoints judge by, so the app can tell when a lesson's button is worth pressing.
        api.MapGet("/dc/checkin-window", (CheckInWindow window) => new JsonReply<CheckInWindowData>(window.Data, ApiJson.Replies.CheckInWindowData));
        return api;
    }
}
