/*
 * Tests three server-wide behaviours through HTTP: choice of language, limits on sign-in and
 * sign-up, and what survives in storage. The language and limit tests take a running server per
 * backend from a class fixture, so requests in one test can count towards limits seen by another.
 * The storage tests start their own servers instead, several in turn over one folder, because they
 * check what a restart keeps or what lands on disk. A server that others follow on the same folder
 * sets KeepData, and the last one does not.
 */
using System.Text.Json;

namespace Campus.Server.Tests;

public sealed class LanguageTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Pairs each backend with each of the 14 headers, so two backends give 28 cases.
    /// </summary>
    public static TheoryData<string, string, string> Cases()
    {
        var d = new TheoryData<string, string, string>();
        // The supported language with the highest weight wins: "en;q=0.1, uk;q=0.9" gives uk, and
        // "de, uk;q=0.5" passes over de. A weight of 0 refuses a language, "ua" is taken as uk,
        // and whatever matches nothing ends as en.
        var cases = new (string Header, string Expect)[]
        {
            ("", "en"), ("en", "en"), ("uk", "uk"), ("UK", "uk"), ("uk-UA", "uk"), ("uk-UA,uk;q=0.9,en;q=0.8", "uk"), ("de", "en"), ("fr-FR, de;q=0.5", "en"),
            ("de, uk;q=0.5", "uk"), ("en;q=0.1, uk;q=0.9", "uk"), ("ua", "uk"), ("*", "en"), ("garbage;;;", "en"), ("uk;q=0", "en"),
        };
        foreach (var b in Backends.All)
        {
            foreach (var (h, e) in cases)
            {
                d.Add(b, h, e);
            }
        }

        return d;
    }

    [Theory, MemberData(nameof(Cases))]
    public async Task Accept_language_picks_texts_and_falls_back_to_english(string backend, string header, string expected)
    {
        var c = fx.Get(backend).CreateClient();
        // An empty header in the table means that no header is sent at all.
        var genders = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, "/dc/gender", lang: header.Length == 0 ? null : header)));
        var male = genders.EnumerateArray().Single(g => g.GetProperty("unique_name").GetString() == "male");
        Assert.Equal(expected == "uk" ? "Чоловіча" : "Male", male.GetProperty("name").GetString());
        Assert.Equal(expected, male.GetProperty("lang_unique_name").GetString());
        // The same token serves each language: the texts follow the header of the request being
        // answered, in the schedule as well as in the profile.
        var demo = await Api.SignInAsync(c, "380501234567", "campus-demo");
        var week = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/schedule/week/current", demo.Token, lang: header.Length == 0 ? null : header)));
        var names = week.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("name").GetString()).ToHashSet();
        Assert.Contains(expected == "uk" ? "Шаховий клуб" : "Chess club", names);
        var profile = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/profile", demo.Token, lang: header.Length == 0 ? null : header)));
        Assert.Equal(expected, profile.GetProperty("lang_unique_name").GetString());
        Assert.Equal(expected == "uk" ? "Кампус Центр" : "Campus Central", profile.GetProperty("control_point_name").GetString());
    }
}

public sealed class RateLimitFixture : ServerFixture
{
    /// <summary>
    /// The limit per account (4) is above the one per address (3), so each test can tell which of
    /// them stopped it. The ten-minute window is far longer than a test takes, so counts do not
    /// lapse midway.
    /// </summary>
    protected override Dictionary<string, string?> Extra => new() { ["RateLimit:SignIn"] = "3", ["RateLimit:SignInPerAccount"] = "4", ["RateLimit:SignUp"] = "2", ["RateLimit:Window"] = "00:10:00" };
}

/// <summary>
/// Has a fixture of its own so that these low limits do not reach the other test classes.
/// </summary>
public sealed class RateLimitTests(RateLimitFixture fx) : IClassFixture<RateLimitFixture>
{
    public static TheoryData<string> B => Backends.All;

    [Theory, MemberData(nameof(B))]
    public async Task Sign_in_and_sign_up_are_limited_per_client_address(string backend)
    {
        var c = fx.Get(backend).CreateClient();
        var body = JsonSerializer.Serialize(new { login = "380000000009", password = "whatever-1" });
        // Failed attempts count. Three use up the address limit while the login still has one of
        // its four left, so the 429 that follows comes from the address.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(401, (int)(await c.SendAsync(Api.Req(HttpMethod.Post, "/jwts", body: body))).StatusCode);
        }

        var limited = await c.SendAsync(Api.Req(HttpMethod.Post, "/jwts", body: body));
        Assert.Equal(429, (int)limited.StatusCode);
        Assert.Equal("too_many_requests", (await Api.ReadJson(limited)).GetProperty("error").GetString());
        Assert.True(limited.Headers.Contains("Retry-After"));
        // The right password does not get through either while limited.
        Assert.Equal(429, (int)(await c.SendAsync(Api.Req(HttpMethod.Post, "/jwts", body: "{\"login\":\"380501234567\",\"password\":\"campus-demo\"}"))).StatusCode);
        // Sign-up has its own count, so it still answers here although sign-in is used up. The
        // empty body creates no account, yet each try counts, and the third gets 429.
        for (var i = 0; i < 2; i++)
        {
            Assert.NotEqual(429, (int)(await c.SendAsync(Api.Req(HttpMethod.Post, "/users", body: "{}"))).StatusCode);
        }

        Assert.Equal(429, (int)(await c.SendAsync(Api.Req(HttpMethod.Post, "/users", body: "{}"))).StatusCode);
        // Other endpoints are not limited.
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(200, (int)(await c.GetAsync("/api/v2/dc/lang")).StatusCode);
        }
    }

    /// <summary>Guesses at one login from many addresses: each address stays under its own limit, the login's
    /// limit stops them; another login is not affected.</summary>
    [Theory, MemberData(nameof(B))]
    public async Task Sign_in_is_limited_per_login_across_addresses(string backend)
    {
        var f = fx.Get(backend);
        // A fresh login starts with no attempts against it, whatever ran before on the shared
        // server.
        var login = Api.NewPhoneDigits();
        var address = Random.Shared.Next(1, 200);
        async Task<int> Attempt(string who)
        {
            // Each attempt gets a new address. A counter of 249 gives 10.x.0.250 and 250 gives
            // 10.x.1.1, so the last part stays within 1 to 250.
            var from = System.Net.IPAddress.Parse($"10.{address}.{Interlocked.Increment(ref _host) / 250}.{_host % 250 + 1}");
            // Goes to the test server directly because an HttpClient request cannot set the remote
            // address the server sees.
            var ctx = await f.Server.SendAsync(c =>
            {
                c.Request.Method = "POST";
                c.Request.Path = "/api/v2/jwts";
                c.Request.ContentType = "application/json";
                c.Request.Body = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new { login = who, password = "guess-" + _host })));
                c.Connection.RemoteIpAddress = from;
            });
            return ctx.Response.StatusCode;
        }
        // Four wrong guesses reach the login's limit while each address has made only one attempt.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(401, await Attempt(login));
        }

        Assert.Equal(429, await Attempt(login));
        // For 380000000009 this sends "+38 0000000009". A limit keyed on the raw text would see a
        // new login and answer 401.
        Assert.Equal(429, await Attempt("+" + login[..2] + " " + login[2..])); // the same login in another spelling
        // Another login from another new address still gets 401, so the refusals above belong to
        // the login and not to sign-in as a whole.
        Assert.Equal(401, await Attempt(Api.NewPhoneDigits()));
    }

    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test case; an instance
    /// field would start the addresses over for each one.
    /// </summary>
    private static int _host;
}

/// <summary>
/// Uses no shared fixture, since each test has to start, stop or configure its servers itself.
/// </summary>
public sealed class StorageTests
{
    public static TheoryData<string> B => Backends.All;

    [Theory, MemberData(nameof(B))]
    public async Task Restart_applies_no_migration_twice_and_keeps_data_and_key(string backend)
    {
        var clock = new TestClock(TestClock.TodayAt(12, 0));
        var dir = Path.Combine(Path.GetTempPath(), "campus-test-" + Guid.NewGuid().ToString("N")[..12]);
        string phone, token;
        string? pgDb;
        using (var first = new CampusFactory(backend, clock, dataDir: dir) { KeepData = true })
        {
            var c = first.CreateClient();
            (token, _, phone) = await Api.NewUserAsync(c);
            Assert.Equal(Campus.Server.Data.Migrator.Scripts(backend == Backends.Postgres).Count, await first.ScalarAsync("SELECT COUNT(*) FROM schema_migrations"));
            // These two checks also give the later ones their meaning: the same texts must be
            // missing from the second server's log, which proves nothing unless the first server
            // writes them.
            Assert.Contains(first.Logs.Lines, l => l.Contains("Applied migration 1", StringComparison.Ordinal));
            Assert.Contains(first.Logs.Lines, l => l.Contains("Seeded demo data", StringComparison.Ordinal));
            // Taken while the first server is still open; the second needs the name to open the
            // same Postgres database. The folder alone does not carry that data.
            pgDb = first.PgDatabase;
        }
        using var second = new CampusFactory(backend, clock, dataDir: dir, pgDatabase: pgDb);
        var c2 = second.CreateClient();
        Assert.Equal(Campus.Server.Data.Migrator.Scripts(backend == Backends.Postgres).Count, await second.ScalarAsync("SELECT COUNT(*) FROM schema_migrations"));
        Assert.DoesNotContain(second.Logs.Lines, l => l.Contains("Applied migration", StringComparison.Ordinal));
        Assert.DoesNotContain(second.Logs.Lines, l => l.Contains("Seeded demo data", StringComparison.Ordinal));
        // Counts rows as well as log lines, so seed data added a second time would show even if
        // nothing were logged.
        Assert.Equal(3, await second.ScalarAsync("SELECT COUNT(*) FROM schools"));
        await Api.SignInAsync(c2, phone, "secret-pass-1");
        // The key kept in the data folder signs and checks tokens across restarts.
        Assert.Equal(200, (int)(await c2.SendAsync(Api.Req(HttpMethod.Get, "/users/self/profile", token))).StatusCode);
    }

    /// <summary>A key change without signing everybody out: the new key signs, the old one is still accepted
    /// while it is listed as previous, and refused once it is gone.</summary>
    [Fact]
    public async Task Signing_key_rotation_accepts_the_previous_key_while_it_is_listed()
    {
        // All three servers share this clock, so a token refused at the end cannot have expired in
        // the meantime.
        var clock = new TestClock(TestClock.TodayAt(12, 0));
        var dir = Path.Combine(Path.GetTempPath(), "campus-test-" + Guid.NewGuid().ToString("N")[..12]);
        string Key() => Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(64));
        var (oldKey, newKey) = (Key(), Key());
        string oldToken, phone;
        using (var before = new CampusFactory(Backends.Sqlite, clock, new() { ["Auth:SigningKey"] = oldKey }, dataDir: dir) { KeepData = true })
        {
            (oldToken, _, phone) = await Api.NewUserAsync(before.CreateClient());
        }

        async Task<int> Profile(HttpClient c, string token) => (int)(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/profile", token))).StatusCode;
        string newToken;
        // Same folder and accounts as before; only the key settings differ between the three
        // servers.
        using (var during = new CampusFactory(Backends.Sqlite, clock, new() { ["Auth:SigningKey"] = newKey, ["Auth:PreviousSigningKeys"] = oldKey }, dataDir: dir) { KeepData = true })
        {
            var c = during.CreateClient();
            Assert.Equal(200, await Profile(c, oldToken));
            // This token would pass here under either key. That the new key signed it is shown
            // only by the last server, which accepts it without knowing the old key.
            newToken = (await Api.SignInAsync(c, phone, "secret-pass-1")).Token;
            Assert.Equal(200, await Profile(c, newToken));
        }
        using var after = new CampusFactory(Backends.Sqlite, clock, new() { ["Auth:SigningKey"] = newKey }, dataDir: dir);
        var a = after.CreateClient();
        Assert.Equal(200, await Profile(a, newToken));
        var refused = await a.SendAsync(Api.Req(HttpMethod.Get, "/users/self/profile", oldToken));
        Assert.Equal(401, (int)refused.StatusCode);
        Assert.Equal("token_invalid", (await Api.ReadJson(refused)).GetProperty("error").GetString());
    }

    /// <summary>
    /// .NET has no managed call for the umask. The libc function sets the new mask and returns the
    /// former one, which the test needs to put it back.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "umask")]
    [System.Runtime.InteropServices.DefaultDllImportSearchPaths(System.Runtime.InteropServices.DllImportSearchPath.SafeDirectories)]
    private static extern uint SetUmask(uint mask);

    /// <summary>With the most permissive umask, and over a folder left readable by everybody: the folder ends
    /// 0700, the database and its WAL companions 0600.</summary>
    [Fact]
    public async Task Data_folder_and_database_files_are_private_whatever_the_umask()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), "campus-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        // This is 0755: everything for the owner, read and enter for group and others. The server
        // has to tighten a folder that already exists, not just create a private one.
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
        // A mask of 0 takes no permission away, so files come out private only if the server sets
        // their modes itself. The mask belongs to the whole process, hence the finally.
        var old = SetUmask(0);
        try
        {
            // The server must stay open during the checks, because SQLite normally removes the WAL
            // and shared-memory files when the last connection closes.
            using var f = new CampusFactory(Backends.Sqlite, new TestClock(TestClock.TodayAt(12, 0)), dataDir: dir);
            await Api.NewUserAsync(f.CreateClient()); // writes, so the WAL and shared-memory files exist
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
            var files = Directory.GetFiles(dir);
            // The names are checked first because the loop below looks only at files that exist: a
            // missing database file would otherwise go unnoticed. That loop then covers the whole
            // folder, including files not named here.
            foreach (var name in new[] { "campus.db", "campus.db-wal", "campus.db-shm", "signing-key" })
            {
                Assert.Contains(Path.Combine(dir, name), files);
            }

            foreach (var file in files)
            {
                Assert.True(File.GetUnixFileMode(file) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{file}: {File.GetUnixFileMode(file)}");
            }
        }
        finally
        {
            SetUmask(old);
        }
    }

    [PostgresFact]
    public void Postgres_variant_runs_when_CAMPUS_TEST_PG_is_set()
    {
        var cs = Backends.PgAdmin!;
        using var c = new Npgsql.NpgsqlConnection(cs);
        c.Open(); // fails the run when the cluster is not reachable
        using var cmd = new Npgsql.NpgsqlCommand("SELECT 1", c);
        Assert.Equal(1, (int)cmd.ExecuteScalar()!);
        // Makes sure the theories really get a Postgres row; without it they would pass on SQLite
        // alone although a cluster is configured.
        Assert.Contains(((IEnumerable<object[]>)Backends.All).Select(row => (string)row[0]), b => b == Backends.Postgres);
    }
}
