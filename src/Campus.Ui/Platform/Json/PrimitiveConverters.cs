/*
 * Converts the scalar field types: text, integers, floating-point numbers and booleans. The
 * converters hold no state, so one shared Instance of each serves all fields and threads. Each
 * checks the token type before asking the reader for a value, because the reader's getters throw
 * InvalidOperationException on a wrong token, which would reach the caller without a key path.
 * Failures are raised as JsonFieldError instead, and the levels above add key and index.
 */
using System.Text.Json;

namespace Campus.Ui.Platform.Json;

/// <summary>Text: an array or object where text is declared leaves the text empty and reading goes on.</summary>
internal sealed class StringConverter : JsonValueConverter<string>
{
    public static readonly StringConverter Instance = new();

    public override string Read(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                try
                {
                    return reader.GetString() ?? string.Empty;
                }
                catch (InvalidOperationException ex)
                {
                    throw new JsonFieldError("text holds an invalid escape", ex);
                }

            case JsonTokenType.StartArray:
            case JsonTokenType.StartObject:
                // Moves to the matching closing bracket, so the caller's next Read finds the
                // following key or element and not the contents of this value.
                reader.Skip();
                return string.Empty;
            default:
                // Numbers and booleans are not turned into text: 5 fails with "expected text,
                // found the number 5".
                throw Mismatch("text", ref reader);
        }
    }

    public override string ReadNullElement() => string.Empty;

    public override void Write(Utf8JsonWriter writer, string value, int depth) => writer.WriteStringValue(value ?? string.Empty);
}

internal sealed class Int32Converter : JsonValueConverter<int>
{
    public static readonly Int32Converter Instance = new();

    /// <summary>
    /// TryGetInt32 returns false for a fraction or an overflow, so 1.5 and 3000000000 both end in
    /// the mismatch and are never rounded or cut.
    /// </summary>
    public override int Read(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value) ? value : throw Mismatch("a 32-bit integer", ref reader);

    /// <summary>
    /// Reached only for array elements, since a null field is skipped before its converter is
    /// called. [1,null] therefore fails at [1] and does not yield a 0.
    /// </summary>
    public override int ReadNullElement() => throw new JsonFieldError("expected a 32-bit integer, found null");

    public override void Write(Utf8JsonWriter writer, int value, int depth) => writer.WriteNumberValue(value);
}

internal sealed class Int64Converter : JsonValueConverter<long>
{
    public static readonly Int64Converter Instance = new();

    public override long Read(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var value) ? value : throw Mismatch("a 64-bit integer", ref reader);

    public override long ReadNullElement() => throw new JsonFieldError("expected a 64-bit integer, found null");

    public override void Write(Utf8JsonWriter writer, long value, int depth) => writer.WriteNumberValue(value);
}

internal sealed class SingleConverter : JsonValueConverter<float>
{
    public static readonly SingleConverter Instance = new();

    /// <summary>
    /// A number too large for the type can parse to infinity, as 1e39 does for a float; the finite
    /// check turns that into a mismatch.
    /// </summary>
    public override float Read(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var value) && float.IsFinite(value)
            ? value
            : throw Mismatch("a 32-bit number", ref reader);

    public override float ReadNullElement() => throw new JsonFieldError("expected a number, found null");

    public override void Write(Utf8JsonWriter writer, float value, int depth)
    {
        // JSON has no token for NaN or infinity. Throwing JsonFieldError here makes the final
        // message name the field that holds the value.
        if (!float.IsFinite(value))
        {
            throw new JsonFieldError($"{value} has no JSON form");
        }

        writer.WriteNumberValue(value);
    }
}

internal sealed class DoubleConverter : JsonValueConverter<double>
{
    public static readonly DoubleConverter Instance = new();

    public override double Read(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var value) && double.IsFinite(value)
            ? value
            : throw Mismatch("a number", ref reader);

    public override double ReadNullElement() => throw new JsonFieldError("expected a number, found null");

    public override void Write(Utf8JsonWriter writer, double value, int depth)
    {
        if (!double.IsFinite(value))
        {
            throw new JsonFieldError($"{value} has no JSON form");
        }

        writer.WriteNumberValue(value);
    }
}

internal sealed class BooleanConverter : JsonValueConverter<bool>
{
    public static readonly BooleanConverter Instance = new();

    /// <summary>
    /// Only the JSON literals count: 0, 1 and "true" are mismatches.
    /// </summary>
    public override bool Read(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Mismatch("a boolean", ref reader),
    };

    public override bool ReadNullElement() => throw new JsonFieldError("expected a boolean, found null");

    public override void Write(Utf8JsonWriter writer, bool value, int depth) => writer.WriteBooleanValue(value);
}
