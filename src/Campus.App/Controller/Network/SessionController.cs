using Campus.App.Data.Registration;
using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Json;

namespace Campus.App.Controller.Network;

/// <summary>
/// Saves, loads and deletes the session file, which holds the server's tokens and is therefore
/// readable by its owner only. The tokens are not judged here; the server does that at the next request.
/// </summary>
public sealed class SessionController : MainElement
{
    public const string FileName = "sessionData.json";

    private static readonly string[] NoData = [];

    public void SaveSession() =>
        FSController.CreateFile(Services, FileName, JsonRecords.Write(app.model.signInResData), ownerOnly: true);

    /// <summary>A file that is there but cannot be read, or is not a session record, counts as no session.</summary>
    public void LoadSession()
    {
        var session = Read();
        if (session != null)
        {
            app.model.signInResData = session;
            app.Notify(MainNotifications.app_session_exist, this, NoData);
        }
        else
        {
            app.Notify(MainNotifications.app_session_not_exist, this, NoData);
        }
    }

    /// <summary>
    /// Deletes the session file. When it cannot be deleted its tokens are overwritten instead, so the
    /// next start does not sign the student in again; a failure is a debug-log line, never an end to
    /// the sign-out.
    /// </summary>
    public void DestroySession()
    {
        try
        {
            FSController.DeleteFileIfExists(Services, FileName);
            return;
        }
        catch (Exception ex) when (FSController.IsFileFailure(ex))
        {
            DebugLog.Write(FileName + " not deleted, its tokens are overwritten: " + ex.Message);
        }

        // An empty file is no session record, so it reads as no session.
        FSController.CreateFile(Services, FileName, "", ownerOnly: true);
    }

    private SignInResData? Read() => FSController.ReadRecordFile<SignInResData>(Services, FileName, "Session");
}
