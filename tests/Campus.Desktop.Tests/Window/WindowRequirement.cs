/*
 * Decides whether window checks are skipped, run, or fail for want of a display. Without a display
 * they are skipped, unless CAMPUS_REQUIRE_DISPLAY is 1; then they run and EnsureAvailable fails
 * them with the probe's reason.
 */
using Campus.Ui.Raylib.Window;

namespace Campus.Desktop.Tests.Window;

internal static class WindowRequirement
{
    /// <summary>
    /// Lazy probes on first use and keeps the answer and its reason for the whole process.
    /// </summary>
    private static readonly Lazy<(bool Available, string Reason)> Probe = new(() =>
        DisplayProbe.IsAvailable(out var reason) ? (true, "") : (false, reason));

    public static bool Required => Environment.GetEnvironmentVariable("CAMPUS_REQUIRE_DISPLAY") == "1";

    public static bool Available => Probe.Value.Available;

    /// <summary>Why window checks are skipped, or null when they run.</summary>
    public static string? SkipReason() =>
        Available || Required ? null : $"no display ({Probe.Value.Reason}); run under Xvfb, or set CAMPUS_REQUIRE_DISPLAY=1 to make this a failure";

    public static void EnsureAvailable()
    {
        if (!Available)
        {
            Assert.Fail($"CAMPUS_REQUIRE_DISPLAY=1 but no display is available ({Probe.Value.Reason}). Run the tests under Xvfb: xvfb-run -a dotnet test tests/Campus.Desktop.Tests");
        }
    }
}
