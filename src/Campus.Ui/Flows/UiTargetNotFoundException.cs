namespace Campus.Ui.Flows;

/// <summary>No node is named or shows the text a test or flow asked for; the message lists the closest ones.</summary>
public sealed class UiTargetNotFoundException : Exception
{
    public UiTargetNotFoundException(string target, string message)
        : base(message)
    {
        Target = target;
    }

    public UiTargetNotFoundException()
        : this("", "target not found")
    {
    }

    public UiTargetNotFoundException(string message)
        : this("", message)
    {
    }

    public UiTargetNotFoundException(string message, Exception innerException)
        : base(message, innerException)
    {
        Target = "";
    }

    public string Target { get; }
}
