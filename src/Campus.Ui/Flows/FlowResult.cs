namespace Campus.Ui.Flows;

/// <summary>
/// How a flow ended: every step passed, or the step that failed (its line and text) with what was
/// found instead. Notes record steps the host could not carry out and skipped (a screenshot headless).
/// </summary>
public sealed record FlowResult(bool Passed, int StepsRun, FlowStep? FailedStep, string Message, IReadOnlyList<string> Notes)
{
    public int? FailedLine => FailedStep?.Line;

    public override string ToString() => Passed
        ? $"flow passed ({StepsRun} steps)"
        : $"line {FailedStep?.Line}: {FailedStep?.Source}: {Message}";
}
