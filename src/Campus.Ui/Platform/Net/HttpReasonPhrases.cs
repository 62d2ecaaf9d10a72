/*
 * Turns an HTTP status code into the error text of a failed reply. ErrorText asks For first and
 * falls back to the server's own phrase only for a code the table lacks, so a listed code gives
 * the same text whatever was sent.
 */
namespace Campus.Ui.Platform.Net;

/// <summary>
/// Standard reason phrases. The error text is built from these rather than from what the server
/// sent, because callers look for "Unauthorized" in it and HTTP/2 replies carry no phrase at all.
/// </summary>
internal static class HttpReasonPhrases
{
    /// <summary>
    /// Null marks an unlisted code and is what lets ErrorText go on to the sent phrase; a default
    /// text here would hide it.
    /// </summary>
    public static string? For(int code) => code switch
    {
        400 => "Bad Request",
        401 => "Unauthorized",
        402 => "Payment Required",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        406 => "Not Acceptable",
        407 => "Proxy Authentication Required",
        408 => "Request Timeout",
        409 => "Conflict",
        410 => "Gone",
        411 => "Length Required",
        412 => "Precondition Failed",
        413 => "Content Too Large",
        414 => "URI Too Long",
        415 => "Unsupported Media Type",
        416 => "Range Not Satisfiable",
        417 => "Expectation Failed",
        421 => "Misdirected Request",
        422 => "Unprocessable Content",
        423 => "Locked",
        424 => "Failed Dependency",
        425 => "Too Early",
        426 => "Upgrade Required",
        428 => "Precondition Required",
        429 => "Too Many Requests",
        431 => "Request Header Fields Too Large",
        451 => "Unavailable For Legal Reasons",
        500 => "Internal Server Error",
        501 => "Not Implemented",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        504 => "Gateway Timeout",
        505 => "HTTP Version Not Supported",
        506 => "Variant Also Negotiates",
        507 => "Insufficient Storage",
        508 => "Loop Detected",
        510 => "Not Extended",
        511 => "Network Authentication Required",
        _ => null,
    };

    public static string ErrorText(int code, string? sentPhrase)
    {
        // 404 sent with "Nope" still gives "Not Found"; 599 with " Odd " gives "Odd", and 599 with
        // a null or blank phrase gives "Error".
        var phrase = For(code) ?? (string.IsNullOrWhiteSpace(sentPhrase) ? "Error" : sentPhrase.Trim());
        // The version is fixed text, whichever HTTP version the reply came over.
        return $"HTTP/1.1 {code} {phrase}";
    }
}
