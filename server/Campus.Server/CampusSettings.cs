namespace Campus.Server;

/// <summary>All settings of the server, read once at start from configuration (appsettings.json,
/// environment variables such as Campus__Demo__Phone, command line such as --Campus:Demo:Phone=...).</summary>
public sealed class CampusSettings
{
    /// <summary>Campus:DataDir: folder for the SQLite file and the generated signing key.</summary>
    public string DataDir { get; init; } = ".data/server";
    /// <summary>ConnectionStrings:Campus: when set, PostgreSQL is used instead of SQLite.</summary>
    public string? PostgresConnectionString { get; init; }
    /// <summary>Campus:SqliteFile: file name (or absolute path) of the SQLite database.</summary>
    public string SqliteFile { get; init; } = "campus.db";
    /// <summary>Campus:PublicBaseUrl: scheme, host and path base used in picture addresses; empty = taken from each request.</summary>
    public string PublicBaseUrl { get; init; } = "";
    /// <summary>Campus:TimeZone: IANA id of the schools' time zone; empty = the machine's.</summary>
    public string TimeZone { get; init; } = "";
    public int CheckInOpensMinutesBefore { get; init; } = 30;
    public int CheckInClosesMinutesAfterEnd { get; init; }
    public bool RequestLog { get; init; } = true;
    /// <summary>Campus:ScheduleCache:MaxBytes: memory for finished schedule replies kept between requests
    /// (about 20 KB per student and week); 0 keeps none.</summary>
    public long ScheduleCacheBytes { get; init; } = 32L * 1024 * 1024;
    public string[] KnownProxies { get; init; } = [];
    /// <summary>Campus:AllowedHosts: host names (besides loopback) the server answers to when it takes
    /// picture addresses from the request; a list, or one text separated by ";".</summary>
    public string[] AllowedHosts { get; init; } = [];

    public bool DemoSeed { get; init; } = true;
    public string DemoPhone { get; init; } = "380501234567";
    public string DemoPassword { get; init; } = "campus-demo";

    public string SigningKey { get; init; } = "";
    /// <summary>Auth:PreviousSigningKeys: keys whose tokens are still accepted during a key change (a list, or
    /// one text separated by ";").</summary>
    public string[] PreviousSigningKeys { get; init; } = [];
    public string Issuer { get; init; } = "campus-server";
    public string Audience { get; init; } = "campus-app";
    public TimeSpan AccessTokenLifetime { get; init; } = TimeSpan.FromDays(7);
    public TimeSpan RefreshTokenLifetime { get; init; } = TimeSpan.FromDays(30);
    public int Pbkdf2Iterations { get; init; } = PasswordHashing.MinIterations;

    public int SignInPermitsPerWindow { get; init; } = 10;
    public int SignUpPermitsPerWindow { get; init; } = 5;
    /// <summary>RateLimit:SignInPerAccount: sign-in attempts for one login per window, from all addresses together.</summary>
    public int SignInPermitsPerAccount { get; init; } = 10;
    /// <summary>RateLimit:Calendar: fetches of calendar feeds per window from one address, known addresses or not.</summary>
    public int CalendarPermitsPerWindow { get; init; } = 30;
    public TimeSpan RateLimitWindow { get; init; } = TimeSpan.FromMinutes(1);

    public static CampusSettings From(IConfiguration c)
    {
        var d = new CampusSettings();
        var s = new CampusSettings
        {
            DataDir = c["Campus:DataDir"] is { Length: > 0 } dir ? dir : d.DataDir,
            PostgresConnectionString = c.GetConnectionString("Campus") is { Length: > 0 } cs ? cs : null,
            SqliteFile = c["Campus:SqliteFile"] is { Length: > 0 } f ? f : d.SqliteFile,
            PublicBaseUrl = (c["Campus:PublicBaseUrl"] ?? "").TrimEnd('/'),
            TimeZone = c["Campus:TimeZone"] ?? "",
            CheckInOpensMinutesBefore = c.GetValue("Campus:CheckIn:OpensMinutesBefore", d.CheckInOpensMinutesBefore),
            CheckInClosesMinutesAfterEnd = c.GetValue("Campus:CheckIn:ClosesMinutesAfterEnd", d.CheckInClosesMinutesAfterEnd),
            RequestLog = c.GetValue("Campus:RequestLog", d.RequestLog),
            ScheduleCacheBytes = c.GetValue("Campus:ScheduleCache:MaxBytes", d.ScheduleCacheBytes),
            KnownProxies = c.GetSection("Campus:KnownProxies").Get<string[]>() ?? [],
            AllowedHosts = List(c.GetSection("Campus:AllowedHosts")),
            DemoSeed = c.GetValue("Campus:Demo:Seed", d.DemoSeed),
            DemoPhone = c["Campus:Demo:Phone"] is { Length: > 0 } p ? p : d.DemoPhone,
            DemoPassword = c["Campus:Demo:Password"] is { Length: > 0 } pw ? pw : d.DemoPassword,
            SigningKey = c["Auth:SigningKey"] ?? "",
            PreviousSigningKeys = List(c.GetSection("Auth:PreviousSigningKeys")),
            Issuer = c["Auth:Issuer"] is { Length: > 0 } iss ? iss : d.Issuer,
            Audience = c["Auth:Audience"] is { Length: > 0 } aud ? aud : d.Audience,
            AccessTokenLifetime = c.GetValue("Auth:AccessTokenLifetime", d.AccessTokenLifetime),
            RefreshTokenLifetime = c.GetValue("Auth:RefreshTokenLifetime", d.RefreshTokenLifetime),
            Pbkdf2Iterations = c.GetValue("Auth:Pbkdf2Iterations", d.Pbkdf2Iterations),
            SignInPermitsPerWindow = c.GetValue("RateLimit:SignIn", d.SignInPermitsPerWindow),
            SignUpPermitsPerWindow = c.GetValue("RateLimit:SignUp", d.SignUpPermitsPerWindow),
            SignInPermitsPerAccount = c.GetValue("RateLimit:SignInPerAccount", d.SignInPermitsPerAccount),
            CalendarPermitsPerWindow = c.GetValue("RateLimit:Calendar", d.CalendarPermitsPerWindow),
            RateLimitWindow = c.GetValue("RateLimit:Window", d.RateLimitWindow),
        };
        if (s.Pbkdf2Iterations < PasswordHashing.MinIterations)
        {
            throw new InvalidOperationException($"Auth:Pbkdf2Iterations must be at least {PasswordHashing.MinIterations} (OWASP).");
        }

        if (s.ScheduleCacheBytes < 0)
        {
            throw new InvalidOperationException("Campus:ScheduleCache:MaxBytes must not be negative.");
        }

        if (s.AccessTokenLifetime <= TimeSpan.Zero)
        {
            throw new InvalidOperationException("Auth:AccessTokenLifetime must be positive.");
        }

        return s;
    }

    private static string[] List(IConfigurationSection section)
    {
        var items = section.Value is { } one ? [one] : section.Get<string[]>() ?? [];
        return [.. items.SelectMany(x => x.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))];
    }

    public string FullDataDir => Path.GetFullPath(DataDir);
}
