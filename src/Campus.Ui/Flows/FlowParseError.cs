namespace Campus.Ui.Flows;

/// <summary>A line of a flow that cannot be understood.</summary>
public sealed record FlowParseError(int Line, string Problem)
{
    public override string ToString() => $"line {Line}: {Problem}";
}
