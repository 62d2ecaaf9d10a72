using System.Text;

namespace Campus.Ui.Testing;

/// <summary>One reply a <see cref="ScriptedHttpHandler"/> gives: a response, a drop, or a truncated body.</summary>
public sealed class ScriptedReply
{
    public int Status { get; init; } = 200;

    /// <summary>The reason phrase on the status line; null for the standard one.</summary>
    public string? ReasonPhrase { get; init; }

    public byte[] Body { get; init; } = [];

    /// <summary>Response headers; content headers (Content-Type) are put on the content.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = [];

    /// <summary>Wait this long before answering (cancellable, so a time-out can cut it short).</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Fail as a connection dropped before any response.</summary>
    public bool DropConnection { get; init; }

    /// <summary>Announce the whole body but break the connection after this many bytes.</summary>
    public int? TruncateBodyAfter { get; init; }

    public static ScriptedReply Json(string body, int status = 200) => new()
    {
        Status = status,
        Body = Encoding.UTF8.GetBytes(body),
        Headers = [new("Content-Type", "application/json; charset=utf-8")],
    };

    public static ScriptedReply Text(int status, string body, string? reasonPhrase = null) => new()
    {
        Status = status,
        ReasonPhrase = reasonPhrase,
        Body = Encoding.UTF8.GetBytes(body),
        Headers = [new("Content-Type", "text/plain; charset=utf-8")],
    };

    public static ScriptedReply Bytes(byte[] body, string contentType = "application/octet-stream", int status = 200) => new()
    {
        Status = status,
        Body = body,
        Headers = [new("Content-Type", contentType)],
    };

    public static ScriptedReply Dropped() => new() { DropConnection = true };
}
