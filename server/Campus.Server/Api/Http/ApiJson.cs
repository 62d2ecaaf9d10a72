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

    /// <summary>The same records with the generated options only, so that the generated writers (no per-property
    /// bookkeeping) serve them; the escaping comes from the writer, which JsonReply sets up like Context's.</summary>
    public static ApiJsonContext Replies => ApiJsonContext.Default;
}
