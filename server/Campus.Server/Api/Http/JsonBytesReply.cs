namespace Campus.Server.Api;

/// <summary>A JSON reply whose bytes are already made (a kept schedule reply): sent as they are, with the
/// same status line and headers as the reply that made them; gzip-encoded when those bytes are the kept
/// compressed copy, for a client that takes gzip.</summary>
public sealed class JsonBytesReply(byte[] bytes, bool gzip = false) : IResult
{
    public Task ExecuteAsync(HttpContext httpContext)
    {
        if (gzip)
        {
            httpContext.Response.Headers.ContentEncoding = "gzip";
        }

        return SendAsync(httpContext, 200, bytes, bytes.Length);
    }

    internal static async Task SendAsync(HttpContext httpContext, int status, byte[] bytes, int length)
    {
        httpContext.Response.StatusCode = status;
        httpContext.Response.ContentType = "application/json; charset=utf-8";
        httpContext.Response.ContentLength = length;
        await httpContext.Response.Body.WriteAsync(bytes.AsMemory(0, length), httpContext.RequestAborted);
    }
}
