namespace Campus.Ui.Flows;

/// <summary>A parsed flow: its steps in order, and the name of the file it came from.</summary>
public sealed record FlowScript(string Name, IReadOnlyList<FlowStep> Steps);
