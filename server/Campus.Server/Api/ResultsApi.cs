/*
 * Maps one authorized route that takes the user and language from the request and leaves the
 * figures to ResultsStore.
 */
using Campus.Server.Data;

namespace Campus.Server.Api;

/// <summary>The student's attendance and coins of the current term.</summary>
public static class ResultsApi
{
    public static RouteGroupBuilder MapResults(this RouteGroupBuilder api)
    {
        api.MapGet("/users/self/results", async (HttpContext ctx, ResultsStore store, SchoolClock clock) =>
        {
            // ToLocal is passed uncalled, for the store to apply to times itself.
            var results = await store.ResultsAsync(ApiRequest.UserId(ctx), ApiRequest.Lang(ctx), clock.Now, clock.ToLocal);
            return new JsonReply<SResultsData>(results, ApiJson.Replies.SResultsData);
        }).RequireAuthorization();
        return api;
    }
}
