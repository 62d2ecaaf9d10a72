using Campus.Ui.Platform.Diagnostics;

namespace Campus.App.Controller.API;

/// <summary>
/// A reply body worked into records off the UI thread (<see cref="ApiReplyReader.PrepareOffFrame{T}"/>), with
/// the lines that work logged held back: <see cref="Apply"/> writes them on the UI thread at the
/// point where the work would have written them had it run there, so the log and the model change
/// in the same order as when the whole reply was handled in one frame.
/// </summary>
public sealed class PreparedReply<T>
{
    private readonly IReadOnlyList<string> _lines;
    private readonly T _value;

    internal PreparedReply(T value, IReadOnlyList<string> lines)
    {
        _value = value;
        _lines = lines;
    }

    /// <summary>Writes the held-back lines, then gives the result.</summary>
    public T Apply()
    {
        foreach (var line in _lines)
        {
            DebugLog.Write(line);
        }

        return _value;
    }
}
