using System.Text;
using Campus.App.Data.SSchedule;
using Campus.App.Model;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.API;

/// <summary>The week schedule: the previous, the current or the next week.</summary>
public sealed class SScheduleAPIController : MainElement
{
    /// <param name="i">Week index: 0 previous, 1 current, 2 next.</param>
    /// <param name="fetch">The fetch of week <paramref name="i"/> this call is; without one every reply builds.</param>
    /// <param name="pull">The control whose pull started a refresh, ended when the reply has been handled.</param>
    public RequestStep GetSSchedule(Action completion, bool refresh, int i, FetchTicket? fetch = null, UiPullRefresh? pull = null) =>
        new(this, BeginGetSSchedule, HandleGetSSchedule) { Completion = completion, Refresh = refresh, WeekIndex = i, Fetch = fetch, PullRefresh = pull };

    private WebRequest BeginGetSSchedule(RequestStep step)
    {
        var model = app.model;
        var path = model.sScheduleRoutes[step.WeekIndex];
        if (step.IsWanted)
        {
            // A refresh too: the pull's spinner goes with the week's slides when the week is cleared,
            // and the week's loader is what shows that it is coming back.
            app.view.sScheduleLoaderHelper[step.WeekIndex].Node.SetActive(true);
            step.Fetch?.Began();
        }

        var request = step.CreateRequest("GET", model.devRoute + path);
        ApiHeaders.Authorised(request, model.signInResData.access_token, model.currentLanguage);
        ApiReplyReader.PrepareOffFrame<SScheduleResData?>(request, ReadWeek);
        request.Send();
        return request;
    }

    private void HandleGetSSchedule(RequestStep step, WebRequest request)
    {
        if (ApiOutcome.Failed(request))
        {
            ApiOutcome.ReportAuthorisedFailure(this, request, "Get Schedule Today Error: ");
            EndLoading(step, true);
            return;
        }

        if (ApiReplyReader.Prepared<SScheduleResData?>(request, ReadWeek).Apply() is not { } week)
        {
            EndLoading(step, true);
            return;
        }

        // A week cleared or fetched again since this request began builds from the newer answer only.
        if (step.IsWanted)
        {
            app.model.sScheduleResData = week;

            // The completion builds this week from the field at once, before another reply can replace it.
            step.Complete();
        }

        EndLoading(step, false);
    }

    // Each task ends by its own flags: the pull that started it, and the loader of its own week
    // while it is the newest fetch of that week.
    private void EndLoading(RequestStep step, bool failed)
    {
        step.PullRefresh?.EndRefresh();
        if (step.IsWanted)
        {
            app.view.sScheduleLoaderHelper[step.WeekIndex].Node.SetActive(false);
            if (failed)
            {
                step.Fetch?.Failed();
            }
        }
    }

    // Run off the UI thread; a body that does not read is logged when the reply is applied.
    // A week whose body does not read as a whole is read again lesson by lesson.
    private static SScheduleResData? ReadWeek(ReadOnlyMemory<byte> body) =>
        ApiReplyReader.TryRead<SScheduleResData>(body, false, out var week) ? week : LessonListSalvage.Week(Encoding.UTF8.GetString(body.Span));
}
