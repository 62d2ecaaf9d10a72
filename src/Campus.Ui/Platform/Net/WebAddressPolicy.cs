using System.Net.Sockets;

namespace Campus.Ui.Platform.Net;

/// <summary>
/// Which addresses a request may go to: https anywhere; plain http only to this machine
/// (127.0.0.0/8, ::1, "localhost"), where the companion server runs during development.
/// </summary>
public static class WebAddressPolicy
{
    public static bool IsAllowed(string? url, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed) || string.IsNullOrEmpty(parsed.Host))
        {
            reason = "not an absolute web address";
            return false;
        }

        if (string.Equals(parsed.Scheme, Uri.UriSchemeHttps, StringComparison.OrdinalIgnoreCase))
        {
            uri = parsed;
            reason = string.Empty;
            return true;
        }

        if (!string.Equals(parsed.Scheme, Uri.UriSchemeHttp, StringComparison.OrdinalIgnoreCase))
        {
            reason = $"scheme '{parsed.Scheme}' is not allowed";
            return false;
        }

        if (!IsLoopbackHost(parsed.Host))
        {
            reason = "plain http is allowed only for this machine";
            return false;
        }

        uri = parsed;
        reason = string.Empty;
        return true;
    }

    /// <summary>
    /// True only for an address <see cref="IsAllowed"/> allows, told from its characters alone: lower-case
    /// https to a plain host name, or http to "localhost" or a 127.x.x.x address written in full, an
    /// optional port, and a path of plain characters. Anything else (IPv6, user info, escapes, other
    /// spellings) is false and needs <see cref="IsAllowed"/>, whose first use builds the address
    /// parsers: the start-up check of the configured address does without them.
    /// </summary>
    public static bool IsPlainlyAllowed(string? url)
    {
        if (url == null)
        {
            return false;
        }

        var span = url.AsSpan();
        bool https;
        if (span.StartsWith("https://", StringComparison.Ordinal))
        {
            https = true;
            span = span[8..];
        }
        else if (span.StartsWith("http://", StringComparison.Ordinal))
        {
            https = false;
            span = span[7..];
        }
        else
        {
            return false;
        }

        var end = span.IndexOfAny('/', '?', '#');
        var authority = end < 0 ? span : span[..end];
        var rest = end < 0 ? [] : span[end..];
        var colon = authority.IndexOf(':');
        var host = colon < 0 ? authority : authority[..colon];
        if (colon >= 0 && !IsPlainPort(authority[(colon + 1)..]))
        {
            return false;
        }

        var hostOk = https ? IsPlainHostName(host) : host.Equals("localhost", StringComparison.Ordinal) || IsPlainLoopbackAddress(host);
        return hostOk && IsPlainPath(rest);
    }

    private static bool IsPlainPort(ReadOnlySpan<char> port) => IsPlainNumber(port, 5, out var value) && value is >= 1 and <= 65535;

    /// <summary>Decimal digits only, at most <paramref name="maxDigits"/> of them, without a leading zero.</summary>
    private static bool IsPlainNumber(ReadOnlySpan<char> digits, int maxDigits, out int value)
    {
        value = 0;
        if (digits.IsEmpty || digits.Length > maxDigits || (digits.Length > 1 && digits[0] == '0'))
        {
            return false;
        }

        foreach (var c in digits)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }

            value = (value * 10) + (c - '0');
        }

        return true;
    }

    /// <summary>Dot-separated labels of lower-case letters, digits and inner hyphens, at least one letter in the last.</summary>
    private static bool IsPlainHostName(ReadOnlySpan<char> host)
    {
        if (host.IsEmpty || host.Length > 253)
        {
            return false;
        }

        while (true)
        {
            var dot = host.IndexOf('.');
            var label = dot < 0 ? host : host[..dot];
            if (label.IsEmpty || label.Length > 63 || label[0] == '-' || label[^1] == '-')
            {
                return false;
            }

            var hasLetter = false;
            foreach (var c in label)
            {
                if (char.IsAsciiLetterLower(c))
                {
                    hasLetter = true;
                }
                else if (!char.IsAsciiDigit(c) && c != '-')
                {
                    return false;
                }
            }

            if (dot < 0)
            {
                return hasLetter;
            }

            host = host[(dot + 1)..];
        }
    }

    /// <summary>127.a.b.c, four decimal parts of 0 to 255 without leading zeros.</summary>
    private static bool IsPlainLoopbackAddress(ReadOnlySpan<char> host)
    {
        for (var part = 0; part < 4; part++)
        {
            var dot = host.IndexOf('.');
            if ((dot < 0) != (part == 3))
            {
                return false;
            }

            if (!IsPlainNumber(dot < 0 ? host : host[..dot], 3, out var value) || value > 255 || (part == 0 && value != 127))
            {
                return false;
            }

            host = dot < 0 ? [] : host[(dot + 1)..];
        }

        return true;
    }

    /// <summary>Path, query and fragment of unreserved characters and sub-delimiters only: no escapes, spaces or backslashes.</summary>
    private static bool IsPlainPath(ReadOnlySpan<char> rest)
    {
        foreach (var c in rest)
        {
            if (!char.IsAsciiLetterOrDigit(c) && "-._~!$&'()*+,;=:@/?#".IndexOf(c) < 0)
            {
                return false;
            }
        }

        return true;
    }

    public static bool IsLoopbackHost(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        var bare = host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
        if (!System.Net.IPAddress.TryParse(bare, out var address))
        {
            return false;
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        return address.AddressFamily == AddressFamily.InterNetwork
            ? address.GetAddressBytes()[0] == 127
            : address.Equals(System.Net.IPAddress.IPv6Loopback);
    }
}
