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
