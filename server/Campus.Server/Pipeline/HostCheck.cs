using System.Net;
using Campus.Server.Api;

namespace Campus.Server.Pipeline;

/// <summary>Without a configured public base address the picture addresses are built from the request's
/// Host header, so only host names the server knows may arrive: loopback ones and Campus:AllowedHosts.
/// Any other Host answers 400, before it can be echoed to a client.</summary>
public static class HostCheck
{
    public static bool Allowed(HostString host, CampusSettings s)
    {
        if (s.PublicBaseUrl.Length > 0 && s.AllowedHosts.Length == 0)
        {
            return true; // nothing is taken from the request
        }

        if (!host.HasValue)
        {
            return false;
        }

        var name = host.Host;
        if (string.Equals(name, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (IPAddress.TryParse(name.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip))
        {
            return true;
        }

        if (s.PublicBaseUrl.Length > 0 && Uri.TryCreate(s.PublicBaseUrl, UriKind.Absolute, out var pub) && string.Equals(pub.Host, name, StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        return s.AllowedHosts.Any(a => string.Equals(a, name, StringComparison.OrdinalIgnoreCase));
    }

    public static async Task InvokeAsync(HttpContext ctx, RequestDelegate next)
    {
        if (Allowed(ctx.Request.Host, ctx.RequestServices.GetRequiredService<CampusSettings>()))
        {
            await next(ctx);
            return;
        }
        await ApiErrors.WriteAsync(ctx, 400, "host_not_allowed", "This server does not answer to that host name.");
    }
}
