using Campus.App.Data.SProfile;
using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Elements;

namespace Campus.App.Controller.API;

/// <summary>
/// Binds each server call to what follows its reply. Every operation starts its task at once and
/// returns; completions look their target up when they run, not when the call starts.
/// </summary>
public sealed class APIHandlerController : MainElement
{
    private static readonly string[] NoData = [];

    /// <summary>
    /// Tells the server that the student signed out, so the refresh tokens of this sign-in stop working. Best
    /// effort: the request is sent and left alone (no task waits for it, the reload that follows does not
    /// cancel it), and whatever happens to it changes nothing here.
    /// </summary>
    public void APIPostSignOut()
    {
        var session = app.model.signInResData;
        if (string.IsNullOrEmpty(session.access_token) && string.IsNullOrEmpty(session.refresh_token))
        {
            return;
        }

        try
        {
            var request = Services.Get<Campus.Ui.Platform.Net.IWebRequestFactory>().Create("POST", app.model.devRoute + ApiRoutes.SignOut);
            ApiHeaders.Authorised(request, session.access_token, app.model.currentLanguage);
            var body = new System.Buffers.ArrayBufferWriter<byte>();
            using (var json = new System.Text.Json.Utf8JsonWriter(body))
            {
                json.WriteStartObject();
                json.WriteString("refresh_token", session.refresh_token ?? "");
                json.WriteEndObject();
            }

            request.Body = body.WrittenSpan.ToArray();
            request.Send();
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or UriFormatException)
        {
            Campus.Ui.Platform.Diagnostics.DebugLog.Write("Sign Out Error: " + ex.Message);
        }
    }

    public void APIGetLanguages()
    {
        var runner = app.controller.regApiController;
        runner.StartTask(runner.GetLanguages(() => app.controller.languageListController.Answered(), () => app.controller.languageListController.Unanswered()));
    }

    /// <summary>Read once at start: the window in which the server takes check-ins, for the cards' buttons.</summary>
    public void APIGetCheckInWindow()
    {
        var runner = app.controller.checkInAPIController;
        runner.StartTask(runner.GetCheckInWindow(() => app.controller.lessonStateController.Refresh()));
    }

    public void APIGetGender()
    {
        var runner = app.controller.regApiController;
        runner.StartTask(runner.GetGender(() => app.controller.setRegDataController.SetGender()));
    }

    /// <summary>The answer is handed back with the details this request carried, whatever the form holds by then.</summary>
    public void APIPostSignIn()
    {
        var runner = app.controller.regApiController;
        var login = app.model.signInReqData.login;
        var password = app.model.signInReqData.password;
        runner.StartTask(runner.SignIn(result => app.controller.signInController.TrySignIn(result, login, password)));
    }

    public void APIPostSignUp()
    {
        var runner = app.controller.regApiController;
        runner.StartTask(runner.SignUp(result => app.controller.signUpController.TrySignUp(result)));
    }

    /// <summary>Whatever the sign-in answers (short of no answer at all), the signed-in area opens.</summary>
    public void APIPostSignInAfterSignUp()
    {
        var runner = app.controller.regApiController;
        runner.StartTask(runner.SignIn(_ => app.Notify(RegistrationNotifications.r_success_signin_process, this, NoData)));
    }

    /// <summary>The student task belongs to the student API controller but runs on the registration runner.</summary>
    public void APIGetStudent()
    {
        var runner = app.controller.regApiController;
        var owner = app.controller.studentAPIController;
        runner.StartTask(owner.GetStudent(() =>
        {
            app.controller.setSProfileDataController.SetSProfileData();
            app.controller.keptCopyController.KeepProfile();
        }));
    }

    /// <summary>The edit goes as it was when saved; the answer is handed back with it.</summary>
    public void APIPatchStudent(StudentEditReqData edit, Action<StudentEditReqData, string[]> answer)
    {
        var runner = app.controller.regApiController;
        var owner = app.controller.studentAPIController;
        runner.StartTask(owner.PatchStudent(edit, result => answer(edit, result)));
    }

    public void APIGetScheduleToday() => StartScheduleToday(false, null);

    /// <param name="pull">The control whose pull started the refresh; today's own when none is given.</param>
    public void APIRefreshScheduleToday(UiPullRefresh? pull = null) => StartScheduleToday(true, pull ?? app.view.sPullRefresh);

    /// <param name="week">0 previous, 1 current, 2 next.</param>
    public void APIGetSSchedule(int week) => StartSSchedule(week, false, null);

    /// <param name="week">0 previous, 1 current, 2 next.</param>
    /// <param name="pull">The control whose pull started the refresh, if a pull did.</param>
    public void APIRefreshSSchedule(int week, UiPullRefresh? pull = null) => StartSSchedule(week, true, pull);

    public void APIGetCheckIn()
    {
        var runner = app.controller.checkInAPIController;
        var target = app.controller.sScheduleCheckInController;
        runner.StartTask(runner.GetCheckIn(target.SetCheckInModal));
    }

    public void APIPostCheckIn()
    {
        var runner = app.controller.checkInAPIController;
        var target = app.controller.sScheduleCheckInController;
        runner.StartTask(runner.PostCheckIn(target.SetCheckInValue));
    }

    /// <summary>Today's task belongs to the student API controller but runs on the registration runner.</summary>
    private void StartScheduleToday(bool refresh, UiPullRefresh? pull)
    {
        var runner = app.controller.regApiController;
        var owner = app.controller.studentAPIController;
        var lists = app.controller.setSScheduleDataController;
        runner.StartTask(owner.GetScheduleToday(
            () =>
            {
                app.controller.setSScheduleDataController.SetSScheduleTodData();
                app.controller.keptCopyController.KeepToday();
            },
            refresh,
            lists.TodayFetch.Next(),
            pull));
    }

    private void StartSSchedule(int week, bool refresh, UiPullRefresh? pull)
    {
        var runner = app.controller.sScheduleAPIController;
        var lists = app.controller.setSScheduleDataController;
        runner.StartTask(runner.GetSSchedule(
            () =>
            {
                app.controller.setSScheduleDataController.SetSScheduleData(week);
                app.controller.keptCopyController.KeepWeek(week);
            },
            refresh,
            week,
            lists.WeekFetch(week).Next(),
            pull));
    }
}
