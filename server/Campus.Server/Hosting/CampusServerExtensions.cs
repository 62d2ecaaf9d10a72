using System.Net;
using Campus.Server.Api;
using Campus.Server.Data;
using Campus.Server.Media;
using Campus.Server.Pipeline;
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Logging.Console;

namespace Campus.Server.Hosting;

/// <summary>The server as a whole: its logging and limits, every service it holds, then the request pipeline and
/// the API areas. Program.cs only calls these two.</summary>
public static class CampusServerExtensions
{
    public static WebApplicationBuilder AddCampusServer(this WebApplicationBuilder builder)
    {
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "yyyy-MM-dd HH:mm:ss "; });
        // Data protection is not used by this API (tokens are JWTs); its start-up warning is noise.
        builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
        // A failed start is said once, in one line, by Program.cs; the host would add the stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        // One line per request goes out in batches beside the console log, never through it (see RequestLogWriter).
        builder.Logging.AddProvider(new RequestLogWriter(Console.Out));
        builder.Logging.AddFilter<ConsoleLoggerProvider>(RequestLogWriter.Category, LogLevel.None);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = Body.MaxBytes;
            k.AddServerHeader = false;
        });

        var services = builder.Services;
        services.AddSingleton(sp => CampusSettings.From(sp.GetRequiredService<IConfiguration>()));
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<SchoolClock>();
        services.AddSingleton<CheckInWindow>();
        services.AddSingleton<Db>();
        services.AddSingleton<Catalog>();
        services.AddSingleton<ClassmatesCache>();
        services.AddSingleton<ScheduleReplyCache>();
        services.AddSingleton<ReferenceStore>();
        services.AddSingleton<AccountStore>();
        services.AddSingleton<ProfileStore>();
        services.AddSingleton<ScheduleStore>();
        services.AddSingleton<CheckInStore>();
        services.AddSingleton<ResultsStore>();
        services.AddSingleton<FavouritesStore>();
        services.AddSingleton<CalendarSecrets>();
        services.AddSingleton<CalendarFeedStore>();
        services.AddSingleton<RateLimitStore>();
        services.AddSingleton<RateLimits>();
        services.AddSingleton<StorageLog>();
        services.AddSingleton<RequestLog>();
        services.AddSingleton<Pictures>();
        services.AddSingleton<SigningKeyStore>();
        services.AddSingleton<TokenService>();
        services.AddHostedService<Startup>();
        services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, ApiJson.Context));

        services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme).AddJwtBearer(JwtSetup.Configure);
        services.AddOptions<JwtBearerOptions>(JwtBearerDefaults.AuthenticationScheme)
            .Configure<TokenService>((o, tokens) => o.TokenValidationParameters = tokens.ValidationParameters());
        services.AddAuthorization();
        // Behind a load balancer: X-Forwarded-For/-Proto are believed only from the addresses in Campus:KnownProxies.
        services.AddOptions<ForwardedHeadersOptions>().Configure<CampusSettings>((o, s) =>
        {
            o.KnownProxies.Clear();
            o.KnownIPNetworks.Clear();
            if (s.KnownProxies.Length == 0)
            {
                return;
            }

            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            foreach (var p in s.KnownProxies)
            {
                o.KnownProxies.Add(IPAddress.Parse(p));
            }
        });
        return builder;
    }

    public static WebApplication UseCampusServer(this WebApplication app)
    {
        app.UseForwardedHeaders();
        app.Use(ErrorsAndLog.InvokeAsync);
        app.Use(HostCheck.InvokeAsync);
        app.UseStatusCodePages(StatusBodies.WriteAsync);
        app.UseAuthentication();
        app.UseAuthorization();

        app.MapHealth();
        app.MapGroup("/api/v2").MapReference().MapAuth().MapProfile().MapSchedule().MapCheckIn().MapResults().MapFavourites().MapCalendar().MapMedia();
        return app;
    }
}
