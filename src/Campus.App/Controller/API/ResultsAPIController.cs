/*
 * Fetches the signed-in student's results through a RequestStep: its first step sends an
 * authorised GET, and the body is read off the UI thread. The handler then either stores the
 * record in the model and runs the completion, or calls failed and leaves the earlier results in
 * place.
 */
using Campus.App.Data.SProfile;
using Campus.App.Model;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.API;

/// <summary>The student's results: attendance and coins of the term.</summary>
public sealed class ResultsAPIController : MainElement
{
    /// <param name="failed">Heard when no figures came (no answer, an error, or a body that does not read).</param>
    public RequestStep GetResults(Action completion, Action? failed = null) =>
        new(this, BeginGetResults, (step, request) => HandleGetResults(step, request, failed)) { Completion = completion };

    private WebRequest BeginGetResults(RequestStep step)
    {
        var model = app.model;
        var request = step.CreateRequest("GET", model.devRoute + ApiRoutes.Results);
        ApiHeaders.Authorised(request, model.signInResData.access_token, model.currentLanguage);
        // Set before Send, so the reader is in place before a reply can arrive.
        ApiReplyReader.PrepareOffFrame(request, ReadResults);
        request.Send();
        return request;
    }

    private void HandleGetResults(RequestStep step, WebRequest request, Action? failed)
    {
        if (ApiOutcome.Failed(request))
        {
            ApiOutcome.ReportAuthorisedFailure(this, request, "Get Results Error: ");
            failed?.Invoke();
            return;
        }

        // A success status is not enough: ReadResults gives null for a body that does not read.
        if (ApiReplyReader.Prepared(request, ReadResults).Apply() is not { } results)
        {
            failed?.Invoke();
            return;
        }

        // Stored first, since the completion takes no argument and must find the new figures in
        // the model.
        app.model.sResultsData = results;
        step.Complete();
    }

    private static SResultsData? ReadResults(ReadOnlyMemory<byte> body) =>
        ApiReplyReader.TryRead<SResultsData>(body, false, out var results) ? results : null;
}
