/*
 * Selects which FlowRunner branch runs a step.
 */
namespace Campus.Ui.Flows;

public enum FlowStepKind
{
    Tap,
    Type,
    Key,
    Wait,
    WaitFor,
    AssertVisible,
    /// <summary>
    /// A missing target fails too.
    /// </summary>
    AssertHidden,
    AssertText,
    AssertFocused,
    Screenshot,
    Window,
    WaitForLayout,
}
