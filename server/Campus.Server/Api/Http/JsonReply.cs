using System.Buffers;
using System.Text.Json.Serialization.Metadata;

namespace Campus.Server.Api;

/// <summary>A JSON reply written in one piece: serialised synchronously into a buffer by the generated
/// writer of its record, then sent with its length. Replies are small (a week is about 20 KB), so this is
/// cheaper than the streaming serialiser and its per-property bookkeeping.</summary>
public sealed class JsonReply<T>(T value, JsonTypeInfo<T> info, int status = 200) : IResult
{
    public async Task ExecuteAsync(HttpContext httpContext)
    {
        var bytes = JsonBytes.Write(value, info, rent: true, out var length);
        try
        {
            await JsonBytesReply.SendAsync(httpContext, status, bytes, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }
}
