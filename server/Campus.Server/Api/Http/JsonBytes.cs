using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Campus.Server.Api;

/// <summary>Serialises a reply synchronously with the generated writer of its record into a per-thread buffer,
/// with the same escaping as the API's options; cheaper than the streaming serialiser for replies this small.</summary>
internal static class JsonBytes
{
    [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic] private static Utf8JsonWriter? _writer;

    /// <summary>The reply in an array of its own length (for keeping).</summary>
    public static byte[] Serialize<T>(T value, JsonTypeInfo<T> info) => Write(value, info, rent: false, out _);

    /// <summary>The reply in an array of at least its length: rented from the shared pool when asked (the caller
    /// returns it), since another request may take this thread's buffer while the bytes are sent.</summary>
    public static byte[] Write<T>(T value, JsonTypeInfo<T> info, bool rent, out int length)
    {
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(32 * 1024);
        var writer = _writer ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = ApiJson.Context.Options.Encoder, SkipValidation = true });
        try
        {
            JsonSerializer.Serialize(writer, value, info);
            writer.Flush();
            length = buffer.WrittenCount;
            var bytes = rent ? ArrayPool<byte>.Shared.Rent(length) : new byte[length];
            buffer.WrittenSpan.CopyTo(bytes);
            return bytes;
        }
        finally
        {
            buffer.ResetWrittenCount();
            writer.Reset(buffer);
            if (buffer.Capacity > 1024 * 1024)
            {
                (_buffer, _writer) = (null, null); // don't keep a rare large reply's buffer
            }
        }
    }
}
