/*
 * Lets signed-in users read and edit their own profile. Both routes take the user from the
 * request's identity, not from the path, and reply with the same profile record, so an edit
 * returns the profile in the form a read gives. A missing profile becomes a 401 rather than a 404.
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
            return p == null ? AccountUnavailable() : new JsonReply<StudentResData>(p, ApiJson.Replies.StudentResData);
        }).RequireAuthorization();
        api.MapPatch("/users/self", EditSelfAsync).RequireAuthorization();
        return api;
    }

    private static IResult AccountUnavailable() => ApiErrors.Unauthorized("account_unavailable", "The account of this token does not exist or is inactive.");

    private static async Task<IResult> EditSelfAsync(HttpContext ctx, ProfileStore store, CampusSettings s, TimeProvider time)
    {
        var o = (await Body.ReadObjectAsync(ctx.Request))!.Value;
        // A null edit means the rules refused the body, and refused then holds the reply to send;
        // nothing has reached the store yet.
        var edit = StudentEditRules.Read(o, out var refused);
        if (edit == null)
        {
            return refused!;
        }

        var (outcome, p) = await store.UpdateAsync(ApiRequest.UserId(ctx), edit, time.GetUtcNow(), ApiRequest.Lang(ctx), ApiRequest.BaseUrl(ctx, s));
        // Order matters: the conflicts are tested before the null profile, so PhoneTaken answers
        // 409 even if p is null.
        return outcome switch
        {
            StudentEditOutcome.PhoneTaken => ApiErrors.Error(409, "phone_taken", "Another account has this phone number.", "phone"),
            StudentEditOutcome.EmailTaken => ApiErrors.Error(409, "email_taken", "Another account has this e-mail address.", "email"),
            _ when p == null => AccountUnavailable(),
            _ => new JsonReply<StudentResData>(p, ApiJson.Replies.StudentResData),
        };
    }
}
