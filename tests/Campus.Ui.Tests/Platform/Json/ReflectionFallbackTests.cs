/*
 * Sends the same texts through two RecordMetadata objects for one Profile type, one built with
 * emitted accessors and one without, and compares what each writes back. The result must also
 * equal that of the public JsonRecords calls. The Read and Write helpers stand in for the set-up
 * those calls need around the metadata.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Campus.Ui.Platform.Json;
using Xunit;

namespace Campus.Ui.Tests.Platform.Json;

/// <summary>
/// A native build has no JIT, so the reader reaches fields and constructors through reflection
/// there: records read and written that way must come out exactly as with the emitted accessors.
/// </summary>
public class ReflectionFallbackTests
{
    /// <summary>
    /// The texts cover filled fields, null and mismatched values with an unknown key, and an object
    /// where everything is absent.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        """{"id":5,"name":"Олена","count":0,"has_checkin":true,"big":9007199254740993,"ratio":0.25,"balance":{"value":1.5,"max_value":10},"ids":[1,2,3],"links":["a",null],"history":[{"value":2,"max_value":3}],"cards":[]}""",
        """{"note":null,"name":["not","text"],"unknown":{"x":1},"spare":{"value":-1}}""",
        "{}",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Reflection_accessors_read_and_write_as_the_emitted_ones(string json)
    {
        var emitted = RecordMetadata.Build(typeof(JsonRecordsTests.Profile), emitted: true);
        var reflected = RecordMetadata.Build(typeof(JsonRecordsTests.Profile), emitted: false);

        var viaReflection = Write(reflected, Read(reflected, json));
        Assert.Equal(Write(emitted, Read(emitted, json)), viaReflection);
        Assert.Equal(JsonRecords.Write(JsonRecords.Read<JsonRecordsTests.Profile>(json)), viaReflection);
    }

    [Fact]
    public void An_empty_record_made_through_reflection_has_its_nested_records()
    {
        var record = (JsonRecordsTests.Profile)RecordMetadata.Build(typeof(JsonRecordsTests.Profile), emitted: false).CreateEmpty();
        Assert.NotNull(record.balance);
        // Profile's own constructor leaves spare null, so CreateEmpty has to fill it in, while
        // count keeps its initial 7.
        Assert.NotNull(record.spare);
        Assert.Equal(7, record.count);
    }

    private static object Read(RecordMetadata metadata, string json)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        // A new reader stands before the first token, so this moves it onto the opening brace
        // before ReadObject takes over.
        reader.Read();
        return metadata.ReadObject(ref reader);
    }

    private static string Write(RecordMetadata metadata, object record)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // Disposing the writer flushes it; without that the buffer could lack text when it is read
        // below. The relaxed encoder leaves Cyrillic unescaped, as JsonRecords.Write does.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            metadata.WriteObject(writer, record, 0);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
