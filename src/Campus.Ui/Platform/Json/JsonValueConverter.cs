using System.Buffers;
using System.Text.Json;

namespace Campus.Ui.Platform.Json;

/// <summary>Reads and writes one kind of field value. The reader stands on the value's first token.</summary>
internal abstract class JsonValueConverter<T>
{
    public abstract T Read(ref Utf8JsonReader reader);

    /// <summary>What a JSON null becomes inside an array, where there is no initial value to keep.</summary>
    public abstract T ReadNullElement();

    /// <summary>A field value that must exist even when the JSON leaves it out (nested records).</summary>
    public virtual bool AlwaysPresent => false;

    public virtual T CreateEmpty() => default!;

    public abstract void Write(Utf8JsonWriter writer, T value, int depth);

    protected static JsonFieldError Mismatch(string expected, ref Utf8JsonReader reader) =>
        new($"expected {expected}, found {Describe(ref reader)}");

    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => "text",
        JsonTokenType.Number => $"the number {System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan)}",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.StartObject => "an object",
        _ => reader.TokenType.ToString(),
    };
}
