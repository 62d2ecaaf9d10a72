using System.Text.Json;

namespace Campus.Server.Api;

/// <summary>Reads a request body as one JSON object with typed fields; every failure is a 4xx with an ErrorData body.</summary>
public static class Body
{
    public const int MaxBytes = 64 * 1024;

    /// <summary>The body's root object; null when the body is empty and allowEmpty.</summary>
    public static async Task<JsonElement?> ReadObjectAsync(HttpRequest req, bool allowEmpty = false)
    {
        if (req.ContentLength > MaxBytes)
        {
            throw new BadBodyException(413, "body_too_large", $"The body is larger than {MaxBytes} bytes.");
        }

        var buf = new byte[Math.Min(MaxBytes + 1, (int)(req.ContentLength ?? 4096) + 1)];
        var len = 0;
        while (true)
        {
            if (len == buf.Length)
            {
                if (buf.Length > MaxBytes)
                {
                    break;
                }

                Array.Resize(ref buf, Math.Min(MaxBytes + 1, buf.Length * 2));
            }
            var n = await req.Body.ReadAsync(buf.AsMemory(len, buf.Length - len), req.HttpContext.RequestAborted);
            if (n == 0)
            {
                break;
            }

            len += n;
        }
        if (len > MaxBytes)
        {
            throw new BadBodyException(413, "body_too_large", $"The body is larger than {MaxBytes} bytes.");
        }

        if (len == 0 || buf.AsSpan(0, len).Trim(" \t\r\n"u8).Length == 0)
        {
            if (allowEmpty)
            {
                return null;
            }

            throw new BadBodyException(400, "body_missing", "A JSON object is required.");
        }
        try
        {
            using var doc = JsonDocument.Parse(buf.AsMemory(0, len), new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new BadBodyException(400, "body_not_object", "The body must be a JSON object.");
            }

            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw new BadBodyException(400, "malformed_json", "The body is not valid JSON.");
        }
    }

    /// <summary>A text field: absent or null gives "", any other non-string type is an error.</summary>
    public static string Text(JsonElement o, string name, int maxLength = 256)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return "";
        }

        if (v.ValueKind != JsonValueKind.String)
        {
            throw new BadBodyException(400, "wrong_type", $"'{name}' must be a string.", name);
        }

        string s;
        try
        {
            s = v.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            // The reader checks the encoding of a text only when it is turned into a string: invalid UTF-8,
            // lone or reversed surrogate escapes.
            throw new BadBodyException(400, "invalid_text", $"'{name}' is not valid Unicode text.", name);
        }
        if (s.Length > maxLength)
        {
            throw new BadBodyException(400, "too_long", $"'{name}' is longer than {maxLength} characters.", name);
        }

        if (s.Contains('\0'))
        {
            throw new BadBodyException(400, "invalid_characters", $"'{name}' contains a NUL character.", name);
        }

        return s;
    }

    /// <summary>An optional integer field: null when absent; an error when not an integer in 1..int.MaxValue.</summary>
    public static long? Id(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var id))
        {
            throw new BadBodyException(400, "wrong_type", $"'{name}' must be an integer.", name);
        }

        if (id is < 1 or > int.MaxValue)
        {
            throw new BadBodyException(400, "out_of_range", $"'{name}' is out of range.", name);
        }

        return id;
    }
}
