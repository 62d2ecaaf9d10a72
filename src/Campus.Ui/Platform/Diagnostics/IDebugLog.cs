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

    /// <summary>As <see cref="Write(string, string)"/> with the body given as its UTF-8 text, which a file sink writes as it is.</summary>
    void Write(string prefix, ReadOnlyMemory<byte> utf8Body) => Write(prefix, System.Text.Encoding.UTF8.GetString(utf8Body.Span));
}
