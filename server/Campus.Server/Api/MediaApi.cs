/*
 * Serves a picture by name with a day of public caching, and answers a repeat request without the
 * bytes when its tag still matches.
 */
using Campus.Server.Media;

namespace Campus.Server.Api;

public static class MediaApi
{
    public static RouteGroupBuilder MapMedia(this RouteGroupBuilder api)
    {
        api.MapGet("/media/{name}", (string name, HttpContext ctx, Pictures pictures) =>
        {
            if (pictures.Get(name) is not { } pic)
            {
                return ApiErrors.Error(404, "not_found", "No such picture.");
            }

            ctx.Response.Headers.CacheControl = "public, max-age=86400";
            ctx.Response.Headers.ETag = pic.ETag;
            // Compared as one whole string, so a header listing several tags gets the full
            // picture.
            if (ctx.Request.Headers.IfNoneMatch.ToString() == pic.ETag)
            {
                return Results.StatusCode(304);
            }

            return Results.Bytes(pic.Png, "image/png");
        });
        return api;
    }
}
