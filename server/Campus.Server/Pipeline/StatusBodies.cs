using Campus.Server.Api;
using Microsoft.AspNetCore.Diagnostics;

namespace Campus.Server.Pipeline;

/// <summary>Bodies for the statuses the framework answers by itself (unknown path, wrong method), in the API's error form.</summary>
public static class StatusBodies
{
    public static async Task WriteAsync(StatusCodeContext sc)
    {
        var ctx = sc.HttpContext;
        var status = ctx.Response.StatusCode;
        await ApiErrors.WriteAsync(ctx, status, status switch { 404 => "not_found", 405 => "method_not_allowed", _ => "error" },
            status switch { 404 => "No such endpoint.", 405 => "This method is not allowed here.", _ => "The request failed." });
    }
}
