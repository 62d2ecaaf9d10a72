namespace Campus.Desktop.Tests.Bus;

/// <summary>
/// A check that needs a session bus: skipped without one, unless CAMPUS_REQUIRE_BUS=1 says a bus must
/// be there (./test runs under dbus-run-session and sets it), when it runs and fails saying why.
/// </summary>
public sealed class BusFactAttribute : FactAttribute
{
    public static string? Address => Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");

    public BusFactAttribute()
    {
        if (string.IsNullOrWhiteSpace(Address) && Environment.GetEnvironmentVariable("CAMPUS_REQUIRE_BUS") != "1")
        {
            Skip = "no session bus (DBUS_SESSION_BUS_ADDRESS); run under dbus-run-session, or set CAMPUS_REQUIRE_BUS=1 to make this a failure";
        }
    }
}
