using System.Globalization;

namespace Campus.App.Controller.Misc;

/// <summary>
/// The culture the app runs in: the invariant culture, whatever the machine's locale. Dates are
/// then read month first (the sign-up form builds month/day/year), "1990-01-01" reads as well, and
/// numbers use "." with no group separator. The interface language is a separate matter: it comes
/// from the language table, not from the culture.
/// </summary>
public static class AppCulture
{
    public static CultureInfo Culture => CultureInfo.InvariantCulture;

    /// <summary>Fixes the culture for the calling thread and for every thread started afterwards.</summary>
    public static void Apply()
    {
        CultureInfo.DefaultThreadCurrentCulture = Culture;
        CultureInfo.DefaultThreadCurrentUICulture = Culture;
        CultureInfo.CurrentCulture = Culture;
        CultureInfo.CurrentUICulture = Culture;
    }
}
