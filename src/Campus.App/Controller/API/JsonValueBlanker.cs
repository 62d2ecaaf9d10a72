using System.Text;
using System.Text.Json;

namespace Campus.App.Controller.API;

/// <summary>
/// Empties the values of chosen keys in a JSON text, at any depth, leaving every other byte as it
/// was. Works on the parsed structure, so no value can pose as a key.
/// </summary>
public static class JsonValueBlanker
{
    private static readonly byte[] EmptyText = "\"\""u8.ToArray();

    /// <summary>The text with those values replaced by "", or null when it is not one JSON value.</summary>
    public static string? Blank(string json, params string[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }

        var utf8 = Encoding.UTF8.GetBytes(json);
        List<(int Start, int End)>? spans;
        try
        {
            spans = FindValues(utf8, keys);
        }
        catch (JsonException)
        {
            return null;
        }

        if (spans is null)
        {
            return json;
        }

        var output = new List<byte>(utf8.Length);
        var from = 0;
        foreach (var (start, end) in spans)
        {
            output.AddRange(utf8.AsSpan(from, start - from));
            output.AddRange(EmptyText);
            from = end;
        }

        output.AddRange(utf8.AsSpan(from));
        return Encoding.UTF8.GetString(output.ToArray());
    }

    private static List<(int Start, int End)>? FindValues(byte[] utf8, string[] keys)
    {
        List<(int Start, int End)>? spans = null;
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        if (!reader.Read())
        {
            throw new JsonException("no JSON value");
        }

        do
        {
            if (reader.TokenType != JsonTokenType.PropertyName || !IsOneOf(ref reader, keys))
            {
                continue;
            }

            reader.Read();
            var start = (int)reader.TokenStartIndex;
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                reader.Skip();
            }

            (spans ??= []).Add((start, (int)reader.BytesConsumed));
        }
        while (reader.Read());

        return spans;
    }

    private static bool IsOneOf(ref Utf8JsonReader reader, string[] keys)
    {
        // A key whose escapes stand for no text (a lone surrogate) cannot equal a name given as text.
        if (reader.ValueIsEscaped && !IsText(ref reader))
        {
            return false;
        }

        foreach (var key in keys)
        {
            if (reader.ValueTextEquals(key))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsText(ref Utf8JsonReader reader)
    {
        try
        {
            _ = reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
