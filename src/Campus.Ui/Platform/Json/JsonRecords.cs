using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Campus.Ui.Platform;

namespace Campus.Ui.Platform.Json;

/// <summary>
/// Reads and writes plain records (classes with public fields named as the JSON keys).
/// Reading: keys match fields exactly (case-sensitive); unknown keys are skipped; an absent key or a
/// null keeps the field's initial value; nested record fields are always present; an array or
/// object where text is declared leaves the text empty; any other mismatch, and any text that is
/// not one complete JSON object, fails with <see cref="JsonRecordException"/> (never a partly filled
/// record). Writing: every field in declaration order, null text as "", null arrays as [], null
/// nested records as empty ones.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        MaxDepth = RecordMetadata.MaxDepth,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    // The output goes to the server and to our own files, never into HTML: keep non-ASCII readable.
    private static readonly JsonWriterOptions CompactOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true };
    private static readonly JsonWriterOptions IndentedOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true, Indented = true };

    public static T Read<T>(string json)
        where T : new() => (T)Read(typeof(T), json);

    /// <summary>
    /// Builds the reading and writing machinery of record types ahead of their first use (it compiles
    /// an accessor per field), so the first reply read on the UI thread does not pay for it. Safe on
    /// any thread; types that are no records are passed over.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ReflectionRoots.Why)]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = ReflectionRoots.Why)]
    public static void Prepare(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var type in types)
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition || type.GetConstructor(Type.EmptyTypes) == null)
            {
                continue;
            }

            try
            {
                Read(type, Write(Activator.CreateInstance(type)!));
            }
            catch (JsonRecordException)
            {
                // Not a record the reader takes; its first real use reports why.
            }
        }
    }

    public static object Read(Type type, string json)
    {
        var metadata = MetadataFor(type);
        if (json is null)
        {
            throw new JsonRecordException($"cannot read {type.Name}: there is no JSON text");
        }

        var byteCount = Encoding.UTF8.GetByteCount(json);
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(byteCount, 1));
        try
        {
            var length = Encoding.UTF8.GetBytes(json, buffer);
            return ReadUtf8(metadata, buffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Reads a record straight from UTF-8 text, exactly as <see cref="Read{T}(string)"/> reads the
    /// same text decoded, without a copy of it.
    /// </summary>
    public static T ReadUtf8<T>(ReadOnlySpan<byte> utf8)
        where T : new() => (T)ReadUtf8(MetadataFor(typeof(T)), utf8);

    public static string Write(object record, bool prettyPrint = false)
    {
        ArgumentNullException.ThrowIfNull(record);
        var metadata = RecordMetadata.For(record.GetType());
        var buffer = new ArrayBufferWriter<byte>(256);
        try
        {
            using (var writer = new Utf8JsonWriter(buffer, prettyPrint ? IndentedOptions : CompactOptions))
            {
                metadata.WriteObject(writer, record, 0);
            }
        }
        catch (JsonFieldError error)
        {
            throw new JsonRecordException($"cannot write {metadata.Type.Name}: key '{error.Path}': {error.Message}", error) { KeyPath = error.Path };
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static RecordMetadata MetadataFor(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        try
        {
            return RecordMetadata.For(type);
        }
        catch (JsonFieldError error)
        {
            throw new JsonRecordException(error.Message, error);
        }
    }

    private static object ReadUtf8(RecordMetadata metadata, ReadOnlySpan<byte> utf8)
    {
        var name = metadata.Type.Name;
        try
        {
            var reader = new Utf8JsonReader(utf8, ReaderOptions);
            if (!reader.Read())
            {
                throw new JsonRecordException($"cannot read {name}: the JSON text is empty");
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonRecordException($"cannot read {name}: the JSON root is not an object");
            }

            var record = metadata.ReadObject(ref reader);
            if (reader.Read())
            {
                throw new JsonRecordException($"cannot read {name}: text follows the root object");
            }

            return record;
        }
        catch (JsonException ex)
        {
            throw new JsonRecordException($"cannot read {name}: {ex.Message}", ex);
        }
        catch (JsonFieldError error)
        {
            throw new JsonRecordException($"cannot read {name}: key '{error.Path}': {error.Message}", error) { KeyPath = error.Path };
        }
        catch (InvalidOperationException ex)
        {
            throw new JsonRecordException($"cannot read {name}: {ex.Message}", ex);
        }
    }
}
