/*
 * Carries all the bad lines of one flow to the caller, with a message that puts each on its own
 * line behind the flow's name.
 */
namespace Campus.Ui.Flows;

/// <summary>A flow file with lines that cannot be understood; nothing of it has run.</summary>
public sealed class FlowParseException : Exception
{
    public FlowParseException(string name, IReadOnlyList<FlowParseError> errors)
        : base($"{name}: " + string.Join(Environment.NewLine + $"{name}: ", errors))
    {
        Name = name;
        Errors = errors;
    }

    public FlowParseException()
        : this("flow", [new FlowParseError(0, "the flow could not be read")])
    {
    }

    public FlowParseException(string message)
        : this("flow", [new FlowParseError(0, message)])
    {
    }

    public FlowParseException(string message, Exception innerException)
        : base(message, innerException)
    {
        Name = "flow";
        Errors = [new FlowParseError(0, message)];
    }

    public string Name { get; }

    public IReadOnlyList<FlowParseError> Errors { get; }
}
