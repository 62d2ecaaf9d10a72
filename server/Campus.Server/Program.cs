using System.Net;
using Campus.Server;
using Campus.Server.Api;
using Campus.Server.Data;
using Campus.Server.Hosting;
using Campus.Server.Media;
using Campus.Server.Pipeline;
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.AspNetCore.HttpOverrides;

// "seed-scale": fill the configured PostgreSQL database with a school network's worth of data, then exit.
var seedScale = args.Length > 0 && args[0] == "seed-scale";
var builder = WebApplication.CreateBuilder(seedScale ? args[1..] : args);

builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "yyyy-MM-dd HH:mm:ss "; });
// Data protection is not used by this API (tokens are JWTs); its start-up warning is noise.
builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
// A failed start is said once, in one line, below; the host would add the stack trace.
builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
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
builder.Services.AddSingleton<ClassmatesCache>();
builder.Services.AddSingleton<ScheduleReplyCache>();
builder.Services.AddSingleton<ReferenceStore>();
builder.Services.AddSingleton<AccountStore>();
builder.Services.AddSingleton<ProfileStore>();
builder.Services.AddSingleton<ScheduleStore>();
builder.Services.AddSingleton<CheckInStore>();
builder.Services.AddSingleton<ResultsStore>();
builder.Services.AddSingleton<FavouritesStore>();
builder.Services.AddSingleton<RateLimitStore>();
builder.Services.AddSingleton<RateLimits>();
builder.Services.AddSingleton<StorageLog>();
builder.Services.AddSingleton<Pictures>();
builder.Services.AddSingleton<SigningKeyStore>();
builder.Services.AddSingleton<TokenService>();
builder.Services.AddHostedService<Startup>();
builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, ApiJson.Context));

builder.Services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme).AddJwtBearer(JwtSetup.Configure);
builder.Services.AddOptions<JwtBearerOptions>(JwtBearerDefaults.AuthenticationScheme)
    .Configure<TokenService>((o, tokens) => o.TokenValidationParameters = tokens.ValidationParameters());
builder.Services.AddAuthorization();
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
var settings = app.Services.GetRequiredService<CampusSettings>();

try
{
    if (seedScale)
    {
        await app.Services.GetServices<IHostedService>().OfType<Startup>().Single().StartingAsync(CancellationToken.None);
        await ScaleSeeder.RunAsync(app.Services.GetRequiredService<Db>(), ScaleSeeder.From(app.Configuration), app.Services.GetRequiredService<SchoolClock>().Today,
                app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Campus.Scale"));
        return 0;
    }

    app.UseForwardedHeaders();
    app.Use(ErrorsAndLog.InvokeAsync);
    app.Use(HostCheck.InvokeAsync);
    app.UseStatusCodePages(StatusBodies.WriteAsync);
    app.UseAuthentication();
    app.UseAuthorization();

    app.MapHealth();
    app.MapGroup("/api/v2").MapReference().MapAuth().MapProfile().MapSchedule().MapCheckIn().MapResults().MapFavourites().MapMedia();

    app.Run();
    return 0;
}
catch (Exception e) when (StartFailure.Line(e, settings) is { } line)
{
    await app.DisposeAsync();
    Console.Error.WriteLine(line);
    return 1;
}
