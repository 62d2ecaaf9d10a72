/*
 * Issues signed access tokens and random refresh tokens, and sets the rules by which access tokens
 * are checked. Signing uses the store's current key, while checking also accepts its previous
 * ones. Issuer, audience and algorithm serve both sides, so changing one refuses access tokens
 * already issued.
 */
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Campus.Server;

public sealed class TokenService(CampusSettings settings, SigningKeyStore keys, TimeProvider clock)
{
    public const string Algorithm = SecurityAlgorithms.HmacSha256;
    /// <summary>
    /// The handler adds no times of its own: CreateAccessToken sets all three from the injected
    /// clock.
    /// </summary>
    private readonly JsonWebTokenHandler _handler = new() { SetDefaultTimesOnTokenCreation = false };

    /// <summary>The id of the key that signs new tokens (it is in their header as "kid").</summary>
    public string KeyId => keys.Key.KeyId;

    public static string NewJti() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// The jti is also stored with the refresh token, which lets sign-out find the family from an
    /// access token alone.
    /// </summary>
    public string CreateAccessToken(long userId, string jti)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        return _handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = settings.Issuer,
            Audience = settings.Audience,
            IssuedAt = now,
            NotBefore = now,
            Expires = now + settings.AccessTokenLifetime,
            Claims = new Dictionary<string, object> { ["sub"] = userId.ToString(System.Globalization.CultureInfo.InvariantCulture), ["jti"] = jti },
            SigningCredentials = new SigningCredentials(keys.Key, Algorithm),
        });
    }

    /// <summary>
    /// The key is picked by the token's "kid"; with TryAllIssuerSigningKeys off, an unknown id is
    /// refused, not tried against each key.
    /// </summary>
    public TokenValidationParameters ValidationParameters() => new()
    {
        ValidIssuer = settings.Issuer,
        ValidAudience = settings.Audience,
        IssuerSigningKeys = [keys.Key, .. keys.Previous],
        ValidAlgorithms = [Algorithm],
        ValidateIssuer = true,
        ValidateAudience = true,
        ValidateLifetime = true,
        ValidateIssuerSigningKey = true,
        RequireExpirationTime = true,
        RequireSignedTokens = true,
        TryAllIssuerSigningKeys = false,
        ClockSkew = TimeSpan.FromSeconds(30),
        // On the injected clock; the exceptions name the reason, so that an expired token is answered as such.
        LifetimeValidator = (nbf, exp, _, p) =>
        {
            var now = clock.GetUtcNow().UtcDateTime;
            if (exp is not { } e)
            {
                throw new SecurityTokenNoExpirationException("The token has no expiry.");
            }

            // With 30 seconds of skew, a token expiring at 12:00:00 still passes at 12:00:30 and
            // fails after that. JwtSetup turns this exception type into "token_expired".
            if (now > e.ToUniversalTime() + p.ClockSkew)
            {
                throw new SecurityTokenExpiredException("The token has expired.") { Expires = e };
            }

            if (nbf is { } n && now < n.ToUniversalTime() - p.ClockSkew)
            {
                throw new SecurityTokenNotYetValidException("The token is not valid yet.") { NotBefore = n };
            }

            return true;
        },
        NameClaimType = "sub",
    };

    /// <summary>A refresh token: 32 random bytes, base64url; only its SHA-256 is stored.</summary>
    public static (string Token, string Hash) NewRefreshToken()
    {
        var token = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));
        return (token, HashRefresh(token));
    }

    /// <summary>
    /// Unsalted, so that equal tokens give equal hashes and a row can be found by token_hash;
    /// another encoding or letter case would miss the stored rows.
    /// </summary>
    public static string HashRefresh(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token))).ToLowerInvariant();

    /// <summary>
    /// NumberStyles.None takes digits only: "42" gives 42, while "+42", " 42", "0" and a missing
    /// claim give null.
    /// </summary>
    public static long? UserId(ClaimsPrincipal user) =>
        long.TryParse(user.FindFirst("sub")?.Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) && id > 0 ? id : null;
}
