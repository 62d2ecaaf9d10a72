using Campus.Server;
using Campus.Server.Hosting;

// Everything the server is lives in Hosting/: services in AddCampusServer, the pipeline and the API in UseCampusServer.
var seedScale = SeedScaleMode.IsAsked(args);
var builder = WebApplication.CreateBuilder(seedScale ? args[1..] : args);
builder.AddCampusServer();

var app = builder.Build();
var settings = app.Services.GetRequiredService<CampusSettings>();

try
{
    if (seedScale)
    {
        return await SeedScaleMode.RunAsync(app);
    }

    app.UseCampusServer();
    app.Run();
    return 0;
}
catch (Exception e) when (StartFailure.Line(e, settings) is { } line)
{
    await app.DisposeAsync();
    Console.Error.WriteLine(line);
    return 1;
}
