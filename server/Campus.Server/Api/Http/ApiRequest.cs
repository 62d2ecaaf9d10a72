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

    /// <summary>Whether the request's Accept-Encoding takes gzip: named, or "*", with a weight above zero. Read
    /// in place on every schedule request, so without allocating.</summary>
    public static bool AcceptsGzip(string? acceptEncoding)
    {
        bool? gzip = null, any = null;
        var header = (acceptEncoding ?? "").AsSpan();
        foreach (var range in header.Split(','))
        {
            var part = header[range].Trim();
            var semi = part.IndexOf(';');
            var name = (semi < 0 ? part : part[..semi]).Trim();
            var wanted = semi < 0 || Weight(part[(semi + 1)..]) > 0;
            if (name.Equals("gzip", StringComparison.OrdinalIgnoreCase))
            {
                gzip = wanted;
            }
            else if (name.SequenceEqual("*"))
            {
                any = wanted;
            }
        }
        return gzip ?? any ?? false;

        static double Weight(ReadOnlySpan<char> parameters)
        {
            foreach (var range in parameters.Split(';'))
            {
                var p = parameters[range].Trim();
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
