/*
 * Lists a student's marked lessons and schools, and sets or clears one mark. PUT and DELETE share
 * MarkAsync and differ only in the flag they pass; it validates the kind and id, resolves them to
 * the item to store, writes the mark and then answers through ListAsync, so the reply is read
 * after the change.
 */
using System.Globalization;
using Campus.Server.Data;

namespace Campus.Server.Api;

/// <summary>Marks on lessons and schools. PUT and DELETE are safe to repeat and answer with the whole list, so a
/// client that sends a mark again after a lost answer ends up where it meant to.</summary>
public static class FavouritesApi
{
    public static RouteGroupBuilder MapFavourites(this RouteGroupBuilder api)
    {
        api.MapGet("/users/self/favourites", ListAsync).RequireAuthorization();
        api.MapPut("/users/self/favourites/{kind}/{id}", (HttpContext ctx, string kind, string id, FavouritesStore store, CampusSettings s, SchoolClock clock, TimeProvider time) =>
            MarkAsync(ctx, kind, id, true, store, s, clock, time)).RequireAuthorization();
        api.MapDelete("/users/self/favourites/{kind}/{id}", (HttpContext ctx, string kind, string id, FavouritesStore store, CampusSettings s, SchoolClock clock, TimeProvider time) =>
            MarkAsync(ctx, kind, id, false, store, s, clock, time)).RequireAuthorization();
        return api;
    }

    private static async Task<IResult> ListAsync(HttpContext ctx, FavouritesStore store, CampusSettings s, SchoolClock clock)
    {
        // The dates run from the Monday of last week to the Sunday of next week: if this week's
        // Monday is the 13th, from the 6th to the 26th.
        var monday = Seeder.Monday(clock.Today);
        var list = await store.ListAsync(ApiRequest.UserId(ctx), ApiRequest.Lang(ctx), monday.AddDays(-7), monday.AddDays(13), clock.Now, ApiRequest.BaseUrl(ctx, s));
        return new JsonReply<SFavouritesData>(list, ApiJson.Replies.SFavouritesData);
    }

    /// <summary>
    /// Gives null unless the text is one to ten ASCII digits worth 1 to int.MaxValue, so "0", "+5"
    /// and "2147483648" are all refused.
    /// </summary>
    private static long? Id(string text) =>
        text.Length is > 0 and <= 10 && text.All(char.IsAsciiDigit) && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id is >= 1 and <= int.MaxValue ? id : null;

    private static async Task<IResult> MarkAsync(HttpContext ctx, string kindText, string idText, bool on, FavouritesStore store, CampusSettings s, SchoolClock clock, TimeProvider time)
    {
        FavouritesStore.Kind kind;
        // The match is exact and case-sensitive; "Lesson" gets the 400.
        if (kindText == "lesson")
        {
            kind = FavouritesStore.Kind.Lesson;
        }
        else if (kindText == "school")
        {
            kind = FavouritesStore.Kind.School;
        }
        else
        {
            return ApiErrors.Error(400, "bad_kind", "kind must be 'lesson' or 'school'.", "kind");
        }

        if (Id(idText) is not { } id)
        {
            return ApiErrors.Error(400, "bad_id", "id must be one integer from 1 to 2147483647.", "id");
        }

        var uid = ApiRequest.UserId(ctx);
        long item;
        if (kind == FavouritesStore.Kind.Lesson)
        {
            // A lesson is named by one of its dated lessons, the id its cards carry.
            if (await store.LessonOfAsync(uid, id) is not { } lesson)
            {
                return ApiErrors.Error(404, "unknown_lesson", "No lesson has this schedule id.", "id");
            }

            // Enrolment is needed only to set a mark, so a student who has left a lesson can still
            // remove theirs.
            if (!lesson.Enrolled && on)
            {
                return ApiErrors.Error(403, "not_enrolled", "Only a lesson you are enrolled in can be marked.", "id");
            }

            // The mark is kept under the lesson's own id, not the dated one from the path, so two
            // dates of the same lesson lead to one mark.
            item = lesson.Lesson;
        }
        else
        {
            if (!await store.SchoolExistsAsync(id))
            {
                return ApiErrors.Error(404, "unknown_school", "No school has this id.", "id");
            }

            item = id;
        }
        // For a school, item is the path's id unchanged; kind tells the store which sort of id it
        // gets.
        await store.SetAsync(uid, kind, item, on, time.GetUtcNow());
        return await ListAsync(ctx, store, s, clock);
    }
}
