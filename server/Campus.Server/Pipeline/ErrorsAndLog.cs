using System.Diagnostics;
using Campus.Server.Api;

namespace Campus.Server.Pipeline;

/// <summary>Turns bad bodies into their 4xx, storage failures into 503 with Retry-After (logged once a minute per
/// kind), anything unexpected into a bare 500 (no details), and writes one
/// log line per request: method, path (no query), status, time, client address. No headers, no bodies.</summary>
public static class ErrorsAndLog
{
    /// <summary>How long a client should wait after a storage failure: long enough not to hammer a database that
    /// is coming back, short enough that a student retrying by hand sees it work.</summary>
    private const string RetryAfterSeconds = "5";

    /// <summary>The path as logged: a calendar feed's secret is left out.</summary>
    public static string? LoggedPath(HttpContext ctx)
    {
        var path = ctx.Request.Path.Value;
        return path != null && path.StartsWith(CalendarApi.FeedPath, StringComparison.OrdinalIgnoreCase) ? CalendarApi.FeedPath + "…" : path;
    }

    public static async Task InvokeAsync(HttpContext ctx, RequestDelegate next)
    {
        var start = Stopwatch.GetTimestamp();
        ctx.Response.Headers.XContentTypeOptions = "nosniff";
        try
        {
            await next(ctx);
        }
        catch (BadBodyException e) when (!ctx.Response.HasStarted)
        {
            ctx.Response.Clear();
            await ApiErrors.WriteAsync(ctx, e.Status, e.Error, e.Message, e.Field);
        }
        catch (BadHttpRequestException e) when (!ctx.Response.HasStarted)
        {
            ctx.Response.Clear();
            var status = e.StatusCode is >= 400 and < 500 ? e.StatusCode : 400;
            await ApiErrors.WriteAsync(ctx, status, status == 413 ? "body_too_large" : "bad_request", status == 413 ? "The body is too large." : "The request is not valid.");
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The client went away.
        }
        catch (Exception e) when (!ctx.Response.HasStarted && Data.StorageFailure.Kind(e) is { } kind)
        {
            ctx.RequestServices.GetRequiredService<StorageLog>().Failed(kind, e);
            ctx.Response.Clear();
            ctx.Response.Headers.RetryAfter = RetryAfterSeconds;
            await ApiErrors.WriteAsync(ctx, 503, "storage_unavailable", "The server cannot reach its storage just now; try again shortly.");
        }
        catch (Exception e) when (!ctx.Response.HasStarted)
        {
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Campus.Errors")
                .Unhandled(e, ctx.Request.Method, LoggedPath(ctx));
            ctx.Response.Clear();
            await ApiErrors.WriteAsync(ctx, 500, "internal_error", "The server failed to answer this request.");
        }
        finally
        {
            if (ctx.RequestServices.GetRequiredService<RequestLog>().Logger is { } log)
            {
                log.Request(ctx.Request.Method, LoggedPath(ctx),
                    ctx.Response.StatusCode, Stopwatch.GetElapsedTime(start).TotalMilliseconds, ctx.Connection.RemoteIpAddress?.ToString() ?? "-");
            }
        }
    }
}
