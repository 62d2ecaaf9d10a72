using Campus.App.Tests.Registration;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Feedback;

/// <summary>The app on its real layout, started, on the sign-in form filled with a valid phone and password.</summary>
internal static class SignInScreen
{
    public static async Task<TestApp> Open(Action<ScriptedHttpHandler> routes)
    {
        var app = new TestApp();
        app.Http.Route("GET", "/api/v2/dc/lang", ScriptedReply.Json(Replies.Languages));
        routes(app.Http);
        app.Start();
        await app.Idle();
        app.Host.Node("rLang").SetActive(false);
        app.Host.Node("rSignIn").SetActive(true);
        app.Host.Find<UiTextInput>("rSignInPhone")!.Text = "+380 67 123 45 67";
        app.Host.Find<UiTextInput>("rSignInPassword")!.Text = "secret";
        app.Host.Step();
        return app;
    }
}
