/*
 * Builds three request steps around checking in: the check-in window, the data for the dialog, and
 * the check-in post. The last two act on the lesson held in SScheduleCurrentCheckInTodResData when
 * the request begins, so it must be set before then. The two fetches store their record in
 * app.model before completing the step, while the post only looks at the status. A failed request,
 * or a fetched body that does not read, returns without completing the step.
 */
using System.Globalization;
using Campus.App.Data.SSchedule;
using Campus.App.Model;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.API;

/// <summary>Check-in to the lesson whose check-in button was pressed last: which dialog to show, then the check-in itself.</summary>
public sealed class CheckInAPIController : MainElement
{
    public RequestStep GetCheckIn(Action completion) =>
        new(this, BeginGetCheckIn, HandleGetCheckIn) { Completion = completion };

    public RequestStep PostCheckIn(Action completion) =>
        new(this, BeginPostCheckIn, HandlePostCheckIn) { Completion = completion };

    /// <summary>The server's check-in window, kept in the model; a failure leaves the buttons to the server's judgement.</summary>
    public RequestStep GetCheckInWindow(Action completion) =>
        new(this, BeginGetCheckInWindow, HandleGetCheckInWindow) { Completion = completion };

    private WebRequest BeginGetCheckInWindow(RequestStep step)
    {
        var model = app.model;
        var request = step.CreateRequest("GET", model.devRoute + ApiRoutes.CheckInWindow);
        ApiHeaders.PublicList(request, model.currentLanguage);
        request.Send();
        return request;
    }

    private void HandleGetCheckInWindow(RequestStep step, WebRequest request)
    {
        if (ApiOutcome.Failed(request))
        {
            // Only logged, with no sign-out: this request carries no token. The model keeps the
            // window and the flag it had.
            DebugLog.Write("Get Check In Window Error: " + request.Error);
            return;
        }

        if (!ApiReplyReader.TryRead<CheckInWindowData>(request.Text, out var window))
        {
            return;
        }

        app.model.checkInWindow = window;
        // Set only once a window has been read and stored, so true means checkInWindow came from a
        // server reply.
        app.model.checkInWindowKnown = true;
        step.Complete();
    }

    private WebRequest BeginGetCheckIn(RequestStep step)
    {
        var model = app.model;
        var id = Decimal(model.SScheduleCurrentCheckInTodResData.id);
        DebugLog.Write("app.model.SScheduleCurrentCheckInTodResData.id: " + id);
        var request = step.CreateRequest("GET", model.devRoute + ApiRoutes.CheckIn + id);
        ApiHeaders.Authorised(request, model.signInResData.access_token, model.currentLanguage);
        request.Send();
        return request;
    }

    private void HandleGetCheckIn(RequestStep step, WebRequest request)
    {
        if (ApiOutcome.Failed(request))
        {
            // This may sign the student out when the server refused the token; SayFailure is still
            // called afterwards.
            ApiOutcome.ReportAuthorisedFailure(this, request, "Get Check In Error: ");
            // A tree of the API calls alone has no controllers to tell.
            app.controller?.sScheduleCheckInController?.SayFailure(request);
            return;
        }

        var body = request.Text;
        DebugLog.Write("Get Check In Response: " + body);
        // An unreadable body is logged by TryRead and not passed to SayFailure; the model keeps
        // its earlier answer.
        if (!ApiReplyReader.TryRead<SScheduleCheckInGetData>(body, out var answer))
        {
            return;
        }

        app.model.sScheduleCheckInGetData = answer;
        step.Complete();
    }

    private WebRequest BeginPostCheckIn(RequestStep step)
    {
        var model = app.model;
        var lesson = model.SScheduleCurrentCheckInTodResData;
        // The model's own record is filled in place, not a new one. The three fields must be set
        // before JsonBody below, which serialises the record as it stands at that moment.
        var post = model.sScheduleCheckInPostReqData;
        post.date_event = lesson.date_event;
        post.schedule_id = lesson.id;
        post.time_beg = lesson.time_beg;
        var request = step.CreateRequest("POST", model.devRoute + ApiRoutes.CheckIn + Decimal(lesson.id));
        request.Body = ApiOutcome.JsonBody(post);
        ApiHeaders.Authorised(request, model.signInResData.access_token, model.currentLanguage);
        request.Send();
        return request;
    }

    private void HandlePostCheckIn(RequestStep step, WebRequest request)
    {
        if (ApiOutcome.Failed(request))
        {
            ApiOutcome.ReportAuthorisedFailure(this, request, "Get Check In Error: ");
            // A tree of the API calls alone has no controllers to tell.
            app.controller?.sScheduleCheckInController?.SayFailure(request);
            return;
        }

        var code = request.ResponseCode.ToString(CultureInfo.InvariantCulture);
        // The reply's text is only logged, never read into a record; the status code alone decides
        // whether the step completes.
        DebugLog.Write("Post Check In Response: " + request.Text);
        DebugLog.Write("Status Code: " + code);

        // Only a plain 200 counts as recorded; 201 and 204 leave the toggles as they are.
        if (code.Contains("200", StringComparison.Ordinal))
        {
            step.Complete();
        }
    }

    /// <summary>
    /// The id becomes part of a URL, so the device's culture must not shape it: 1234 gives "1234".
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
