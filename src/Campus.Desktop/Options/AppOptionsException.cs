namespace Campus.Desktop.Options;

/// <summary>The command line or the settings ask for something that cannot be done; the message says what.</summary>
public sealed class AppOptionsException : Exception
{
    public AppOptionsException()
    {
    }

    public AppOptionsException(string message)
        : base(message)
    {
    }

    public AppOptionsException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
