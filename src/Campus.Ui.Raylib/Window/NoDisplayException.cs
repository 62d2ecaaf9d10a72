namespace Campus.Ui.Raylib.Window;

/// <summary>Thrown instead of opening a window when no graphical display can be reached.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException()
        : this("no graphical display is available")
    {
    }

    public NoDisplayException(string message)
        : base(message)
    {
    }

    public NoDisplayException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
