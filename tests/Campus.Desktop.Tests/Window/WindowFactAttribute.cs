using Campus.Ui.Raylib.Window;

namespace Campus.Desktop.Tests.Window;

/// <summary>
/// A check that needs a real window: skipped without a display, unless CAMPUS_REQUIRE_DISPLAY=1 says
/// a display must be there (then it runs and fails, saying why).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = WindowRequirement.SkipReason();
    }
}
