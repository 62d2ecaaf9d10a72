namespace Campus.Desktop.Options;

/// <summary>What the executable was asked to do, from appsettings.json, CAMPUS_ variables and the command line (last wins).</summary>
public sealed record AppOptions
{
    /// <summary>The web API's base address, ending in "/api/v2".</summary>
    public string? Server { get; init; }

    public string? DataDir { get; init; }

    /// <summary>A layout folder or main file to show instead of the built-in one.</summary>
    public string? Layout { get; init; }

    public bool Headless { get; init; }

    public string? Flow { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>Where a flow's screenshot steps write; null for a new temporary folder.</summary>
    public string? Shots { get; init; }

    /// <summary>The window's size asked for on the command line, in screen units; 0 for the remembered or fitted one.</summary>
    public int WindowWidth { get; init; }

    public int WindowHeight { get; init; }

    public bool Verbose { get; init; }

    /// <summary>Frames to time in the real window, 0 for none.</summary>
    public int BenchFrames { get; init; }

    /// <summary>Seconds to leave the window alone and count the frames it draws meanwhile, 0 for none.</summary>
    public double BenchIdle { get; init; }

    public bool Help { get; init; }

    /// <summary>A diagnostic: seconds every web request is held back before it is sent, 0 for none.</summary>
    public double DebugDelayRequests { get; init; }

    /// <summary>The address given as the one plain argument (the desktop's <c>%u</c>), such as <c>campus:schedule</c>; null for none.</summary>
    public string? Url { get; init; }

    /// <summary>Every setting, for the parts of the app that read their own keys.</summary>
    public LayeredSettings Configuration { get; init; } = new();
}
