using System.Globalization;
using System.Threading.RateLimiting;
using Campus.Server.Api;
using Microsoft.AspNetCore.RateLimiting;

namespace Campus.Server.Pipeline;

/// <summary>Sign-in (with refresh) and sign-up attempts per client address and fixed window.</summary>
public static class RateLimits
{
    public const string SignIn = "sign-in", SignUp = "sign-up";

    static string Client(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    public static void Configure(RateLimiterOptions o, CampusSettings s)
    {
        o.RejectionStatusCode = 429;
        o.OnRejected = async (r, ct) =>
        {
            r.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(s.RateLimitWindow.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            await ApiErrors.WriteAsync(r.HttpContext, 429, "too_many_requests", "Too many attempts from this address; try again later.");
        };
        o.AddPolicy(SignIn, ctx => RateLimitPartition.GetFixedWindowLimiter(Client(ctx), _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = s.SignInPermitsPerWindow,
            Window = s.RateLimitWindow,
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
        o.AddPolicy(SignUp, ctx => RateLimitPartition.GetFixedWindowLimiter(Client(ctx), _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = s.SignUpPermitsPerWindow,
            Window = s.RateLimitWindow,
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
    }
}
