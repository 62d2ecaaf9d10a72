using System.Globalization;
using System.Text;
using Campus.App.Controller.SProfile;
using Campus.App.Data.SProfile;
using Campus.App.Data.SSchedule;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.API;

/// <summary>The student's own profile and today's lessons.</summary>
public sealed class StudentAPIController : MainElement
{
    /// <summary>A profile is a couple of kilobytes; a reply this large is refused as a network failure.</summary>
    public const int MaxProfileBytes = 1024 * 1024;

    public RequestStep GetStudent(Action completion) =>
        new(this, BeginGetStudent, HandleGetStudent) { Completion = completion };

    /// <summary>
    /// Sends the student's edit. The result completion gets "True" once the reply's record is in the
    /// model; "False" and the language key of the reason on a refusal or no answer. A refused token
    /// signs out as every authorised call does, with no completion.
    /// </summary>
    public RequestStep PatchStudent(StudentEditReqData edit, Action<string[]> completion) =>
        new(this, step => BeginPatchStudent(step, edit), HandlePatchStudent) { ResultCompletion = completion, Retryable = false };

    /// <param name="fetch">The fetch of today's list this call is; without one every reply builds.</param>
    /// <param name="pull">The control whose pull started a refresh; a refresh without one ends today's.</param>
    public RequestStep GetScheduleToday(Action completion, bool refresh, FetchTicket? fetch = null, UiPullRefresh? pull = null) =>
        new(this, BeginGetScheduleToday, HandleGetScheduleToday) { Completion = completion, Refresh = refresh, Fetch = fetch, PullRefresh = pull };

    private WebRequest BeginGetStudent(RequestStep step) =>
        SendAuthorisedGet(step, ApiRoutes.Student, request =>
        {
            request.MaxBodyBytes = MaxProfileBytes;
            ApiReplyReader.PrepareOffFrame<ProfileReply>(request, ReadProfile);
        });

    private void HandleGetStudent(RequestStep step, WebRequest request)
    {
        if (ApiOutcome.Failed(request))
        {
            ApiOutcome.ReportAuthorisedFailure(this, request, "Get Student Error: ");
            return;
        }

        DebugLog.Write("Get Student Response: ", request.Utf8Text);
        var reply = ApiReplyReader.Prepared<ProfileReply>(request, ReadProfile).Apply();
        if (reply.Received is null)
        {
            return;
        }

        var model = app.model;
        model.studentResDataHelper = reply.Received;
        model.studentResData = reply.Converted!;
        step.Complete();
    }

    private WebRequest BeginPatchStudent(RequestStep step, StudentEditReqData edit)
    {
        var model = app.model;
        var request = step.CreateRequest("PATCH", model.devRoute + ApiRoutes.StudentSelf);
        ApiHeaders.Authorised(request, model.signInResData.access_token, model.currentLanguage);
        request.MaxBodyBytes = MaxProfileBytes;
        request.Body = ApiOutcome.JsonBody(edit);
        ApiReplyReader.PrepareOffFrame<ProfileReply>(request, ReadProfile);
        request.Send();
        return request;
    }

    private void HandlePatchStudent(RequestStep step, WebRequest request)
    {
        if (request.IsNetworkError)
        {
            DebugLog.Write("Patch Student Error: " + request.Error);
            step.Complete(["False", ProfileSaveAnswer.NoAnswer]);
            return;
        }

        if (request.IsHttpError)
        {
            ApiOutcome.ReportAuthorisedFailure(this, request, "Patch Student Error: ");
            if (request.ResponseCode != 401)
            {
                step.Complete(["False", ProfileSaveAnswer.For(request.ResponseCode, request.Text)]);
            }

            return;
        }

        DebugLog.Write("Patch Student Response: ", request.Utf8Text);
        var reply = ApiReplyReader.Prepared<ProfileReply>(request, ReadProfile).Apply();
        if (reply.Received is null)
        {
            step.Complete(["False", ProfileSaveAnswer.Failed]);
            return;
        }

        var model = app.model;
        model.studentResDataHelper = reply.Received;
        model.studentResData = reply.Converted!;
        step.Complete(["True"]);
    }

    // Pure work on the body, run off the UI thread; what it logs is written when it is applied.
    private static ProfileReply ReadProfile(ReadOnlyMemory<byte> body) =>
        ApiReplyReader.TryRead<StudentResDataHelper>(body, true, out var received)
            ? new ProfileReply(received, new StudentResData(received))
            : new ProfileReply(null, null);

    private WebRequest BeginGetScheduleToday(RequestStep step)
    {
        if (step.IsWanted)
        {
            // A refresh shows the spinner of its pull instead.
            app.view.sProfileLoaderHelper.Node.SetActive(!step.Refresh);
            step.Fetch?.Began();
        }

        return SendAuthorisedGet(step, ApiRoutes.ScheduleToday, request => ApiReplyReader.PrepareOffFrame<TodayReply>(request, ReadToday));
    }

    private void HandleGetScheduleToday(RequestStep step, WebRequest request)
    {
        if (ApiOutcome.Failed(request))
        {
            ApiOutcome.ReportAuthorisedFailure(this, request, "Get Schedule Today Error: ");
            EndLoading(step, true);
            return;
        }

        DebugLog.Write("Get Schedule Today Response: ", request.Utf8Text);
        var reply = ApiReplyReader.Prepared<TodayReply>(request, ReadToday).Apply();
        if (!step.IsWanted)
        {
            // A newer fetch of today's lessons has begun: this answer must not add its lessons to it.
            EndLoading(step, false);
            return;
        }

        var model = app.model;
        model.sScheduleTodResDataHelper = reply.Received;
        if (reply.Received is null)
        {
            EndLoading(step, true);
            return;
        }

        model.sScheduleTodResData.AddRange(reply.Lessons);
        step.Complete();
        EndLoading(step, false);
    }

    // Pure work on the body, run off the UI thread. A body that does not read as a whole is read
    // again lesson by lesson; a lesson that does not read, or whose students do not, is left out
    // with a line in the log, so one broken record cannot hide the rest of the day.
    private static TodayReply ReadToday(ReadOnlyMemory<byte> body)
    {
        var received = ApiReplyReader.ReadArray<SScheduleTodResDataHelper>(body, true)
            ?? LessonListSalvage.Today(Encoding.UTF8.GetString(body.Span));
        var lessons = new List<SScheduleTodResData>(received?.Length ?? 0);
        foreach (var helper in received ?? [])
        {
            var lesson = new SScheduleTodResData(helper);
            if (lesson.students is null && !string.IsNullOrWhiteSpace(helper.students))
            {
                DebugLog.Write("Lesson left out, its students do not read: id " + helper.id.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            lessons.Add(lesson);
        }

        return new TodayReply(received, lessons);
    }

    // Every reply ends the pull that started its call; the loader and the failure placeholder belong
    // to the newest fetch of the list, so a stale reply leaves them to it.
    private void EndLoading(RequestStep step, bool failed)
    {
        var pull = step.PullRefresh ?? (step.Refresh ? app.view.sPullRefresh : null);
        pull?.EndRefresh();
        if (step.IsWanted)
        {
            app.view.sProfileLoaderHelper.Node.SetActive(false);
            if (failed)
            {
                step.Fetch?.Failed();
            }
        }
    }

    private WebRequest SendAuthorisedGet(RequestStep step, string path, Action<WebRequest> prepare)
    {
        var model = app.model;
        var request = step.CreateRequest("GET", model.devRoute + path);
        ApiHeaders.Authorised(request, model.signInResData.access_token, model.currentLanguage);
        prepare(request);
        request.Send();
        return request;
    }

    private sealed record ProfileReply(StudentResDataHelper? Received, StudentResData? Converted);

    private sealed record TodayReply(SScheduleTodResDataHelper[]? Received, List<SScheduleTodResData> Lessons);
}
