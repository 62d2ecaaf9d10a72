using System.Runtime.CompilerServices;
using Campus.App.Data.Registration;
using Campus.App.Model;
using Campus.App.Notifications;
using Campus.App.View.Misc;
using Campus.Ui.Core;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Json;
using Campus.Ui.Platform.Storage;

namespace Campus.App.Controller.Network;

/// <summary>
/// Saves, loads and deletes the session file, which holds the server's tokens and is therefore
/// readable by its owner only. The tokens are not judged here; the server does that at the next request.
/// </summary>
public sealed class SessionController : MainElement
{
    public const string FileName = "sessionData.json";

    private static readonly string[] NoData = [];

    // A sign-out reloads the whole UI; what it could not remove is said on the first screen after
    // the reload, so the word is kept with the tree, which outlives every load.
    private static readonly ConditionalWeakTable<UiTree, StrongBox<bool>> NoticeAfterReload = new();

    public void SaveSession() =>
        FSController.CreateFile(Services, FileName, JsonRecords.Write(app.model.signInResData), ownerOnly: true);

    /// <summary>
    /// A file that is there but cannot be read, or is not a session record, counts as no session.
    /// What a failed sign-out left behind goes first, and is never signed in from.
    /// </summary>
    public void LoadSession()
    {
        var leftover = RemoveLeftover(out var tokensStay);
        var session = leftover ? null : Read();
        if (tokensStay || TakeNotice())
        {
            ShowNotice();
        }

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
    /// Deletes the session file. When it cannot be deleted (a read-only folder) it is emptied where
    /// it lies, which needs access to the file only; when even that fails the tokens stay in the
    /// file. Either way the sign-out goes on in memory, and the first screen after it says that the
    /// file stayed.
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
            DebugLog.Write(FileName + " not deleted, its tokens are cleared where it lies: " + ex.Message);
        }

        NoticeAfterReload.GetOrCreateValue(Tree!).Value = true;
        try
        {
            Services.Get<IFileOperations>().Empty(FSController.PlainPath(Services, FileName));
        }
        catch (Exception ex) when (FSController.IsFileFailure(ex))
        {
            DebugLog.Write(FileName + " not written, its tokens stay on this computer: " + ex.Message);
        }
    }

    /// <summary>
    /// Before the session is read: an emptied file is what a sign-out left when it could not delete
    /// the file, and a file that cannot be written where it lies may hold tokens that a sign-out
    /// could not clear. Both are removed; one that still cannot be removed is no session either,
    /// since signing in from it would undo a sign-out. True when the file was such a leftover;
    /// <paramref name="tokensStay"/> when it still holds text and could not be removed.
    /// </summary>
    private bool RemoveLeftover(out bool tokensStay)
    {
        tokensStay = false;
        var files = Services.Get<IFileOperations>();
        var path = FSController.PlainPath(Services, FileName);
        string? text;
        try
        {
            text = files.ReadAllText(path);
        }
        catch (Exception ex) when (FSController.IsFileFailure(ex))
        {
            // Reading the session reports this one.
            return false;
        }

        if (text == null)
        {
            return false;
        }

        var emptied = string.IsNullOrWhiteSpace(text);
        if (!emptied && files.CanWrite(path))
        {
            return false;
        }

        var why = "Session file ignored, " + (emptied ? "left empty by a sign-out" : "not writable");
        try
        {
            files.Delete(path);
            DebugLog.Write(why + ", removed");
        }
        catch (Exception ex) when (FSController.IsFileFailure(ex))
        {
            DebugLog.Write(why + ", not removed: " + ex.Message);
            tokensStay = !emptied;
        }

        return true;
    }

    private bool TakeNotice()
    {
        if (Tree is not { } tree || !NoticeAfterReload.TryGetValue(tree, out var notice) || !notice.Value)
        {
            return false;
        }

        notice.Value = false;
        return true;
    }

    private void ShowNotice() => Tree?.Root.FindNode("gSessionNotice")?.GetComponent<TimedNoticeView>()?.Show();

    private SignInResData? Read() => FSController.ReadRecordFile<SignInResData>(Services, FileName, "Session");
}
