namespace Campus.Server.Api;

/// <summary>A request body the API refuses: the pipeline turns it into its 4xx and the usual error body.</summary>
public sealed class BadBodyException(int status, string error, string message, string? field = null) : Exception(message)
{
    public int Status { get; } = status;
    public string Error { get; } = error;
    public string? Field { get; } = field;
}
