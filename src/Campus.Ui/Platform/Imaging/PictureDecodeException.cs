namespace Campus.Ui.Platform.Imaging;

/// <summary>Bytes that are no picture we accept: unreadable, empty, or over a size cap.</summary>
public sealed class PictureDecodeException : Exception
{
    public PictureDecodeException(string message)
        : base(message)
    {
    }

    public PictureDecodeException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
