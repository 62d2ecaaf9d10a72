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

    /// <summary>Whether the request's Accept-Encoding takes gzip: named, or "*", with a weight above zero.</summary>
    public static bool AcceptsGzip(string? acceptEncoding)
    {
        bool? gzip = null, any = null;
        foreach (var part in (acceptEncoding ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var semi = part.IndexOf(';', StringComparison.Ordinal);
            var name = (semi < 0 ? part : part[..semi]).Trim();
            var wanted = semi < 0 || Weight(part[(semi + 1)..]) > 0;
            if (name.Equals("gzip", StringComparison.OrdinalIgnoreCase))
            {
                gzip = wanted;
            }
            else if (name == "*")
            {
                any = wanted;
            }
        }
        return gzip ?? any ?? false;

        static double Weight(string parameters)
        {
            foreach (var p in parameters.Split(';', StringSplitOptions.TrimEntries))
            {
                if (p.StartsWith("q=", StringComparison.OrdinalIgnoreCase))
                {
                    return double.TryParse(p[2..], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var q) ? q : 0;
                }
            }
            return 1;
        }
    }

    /// <summary>A date as the client's records carry it.</summary>
    public static string Iso(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "T00:00:00";
}
