using Campus.Server.Data;

namespace Campus.Server.Api;

/// <summary>Outside the API's base path, for load balancers: 503 when the database does not answer.</summary>
public static class HealthApi
{
    public static void MapHealth(this IEndpointRouteBuilder app) =>
        app.MapGet("/health", async (ReferenceStore store) =>
        {
            var ok = false;
            try { ok = await store.PingAsync(); } catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException) { }
            return TypedResults.Json(new HealthData(ok ? "ok" : "unavailable", ok ? "ok" : "unreachable"), ApiJson.Context.HealthData, statusCode: ok ? 200 : 503);
        });
}
