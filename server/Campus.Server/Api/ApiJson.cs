using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Campus.Server.Api;

internal static class ApiJson
{
    /// <summary>Compact output; letters of every script and "+" are written as they are (no \u escapes). Quotes,
    /// backslashes and control characters are still escaped; the replies are application/json, never HTML.</summary>
    public static readonly ApiJsonContext Context = new(new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
