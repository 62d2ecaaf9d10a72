using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Campus.Server.Api;
using Campus.Server.Data;

namespace Campus.Server.Pipeline;

/// <summary>Sign-in (with refresh) and sign-up attempts per fixed window, per client address and, for
/// sign-in, per login as well, so that guesses at one student's password from many addresses are slowed
/// too; fetches of calendar feeds per client address, so that guessing feed addresses is slow. Counted in the database, so the limits hold across instances.</summary>
public sealed class RateLimits(RateLimitStore store, CampusSettings s, TimeProvider time)
{
    public const string SignIn = "sign-in", SignUp = "sign-up", Calendar = "calendar";

    private long Window => time.GetUtcNow().ToUnixTimeSeconds() / Math.Max(1, (long)s.RateLimitWindow.TotalSeconds);

    private static string Client(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>Null when the attempt may go on; otherwise the 429 to answer.</summary>
    public async Task<IResult?> ByAddressAsync(HttpContext ctx, string policy)
    {
        var permits = policy switch { SignUp => s.SignUpPermitsPerWindow, Calendar => s.CalendarPermitsPerWindow, _ => s.SignInPermitsPerWindow };
        var hits = await store.HitAsync($"{policy}:address:{Client(ctx)}", Window);
        return hits > permits ? Refuse(ctx, "Too many attempts from this address; try again later.") : null;
    }

    /// <summary>For sign-in: the phone's digits, hashed (the table holds no phone numbers).</summary>
    public async Task<IResult?> ByLoginAsync(HttpContext ctx, string loginDigits)
    {
        if (loginDigits.Length == 0)
        {
            return null;
        }

        var key = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(loginDigits)))[..32];
        var hits = await store.HitAsync($"{SignIn}:login:{key}", Window);
        return hits > s.SignInPermitsPerAccount ? Refuse(ctx, "Too many attempts for this account; try again later.") : null;
    }

    public Task<int> PruneAsync() => store.PruneAsync(Window);

    private IResult Refuse(HttpContext ctx, string message)
    {
        ctx.Response.Headers.RetryAfter = ((int)Math.Ceiling(s.RateLimitWindow.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        return ApiErrors.Error(429, "too_many_requests", message);
    }
}
