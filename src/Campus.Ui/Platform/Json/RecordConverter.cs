using System.Text.Json;

namespace Campus.Ui.Platform.Json;

/// <summary>A nested record: always present, read from an object, written in full (an empty one when null).</summary>
internal sealed class RecordConverter<T> : JsonValueConverter<T>
    where T : class
{
    private RecordMetadata? _metadata;

    // Resolved on first use: record types may refer to each other through arrays.
    private RecordMetadata Metadata => _metadata ??= RecordMetadata.For(typeof(T));

    public override bool AlwaysPresent => true;

    public override T CreateEmpty() => (T)Metadata.CreateEmpty();

    public override T Read(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.StartObject ? (T)Metadata.ReadObject(ref reader) : throw Mismatch("an object", ref reader);

    public override T ReadNullElement() => CreateEmpty();

    public override void Write(Utf8JsonWriter writer, T value, int depth) =>
        Metadata.WriteObject(writer, value ?? Metadata.CreateEmpty(), depth);
}
