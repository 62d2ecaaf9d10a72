using System.Text.Json;

namespace Campus.Server.Api;

/// <summary>The one error body of the API, as a result from an endpoint or written straight into a response
/// by the pipeline (bad bodies, status pages, token challenges, rate limits).</summary>
public static class ApiErrors
{
    public static IResult Error(int status, string error, string message, string? field = null) =>
        TypedResults.Json(new ErrorData(error, message, field), ApiJson.Context.ErrorData, statusCode: status);

    public static IResult Unauthorized(string error, string message) => Error(401, error, message);

    public static async Task WriteAsync(HttpContext ctx, int status, string error, string message, string? field = null)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        ctx.Response.Headers.CacheControl = "no-store";
        await JsonSerializer.SerializeAsync(ctx.Response.Body, new ErrorData(error, message, field), ApiJson.Context.ErrorData, ctx.RequestAborted);
    }
}
