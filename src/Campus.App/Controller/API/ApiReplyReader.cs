using System.Diagnostics.CodeAnalysis;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Json;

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
}
