namespace Campus.Ui.Platform;

/// <summary>
/// Why the layout loader, the cloner, the flows and the record reader may look members up by name
/// in a trimmed, ahead-of-time compiled build: the classes they reflect on (components, records,
/// their fields) live in assemblies the executable keeps whole (TrimmerRootAssembly), and every
/// generic instantiation over a value type they make is also written out in code, so its native
/// code exists.
/// </summary>
internal static class ReflectionRoots
{
    public const string Why = "Components and records come from assemblies the executable roots whole; value-type instantiations are spelled out in code.";
}
