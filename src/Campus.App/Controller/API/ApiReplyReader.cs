using System.Diagnostics.CodeAnalysis;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Json;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.API;

/// <summary>Reads a reply body into a record; a body that does not fit is logged and gives none.</summary>
public static class ApiReplyReader
{
    public static bool TryRead<T>(string json, [NotNullWhen(true)] out T? record)
        where T : class, new()
    {
        try
        {
            record = JsonRecords.Read<T>(json);
            return true;
        }
        catch (JsonRecordException ex)
        {
            // The caller keeps its previous record and runs no completion.
            DebugLog.Write(ex.Message);
            record = null;
            return false;
        }
    }

    /// <summary>Asks <paramref name="request"/> to run <paramref name="work"/> on its body off the UI thread once it arrives.</summary>
    public static void PrepareOffFrame<T>(WebRequest request, Func<string, T> work)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(work);
        request.PrepareText = body => Prepare(body, work);
    }

    /// <summary>The work done off the UI thread, or done now when it was not (a transport that did not, a failure).</summary>
    public static PreparedReply<T> Prepared<T>(WebRequest request, Func<string, T> work)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(work);
        return request.Prepared as PreparedReply<T> ?? Prepare(request.Text, work);
    }

    private static PreparedReply<T> Prepare<T>(string body, Func<string, T> work)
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
