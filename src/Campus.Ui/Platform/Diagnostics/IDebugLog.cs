namespace Campus.Ui.Platform.Diagnostics;

/// <summary>A sink for diagnostic lines. Implementations must be thread-safe and must never throw.</summary>
public interface IDebugLog
{
    void Write(string line);
}
