/*
 * Drives the server over HTTP through an account's life (signing up, signing in, calling with
 * access tokens, trading refresh tokens, signing out) and looks in the database, the log and the
 * data directory for what must or must not be there. The backend name a theory receives picks the
 * server out of the class fixture. Tests register accounts of their own and carry the tokens from
 * one answer into the next request. RefreshAsync hands back the raw answer for cases that expect a
 * refusal, while NextRefreshAsync insists on 200 and returns the successor token, so chains of
 * trades are built with it.
 */
using System.Text;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Campus.Server.Tests;

/// <summary>
/// xUnit builds one fixture for the class but a new instance of the class for each test case, so
/// shared state lives in the fixture, and rows or log lines left by one case may be there for the
/// next.
/// </summary>
public sealed class AuthTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// MemberData finds this property by name and runs a theory once for each backend listed in it.
    /// </summary>
    public static TheoryData<string> B => Backends.All;

    /// <summary>
    /// The phone is registered with punctuation and then used in four other spellings. For the
    /// digits 380000000001, sign-up sends +38 (000) 0000001, and the sign-ins send the bare digits,
    /// the digits after a plus, +38 000 0000001 and 38-(000)-0000001.
    /// </summary>
    [Theory, MemberData(nameof(B))]
    public async Task Sign_up_then_sign_in_with_any_spelling_of_the_phone(string backend)
    {
        var c = fx.Get(backend).CreateClient();
        var digits = Api.NewPhoneDigits();
        var up = await c.SendAsync(Api.Req(HttpMethod.Post, "/users", body: Api.SignUpBody($"+{digits[..2]} ({digits[2..5]}) {digits[5..]}", first: "Олена", surname: "Коваль")));
        Assert.Equal(200, (int)up.StatusCode);
        var u = await Api.ReadJson(up);
        Assert.Equal("Олена Коваль", u.GetProperty("full_name").GetString());
        // The call above passes no birthday, so this value has to agree with what Api.SignUpBody
        // fills in; change the two together.
        Assert.Equal("2005-03-07", u.GetProperty("birthday").GetString());
        foreach (var login in new[] { digits, "+" + digits, $"+{digits[..2]} {digits[2..5]} {digits[5..]}", $"{digits[..2]}-({digits[2..5]})-{digits[5..]}" })
        {
            var s = await Api.SignInAsync(c, login, "secret-pass-1");
            // Comparing ids shows that the spelling led to the account made above, not merely to
            // some successful sign-in.
            Assert.Equal(u.GetProperty("id").GetInt32(), s.UserId);
        }
        // A new account has lessons: its week is not empty, and its profile is its own.
        var tok = (await Api.SignInAsync(c, digits, "secret-pass-1")).Token;
        var week = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/schedule/week/current", tok)));
        Assert.True(week.GetProperty("count").GetInt32() > 0);
        var today = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/schedule/today", tok)));
        Assert.True(today.GetArrayLength() > 0);
        var profile = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/profile", tok)));
        Assert.Equal("Олена", profile.GetProperty("first_name").GetString());
        Assert.Equal(0, profile.GetProperty("payment_card").GetArrayLength());
        // The stored hash is PBKDF2-SHA512 with at least 210,000 iterations; the password is nowhere.
        var f = fx.Get(backend);
        // Looking the row up by bare digits also shows how the phone is stored: with punctuation
        // kept in the column the query would find nothing, and the null would fail the prefix
        // check.
        var hash = await f.WithDbAsync(async db =>
        {
            await using var cmd = Campus.Server.Data.Db.Cmd(db, "SELECT password_hash FROM users WHERE phone = @p", null, ("@p", digits));
            return (string)(await cmd.ExecuteScalarAsync())!;
        });
        // The closing dollar sign makes the iteration count exact, so raising the server's count
        // means changing this prefix too.
        Assert.StartsWith("pbkdf2-sha512$210000$", hash, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-pass-1", hash, StringComparison.Ordinal);
    }

    /// <summary>
    /// The accepted forms come first, so that a 401 further down can't be put down to a broken
    /// endpoint or a missing user.
    /// </summary>
    [Theory, MemberData(nameof(B))]
    public async Task Bare_and_bearer_tokens_work_and_bad_ones_answer_401_unauthorized(string backend)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        var (token, _, _) = await Api.NewUserAsync(c);
        Assert.Equal(200, (int)(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/profile", token))).StatusCode);
        Assert.Equal(200, (int)(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/profile", "Bearer " + token))).StatusCode);
        Assert.Equal(200, (int)(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/profile", "bearer " + token))).StatusCode);

        var parts = token.Split('.');
        // A JWT is header, payload and signature in Base64url, joined by dots. The payload is
        // decoded into a dictionary so that one claim can be changed and the others written back
        // as they were.
        var payload = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(Base64UrlEncoder.Decode(parts[1]))!;
        // Swaps the payload but keeps the header and signature, so the signature no longer matches
        // the text it stands under.
        string Forge(object body) => parts[0] + "." + Base64UrlEncoder.Encode(JsonSerializer.Serialize(body)) + "." + parts[2];
        var otherKey = new SymmetricSecurityKey(new byte[64]);
        var wrongKey = new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Issuer = "campus-server",
            Audience = "campus-app",
            Expires = DateTime.UtcNow.AddDays(1),
            Claims = new Dictionary<string, object> { ["sub"] = "1", ["jti"] = "x" },
            SigningCredentials = new SigningCredentials(otherKey, SecurityAlgorithms.HmacSha256),
        });
        // Signed with the server's own key: refused only for what the header says.
        var ownKey = Convert.FromBase64String(File.ReadAllText(Path.Combine(f.DataDir, "signing-key")).Trim());
        // Makes a token for the real user, dated by the fixture's clock, with optional extra
        // header entries. The key id is worked out from the key itself: the first 16 hex digits of
        // its SHA-256, in lower case. If the server's way of naming its key or its issuer and
        // audience change, this has to follow, and the check right below fails first.
        string OwnKeyToken(Dictionary<string, object>? header) => new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Issuer = "campus-server",
            Audience = "campus-app",
            IssuedAt = f.Clock.Now.UtcDateTime,
            NotBefore = f.Clock.Now.UtcDateTime,
            Expires = f.Clock.Now.UtcDateTime.AddDays(1),
            Claims = new Dictionary<string, object> { ["sub"] = payload["sub"].GetString()!, ["jti"] = "x" },
            AdditionalHeaderClaims = header,
            SigningCredentials = new SigningCredentials(
                new SymmetricSecurityKey(ownKey) { KeyId = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(ownKey))[..16].ToLowerInvariant() },
                SecurityAlgorithms.HmacSha256),
        });
        // The control case: with no extra header the token is accepted, so the two crit cases
        // below are refused for their header and not for a wrong key, date or claim.
        Assert.Equal(200, (int)(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/profile", OwnKeyToken(null)))).StatusCode);
        // Keeps the genuine payload and ends in a dot with nothing after it, which is how an
        // unsigned JWT is written.
        var noneToken = Base64UrlEncoder.Encode("{\"alg\":\"none\",\"typ\":\"JWT\"}") + "." + parts[1] + ".";
        // The genuine claims with the subject changed to user 1, for Forge to put under the old
        // signature.
        var sub1 = new Dictionary<string, object>(payload.ToDictionary(kv => kv.Key, kv => (object)kv.Value)) { ["sub"] = "1" };
        // The keys are labels for the failure message, the values are what is sent as the token.
        // The tampered signature changes its first character, A to B and anything else to A, so
        // the text is sure to differ. The last character would be a poor choice: in 43 Base64url
        // characters for 32 bytes it carries two unused bits, and a change there might decode to
        // the same signature.
        var bad = new Dictionary<string, string?>
        {
            ["missing"] = null,
            ["empty"] = "",
            ["garbage"] = "not-a-token",
            ["bearer only"] = "Bearer ",
            ["tampered payload"] = Forge(sub1),
            ["tampered signature"] = parts[0] + "." + parts[1] + "." + (parts[2][0] == 'A' ? "B" : "A") + parts[2][1..],
            ["alg none"] = noneToken,
            ["other key"] = wrongKey,
            ["crit naming an unknown extension"] = OwnKeyToken(new() { ["crit"] = new[] { "urn:example:unknown" }, ["urn:example:unknown"] = true }),
            ["crit naming nothing"] = OwnKeyToken(new() { ["crit"] = Array.Empty<string>() }),
            ["hs512 header"] = Base64UrlEncoder.Encode("{\"alg\":\"HS512\",\"typ\":\"JWT\"}") + "." + parts[1] + "." + parts[2],
        };
        // Eleven tokens on four paths make 44 requests, because one endpoint could let through
        // what another refuses.
        foreach (var (name, t) in bad)
        {
            foreach (var path in new[] { "/users/self/profile", "/users/self/schedule/today", "/users/self/schedule/week/current", "/users/self/checkin?schedule_id=1" })
            {
                var r = await c.SendAsync(Api.Req(HttpMethod.Get, path, t));
                Assert.True(401 == (int)r.StatusCode, $"{name} on {path}: {(int)r.StatusCode}");
                Assert.Equal("Unauthorized", r.ReasonPhrase);
                // Any text will do as the error, but it must be a JSON string, so the client can
                // parse a refusal like other answers.
                Assert.Equal(JsonValueKind.String, (await Api.ReadJson(r)).GetProperty("error").ValueKind);
            }
        }
    }

    [Theory, MemberData(nameof(B))]
    public async Task Unknown_phone_and_wrong_password_give_the_same_401(string backend)
    {
        var c = fx.Get(backend).CreateClient();
        var (_, _, phone) = await Api.NewUserAsync(c);
        var wrong = await c.SendAsync(Api.Req(HttpMethod.Post, "/jwts", body: JsonSerializer.Serialize(new { login = phone, password = "wrong-password" })));
        // Relies on no account having this number; if one had, the case would turn into a second
        // wrong password.
        var unknown = await c.SendAsync(Api.Req(HttpMethod.Post, "/jwts", body: JsonSerializer.Serialize(new { login = "380000000001", password = "wrong-password" })));
        var empty = await c.SendAsync(Api.Req(HttpMethod.Post, "/jwts", body: "{\"login\":\"\",\"password\":\"\"}"));
        foreach (var r in new[] { wrong, unknown, empty })
        {
            Assert.Equal(401, (int)r.StatusCode);
            Assert.Equal("Unauthorized", r.ReasonPhrase);
        }
        // The whole bodies are compared as text, so even a different wording would fail: an answer
        // must not tell whether a phone is registered.
        Assert.Equal(await wrong.Content.ReadAsStringAsync(), await unknown.Content.ReadAsStringAsync());
        // Classmates of the demo data cannot sign in at all.
        var classmate = await c.SendAsync(Api.Req(HttpMethod.Post, "/jwts", body: "{\"login\":\"demo-classmate-1\",\"password\":\"!\"}"));
        Assert.Equal(401, (int)classmate.StatusCode);
    }

    [Theory, MemberData(nameof(B))]
    public async Task Refresh_tokens_are_stored_as_hashes_and_work_once(string backend)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        var (_, _, phone) = await Api.NewUserAsync(c);
        var s = await Api.SignInAsync(c, phone, "secret-pass-1");
        var refresh = s.Body.GetProperty("refresh_token").GetString()!;
        // The token as the client holds it must match no row. The count of 1 on the next line
        // keeps this zero honest, since it shows that the row exists under the hash.
        Assert.Equal(0, await f.ScalarAsync("SELECT COUNT(*) FROM refresh_tokens WHERE token_hash = @t", ("@t", refresh)));
        Assert.Equal(1, await f.ScalarAsync("SELECT COUNT(*) FROM refresh_tokens WHERE token_hash = @t", ("@t", Campus.Server.TokenService.HashRefresh(refresh))));
        var body = JsonSerializer.Serialize(new { refresh_token = refresh });
        var first = await c.SendAsync(Api.Req(HttpMethod.Post, "/jwts/refresh", body: body));
        Assert.Equal(200, (int)first.StatusCode);
        ContractTests.Record(await Api.ReadJson(first), "SignInResData");
        // The very same body is sent again: the first trade used the token up.
        Assert.Equal(401, (int)(await c.SendAsync(Api.Req(HttpMethod.Post, "/jwts/refresh", body: body))).StatusCode);
    }

    /// <summary>
    /// Makes traffic that carries a token, a password, a phone and a recognisable body text, and
    /// then searches the log for them. The answers don't matter here, so they aren't checked.
    /// </summary>
    [Theory, MemberData(nameof(B))]
    public async Task Logs_hold_no_tokens_passwords_or_bodies(string backend)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        var (token, _, phone) = await Api.NewUserAsync(c);
        await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/profile", token));
        await c.SendAsync(Api.Req(HttpMethod.Post, "/users/self/checkin?schedule_id=1", token, "{\"schedule_id\":1,\"date_event\":\"secret-body-text\",\"time_beg\":\"x\"}"));
        var all = string.Join("\n", f.Logs.Lines);
        // Proves that requests reach the log at all; on an empty log the absence checks below
        // would pass without meaning anything.
        Assert.Contains("/api/v2/users/self/profile 200", all, StringComparison.Ordinal);
        Assert.DoesNotContain(token, all, StringComparison.Ordinal);
        // The signature is searched for by itself too, as a log line might hold a token in pieces.
        Assert.DoesNotContain(token.Split('.')[2], all, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-pass-1", all, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-body-text", all, StringComparison.Ordinal);
        Assert.DoesNotContain(phone, all, StringComparison.Ordinal);
        var keyFile = Path.Combine(f.DataDir, "signing-key");
        Assert.True(File.Exists(keyFile));
        // File.GetUnixFileMode isn't supported on Windows. Elsewhere the mode must be exactly
        // 0600, read and write for the owner.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        }

        // Trimmed because a line break at the end of the file would keep the search from matching
        // a logged key.
        Assert.DoesNotContain(File.ReadAllText(keyFile).Trim(), all, StringComparison.Ordinal);
    }

    /// <summary>
    /// Leaves the status unchecked, so that callers can expect either a success or a refusal.
    /// </summary>
    private static async Task<HttpResponseMessage> RefreshAsync(HttpClient c, string refresh) =>
        await c.SendAsync(Api.Req(HttpMethod.Post, "/jwts/refresh", body: JsonSerializer.Serialize(new { refresh_token = refresh })));

    /// <summary>
    /// Trades a token for its successor and fails the test on anything but 200. The token passed in
    /// is used up afterwards.
    /// </summary>
    private static async Task<string> NextRefreshAsync(HttpClient c, string refresh)
    {
        var r = await RefreshAsync(c, refresh);
        Assert.Equal(200, (int)r.StatusCode);
        return (await Api.ReadJson(r)).GetProperty("refresh_token").GetString()!;
    }

    /// <summary>
    /// Two sign-ins of one student start two separate families. The first family is traded twice,
    /// first to second to third, before its oldest token is sent again.
    /// </summary>
    [Theory, MemberData(nameof(B))]
    public async Task A_reused_refresh_token_revokes_every_token_of_its_sign_in_and_no_other(string backend)
    {
        var c = fx.Get(backend).CreateClient();
        var (_, _, phone) = await Api.NewUserAsync(c);
        var first = (await Api.SignInAsync(c, phone, "secret-pass-1")).Body.GetProperty("refresh_token").GetString()!;
        var other = (await Api.SignInAsync(c, phone, "secret-pass-1")).Body.GetProperty("refresh_token").GetString()!;
        var second = await NextRefreshAsync(c, first);
        var third = await NextRefreshAsync(c, second);
        // The first token comes back (a thief's copy, or the student's): the latest of its family dies with it.
        Assert.Equal(401, (int)(await RefreshAsync(c, first)).StatusCode);
        // The third token had not been used before, so this 401 comes from the revoked family and
        // not from a second use.
        Assert.Equal(401, (int)(await RefreshAsync(c, third)).StatusCode);
        // The other sign-in of the same student goes on.
        await NextRefreshAsync(c, other);
    }

    [Theory, MemberData(nameof(B))]
    public async Task Sign_out_revokes_the_refresh_tokens_of_its_sign_in(string backend)
    {
        var c = fx.Get(backend).CreateClient();
        var (_, _, phone) = await Api.NewUserAsync(c);
        // Either argument may be null: the sign-in to end can be named by the access token, by the
        // refresh token in the body, or by neither.
        HttpRequestMessage SignOut(string? access, string? body) => Api.Req(HttpMethod.Post, "/auth/sign-out", access, body);

        // By the refresh token the client keeps (the first of its sign-in, though it was traded since).
        var byRefresh = (await Api.SignInAsync(c, phone, "secret-pass-1")).Body.GetProperty("refresh_token").GetString()!;
        var traded = await NextRefreshAsync(c, byRefresh);
        Assert.Equal(204, (int)(await c.SendAsync(SignOut(null, JsonSerializer.Serialize(new { refresh_token = byRefresh })))).StatusCode);
        // The traded token is the newest and still unused; its refusal shows that signing out with
        // an older one ends the whole family.
        Assert.Equal(401, (int)(await RefreshAsync(c, traded)).StatusCode);

        // By the access token alone, with no body.
        var byAccess = await Api.SignInAsync(c, phone, "secret-pass-1");
        // A second sign-in that must outlive the sign-out of byAccess, which the last trade of
        // this block confirms.
        var kept = (await Api.SignInAsync(c, phone, "secret-pass-1")).Body.GetProperty("refresh_token").GetString()!;
        Assert.Equal(204, (int)(await c.SendAsync(SignOut(byAccess.Token, null))).StatusCode);
        Assert.Equal(401, (int)(await RefreshAsync(c, byAccess.Body.GetProperty("refresh_token").GetString()!)).StatusCode);
        await NextRefreshAsync(c, kept);

        // An unknown token is answered as a known one; nothing at all is a bad request.
        Assert.Equal(204, (int)(await c.SendAsync(SignOut(null, "{\"refresh_token\":\"unknown\"}"))).StatusCode);
        var nothing = await c.SendAsync(SignOut(null, null));
        Assert.Equal(400, (int)nothing.StatusCode);
        Assert.Equal("validation_failed", (await Api.ReadJson(nothing)).GetProperty("error").GetString());
    }
}
