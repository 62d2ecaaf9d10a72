using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Campus.Ui.Platform.Links;

/// <summary>
/// Turns a link's text, which comes from the server, into the one address a desktop handler may be
/// given: parsed as an absolute address of a web, mail or meeting scheme and written back in its
/// normal form, so nothing of the raw text (a second word, an option, a hidden direction mark)
/// reaches the handler. Mail links lose any attachment, which would name a file of this computer.
/// </summary>
public static class LinkAddress
{
    private static readonly HashSet<string> AllowedSchemes = new(StringComparer.OrdinalIgnoreCase)
    {
        "https", "http", "mailto", "skype", "zoommtg", "msteams", "tel",
    };

    private static readonly HashSet<string> MailAttachments = new(StringComparer.OrdinalIgnoreCase) { "attach", "attachment" };

    /// <summary>The address to hand over, or false with the reason the text is refused.</summary>
    public static bool TryPrepare(string? text, [NotNullWhen(true)] out string? address, out string reason)
    {
        address = null;
        if (string.IsNullOrEmpty(text))
        {
            reason = "no address";
            return false;
        }

        if (HiddenOrBreaking(text) is { } found)
        {
            reason = found;
            return false;
        }

        // The scheme must be written out: a bare path or a share name parses as a file address.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || !text.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase))
        {
            reason = "not an absolute address";
            return false;
        }

        if (!AllowedSchemes.Contains(uri.Scheme))
        {
            reason = $"scheme '{uri.Scheme}' is not allowed";
            return false;
        }

        var normal = uri.AbsoluteUri;
        if (uri.Scheme == Uri.UriSchemeMailto && !Uri.TryCreate(WithoutAttachments(normal), UriKind.Absolute, out uri))
        {
            reason = "not an absolute address";
            return false;
        }

        address = uri.AbsoluteUri;
        reason = string.Empty;
        return true;
    }

    private static string? HiddenOrBreaking(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsWhiteSpace(c))
            {
                return "white space";
            }

            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                if (CharUnicodeInfo.GetUnicodeCategory(text, i) == UnicodeCategory.Format)
                {
                    return "a Unicode format character";
                }

                i++;
                continue;
            }

            switch (char.GetUnicodeCategory(c))
            {
                case UnicodeCategory.Control:
                    return "control characters";
                case UnicodeCategory.Format:
                    return "a Unicode format character";
                case UnicodeCategory.Surrogate:
                    return "a broken character";
                default:
                    break;
            }
        }

        return null;
    }

    private static string WithoutAttachments(string mail)
    {
        var hash = mail.IndexOf('#', StringComparison.Ordinal);
        var fragment = hash < 0 ? string.Empty : mail[hash..];
        var rest = hash < 0 ? mail : mail[..hash];
        var question = rest.IndexOf('?', StringComparison.Ordinal);
        if (question < 0)
        {
            return mail;
        }

        var kept = new StringBuilder(rest.Length);
        kept.Append(rest, 0, question);
        var separator = '?';
        foreach (var field in rest[(question + 1)..].Split('&'))
        {
            var equals = field.IndexOf('=', StringComparison.Ordinal);
            var name = Uri.UnescapeDataString(equals < 0 ? field : field[..equals]);
            if (field.Length == 0 || MailAttachments.Contains(name.Trim()))
            {
                continue;
            }

            kept.Append(separator).Append(field);
            separator = '&';
        }

        return kept.Append(fragment).ToString();
    }
}
