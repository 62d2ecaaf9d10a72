using Campus.Desktop.Tests.Bus;
using Campus.Desktop.Tests.Desktop;

namespace Campus.Desktop.Tests.Accessibility;

/// <summary>A check that needs a session bus, a private desktop and at-spi2; skipped without them unless ./test requires them.</summary>
public sealed class ScreenReaderFactAttribute : FactAttribute
{
    public ScreenReaderFactAttribute()
    {
        var required = Environment.GetEnvironmentVariable("CAMPUS_REQUIRE_BUS") == "1";
        if (string.IsNullOrWhiteSpace(BusFactAttribute.Address) && !required)
        {
            Skip = "no session bus (DBUS_SESSION_BUS_ADDRESS); run under dbus-run-session";
        }
        else if (PrivateDesktop.SkipReason() is { } noDesktop)
        {
            Skip = noDesktop;
        }
        else if (AccessibilityBus.Missing() is { } package && !required)
        {
            Skip = $"{package} is not installed (scripts/setup-deps.sh installs it)";
        }
    }
}
