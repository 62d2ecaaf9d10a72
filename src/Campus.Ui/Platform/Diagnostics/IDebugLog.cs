namespace Campus.Ui.Platform.Diagnostics;

/// <summary>A sink for diagnostic lines. Implementations must be thread-safe and must never throw.</summary>
public interface IDebugLog
{
    void Write(string line);

    /// <summary>
    /// One line made of <paramref name="prefix"/> and <paramref name="body"/>; a sink that writes
    /// them one after the other spares the copy of a large body into a joined line.
    /// </summary>
    void Write(string prefix, string body) => Write(string.Concat(prefix, body));
}
