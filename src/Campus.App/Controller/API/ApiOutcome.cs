using System.Text;
using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Json;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.API;

/// <summary>How a completed request is sorted, shared by the calls made for the signed-in student.</summary>
public static class ApiOutcome
{
    private static readonly string[] NoData = [];

    /// <summary>No response, or one with an error status.</summary>
    public static bool Failed(WebRequest request) => request.IsNetworkError || request.IsHttpError;

    /// <summary>
    /// Logs the failure and, when the server refused the token, signs the student out through the
    /// dispatcher with <paramref name="owner"/> as target.
    /// </summary>
    public static void ReportAuthorisedFailure(MainElement owner, WebRequest request, string logPrefix)
    {
        DebugLog.Write(logPrefix + request.Error);
        if (request.IsHttpError && request.Error.Contains("Unauthorized", StringComparison.Ordinal))
        {
            owner.app.Notify(SProfileNotifications.s_profile_sign_out, owner, NoData);
        }
    }

    /// <summary>The body of a post: the compact JSON of one record, as UTF-8.</summary>
    public static byte[] JsonBody(object record) => Encoding.UTF8.GetBytes(JsonRecords.Write(record));
}
