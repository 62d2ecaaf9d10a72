using Campus.Server.Api;
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Campus.Server;

/// <summary>How the access token travels and how a refusal reads: the client sends the token bare, and every
/// 401 carries the reason phrase "Unauthorized" and a JSON error body naming why.</summary>
public static class JwtSetup
{
    public static void Configure(JwtBearerOptions o)
    {
        o.MapInboundClaims = false;
        o.IncludeErrorDetails = false;
        o.Events = new JwtBearerEvents
        {
            // The "Bearer" form is accepted as well.
            OnMessageReceived = ctx =>
            {
                var h = ctx.Request.Headers.Authorization.ToString().Trim();
                if (h.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
                {
                    h = h[7..].Trim();
                }

                if (h.Length == 0)
                {
                    ctx.NoResult();
                }
                else
                {
                    ctx.Token = h;
                }

                return Task.CompletedTask;
            },
            // RFC 7515 4.1.11: a recipient must refuse a token whose "crit" names an extension it does not
            // understand. This server understands none, so any "crit" at all is refused.
            OnTokenValidated = ctx =>
            {
                if (ctx.SecurityToken is not JsonWebToken jwt || HasCrit(jwt))
                {
                    ctx.Fail("The token's header names critical extensions.");
                }

                return Task.CompletedTask;
            },
            OnChallenge = async ctx =>
            {
                ctx.HandleResponse();
                ctx.Response.Headers.WWWAuthenticate = "Bearer";
                ctx.HttpContext.Features.Get<IHttpResponseFeature>()!.ReasonPhrase = "Unauthorized";
                var (code, msg) = ctx.AuthenticateFailure switch
                {
                    SecurityTokenExpiredException => ("token_expired", "The access token has expired."),
                    null => ("token_missing", "An access token is required in the Authorization header."),
                    _ => ("token_invalid", "The access token is not valid."),
                };
                await ApiErrors.WriteAsync(ctx.HttpContext, 401, code, msg);
            },
        };
    }

    private static bool HasCrit(JsonWebToken jwt)
    {
        try
        {
            using var header = System.Text.Json.JsonDocument.Parse(Base64UrlEncoder.DecodeBytes(jwt.EncodedHeader));
            return header.RootElement.TryGetProperty("crit", out _);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or ArgumentException)
        {
            return true;
        }
    }
}
