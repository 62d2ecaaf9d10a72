using Campus.Server.Data;

namespace Campus.Server.Hosting;

/// <summary>"seed-scale" as the first argument: fill the configured PostgreSQL database with a school network's
/// worth of data (after the migrations and demo data of a normal start), then exit without listening. The scale
/// benchmark's script starts the server this way.</summary>
public static class SeedScaleMode
{
    public const string Argument = "seed-scale";

    public static bool IsAsked(string[] args) => args.Length > 0 && args[0] == Argument;

    public static async Task<int> RunAsync(WebApplication app)
    {
        await app.Services.GetServices<IHostedService>().OfType<Startup>().Single().StartingAsync(CancellationToken.None);
        await ScaleSeeder.RunAsync(app.Services.GetRequiredService<Db>(), ScaleSeeder.From(app.Configuration), app.Services.GetRequiredService<SchoolClock>().Today,
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Campus.Scale"));
        return 0;
    }
}
