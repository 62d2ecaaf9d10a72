using System.Globalization;
using Campus.App.Data.SProfile;
using Campus.App.Model;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.API;

/// <summary>The favourites list and the marks. Every answer is the whole list, which replaces the model's.</summary>
public sealed class FavouritesAPIController : MainElement
{
    public RequestStep GetFavourites(Action completion, Action? failed = null) =>
        new(this, step => Begin(step, "GET", ApiRoutes.Favourites), (step, request) => Handle(step, request, failed)) { Completion = completion };

    /// <summary>PUT (<paramref name="on"/>) or DELETE of one mark; <paramref name="failed"/> hears whether the mark must be sent again.</summary>
    public RequestStep Mark(string kind, int id, bool on, Action completion, Action<bool> failed) =>
        new(this, step => Begin(step, on ? "PUT" : "DELETE", ApiRoutes.Favourites + "/" + kind + "/" + id.ToString(CultureInfo.InvariantCulture)),
            (step, request) => Handle(step, request, () => failed(Unanswered(request))))
        { Completion = completion };

    // No answer, or the server could not serve it just now: the mark is still wanted.
    private static bool Unanswered(WebRequest request) => request.IsNetworkError || request.ResponseCode >= 500;

    private WebRequest Begin(RequestStep step, string method, string path)
    {
        var model = app.model;
        var request = step.CreateRequest(method, model.devRoute + path);
        ApiHeaders.Authorised(request, model.signInResData.access_token, model.currentLanguage);
        ApiReplyReader.PrepareOffFrame(request, ReadList);
        request.Send();
        return request;
    }

    private void Handle(RequestStep step, WebRequest request, Action? failed)
    {
        if (ApiOutcome.Failed(request))
        {
            ApiOutcome.ReportAuthorisedFailure(this, request, "Favourites Error: ");
            failed?.Invoke();
            return;
        }

        if (ApiReplyReader.Prepared(request, ReadList).Apply() is not { } list)
        {
            failed?.Invoke();
            return;
        }

        app.model.sFavouritesData = list;
        step.Complete();
    }

    private static SFavouritesData? ReadList(ReadOnlyMemory<byte> body) =>
        ApiReplyReader.TryRead<SFavouritesData>(body, false, out var list) ? list : null;
}
