using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.API;

/// <summary>
/// A reply body worked into records off the UI thread (<see cref="WebRequest.PrepareText"/>), with
/// the lines that work logged held back: <see cref="Apply"/> writes them on the UI thread at the
/// point where the work would have written them had it run there, so the log and the model change
/// in the same order as when the whole reply was handled in one frame.
/// </summary>
public sealed class PreparedReply<T>
{
    private readonly IReadOnlyList<string> _lines;
    private readonly T _value;

    private PreparedReply(T value, IReadOnlyList<string> lines)
    {
        _value = value;
        _lines = lines;
    }

    /// <summary>Asks <paramref name="request"/> to run <paramref name="work"/> on its body once it arrives.</summary>
    public static void Ask(WebRequest request, Func<string, T> work)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(work);
        request.PrepareText = body => Make(body, work);
    }

    /// <summary>The work done off the UI thread, or done now when it was not (a transport that did not, a failure).</summary>
    public static PreparedReply<T> Take(WebRequest request, Func<string, T> work)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(work);
        return request.Prepared as PreparedReply<T> ?? Make(request.Text, work);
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

    private static PreparedReply<T> Make(string body, Func<string, T> work)
    {
        var held = new MemoryDebugLog();
        T value;
        using (DebugLog.Use(held))
        {
            value = work(body);
        }

        return new PreparedReply<T>(value, held.Lines);
    }
}
