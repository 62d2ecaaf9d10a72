using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using Npgsql;

namespace Campus.Server.Tests;

/// <summary>Two real server processes on one PostgreSQL database with one signing key from configuration, as
/// behind a load balancer: each accepts the other's tokens, a refresh token works once across both, check-in
/// toggles spread over both are applied one after another, and the rate limits count the attempts of both.</summary>
public sealed class MultiInstanceTests
{
    private static HttpRequestMessage Req(HttpMethod m, string path, string? token = null, string? body = null)
    {
        var r = new HttpRequestMessage(m, "/api/v2" + path);
        if (token != null)
        {
            r.Headers.TryAddWithoutValidation("Authorization", token);
        }

        if (body != null)
        {
            r.Content = Api.Json(body);
        }

        return r;
    }

    [PostgresFact]
    public async Task Two_instances_on_one_database_behave_as_one_server()
    {
        var db = "campus_m_" + Guid.NewGuid().ToString("N")[..10];
        await using (var admin = new NpgsqlConnection(Backends.PgAdmin))
        {
            await admin.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {db}", admin); // generated name, not input
            await cmd.ExecuteNonQueryAsync();
        }
        var dirs = new[] { Path.Combine(Path.GetTempPath(), "campus-m-" + Guid.NewGuid().ToString("N")[..10]), Path.Combine(Path.GetTempPath(), "campus-m-" + Guid.NewGuid().ToString("N")[..10]) };
        var env = new Dictionary<string, string>
        {
            ["ConnectionStrings__Campus"] = new NpgsqlConnectionStringBuilder(Backends.PgAdmin) { Database = db }.ToString(),
            ["Auth__SigningKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(64)),
        };
        // Today's chess lesson (18:00-19:00 UTC) is open for check-in all day long; a long limit window,
        // so the sign-ups counted never straddle the turn of one.
        string[] Settings(string dir) => ["Campus:DataDir=" + dir, "Campus:TimeZone=UTC", "Campus:RequestLog=false", "RateLimit:SignIn=1000", "RateLimit:SignInPerAccount=1000",
            "RateLimit:SignUp=4", "RateLimit:Window=10:00:00", "Campus:CheckIn:OpensMinutesBefore=1440", "Campus:CheckIn:ClosesMinutesAfterEnd=1440"];
        ServerProcess? a = null, b = null;
        try
        {
            // Started together: the schema and the demo data are made once, under the advisory lock.
            var starting = new[] { ServerProcess.StartAsync(env, Settings(dirs[0])), ServerProcess.StartAsync(env, Settings(dirs[1])) };
            await Task.WhenAll(starting);
            (a, b) = (starting[0].Result, starting[1].Result);
            HttpClient[] both = [a.Client, b.Client];

            var digits = Api.NewPhoneDigits();
            Assert.Equal(HttpStatusCode.OK, (await b.Client.SendAsync(Req(HttpMethod.Post, "/users", body: Api.SignUpBody(digits)))).StatusCode);
            var signIn = await Api.ReadJson(await a.Client.SendAsync(Req(HttpMethod.Post, "/jwts", body: JsonSerializer.Serialize(new { login = digits, password = "secret-pass-1" }))));
            var token = signIn.GetProperty("access_token").GetString()!;
            foreach (var c in both)
            {
                Assert.Equal(HttpStatusCode.OK, (await c.SendAsync(Req(HttpMethod.Get, "/users/self/profile", token))).StatusCode);
            }

            // One refresh token sent to both instances at once, several times over: one success in all.
            var refreshBody = JsonSerializer.Serialize(new { refresh_token = signIn.GetProperty("refresh_token").GetString() });
            var refreshes = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => both[i % 2].SendAsync(Req(HttpMethod.Post, "/jwts/refresh", body: refreshBody))));
            Assert.Equal(1, refreshes.Count(r => r.StatusCode == HttpStatusCode.OK));
            Assert.All(refreshes, r => Assert.Contains(r.StatusCode, new[] { HttpStatusCode.OK, HttpStatusCode.Unauthorized }));
            // The nine others were reuses: they revoked the family, the successor the one success got included.
            var successor = (await Api.ReadJson(refreshes.Single(r => r.StatusCode == HttpStatusCode.OK))).GetProperty("refresh_token").GetString();
            foreach (var c in both)
            {
                Assert.Equal(HttpStatusCode.Unauthorized, (await c.SendAsync(Req(HttpMethod.Post, "/jwts/refresh", body: JsonSerializer.Serialize(new { refresh_token = successor })))).StatusCode);
            }

            // 50 toggles of one check-in, alternating between the instances, all at once.
            var today = await Api.ReadJson(await a.Client.SendAsync(Req(HttpMethod.Get, "/users/self/schedule/today", token)));
            var chess = today.EnumerateArray().Single(e => e.GetProperty("name").GetString() == "Chess club").GetProperty("id").GetInt32();
            var toggles = await Task.WhenAll(Enumerable.Range(0, 50).Select(async i =>
            {
                var r = await both[i % 2].SendAsync(Req(HttpMethod.Post, "/users/self/checkin?schedule_id=" + chess, token, "{}"));
                Assert.Equal(HttpStatusCode.OK, r.StatusCode);
                return (await Api.ReadJson(r)).GetProperty("has_checkin").GetBoolean();
            }));
            Assert.Equal(25, toggles.Count(x => x));
            foreach (var c in both)
            {
                var now = await Api.ReadJson(await c.SendAsync(Req(HttpMethod.Get, "/users/self/schedule/today", token)));
                Assert.False(now.EnumerateArray().Single(e => e.GetProperty("id").GetInt32() == chess).GetProperty("has_checkin").GetBoolean());
            }

            // Sign-up attempts from one address, spread over both instances, share one limit of 4.
            // (The sign-up above was the first.)
            var statuses = new List<HttpStatusCode>();
            for (var i = 0; i < 4; i++)
            {
                statuses.Add((await both[i % 2].SendAsync(Req(HttpMethod.Post, "/users", body: "{}"))).StatusCode);
            }

            Assert.Equal([HttpStatusCode.BadRequest, HttpStatusCode.BadRequest, HttpStatusCode.BadRequest, (HttpStatusCode)429], statuses);

            // Rotation, reuse and sign-out, each step on the other instance than the one before.
            async Task<(HttpStatusCode Status, string? Refresh)> Refresh(HttpClient c, string? t)
            {
                var r = await c.SendAsync(Req(HttpMethod.Post, "/jwts/refresh", body: JsonSerializer.Serialize(new { refresh_token = t })));
                return (r.StatusCode, r.IsSuccessStatusCode ? (await Api.ReadJson(r)).GetProperty("refresh_token").GetString() : null);
            }
            async Task<string?> SignIn(HttpClient c) => (await Api.ReadJson(await c.SendAsync(Req(HttpMethod.Post, "/jwts",
                body: JsonSerializer.Serialize(new { login = digits, password = "secret-pass-1" }))))).GetProperty("refresh_token").GetString();
            var r1 = await SignIn(a.Client);
            var (s2, r2) = await Refresh(b.Client, r1);
            Assert.Equal(HttpStatusCode.OK, s2);
            Assert.Equal(HttpStatusCode.Unauthorized, (await Refresh(a.Client, r1)).Status);
            Assert.Equal(HttpStatusCode.Unauthorized, (await Refresh(b.Client, r2)).Status);
            var kept = await SignIn(a.Client);
            var signedOut = await SignIn(a.Client);
            Assert.Equal(HttpStatusCode.NoContent, (await b.Client.SendAsync(Req(HttpMethod.Post, "/auth/sign-out", body: JsonSerializer.Serialize(new { refresh_token = signedOut })))).StatusCode);
            Assert.Equal(HttpStatusCode.Unauthorized, (await Refresh(a.Client, signedOut)).Status);
            Assert.Equal(HttpStatusCode.OK, (await Refresh(b.Client, kept)).Status);
        }
        finally
        {
            if (a != null)
            {
                await a.DisposeAsync();
            }

            if (b != null)
            {
                await b.DisposeAsync();
            }

            foreach (var d in dirs)
            {
                try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }

            NpgsqlConnection.ClearAllPools();
            await using var admin = new NpgsqlConnection(Backends.PgAdmin);
            await admin.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {db} WITH (FORCE)", admin);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
