namespace Campus.Desktop.Tests.Window;

/// <summary>A window check that types and clicks through the X server with xdotool; skipped like a window check, or without xdotool.</summary>
public sealed class InputFactAttribute : FactAttribute
{
    public InputFactAttribute()
    {
        Skip = WindowRequirement.SkipReason() ?? (XdoTool.Available || WindowRequirement.Required ? null : "xdotool is not installed (apt-get install xdotool)");
    }
}
