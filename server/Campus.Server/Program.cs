using System.Diagnostics;
using System.Net;
using System.Threading.RateLimiting;
using Campus.Server;
using Campus.Server.Api;
using Campus.Server.Data;
using Campus.Server.Media;
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.IdentityModel.Tokens;

var builder = WebApplication.CreateBuilder(args);

builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "yyyy-MM-dd HH:mm:ss "; });
// Data protection is not used by this API (tokens are JWTs); its start-up warning is noise.
builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
builder.WebHost.ConfigureKestrel(k =>
{
    k.Limits.MaxRequestBodySize = Body.MaxBytes;
    k.AddServerHeader = false;
});

builder.Services.AddSingleton(sp => CampusSettings.From(sp.GetRequiredService<IConfiguration>()));
builder.Services.AddSingleton(TimeProvider.System);
builder.Services.AddSingleton<SchoolClock>();
builder.Services.AddSingleton<Db>();
builder.Services.AddSingleton<Catalog>();
builder.Services.AddSingleton<Store>();
builder.Services.AddSingleton<Pictures>();
builder.Services.AddSingleton<SigningKeyStore>();
builder.Services.AddSingleton<TokenService>();
builder.Services.AddHostedService<Startup>();
builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, ApiJson.Context));

builder.Services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme).AddJwtBearer(o =>
{
    o.MapInboundClaims = false;
    o.IncludeErrorDetails = false;
    o.Events = new JwtBearerEvents
    {
        // The client sends the token bare; the "Bearer" form is accepted as well.
        OnMessageReceived = ctx =>
        {
            var h = ctx.Request.Headers.Authorization.ToString().Trim();
            if (h.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) h = h[7..].Trim();
            if (h.Length == 0) ctx.NoResult();
            else ctx.Token = h;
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
            await Endpoints.WriteErrorAsync(ctx.HttpContext, 401, code, msg);
        },
    };
});
builder.Services.AddOptions<JwtBearerOptions>(JwtBearerDefaults.AuthenticationScheme)
    .Configure<TokenService>((o, tokens) => o.TokenValidationParameters = tokens.ValidationParameters());
builder.Services.AddAuthorization();
builder.Services.AddRateLimiter(_ => { });
builder.Services.AddOptions<Microsoft.AspNetCore.RateLimiting.RateLimiterOptions>().Configure<CampusSettings>(RateLimits.Configure);
// Behind a load balancer: X-Forwarded-For/-Proto are believed only from the addresses in Campus:KnownProxies.
builder.Services.AddOptions<ForwardedHeadersOptions>().Configure<CampusSettings>((o, s) =>
{
    o.KnownProxies.Clear();
    o.KnownIPNetworks.Clear();
    if (s.KnownProxies.Length == 0) return;
    o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
    foreach (var p in s.KnownProxies) o.KnownProxies.Add(IPAddress.Parse(p));
});

var app = builder.Build();

app.UseForwardedHeaders();
app.Use(RequestPipeline.ErrorsAndLog);
app.UseStatusCodePages(async sc =>
{
    var ctx = sc.HttpContext;
    var status = ctx.Response.StatusCode;
    await Endpoints.WriteErrorAsync(ctx, status, status switch { 404 => "not_found", 405 => "method_not_allowed", _ => "error" },
        status switch { 404 => "No such endpoint.", 405 => "This method is not allowed here.", _ => "The request failed." });
});
app.UseAuthentication();
app.UseAuthorization();
app.UseRateLimiter();

app.MapGet("/health", async (Store store) =>
{
    var ok = false;
    try { ok = await store.PingAsync(); } catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException) { }
    return TypedResults.Json(new HealthData(ok ? "ok" : "unavailable", ok ? "ok" : "unreachable"), ApiJson.Context.HealthData, statusCode: ok ? 200 : 503);
});
Endpoints.Map(app);

app.Run();

namespace Campus.Server
{
    static class RequestPipeline
    {
        /// <summary>Turns bad bodies into their 4xx, anything unexpected into a bare 500 (no details), and writes one
        /// log line per request: method, path (no query), status, time, client address. No headers, no bodies.</summary>
        public static async Task ErrorsAndLog(HttpContext ctx, RequestDelegate next)
        {
            var start = Stopwatch.GetTimestamp();
            ctx.Response.Headers.XContentTypeOptions = "nosniff";
            try
            {
                await next(ctx);
            }
            catch (Body.BadBody e) when (!ctx.Response.HasStarted)
            {
                ctx.Response.Clear();
                await Endpoints.WriteErrorAsync(ctx, e.Status, e.Error, e.Message, e.Field);
            }
            catch (BadHttpRequestException e) when (!ctx.Response.HasStarted)
            {
                ctx.Response.Clear();
                var status = e.StatusCode is >= 400 and < 500 ? e.StatusCode : 400;
                await Endpoints.WriteErrorAsync(ctx, status, status == 413 ? "body_too_large" : "bad_request", status == 413 ? "The body is too large." : "The request is not valid.");
            }
            catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
            {
                // The client went away.
            }
            catch (Exception e) when (!ctx.Response.HasStarted)
            {
                ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Campus.Errors")
                    .LogError(e, "Unhandled error on {Method} {Path}", ctx.Request.Method, ctx.Request.Path.Value);
                ctx.Response.Clear();
                await Endpoints.WriteErrorAsync(ctx, 500, "internal_error", "The server failed to answer this request.");
            }
            finally
            {
                var s = ctx.RequestServices.GetRequiredService<CampusSettings>();
                if (s.RequestLog)
                {
                    var log = ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Campus.Requests");
                    if (log.IsEnabled(LogLevel.Information))
                        log.LogInformation("{Method} {Path} {Status} {Ms:0.0} ms {Client}", ctx.Request.Method, ctx.Request.Path.Value,
                            ctx.Response.StatusCode, Stopwatch.GetElapsedTime(start).TotalMilliseconds, ctx.Connection.RemoteIpAddress?.ToString() ?? "-");
                }
            }
        }
    }

    static class RateLimits
    {
        public const string SignIn = "sign-in", SignUp = "sign-up";

        static string Client(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";

        public static void Configure(Microsoft.AspNetCore.RateLimiting.RateLimiterOptions o, CampusSettings s)
        {
            o.RejectionStatusCode = 429;
            o.OnRejected = async (r, ct) =>
            {
                r.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(s.RateLimitWindow.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                await Endpoints.WriteErrorAsync(r.HttpContext, 429, "too_many_requests", "Too many attempts from this address; try again later.");
            };
            o.AddPolicy(SignIn, ctx => RateLimitPartition.GetFixedWindowLimiter(Client(ctx), _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = s.SignInPermitsPerWindow, Window = s.RateLimitWindow, QueueLimit = 0, AutoReplenishment = true,
            }));
            o.AddPolicy(SignUp, ctx => RateLimitPartition.GetFixedWindowLimiter(Client(ctx), _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = s.SignUpPermitsPerWindow, Window = s.RateLimitWindow, QueueLimit = 0, AutoReplenishment = true,
            }));
        }
    }

    /// <summary>Before the server listens: migrations, demo data, and the timetable's dated entries; then the
    /// entries are topped up every hour so that the three weeks around today always exist.</summary>
    sealed class Startup(Db db, CampusSettings s, SchoolClock clock, TimeProvider time, SigningKeyStore keys, ILogger<Startup> log) : IHostedLifecycleService
    {
        readonly CancellationTokenSource _stop = new();
        Task? _loop;

        public async Task StartingAsync(CancellationToken ct)
        {
            log.LogInformation("Database: {Db}; signing key from {Source}", db.Description, keys.Source);
            await using var c = await db.OpenAsync(ct);
            if (db.IsPostgres) await Db.ExecAsync(c, null, "SELECT pg_advisory_lock(@k)", ("@k", Migrator.LockKey));
            else await Db.ExecAsync(c, null, "PRAGMA journal_mode=WAL");
            try
            {
                await Migrator.MigrateAsync(db, c, log);
                if (s.DemoSeed) await Seeder.SeedDemoAsync(c, s, time.GetUtcNow(), log);
                await Seeder.MaterialiseAsync(c, clock.Today);
            }
            finally
            {
                if (db.IsPostgres) await Db.ExecAsync(c, null, "SELECT pg_advisory_unlock(@k)", ("@k", Migrator.LockKey));
            }
        }

        public Task StartedAsync(CancellationToken ct)
        {
            _loop = Task.Run(async () =>
            {
                using var timer = new PeriodicTimer(TimeSpan.FromHours(1), time);
                while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false))
                {
                    try
                    {
                        await using var c = await db.OpenAsync(_stop.Token);
                        await Seeder.MaterialiseAsync(c, clock.Today);
                    }
                    catch (Exception e) when (e is not OperationCanceledException)
                    {
                        log.LogWarning(e, "Topping up the schedule failed");
                    }
                }
            }, CancellationToken.None);
            return Task.CompletedTask;
        }

        public Task StartAsync(CancellationToken ct) => Task.CompletedTask;
        public Task StoppingAsync(CancellationToken ct) { _stop.Cancel(); return Task.CompletedTask; }
        public async Task StopAsync(CancellationToken ct)
        {
            if (_loop != null) try { await _loop.WaitAsync(ct); } catch (OperationCanceledException) { }
        }
        public Task StoppedAsync(CancellationToken ct) { _stop.Dispose(); return Task.CompletedTask; }
    }
}
