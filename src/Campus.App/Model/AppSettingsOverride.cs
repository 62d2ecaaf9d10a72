namespace Campus.App.Model;

/// <summary>
/// Settings given at composition (settings file, environment, command line) that replace the
/// layout's values on the model before start-up. A null leaves the layout's value.
/// </summary>
public sealed class AppSettingsOverride
{
    public string? DevRoute { get; init; }

    public bool? EditorMode { get; init; }

    public string? DefaultLanguage { get; init; }

    /// <summary>The address the connectivity probe asks.</summary>
    public string? ProbeAddress { get; init; }

    /// <summary>Previous, current and next week paths; taken only when all three are given.</summary>
    public IReadOnlyList<string>? SScheduleRoutes { get; init; }
}
