using Campus.App.Data.SProfile;
using Campus.App.Data.SSchedule;
using Campus.App.Helpers;
using Campus.App.Model;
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

    public RequestStep GetScheduleToday(Action completion, bool refresh) =>
        new(this, BeginGetScheduleToday, HandleGetScheduleToday) { Completion = completion, Refresh = refresh };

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

    // Pure work on the body, run off the UI thread; what it logs is written when it is applied.
    private static ProfileReply ReadProfile(ReadOnlyMemory<byte> body) =>
        ApiReplyReader.TryRead<StudentResDataHelper>(body, true, out var received)
            ? new ProfileReply(received, new StudentResData(received))
            : new ProfileReply(null, null);

    private WebRequest BeginGetScheduleToday(RequestStep step)
    {
        if (!step.Refresh)
        {
            app.view.sProfileLoaderHelper.Node.SetActive(true);
        }

        return SendAuthorisedGet(step, ApiRoutes.ScheduleToday, request => ApiReplyReader.PrepareOffFrame<TodayReply>(request, ReadToday));
    }

    private void HandleGetScheduleToday(RequestStep step, WebRequest request)
    {
        if (ApiOutcome.Failed(request))
        {
            ApiOutcome.ReportAuthorisedFailure(this, request, "Get Schedule Today Error: ");
            EndLoading(step);
            return;
        }

        DebugLog.Write("Get Schedule Today Response: ", request.Utf8Text);
        var reply = ApiReplyReader.Prepared<TodayReply>(request, ReadToday).Apply();

        // A body that cannot be read leaves no lessons as received and ends the task here, the
        // loader as it is.
        var model = app.model;
        model.sScheduleTodResDataHelper = reply.Received;
        if (reply.Received is null)
        {
            return;
        }

        model.sScheduleTodResData.AddRange(reply.Lessons);
        if (!reply.AllRead)
        {
            // A lesson's students text did not read; the lessons before it stay.
            return;
        }

        step.Complete();
        EndLoading(step);
    }

    // Pure work on the body, run off the UI thread: it stops at the first lesson whose students
    // text does not read, so it logs exactly what the lesson-by-lesson handling would.
    private static TodayReply ReadToday(ReadOnlyMemory<byte> body)
    {
        var received = ApiReplyReader.ReadArray<SScheduleTodResDataHelper>(body, true);
        var lessons = new List<SScheduleTodResData>(received?.Length ?? 0);
        foreach (var helper in received ?? [])
        {
            var lesson = new SScheduleTodResData(helper);
            if (lesson.students is null && !string.IsNullOrWhiteSpace(helper.students))
            {
                return new TodayReply(received, lessons, false);
            }

            lessons.Add(lesson);
        }

        return new TodayReply(received, lessons, true);
    }

    private void EndLoading(RequestStep step)
    {
        if (step.Refresh)
        {
            app.view.sPullRefresh.EndRefresh();
        }
        else
        {
            app.view.sProfileLoaderHelper.Node.SetActive(false);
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

    private sealed record TodayReply(SScheduleTodResDataHelper[]? Received, List<SScheduleTodResData> Lessons, bool AllRead);
}
