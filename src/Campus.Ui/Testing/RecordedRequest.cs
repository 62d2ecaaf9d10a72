/*
 * Holds one HTTP request as plain values once it has been received, with text, path and header
 * views worked out from them on each call.
 */
using System.Text;

namespace Campus.Ui.Testing;

/// <summary>A request as a <see cref="ScriptedHttpHandler"/> received it.</summary>
public sealed class RecordedRequest
{
    public required string Method { get; init; }

    public required string Url { get; init; }

    /// <summary>In the order the sender set them.</summary>
    public required IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; }

    public byte[]? Body { get; init; }

    public string BodyText => Body is null ? string.Empty : Encoding.UTF8.GetString(Body);

    /// <summary>
    /// Needs an absolute Url; scheme, host and fragment are left out.
    /// </summary>
    public string PathAndQuery => new Uri(Url).PathAndQuery;

    /// <summary>
    /// Ignores case; with duplicate names the first in sender order wins, and null means absent.
    /// </summary>
    public string? Header(string name)
    {
        foreach (var header in Headers)
        {
            if (string.Equals(header.Key, name, StringComparison.OrdinalIgnoreCase))
            {
                return header.Value;
            }
        }

        return null;
    }

    public override string ToString() => $"{Method} {Url}";
}
