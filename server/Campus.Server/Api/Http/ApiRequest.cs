using System.Globalization;

namespace Campus.Server.Api;

/// <summary>What every area reads from a request the same way: the language, the base of picture addresses,
/// the signed-in user.</summary>
public static class ApiRequest
{
    public static string BaseUrl(HttpContext ctx, CampusSettings s) =>
        s.PublicBaseUrl.Length > 0 ? s.PublicBaseUrl : $"{ctx.Request.Scheme}://{ctx.Request.Host}{ctx.Request.PathBase}";

    public static string Lang(HttpContext ctx) => Texts.Resolve(ctx.Request.Headers.AcceptLanguage.ToString());

    /// <summary>The user of a request that passed authorisation (0 never matches a row).</summary>
    public static long UserId(HttpContext ctx) => TokenService.UserId(ctx.User) ?? 0;

    /// <summary>A date as the client's records carry it.</summary>
    public static string Iso(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "T00:00:00";
}
