/*
 * Runs the server as a separate process and breaks its storage in real ways, then checks the exit,
 * the HTTP answers and the log. Two tests cover a start that meets a read-only or full disk or a
 * damaged key file; the other two start a working server, collect tokens, and only then fill the
 * disk or cut the database. The start tests share AssertRefusedAsync for the refusal. The outage
 * tests also undo the damage and require the same process to serve again with tokens issued
 * earlier, so the order of sign-in, outage and recovery matters. Logs are judged after the server
 * has stopped.
 */
using System.Net;
using System.Text.Json;
using Npgsql;

namespace Campus.Server.Tests;

/// <summary>The server over storage that fails for real: a full or read-only data folder (a private tmpfs), a
/// signing key file cut short, a PostgreSQL server that goes away. A failure of the storage is answered 503 with
/// Retry-After and said once in the log; a start that cannot work stops with one line that says why.</summary>
public sealed class StorageFailureTests
{
    /// <summary>
    /// Only composes a path, with the first 10 of a GUID's 32 hex digits to keep test runs apart;
    /// nothing is created on disk here.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "campus-st-" + Guid.NewGuid().ToString("N")[..10]);

    private static readonly Dictionary<string, string> SqliteEnv = new() { ["ConnectionStrings__Campus"] = "" };

    /// <summary>
    /// The limits are far above what these loops send, so a limiter's answer can't be taken for a
    /// storage failure. The check-in window reaches 1440 minutes, a full day, to either side of a
    /// lesson, so any lesson of today accepts a check-in whatever the hour of the run.
    /// </summary>
    private static string[] Settings(string dir) => ["Campus:DataDir=" + dir, "Campus:TimeZone=UTC", "RateLimit:SignIn=100000", "RateLimit:SignUp=100000", "RateLimit:SignInPerAccount=100000",
        "Campus:CheckIn:OpensMinutesBefore=1440", "Campus:CheckIn:ClosesMinutesAfterEnd=1440"];

    /// <summary>The start failed by design: exit code 1, one line on standard error that names what it must, no stack trace.</summary>
    private static async Task AssertRefusedAsync(ServerProcess p, params string[] named)
    {
        // The exit is awaited first, so the output below belongs to a process that has ended.
        Assert.Equal(1, await p.WaitExitAsync());
        // Blank entries are dropped, so the newline that ends the message doesn't count as a
        // second line.
        var errors = p.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(errors.Length == 1, "one line expected: " + p.Output);
        foreach (var n in named)
        {
            Assert.Contains(n, errors[0], StringComparison.Ordinal);
        }

        // Three spaces and "at" open a .NET stack frame, and "fail:" marks an error entry of the
        // console logger; a refusal by design leaves neither.
        Assert.DoesNotContain("   at ", p.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("fail:", p.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs a disk state with the operating system's own wording, which has to reach the
    /// person reading the refusal.
    /// </summary>
    [Theory]
    [InlineData("read-only", "Read-only file system")]
    [InlineData("full", "No space left on device")]
    public async Task A_start_on_a_read_only_or_full_data_folder_stops_with_one_line_and_leaves_no_key_behind(string disk, string reason)
    {
        await using var box = await Confinement.StartAsync("1m", readOnly: disk == "read-only");
        if (disk == "full")
        {
            box.Fill();
        }

        // The server is given the path under Folder, while the test looks at the same folder
        // through Outside.
        var data = Path.Combine(box.Folder, "data");
        if (disk == "full")
        {
            // With the folder already in place, the start on a full disk gets as far as writing
            // into it, which is where a half-written key could be left.
            Directory.CreateDirectory(Path.Combine(box.Outside, "data"));
        }

        // The inner scope ends the refused process before its folder is inspected and started on
        // again.
        await using (var p = ServerProcess.Launch(SqliteEnv, box.Prefix, Settings(data)))
        {
            await AssertRefusedAsync(p, data, reason);
        }

        if (disk != "full")
        {
            // Nothing can be written to a read-only disk, so there is no leftover to look for.
            return;
        }
        // Nothing half-written stays: with the space back, the next start works.
        Assert.False(File.Exists(Path.Combine(box.Outside, "data", "signing-key")));
        box.Free();
        // Starts on the same folder on purpose: anything the refused start left there would be met
        // now.
        await using var again = ServerProcess.Launch(SqliteEnv, box.Prefix, Settings(data));
        Assert.True(await again.WaitHealthyAsync(), again.Output);
    }

    /// <summary>
    /// The first value steers the test: its ending decides whether a sign-in happens, the whole of
    /// it picks the file's new content. The second is the text the refusal must contain, or null
    /// when the next start has to succeed.
    /// </summary>
    public static TheoryData<string, string?> DamagedKeys => new()
    {
        // What a start that was cut off while writing the key left: replaced, since nothing was signed with it.
        { "empty, unused", null },
        { "cut short, unused", null },
        // The same after students signed in with the key: the start refuses rather than sign them out unasked.
        { "cut short, used", "sign-in(s)" },
        // A file this server did not write.
        { "not a key", "does not hold a key" },
    };

    /// <summary>
    /// Two starts share one folder: the first writes a real key and may sign a student in, then the
    /// key is damaged while no server runs, and the second must either refuse or replace it.
    /// </summary>
    [Theory, MemberData(nameof(DamagedKeys))]
    public async Task A_damaged_signing_key_file_is_replaced_only_when_nothing_was_signed_with_it(string damage, string? refusal)
    {
        var dir = NewDir();
        try
        {
            var key = Path.Combine(dir, "signing-key");
            await using (var first = await ServerProcess.StartAsync(SqliteEnv, Settings(dir)))
            {
                // "unused" also ends with "used", so the second check is what keeps "cut short,
                // unused" from signing in.
                if (damage.EndsWith("used", StringComparison.Ordinal) && !damage.EndsWith("unused", StringComparison.Ordinal))
                {
                    Assert.Equal(HttpStatusCode.OK, (await first.Client.PostAsync("/api/v2/jwts", Api.Json("{\"login\":\"380501234567\",\"password\":\"campus-demo\"}"))).StatusCode);
                }

                // Stopped before the file is touched, so the damage is met by the next start and
                // not by a running server.
                await first.StopAsync();
            }
            var text = File.ReadAllText(key);
            // The default arm serves both "cut short" rows. A key of 32 bytes takes 44 Base64
            // characters; the 20 kept here decode to 15 bytes, too few for a key.
            File.WriteAllText(key, damage switch
            {
                "empty, unused" => "",
                "not a key" => "this is not a key, it is a note\n",
                _ => text[..20],
            });
            await using var next = ServerProcess.Launch(SqliteEnv, [], Settings(dir));
            if (refusal != null)
            {
                await AssertRefusedAsync(next, key, refusal);
                return;
            }
            Assert.True(await next.WaitHealthyAsync(), next.Output);
            // FromBase64String throws on text that isn't Base64, so this checks both the form and
            // the length of the replacement.
            Assert.True(Convert.FromBase64String(File.ReadAllText(key)).Length >= 32);
            Assert.Equal(HttpStatusCode.OK, (await next.Client.PostAsync("/api/v2/jwts", Api.Json("{\"login\":\"380501234567\",\"password\":\"campus-demo\"}"))).StatusCode);
        }
        finally
        {
            // A folder that can't be removed must not hide the result of the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_disk_that_fills_up_while_serving_answers_503_with_retry_after_and_one_log_line()
    {
        // Large enough for the server to start and store a sign-in before the disk is filled.
        await using var box = await Confinement.StartAsync("48m");
        var data = Path.Combine(box.Folder, "data");
        await using var server = ServerProcess.Launch(SqliteEnv, box.Prefix, Settings(data));
        Assert.True(await server.WaitHealthyAsync(), server.Output);
        var c = server.Client;
        var signIn = await Api.ReadJson(await c.PostAsync("/api/v2/jwts", Api.Json("{\"login\":\"380501234567\",\"password\":\"campus-demo\"}")));
        var refresh = signIn.GetProperty("refresh_token").GetString()!;
        box.Fill();

        // Each refresh stores a new row: soon there is no room for it.
        HttpResponseMessage? failed = null;
        // The bound keeps the loop finite if no write ever fails; the null check after it then
        // fails the test.
        for (var i = 0; i < 20_000 && failed == null; i++)
        {
            var r = await c.PostAsync("/api/v2/jwts/refresh", Api.Json(JsonSerializer.Serialize(new { refresh_token = refresh })));
            if (r.StatusCode == HttpStatusCode.OK)
            {
                // Each success moves on to the newest token, so when a refresh fails this variable
                // still holds the one that was sent with it, needed once space is back.
                refresh = (await Api.ReadJson(r)).GetProperty("refresh_token").GetString()!;
            }
            else
            {
                failed = r;
            }
        }
        Assert.NotNull(failed);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, failed.StatusCode);
        Assert.NotNull(failed.Headers.RetryAfter);
        Assert.Equal("storage_unavailable", (await Api.ReadJson(failed)).GetProperty("error").GetString());

        // Every write of the API meets the full disk alike; none answers 500.
        var token = signIn.GetProperty("access_token").GetString()!;
        // Delegates, because a request message can be sent only once: every call builds its own.
        // The check-in first reads today's schedule, so it also needs reads to work on the full
        // disk.
        var writes = new Func<Task<HttpResponseMessage>>[]
        {
            () => c.PostAsync("/api/v2/jwts", Api.Json("{\"login\":\"380501234567\",\"password\":\"campus-demo\"}")),
            () => c.PostAsync("/api/v2/users", Api.Json(Api.SignUpBody(Api.NewPhoneDigits()))),
            async () =>
            {
                var today = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/schedule/today", token)));
                var id = today.EnumerateArray().First().GetProperty("id").GetInt32();
                return await c.SendAsync(Api.Req(HttpMethod.Post, "/users/self/checkin?schedule_id=" + id, token, "{}"));
            },
        };
        for (var round = 0; round < 20; round++)
        {
            foreach (var w in writes)
            {
                var r = await w();
                // OK is accepted too, since a small write may still find room; any other status
                // fails and prints its body.
                Assert.True(r.StatusCode is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable, $"{(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
                if (r.StatusCode == HttpStatusCode.ServiceUnavailable)
                {
                    Assert.NotNull(r.Headers.RetryAfter);
                }
            }
        }

        // A full disk stops writes but leaves health at 200, unlike the lost database in the next
        // test, which turns it to 503.
        Assert.Equal(HttpStatusCode.OK, (await c.GetAsync("/health")).StatusCode);

        // With room again, the token the failed refresh was given still works: nothing was half done.
        box.Free();
        Assert.Equal(HttpStatusCode.OK, (await c.PostAsync("/api/v2/jwts/refresh", Api.Json(JsonSerializer.Serialize(new { refresh_token = refresh })))).StatusCode);
        await server.StopAsync();
        var log = server.Output;
        Assert.DoesNotContain("   at ", log, StringComparison.Ordinal);
        var lines = log.Split('\n').Count(l => l.Contains("Storage unavailable", StringComparison.Ordinal));
        // Both ends count: the failure must be logged, yet dozens of failed calls may leave no
        // more than three lines.
        Assert.InRange(lines, 1, 3);
    }
    [PostgresFact]
    public async Task A_database_that_goes_away_while_serving_answers_503_logs_once_a_kind_and_service_resumes_when_it_is_back()
    {
        var admin = new NpgsqlConnectionStringBuilder(Backends.PgAdmin);
        // Only lower-case letters, digits and underscores, so the name is valid in SQL without
        // quotes; CREATE DATABASE takes no parameter for it.
        var db = "campus_o_" + Guid.NewGuid().ToString("N")[..10];
        await using (var c = new NpgsqlConnection(admin.ConnectionString))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {db}", c); // generated name, not input
            await cmd.ExecuteNonQueryAsync();
        }
        var dir = NewDir();
        await using var gate = TcpGate.Open(admin.Host!, admin.Port);
        // Only the server goes through the gate. The test creates the database over the direct
        // address, and the gate's port stays the same when it reopens, so this string remains
        // valid.
        var env = new Dictionary<string, string>
        {
            ["ConnectionStrings__Campus"] = new NpgsqlConnectionStringBuilder(admin.ConnectionString) { Host = "127.0.0.1", Port = gate.Port, Database = db }.ToString(),
        };
        try
        {
            await using var server = await ServerProcess.StartAsync(env, Settings(dir));
            var client = server.Client;
            var signInBody = "{\"login\":\"380501234567\",\"password\":\"campus-demo\"}";
            var signIn = await Api.ReadJson(await client.PostAsync("/api/v2/jwts", Api.Json(signInBody)));
            var token = signIn.GetProperty("access_token").GetString()!;
            var refresh = JsonSerializer.Serialize(new { refresh_token = signIn.GetProperty("refresh_token").GetString() });
            var today = await Api.ReadJson(await client.SendAsync(Api.Req(HttpMethod.Get, "/users/self/schedule/today", token)));
            var lesson = today.EnumerateArray().First().GetProperty("id").GetInt32();
            // The same four calls run during the outage and after it. Their tokens and lesson id
            // were fetched beforehand, as nothing could be read once the gate is closed.
            var calls = new Func<Task<HttpResponseMessage>>[]
            {
                () => client.PostAsync("/api/v2/jwts", Api.Json(signInBody)),
                () => client.PostAsync("/api/v2/jwts/refresh", Api.Json(refresh)),
                () => client.SendAsync(Api.Req(HttpMethod.Get, "/users/self/profile", token)),
                () => client.SendAsync(Api.Req(HttpMethod.Post, "/users/self/checkin?schedule_id=" + lesson, token, "{}")),
            };

            // The connections in the pool break, and new ones are refused: every call meets the outage.
            await gate.CloseAsync();
            for (var round = 0; round < 50; round++)
            {
                foreach (var call in calls)
                {
                    var r = await call();
                    Assert.True(r.StatusCode == HttpStatusCode.ServiceUnavailable, $"{(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
                    // Delta is null when the header is missing or holds a date, so this demands
                    // exactly a five-second delay.
                    Assert.Equal(TimeSpan.FromSeconds(5), r.Headers.RetryAfter?.Delta);
                    Assert.Equal("application/json", r.Content.Headers.ContentType?.MediaType);
                    var body = await Api.ReadJson(r);
                    Assert.Equal("storage_unavailable", body.GetProperty("error").GetString());
                    Assert.False(string.IsNullOrEmpty(body.GetProperty("message").GetString()));
                }
            }

            var health = await client.GetAsync("/health");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            Assert.Equal("unavailable", (await Api.ReadJson(health)).GetProperty("status").GetString());

            // Back again: the next calls are served, no restart needed.
            gate.Open();
            // Asked once, without a retry or wait: the first call after the reopening must already
            // succeed.
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/health")).StatusCode);
            // The refresh token is redeemed for the first time here, which shows that the 50
            // failed attempts didn't use it up.
            foreach (var call in calls)
            {
                var r = await call();
                Assert.True(r.StatusCode == HttpStatusCode.OK, $"{(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
            }

            await server.StopAsync();
            var lines = server.Output.Split('\n');
            Assert.DoesNotContain(lines, l => l.StartsWith("   at ", StringComparison.Ordinal));
            // Two hundred failures, all within the minute: one line for each kind of them, and nothing else failed.
            var kinds = lines.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"Storage unavailable \((.+?)\)")).Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
            // Without this, a log with no such line would pass the comparisons below as 0 equals
            // 0.
            Assert.NotEmpty(kinds);
            Assert.Equal(kinds.Count, kinds.Distinct(StringComparer.Ordinal).Count());
            // As many error entries as kinds means that no other error was logged during the whole
            // run.
            Assert.Equal(kinds.Count, lines.Count(l => l.Contains(" fail: ", StringComparison.Ordinal)));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
