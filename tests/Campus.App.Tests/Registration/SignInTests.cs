/*
 * Covers sign-in from the checks on a tap to the stored session and the opened profile. Simpler
 * tests open the form through OpenSignIn, then either hand an answer straight to TrySignIn or
 * script replies on Http and click. The two late-success tests walk the layout with Tap and Retype
 * instead, because they change the inputs while a request is still under way. Replies are routed
 * before the tap that sends, and notifications are read back from the app's own record to tell a
 * sent request from a success.
 */
using Campus.App.Notifications;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Registration;

public sealed class SignInTests
{
    /// <summary>
    /// Raises the opening notification itself, so the language screen plays no part in these tests.
    /// No replies are routed here; a test that reaches the server adds its own before tapping. The
    /// caller owns the returned app and disposes it.
    /// </summary>
    private static TestApp OpenSignIn(string phone, string password)
    {
        var t = new TestApp().Start();
        t.Dispatcher.OnNotification(RegistrationNotifications.r_open_sign_in, null, []);
        t.View.rSignInPhone.Text = phone;
        t.View.rSignInPassword.Text = password;
        return t;
    }

    // The answer to a request that carried what the form holds now.
    private static void Answer(TestApp t, params string[] data) =>
        t.App.controller.signInController.TrySignIn(data, FormLogin(t), t.View.rSignInPassword.Text);

    /// <summary>
    /// Drops plus signs and nothing else, so "+38 (067) 123-45-67" gives "38 (067) 123-45-67", the
    /// same login the tap test expects in the request data. Answer needs this form so that its
    /// details match what the form holds.
    /// </summary>
    private static string FormLogin(TestApp t) => t.View.rSignInPhone.Text.Replace("+", "", StringComparison.Ordinal);

    /// <summary>
    /// A password of three spaces counts as empty, and brackets, spaces and hyphens in a phone are
    /// accepted and kept in the login. When both inputs are bad, both messages must show, so one
    /// failure may not cut the other check short.
    /// </summary>
    [Theory]
    [InlineData("+380671234567", "secret", false, false, "380671234567")]
    [InlineData("+38 (067) 123-45-67", "secret", false, false, "38 (067) 123-45-67")]
    [InlineData("+380671234567", "   ", false, true, null)]
    [InlineData("12345", "secret", true, false, null)]
    [InlineData("", "", true, true, null)]
    public void A_tap_checks_both_inputs_and_sends_only_when_both_pass(string phone, string password, bool phoneError, bool passwordError, string? login)
    {
        using var t = OpenSignIn(phone, password);
        t.Get<UiButton>("r_try_sign_in").Click();

        Assert.Equal(phoneError, t.View.rSignInErrorNumber.Node.ActiveSelf);
        Assert.Equal(passwordError, t.View.rSignInErrorPassword.Node.ActiveSelf);
        if (phoneError)
        {
            Assert.Equal("Enter the full number, e.g. +380 67 123 4567", t.View.rSignInErrorNumber.Text);
        }

        if (passwordError)
        {
            Assert.Equal("This field cannot be empty", t.View.rSignInErrorPassword.Text);
        }

        var started = t.NamesRaised(RegistrationNotifications.r_start_signin_process);
        // A null login marks the rows where nothing may be sent; in the others one tap raises the
        // start exactly once.
        Assert.Equal(login == null ? 0 : 1, started.Length);
        if (login != null)
        {
            Assert.Equal(login, t.Model.signInReqData.login);
            Assert.Equal(password, t.Model.signInReqData.password);
        }
    }

    [Fact]
    public void A_false_answer_shows_its_text_under_the_password_and_raises_nothing()
    {
        using var t = OpenSignIn("+380671234567", "secret");
        Answer(t, "False", "HTTP/1.1 401 Unauthorized");
        Assert.True(t.View.rSignInErrorPassword.Node.ActiveSelf);
        Assert.Equal("HTTP/1.1 401 Unauthorized", t.View.rSignInErrorPassword.Text);
        // A refusal must not be taken for a new tap, which would send the same details again.
        Assert.Empty(t.NamesRaised(RegistrationNotifications.r_start_signin_process));
        Assert.Empty(t.NamesRaised(RegistrationNotifications.r_success_signin_process));
    }

    /// <summary>
    /// Letter case and surrounding spaces in the first element must not matter: all three rows lead
    /// to the profile.
    /// </summary>
    [Theory]
    [InlineData("True")]
    [InlineData(" true ")]
    [InlineData("TRUE")]
    public void A_true_answer_signs_in(string answer)
    {
        using var t = OpenSignIn("+380671234567", "secret");
        Answer(t, answer, Replies.Token);
        Assert.Single(t.NamesRaised(RegistrationNotifications.r_success_signin_process));
        Assert.True(t.Shown("sProfile"));
    }

    [Fact]
    public void A_true_answer_after_the_password_was_emptied_raises_nothing_but_remembers_the_success()
    {
        using var t = OpenSignIn("+380671234567", "");
        // The answer is for the password "secret", which the form does not hold at this moment.
        // That mismatch is what keeps the success from being raised at once.
        t.App.controller.signInController.TrySignIn(["True", Replies.Token], "380671234567", "secret");
        Assert.False(t.View.rSignInErrorPassword.Node.ActiveSelf);
        Assert.Empty(t.NamesRaised(RegistrationNotifications.r_success_signin_process));

        // Typing "secret" makes the form equal to the details the success was for, so the tap can
        // use the remembered answer.
        t.View.rSignInPassword.Text = "secret";
        t.Get<UiButton>("r_try_sign_in").Click();
        Assert.Single(t.NamesRaised(RegistrationNotifications.r_success_signin_process));
        // No start was raised, so the tap completed the sign-in without a second request.
        Assert.Empty(t.NamesRaised(RegistrationNotifications.r_start_signin_process));
    }

    [Theory]
    [InlineData("maybe")]
    [InlineData("")]
    public void An_unreadable_answer_is_logged_and_treated_as_a_tap(string answer)
    {
        using var t = OpenSignIn("+380671234567", "secret");
        Answer(t, answer, "whatever");
        Assert.Contains($"Unable to parse '{answer}'.", t.Log.Lines);
        // The form is valid, so going down the tap's path raises the start once, on top of the
        // logged line.
        Assert.Single(t.NamesRaised(RegistrationNotifications.r_start_signin_process));
    }

    [Fact]
    public async Task Signing_in_against_the_server_opens_the_profile_and_stores_the_session()
    {
        using var t = OpenSignIn("+380671234567", "secret");
        t.Http.Route("POST", "/api/v2/jwts", ScriptedReply.Json(Replies.Token));
        t.Http.Route("GET", "/api/v2/users/self/profile", ScriptedReply.Json(Replies.Student));
        t.Get<UiButton>("r_try_sign_in").Click();
        await t.Settle();

        // The whole body is compared, so the order of the two properties and the absence of others
        // are part of the check.
        Assert.Equal("""{"login":"380671234567","password":"secret"}""", t.Http.Requests.Single(r => r.Method == "POST").BodyText);
        Assert.True(t.Shown("sProfile"));
        // The session file must hold the server's reply text unchanged, not a rewritten version of
        // it.
        Assert.Equal(Replies.Token, File.ReadAllText(t.Folder.SessionFile));
        Assert.Equal("Olena Koval", t.Get<UiLabel>("sProfileFullName").Text);
    }

    [Fact]
    public async Task A_refusal_shows_under_the_password_and_a_dead_server_leaves_the_form_as_it_was()
    {
        using var t = OpenSignIn("+380671234567", "wrong");
        var calls = 0;
        // The counter gives the first post a 401 and later ones a dropped connection, so one route
        // serves both halves of the test.
        t.Http.Route("POST", "/api/v2/jwts", _ => ++calls == 1 ? ScriptedReply.Text(401, "{\"error\":\"bad credentials\"}") : ScriptedReply.Dropped());
        t.Get<UiButton>("r_try_sign_in").Click();
        await t.Settle();
        Assert.Contains("Unauthorized", t.View.rSignInErrorPassword.Text, StringComparison.Ordinal);
        Assert.True(t.Shown("rSignIn"));

        t.View.rSignInErrorPassword.Text = "as it was";
        t.Get<UiButton>("r_try_sign_in").Click();
        await t.Settle();
        Assert.True(t.Shown("rSignIn"));
        // The second tap passes the checks, which hides the earlier refusal, and the dropped
        // connection must put nothing in its place. It leaves only a log line and no session file.
        Assert.False(t.View.rSignInErrorPassword.Node.ActiveSelf);
        Assert.Contains(t.Log.Lines, l => l.StartsWith("Sign In Error: ", StringComparison.Ordinal));
        Assert.False(File.Exists(t.Folder.SessionFile));
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// The first answer arrives either while the password is empty or after the second details are
    /// already typed. In both cases the success for the first phone must not open the profile when
    /// the second details are tapped.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_late_success_opens_no_account_but_the_one_whose_details_were_sent(bool answerWhilePasswordEmpty)
    {
        using var app = new TestApp();
        using var answerFirst = new ManualResetEventSlim();
        app.Http.Route("GET", "/api/v2/dc/lang", ScriptedReply.Json(Replies.Languages));
        app.Http.Route("POST", "/api/v2/jwts", r =>
        {
            var first = r.BodyText.Contains("380671234567", StringComparison.Ordinal);
            // The login in the body decides which token is returned. Only the first phone's reply
            // waits for the test's signal, and the 20-second limit keeps a failed test from
            // blocking forever.
            if (first)
            {
                answerFirst.Wait(TimeSpan.FromSeconds(20));
            }

            return ScriptedReply.Json($$"""{"jti":"j","access_token":"{{(first ? "token-a" : "token-b")}}","refresh_token":"r","user_id":1}""");
        });
        app.Http.Route("GET", "/api/v2/users/self/profile", ScriptedReply.Json(Replies.Student));
        app.Start();
        await app.Idle();
        app.Tap("r_lang_ok");
        app.Tap("r_open_sign_in");

        app.Retype("rSignInPhone", "+380671234567");
        app.Retype("rSignInPassword", "secret-a");
        app.Tap("r_try_sign_in");
        app.Retype("rSignInPassword", "");
        if (!answerWhilePasswordEmpty)
        {
            app.Retype("rSignInPhone", "+380501112233");
            app.Retype("rSignInPassword", "secret-b");
        }

        answerFirst.Set();
        await app.Idle();
        // The first success has been handled by now, and the form must still be open because its
        // details are no longer there.
        Assert.True(app.Host.IsVisible("rSignIn"));
        if (answerWhilePasswordEmpty)
        {
            app.Retype("rSignInPhone", "+380501112233");
            app.Retype("rSignInPassword", "secret-b");
        }

        app.Tap("r_try_sign_in");
        await app.Idle();

        var posts = app.Http.Requests.Where(r => r.Method == "POST").Select(r => r.BodyText);
        // Two posts in this order prove that the second tap really sent its own details and did
        // not reuse the remembered success.
        Assert.Equal(["""{"login":"380671234567","password":"secret-a"}""", """{"login":"380501112233","password":"secret-b"}"""], posts);
        Assert.True(app.Host.IsVisible("sProfile"));
        // Single also proves that no profile was fetched with token-a.
        Assert.Equal("token-b", app.Http.Requests.Single(r => r.PathAndQuery == "/api/v2/users/self/profile").Header("Authorization"));
        Assert.Empty(app.Host.Errors);
    }

    /// <summary>
    /// Here the second answer overtakes the first, so the late success arrives when another account
    /// is already signed in.
    /// </summary>
    [Fact]
    public async Task A_late_success_for_replaced_details_leaves_the_signed_in_account_alone()
    {
        using var app = new TestApp();
        app.Http.Route("GET", "/api/v2/dc/lang", ScriptedReply.Json(Replies.Languages));
        app.Http.Route("POST", "/api/v2/jwts", r =>
        {
            var first = r.BodyText.Contains("380671234567", StringComparison.Ordinal);
            var reply = ScriptedReply.Json($$"""{"jti":"j","access_token":"{{(first ? "token-a" : "token-b")}}","refresh_token":"r","user_id":1}""");
            // The first phone's reply is rebuilt with the same body and headers but a delay of 1.5
            // seconds; the second goes out at once.
            return first ? new ScriptedReply { Body = reply.Body, Headers = reply.Headers, Delay = TimeSpan.FromSeconds(1.5) } : reply;
        });
        app.Http.Route("GET", "/api/v2/users/self/profile", ScriptedReply.Json(Replies.Student));
        app.Start();
        await app.Idle();
        app.Tap("r_lang_ok");
        app.Tap("r_open_sign_in");

        app.Retype("rSignInPhone", "+380671234567");
        app.Retype("rSignInPassword", "secret-a");
        app.Tap("r_try_sign_in");
        app.Retype("rSignInPhone", "+380501112233");
        app.Retype("rSignInPassword", "secret-b");
        app.Tap("r_try_sign_in");
        await app.Until(() => app.Host.IsVisible("sProfile"));
        // Confirms the order this test depends on: the profile opened before the late answer was
        // logged.
        Assert.DoesNotContain(app.Log.Lines, l => l.Contains("token-a", StringComparison.Ordinal));
        // Waiting for the second response line makes sure the late answer has arrived before the
        // checks below; without it they could pass too early.
        await app.Until(() => app.Log.Lines.Count(l => l.StartsWith("Sign In Response", StringComparison.Ordinal)) >= 2);
        await app.Settle();

        Assert.Equal("token-b", app.Model.signInResData.access_token);
        Assert.Contains("token-b", File.ReadAllText(app.Folder.SessionFile), StringComparison.Ordinal);
        Assert.Contains(app.Log.Lines, l => l.Contains("replaced", StringComparison.Ordinal));
        Assert.True(app.Host.IsVisible("sProfile"));
        Assert.Empty(app.Host.Errors);
    }
}
