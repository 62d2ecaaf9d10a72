using Campus.App.Data.SSchedule;
using Campus.App.Model;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.API;

/// <summary>The week schedule: the previous, the current or the next week.</summary>
public sealed class SScheduleAPIController : MainElement
{
    // The refresh flag of the week task begun last; every week task ends by it, not by its own.
    private bool _refresh;

    /// <param name="i">Week index: 0 previous, 1 current, 2 next.</param>
    public RequestStep GetSSchedule(Action completion, bool refresh, int i) =>
        new(this, BeginGetSSchedule, HandleGetSSchedule) { Completion = completion, Refresh = refresh, WeekIndex = i };

    private WebRequest BeginGetSSchedule(RequestStep step)
    {
        _refresh = step.Refresh;
        var model = app.model;
        var path = model.sScheduleRoutes[step.WeekIndex];
        if (!step.Refresh)
        {
            app.view.sScheduleLoaderHelper[step.WeekIndex].Node.SetActive(true);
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
            // The week's loader stays shown and a pull-to-refresh stays open.
            ApiOutcome.ReportAuthorisedFailure(this, request, "Get Schedule Today Error: ");
            return;
        }

        if (ApiReplyReader.Prepared<SScheduleResData?>(request, ReadWeek).Apply() is not { } week)
        {
            return;
        }

        app.model.sScheduleResData = week;

        // The completion builds this week from the field at once, before another reply can replace it.
        step.Complete();
        if (_refresh)
        {
            app.view.sPullRefresh.EndRefresh();
        }
        else
        {
            app.view.sScheduleLoaderHelper[step.WeekIndex].Node.SetActive(false);
        }
    }

    // Run off the UI thread; a body that does not read is logged when the reply is applied.
    private static SScheduleResData? ReadWeek(ReadOnlyMemory<byte> body) =>
        ApiReplyReader.TryRead<SScheduleResData>(body, false, out var week) ? week : null;
}
