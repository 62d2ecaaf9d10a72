using System.ComponentModel;
using System.Diagnostics;
using Campus.Ui.Platform.Diagnostics;

namespace Campus.Ui.Platform.Links;

/// <summary>
/// Hands web, mail and meeting links to the desktop's handler. Only the address
/// <see cref="LinkAddress"/> makes of the link goes to the handler, as one argument of a directly
/// started process, never through a shell; anything else (file:, javascript:, a text with spaces)
/// is refused, since link addresses come from the server.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly string _handler;

    public DesktopLinkOpener(string handler = "xdg-open")
    {
        ArgumentException.ThrowIfNullOrEmpty(handler);
        _handler = handler;
    }

    public bool Open(string url)
    {
        var startInfo = TryBuildStartInfo(url);
        if (startInfo is null)
        {
            return false;
        }

        try
        {
            // Disposing the Process object releases our hold on it, not the handler, which runs
            // on. Its exit code is not read, so true means started, not that the link was shown.
            using var process = Process.Start(startInfo);
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            DebugLog.Write($"Link handler '{_handler}' could not be started: {ex.Message}");
            return false;
        }
    }

    internal ProcessStartInfo? TryBuildStartInfo(string? url)
    {
        if (!LinkAddress.TryPrepare(url, out var address, out var reason))
        {
            DebugLog.Write($"Link refused ({reason}): {url}");
            return null;
        }

        var startInfo = new ProcessStartInfo(_handler)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        startInfo.ArgumentList.Add(address);
        return startInfo;
    }
}
