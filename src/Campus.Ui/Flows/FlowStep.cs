using Campus.Ui.Input;

namespace Campus.Ui.Flows;

/// <summary>
/// One step of a flow. <see cref="Target"/> is the node name or text acted on; <see cref="Value"/> the
/// text to type or expect, or the screenshot file; <see cref="Seconds"/> a wait or a time-out.
/// </summary>
public sealed record FlowStep(int Line, string Source, FlowStepKind Kind, string Target = "", string Value = "", double Seconds = 0, UiKey Key = UiKey.None, UiModifiers Modifiers = UiModifiers.None)
{
    /// <summary>The window's size a <c>window</c> step asks for, in pixels.</summary>
    public int Width { get; init; }

    public int Height { get; init; }

    public override string ToString() => Source;
}
