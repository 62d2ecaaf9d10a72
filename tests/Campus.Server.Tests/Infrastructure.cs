/*
 * Runs the Campus server in-process for tests, with a clock the tests set, captured logs and a
 * storage backend chosen by name. A test class takes a ServerFixture, whose Get starts one
 * CampusFactory per backend on first use and keeps it until the fixture is disposed. The factory
 * prepares its settings and any new database in its constructor, before the server starts. Tests
 * send requests built by Api through the factory's client and check the tables with ScalarAsync.
 * The clock is shared by a fixture's servers and logs pile up for a server's whole life, so tests
 * can see each other's effects.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Campus.Server.Data;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Campus.Server.Tests;

/// <summary>A clock the tests move by hand; the schools' zone is UTC in every test server.</summary>
public sealed class TestClock : TimeProvider
{
    public DateTimeOffset Now { get; set; }
    public TestClock(DateTimeOffset now) => Now = now;
    /// <summary>
    /// Only the wall clock and the zone are replaced: timers and GetTimestamp still come from the
    /// base TimeProvider and run in real time, so setting Now does not make a timer fire.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    /// <summary>Today (real date) at the given time of day, UTC.</summary>
    public static DateTimeOffset TodayAt(int h, int m) => new(DateTime.UtcNow.Date.AddHours(h).AddMinutes(m), TimeSpan.Zero);
}

public sealed class CapturedLogs : ILoggerProvider
{
    public ConcurrentQueue<string> Lines { get; } = new();
    /// <summary>Lines logged at warning level or above.</summary>
    public ConcurrentQueue<string> Problems { get; } = new();
    public ILogger CreateLogger(string categoryName) => new L(this, categoryName);
    public void Dispose() { }
    private sealed class L(CapturedLogs owner, string cat) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// Loggers may be called from several request threads at once, which is why both stores are
        /// concurrent queues. A line at warning or above lands in both: "Cat: text" in Lines and
        /// "Warning Cat: text" in Problems.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var line = $"{cat}: {formatter(state, exception)} {exception}";
            owner.Lines.Enqueue(line);
            if (logLevel >= LogLevel.Warning)
            {
                owner.Problems.Enqueue($"{logLevel} {line}");
            }
        }
    }
}

public static class Backends
{
    public const string Sqlite = "sqlite", Postgres = "postgres";
    /// <summary>
    /// A variable that is set but empty counts as unset, so callers need to test only for null.
    /// </summary>
    public static string? PgAdmin => Environment.GetEnvironmentVariable("CAMPUS_TEST_PG") is { Length: > 0 } s ? s : null;

    /// <summary>SQLite always; PostgreSQL when CAMPUS_TEST_PG is set (then it must work).</summary>
    public static TheoryData<string> All
    {
        get
        {
            var d = new TheoryData<string> { Sqlite };
            if (PgAdmin != null)
            {
                d.Add(Postgres);
            }

            return d;
        }
    }
}

/// <summary>A fact that runs only with CAMPUS_TEST_PG set, and says so in the test output otherwise.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Backends.PgAdmin == null)
        {
            Skip = "CAMPUS_TEST_PG is not set: the PostgreSQL variant of the suite is skipped (./test starts a throwaway cluster and sets it)";
        }
    }
}

/// <summary>One server over SQLite (a temporary data folder) or over a fresh PostgreSQL database made in the
/// throwaway cluster named by CAMPUS_TEST_PG.</summary>
public sealed class CampusFactory : WebApplicationFactory<Program>
{
    public string Backend { get; }
    public TestClock Clock { get; }
    public string DataDir { get; }
    public CapturedLogs Logs { get; } = new();
    private readonly Dictionary<string, string?> _settings;
    private readonly string? _pgDatabase;

    public CampusFactory(string backend, TestClock clock, Dictionary<string, string?>? extra = null, string? dataDir = null, string? pgDatabase = null)
    {
        Backend = backend;
        Clock = clock;
        // Twelve hex digits of a new GUID keep the folders of factories running side by side
        // apart. Pass dataDir, and pgDatabase for PostgreSQL, to start a second server over what
        // an earlier factory left with KeepData.
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "campus-test-" + Guid.NewGuid().ToString("N")[..12]);
        _settings = new()
        {
            ["Campus:DataDir"] = DataDir,
            ["Campus:TimeZone"] = "UTC",
            ["RateLimit:SignIn"] = "100000",
            ["RateLimit:SignUp"] = "100000",
            ["RateLimit:SignInPerAccount"] = "100000",
            ["ConnectionStrings:Campus"] = "",
        };
        if (backend == Backends.Postgres)
        {
            var admin = Backends.PgAdmin ?? throw new InvalidOperationException("CAMPUS_TEST_PG is not set");
            _pgDatabase = pgDatabase ?? CreateDatabase(admin);
            _settings["ConnectionStrings:Campus"] = new NpgsqlConnectionStringBuilder(admin) { Database = _pgDatabase }.ToString();
        }
        // Extra settings go in last and so replace the defaults above. Overriding Campus:DataDir
        // here would leave the DataDir property, which Dispose deletes, pointing at another
        // folder; use the dataDir argument instead.
        foreach (var (k, v) in extra ?? [])
        {
            _settings[k] = v;
        }
    }

    public string? PgDatabase => _pgDatabase;

    private static string CreateDatabase(string admin)
    {
        // The name is lower case throughout, so PostgreSQL's folding of unquoted identifiers
        // leaves it unchanged and the same text works later in the connection string and in DROP
        // DATABASE.
        var name = "campus_t_" + Guid.NewGuid().ToString("N")[..12];
        using var c = new NpgsqlConnection(admin);
        c.Open();
        using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c); // name is generated here, not input
        cmd.ExecuteNonQuery();
        return name;
    }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        foreach (var (k, v) in _settings)
        {
            builder.UseSetting(k, v);
        }

        // The settings already given to the host are added again as a configuration source,
        // because a later source wins over those registered before it.
        builder.ConfigureAppConfiguration(c => c.AddInMemoryCollection(_settings));
        builder.ConfigureLogging(l => l.AddProvider(Logs));
        builder.ConfigureServices(s =>
        {
            // Earlier registrations are removed so that Clock is the only TimeProvider left. It is
            // the caller's own object, so setting Clock.Now changes the time for a server that is
            // already running.
            s.RemoveAll<TimeProvider>();
            s.AddSingleton<TimeProvider>(Clock);
        });
    }

    /// <summary>
    /// Reading Services starts the server if it is not yet running. The connection is disposed as
    /// soon as the task from f ends, so f must finish reading and return plain values, not an open
    /// reader.
    /// </summary>
    public async Task<T> WithDbAsync<T>(Func<System.Data.Common.DbConnection, Task<T>> f)
    {
        var db = Services.GetRequiredService<Db>();
        await using var c = await db.OpenAsync();
        return await f(c);
    }

    /// <summary>
    /// A null result becomes -1, so a query that yields no value cannot pass for a count of 0.
    /// </summary>
    public async Task<long> ScalarAsync(string sql, params (string, object?)[] ps) =>
        await WithDbAsync(async c => await Db.ScalarLongAsync(c, null, sql, ps) ?? -1);

    /// <summary>Leave the data folder and the PostgreSQL database for a later factory.</summary>
    public bool KeepData { get; set; }

    protected override void Dispose(bool disposing)
    {
        // The server is stopped first so that it lets go of its files and connections before they
        // are removed. KeepData must be set before this runs.
        base.Dispose(disposing);
        if (!disposing || KeepData)
        {
            return;
        }

        // A folder that is still held open is left behind rather than failing the test. One
        // already gone is ignored too, as DirectoryNotFoundException is an IOException.
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (_pgDatabase != null && Backends.PgAdmin is { } admin)
        {
            // Pooled connections stay open after use, and PostgreSQL refuses to drop a database
            // with sessions on it. Clearing the pools closes the idle ones, and FORCE ends those
            // that remain.
            NpgsqlConnection.ClearAllPools();
            using var c = new NpgsqlConnection(admin);
            c.Open();
            using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_pgDatabase} WITH (FORCE)", c);
            cmd.ExecuteNonQuery();
        }
    }
}

/// <summary>One server per backend for a test class, made on first use; the clock starts today at 12:00 UTC.</summary>
public class ServerFixture : IDisposable
{
    private readonly ConcurrentDictionary<string, Lazy<CampusFactory>> _servers = new();
    protected virtual Dictionary<string, string?>? Extra => null;
    public TestClock Clock { get; } = new(TestClock.TodayAt(12, 0));

    /// <summary>
    /// GetOrAdd may call its delegate twice when two threads race, but only the stored Lazy has its
    /// Value read, so one server starts per backend. Lazy also keeps an exception: if the start
    /// fails, each later Get for that backend throws it again.
    /// </summary>
    public CampusFactory Get(string backend) => _servers.GetOrAdd(backend, b => new Lazy<CampusFactory>(() =>
    {
        var f = new CampusFactory(b, Clock, Extra);
        _ = f.Server; // start now: migrations and seed run against the clock as it is
        return f;
    })).Value;

    public void Dispose()
    {
        foreach (var l in _servers.Values)
        {
            if (l.IsValueCreated)
            {
                l.Value.Dispose();
            }
        }

        GC.SuppressFinalize(this);
    }
}

public static class Api
{
    /// <summary>
    /// The random start makes a clash with numbers kept from another run unlikely, and Interlocked
    /// keeps parallel tests apart. Starting below 8,000,000 leaves room for about two million
    /// numbers before the seven digits overflow.
    /// </summary>
    private static int _phone = Random.Shared.Next(1_000_000, 8_000_000);
    public static string NewPhoneDigits() => "38067" + Interlocked.Increment(ref _phone).ToString("D7", System.Globalization.CultureInfo.InvariantCulture);

    public static StringContent Json(string json) => new(json, Encoding.UTF8, "application/json");

    public static HttpRequestMessage Req(HttpMethod m, string path, string? token = null, string? body = null, string? lang = null)
    {
        var r = new HttpRequestMessage(m, "/api/v2" + path);
        if (token != null)
        {
            // The token is sent bare, with no scheme word before it, and without the header
            // parser's checks.
            r.Headers.TryAddWithoutValidation("Authorization", token);
        }

        r.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        if (lang != null)
        {
            r.Headers.TryAddWithoutValidation("Accept-Language", lang);
        }

        if (body != null)
        {
            r.Content = Json(body);
        }

        return r;
    }

    public static string SignUpBody(string phone, string password = "secret-pass-1", string first = "Test", string surname = "Student",
        string email = "test@example.com", string birthday = "2005-3-7", string gender = "female", string patronymic = "") =>
        JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["gender"] = gender,
            ["users_type"] = "client",
            ["first_name"] = first,
            ["surname"] = surname,
            ["patronymic"] = patronymic,
            ["phone"] = phone,
            ["email"] = email,
            ["birthday"] = birthday,
            ["password"] = password,
            ["confirm_password"] = password,
        });

    public static async Task<JsonElement> ReadJson(HttpResponseMessage r)
    {
        var text = await r.Content.ReadAsStringAsync();
        using var d = JsonDocument.Parse(text);
        // Clone copies the element out of the document, whose memory is given up when the using
        // ends.
        return d.RootElement.Clone();
    }

    /// <summary>Signs a new user up (phone written as "+38 (067) ...") and in; returns the token and id.</summary>
    public static async Task<(string Token, int UserId, string Phone)> NewUserAsync(HttpClient c, string lang = "en")
    {
        var digits = NewPhoneDigits();
        // For 380671234567 this gives "+38 (067) 123-45-67". Signing in below with the bare digits
        // then works only if the server treats both spellings as one phone.
        var pretty = $"+{digits[..2]} ({digits[2..5]}) {digits[5..8]}-{digits[8..10]}-{digits[10..]}";
        var up = await c.SendAsync(Req(HttpMethod.Post, "/users", body: SignUpBody(pretty), lang: lang));
        Assert.Equal(200, (int)up.StatusCode);
        var tok = await SignInAsync(c, digits, "secret-pass-1");
        return (tok.Token, tok.UserId, digits);
    }

    public static async Task<(string Token, int UserId, JsonElement Body)> SignInAsync(HttpClient c, string login, string password)
    {
        // The parameter names login and password become the JSON keys, so renaming a parameter
        // changes the request.
        var r = await c.SendAsync(Req(HttpMethod.Post, "/jwts", body: JsonSerializer.Serialize(new { login, password })));
        Assert.Equal(200, (int)r.StatusCode);
        var j = await ReadJson(r);
        return (j.GetProperty("access_token").GetString()!, j.GetProperty("user_id").GetInt32(), j);
    }
}

/// <summary>The client's FixJsonArrays, to prove the replies survive the client's adaptation.</summary>
public static class ClientAdaptation
{
    /// <summary>
    /// Copies str and puts ins after the character at each listed index. Indexes refer to str
    /// before any insertion, so callers need not adjust them for earlier insertions.
    /// </summary>
    private static string MultiInsert(string str, string ins, List<int> positions)
    {
        var set = new HashSet<int>(positions);
        var sb = new StringBuilder(str.Length + ins.Length * positions.Count);
        for (var i = 0; i < str.Length; i++)
        {
            sb.Append(str[i]);
            if (set.Contains(i))
            {
                sb.Append(ins);
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Finds where quotes must go around arrays of objects: the index before each "[{" and the
    /// index of the "]" in each "}]". The search starts at index 1, so an array that opens the text
    /// is not matched; with t = 2 the last character is left out as well, which skips the outer
    /// closing bracket.
    /// </summary>
    private static List<int> Scan(string v, int t)
    {
        var a = new List<int>();
        for (var i = 0; i + 1 < v.Length - t; i++)
        {
            if (v[i + 1] == '[' && v[i + 2] == '{')
            {
                a.Add(i);
            }

            if (v[i + 1] == '}' && v[i + 2] == ']')
            {
                a.Add(i + 2);
            }
        }
        return a;
    }

    /// <summary>
    /// Turns inner arrays of objects into JSON strings: {"a":[{"b":1}]} becomes
    /// {"a":"[{\"b\":1}]"}. Here Scan gives 4 and 13, and the quotes at 7 and 9 between them get a
    /// backslash.
    /// </summary>
    public static string FixJsonArrays(string value, bool doubleArray)
    {
        if (value.Length < 3)
        {
            return value;
        }

        var t = doubleArray ? 2 : 1;
        var a = Scan(value, t);
        var b = new List<int>();
        // Positions are taken two by two as start and end of an array, in the order found; a last
        // one without a partner is ignored.
        for (var k = 0; k < a.Count - 1; k += 2)
        {
            for (var j = a[k]; j < a[k + 1]; j++)
            {
                if (value[j] == '"')
                {
                    b.Add(j - 1);
                }
            }
        }

        var escaped = MultiInsert(value, "\\", b);
        // The backslashes have moved the closing brackets, from 13 to 15 in the example, so the
        // positions must be found again.
        var c = Scan(escaped, t);
        return MultiInsert(escaped, "\"", c);
    }
}
