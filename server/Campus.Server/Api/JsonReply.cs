using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Campus.Server.Api;

/// <summary>A JSON reply written in one piece: serialised synchronously into a buffer by the generated
/// writer of its record, then sent with its length. Replies are small (a week is about 20 KB), so this is
/// cheaper than the streaming serialiser and its per-property bookkeeping.</summary>
public sealed class JsonReply<T>(T value, JsonTypeInfo<T> info, int status = 200) : IResult
{
    [ThreadStatic] static ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic] static Utf8JsonWriter? _writer;

    public async Task ExecuteAsync(HttpContext httpContext)
    {
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(32 * 1024);
        var writer = _writer ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = ApiJson.Context.Options.Encoder, SkipValidation = true });
        byte[] bytes;
        int length;
        try
        {
            JsonSerializer.Serialize(writer, value, info);
            writer.Flush();
            length = buffer.WrittenCount;
            // Another request may take this thread's buffer while the bytes are sent.
            bytes = ArrayPool<byte>.Shared.Rent(length);
            buffer.WrittenSpan.CopyTo(bytes);
        }
        finally
        {
            buffer.ResetWrittenCount();
            writer.Reset(buffer);
            if (buffer.Capacity > 1024 * 1024) (_buffer, _writer) = (null, null); // don't keep a rare large reply's buffer
        }
        httpContext.Response.StatusCode = status;
        httpContext.Response.ContentType = "application/json; charset=utf-8";
        httpContext.Response.ContentLength = length;
        try
        {
            await httpContext.Response.Body.WriteAsync(bytes.AsMemory(0, length), httpContext.RequestAborted);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }
}
