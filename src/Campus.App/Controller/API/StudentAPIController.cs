using System.Globalization;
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
    public RequestStep GetStudent(Action completion) =>
        new(this, BeginGetStudent, HandleGetStudent) { Completion = completion };

    public RequestStep GetScheduleToday(Action completion, bool refresh, Func<bool>? wanted = null) =>
        new(this, BeginGetScheduleToday, HandleGetScheduleToday) { Completion = completion, Refresh = refresh, Wanted = wanted };

    private WebRequest BeginGetStudent(RequestStep step) => SendAuthorisedGet(step, ApiRoutes.Student);

    private void HandleGetStudent(RequestStep step, WebRequest request)
    {
        if (ApiOutcome.Failed(request))
        {
            ApiOutcome.ReportAuthorisedFailure(this, request, "Get Student Error: ");
            return;
        }

        var body = request.Text;
        DebugLog.Write("Get Student Response: " + body);
        if (!ApiReplyReader.TryRead<StudentResDataHelper>(JsonHelper.FixJsonArrays(body, false), out var received))
        {
            return;
        }

        var model = app.model;
        model.studentResDataHelper = received;
        model.studentResData = new StudentResData(received);
        step.Complete();
    }

    private WebRequest BeginGetScheduleToday(RequestStep step)
    {
        if (!step.Refresh)
        {
            app.view.sProfileLoaderHelper.Node.SetActive(true);
        }

        return SendAuthorisedGet(step, ApiRoutes.ScheduleToday);
    }

    private void HandleGetScheduleToday(RequestStep step, WebRequest request)
    {
        if (ApiOutcome.Failed(request))
        {
            ApiOutcome.ReportAuthorisedFailure(this, request, "Get Schedule Today Error: ");
            EndLoading(step);
            return;
        }

        var body = request.Text;
        DebugLog.Write("Get Schedule Today Response: " + body);
        if (!step.IsWanted)
        {
            // A newer fetch of today's lessons has begun: this answer must not add its lessons to it.
            EndLoading(step);
            return;
        }

        // A body that cannot be read leaves no lessons as received and ends the task here, the
        // loader as it is.
        var received = JsonHelper.FromJson<SScheduleTodResDataHelper>(JsonHelper.FixJson(JsonHelper.FixJsonArrays(body, true)))
            ?? LessonListSalvage.Today(body);
        var model = app.model;
        model.sScheduleTodResDataHelper = received;
        if (received is null)
        {
            return;
        }

        foreach (var helper in received)
        {
            var lesson = new SScheduleTodResData(helper);
            if (lesson.students is null && !string.IsNullOrWhiteSpace(helper.students))
            {
                // One lesson whose students do not read must not hide the rest of the day.
                DebugLog.Write("Lesson left out, its students do not read: id " + helper.id.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            model.sScheduleTodResData.Add(lesson);
        }

        step.Complete();
        EndLoading(step);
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

    private WebRequest SendAuthorisedGet(RequestStep step, string path)
    {
        var model = app.model;
        var request = step.CreateRequest("GET", model.devRoute + path);
        ApiHeaders.Authorised(request, model.signInResData.access_token, model.currentLanguage);
        request.Send();
        return request;
    }
}
