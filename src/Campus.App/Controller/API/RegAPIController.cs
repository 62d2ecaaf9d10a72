using System.Text;
using Campus.App.Data.Registration;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Json;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.API;

/// <summary>The calls that need no token: the language and gender lists, sign-in and sign-up.</summary>
public sealed class RegAPIController : MainElement
{
    /// <summary>The language list is a few kilobytes; a reply this large is refused as a network failure.</summary>
    public const int MaxLanguageListBytes = 1024 * 1024;

    /// <param name="failed">Hears that the list found no server; the completion does not run then.</param>
    public RequestStep GetLanguages(Action completion, Action? failed = null) =>
        new(this, BeginGetLanguages, (step, request) => HandleGetLanguages(step, request, failed)) { Completion = completion };

    public RequestStep GetGender(Action completion) =>
        new(this, BeginGetGender, HandleGetGender) { Completion = completion };

    public RequestStep SignIn(Action<string[]> completion)
    {
        // The details this request carries, to know its answer from one for details sent since.
        var sentLogin = "";
        var sentPassword = "";
        return new(
            this,
            step =>
            {
                sentLogin = app.model.signInReqData.login;
                sentPassword = app.model.signInReqData.password;
                return BeginSignIn(step);
            },
            (step, request) => HandleSignIn(step, request, sentLogin, sentPassword))
        { ResultCompletion = completion };
    }

    public RequestStep SignUp(Action<string[]> completion) =>
        new(this, BeginSignUp, HandleSignUp) { ResultCompletion = completion };

    private WebRequest BeginGetLanguages(RequestStep step)
    {
        var request = step.CreateRequest("GET", app.model.devRoute + ApiRoutes.Languages);
        ApiHeaders.PublicList(request, ApiRoutes.LanguageListLanguage);
        request.MaxBodyBytes = MaxLanguageListBytes;
        ApiReplyReader.PrepareOffFrame<LanguageData[]?>(request, ReadLanguages);
        request.Send();
        return request;
    }

    private void HandleGetLanguages(RequestStep step, WebRequest request, Action? failed)
    {
        if (request.IsNetworkError)
        {
            DebugLog.Write("Error: " + request.Error);
            failed?.Invoke();
            return;
        }

        // An error status is read like a list too: its body usually gives none, and the screen copes.
        app.model.languageData = ApiReplyReader.Prepared<LanguageData[]?>(request, ReadLanguages).Apply();
        step.Complete();
    }

    // Run off the UI thread; a failure to read is logged when the reply is applied.
    private static LanguageData[]? ReadLanguages(ReadOnlyMemory<byte> body) => ApiReplyReader.ReadArray<LanguageData>(body, false);

    private WebRequest BeginGetGender(RequestStep step)
    {
        var request = step.CreateRequest("GET", app.model.devRoute + ApiRoutes.Genders);
        DebugLog.Write("Request was sent");
        ApiHeaders.PublicList(request, app.model.currentLanguage);
        request.Send();
        return request;
    }

    private void HandleGetGender(RequestStep step, WebRequest request)
    {
        if (request.IsNetworkError)
        {
            DebugLog.Write("Error: " + request.Error);
            return;
        }

        var body = request.Text;
        DebugLog.Write("Received: " + body);
        app.model.genderList = JsonHelper.FromJson<GenderResData>(JsonHelper.FixJson(body));
        step.Complete();
    }

    private WebRequest BeginSignIn(RequestStep step)
    {
        var body = ApiOutcome.JsonBody(app.model.signInReqData);
        return SendPost(step, ApiRoutes.SignIn, body);
    }

    private void HandleSignIn(RequestStep step, WebRequest request, string sentLogin, string sentPassword)
    {
        if (ApiOutcome.Failed(request))
        {
            DebugLog.Write("Sign In Error: " + request.Error);
            if (request.IsHttpError)
            {
                step.Complete(["False", request.Error]);
            }
            else if (request.IsNetworkError)
            {
                // The answer line lives in the full app; a tree with the calls alone has none.
                app.controller?.signInController?.NoAnswer();
            }

            return;
        }

        var body = request.Text;
        DebugLog.Write("Sign In Response: " + Redacted(body, "access_token", "refresh_token"));
        string[] result = ["True", body];
        if (!ApiReplyReader.TryRead<SignInResData>(body, out var reply))
        {
            return;
        }

        var current = app.model.signInReqData;
        if (!string.Equals(current.login, sentLogin, StringComparison.Ordinal) || !string.Equals(current.password, sentPassword, StringComparison.Ordinal))
        {
            // A newer sign-in went out with other details: these tokens belong to an account the
            // student has left, so they must not replace the session of the one signed in since.
            DebugLog.Write("Sign In Response dropped: its details were replaced by a newer sign-in.");
            return;
        }

        app.model.signInResData = reply;
        step.Complete(result);
    }

    private WebRequest BeginSignUp(RequestStep step)
    {
        var json = JsonRecords.Write(app.model.signUpReqData);
        DebugLog.Write("Sign Up Request Data: " + Redacted(json, "password", "confirm_password"));
        return SendPost(step, ApiRoutes.SignUp, Encoding.UTF8.GetBytes(json));
    }

    private void HandleSignUp(RequestStep step, WebRequest request)
    {
        if (ApiOutcome.Failed(request))
        {
            DebugLog.Write("Sign Up Error: " + request.Error);
            if (request.IsHttpError)
            {
                step.Complete(["False", request.Error]);
            }
            else if (request.IsNetworkError)
            {
                app.controller?.signUpController?.NoAnswer();
            }

            return;
        }

        var body = request.Text;
        DebugLog.Write("Sign Up Response: " + body);
        string[] result = ["True", body];
        if (!ApiReplyReader.TryRead<SignUpResData>(body, out var reply))
        {
            return;
        }

        app.model.signUpResData = reply;
        step.Complete(result);
    }

    private WebRequest SendPost(RequestStep step, string path, byte[] body)
    {
        var request = step.CreateRequest("POST", app.model.devRoute + path);
        request.Body = body;
        ApiHeaders.PublicPost(request, app.model.currentLanguage);
        request.Send();
        return request;
    }

    // Secrets never reach the log: a text that cannot be parsed is withheld whole rather than guessed at.
    private static string Redacted(string json, params string[] keys) =>
        JsonValueBlanker.Blank(json, keys) ?? $"({json.Length} characters withheld: not JSON)";
}
