/*
 * Sends the signed-in user's own profile; the route takes no user id, so it comes from the
 * request.
 */
using Campus.Server.Data;

namespace Campus.Server.Api;

public static class ProfileApi
{
    public static RouteGroupBuilder MapProfile(this RouteGroupBuilder api)
    {
        api.MapGet("/users/self/profile", async (HttpContext ctx, ProfileStore store, CampusSettings s) =>
        {
            var p = await store.ProfileAsync(ApiRequest.UserId(ctx), ApiRequest.Lang(ctx), ApiRequest.BaseUrl(ctx, s));
            // Authorization can pass while the store has no profile; null then becomes an error,
            // not an empty 200.
            return p == null ? ApiErrors.Unauthorized("account_unavailable", "The account of this token does not exist or is inactive.")
                : new JsonReply<StudentResData>(p, ApiJson.Replies.StudentResData);
        }).RequireAuthorization();
        return api;
    }
}
