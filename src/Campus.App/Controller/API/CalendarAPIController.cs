/*
 * Fetches or renews the calendar feed's address for the signed-in student. GetAddress builds a
 * step whose Begin sends the request and whose handler reads the reply. An error status, an
 * unreadable body or an empty url ends in failed; otherwise the step completes and completion
 * receives the record.
 */
using Campus.App.Data.SProfile;
using Campus.App.Model;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.API;

/// <summary>The calendar feed's address: asked for, or made anew (which revokes the old one).</summary>
public sealed class CalendarAPIController : MainElement
{
    public RequestStep GetAddress(bool reset, Action<CalendarFeedData> completion, Action failed)
    {
        CalendarFeedData? answer = null;
        return new RequestStep(this, step => Begin(step, reset), (step, request) =>
        {
            if (ApiOutcome.Failed(request))
            {
                ApiOutcome.ReportAuthorisedFailure(this, request, "Calendar feed Error: ");
                failed();
                return;
            }

            // Read must be the same function given to PrepareOffFrame: its result type is what
            // lets Prepared pick up the work already done instead of reading the body again.
            answer = ApiReplyReader.Prepared(request, Read).Apply();
            if (answer == null || answer.url.Length == 0)
            {
                failed();
                return;
            }

            // Comes after answer is set, since Completion passes it on as non-null.
            step.Complete();
        })
        { Completion = () => completion(answer!) };
    }

    private WebRequest Begin(RequestStep step, bool reset)
    {
        var model = app.model;
        var request = step.CreateRequest(reset ? "POST" : "GET", model.devRoute + ApiRoutes.CalendarFeed + (reset ? "/reset" : ""));
        ApiHeaders.Authorised(request, model.signInResData.access_token, model.currentLanguage);
        ApiReplyReader.PrepareOffFrame(request, Read);
        request.Send();
        return request;
    }

    private static CalendarFeedData? Read(ReadOnlyMemory<byte> body) =>
        ApiReplyReader.TryRead<CalendarFeedData>(body, false, out var feed) ? feed : null;
}
