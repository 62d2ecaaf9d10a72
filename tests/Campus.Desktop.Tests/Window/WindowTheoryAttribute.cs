namespace Campus.Desktop.Tests.Window;

/// <summary>A table of window checks; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = WindowRequirement.SkipReason();
    }
}
