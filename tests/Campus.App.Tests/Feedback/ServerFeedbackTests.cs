/*
 * Checks what a user sees while a server call is in flight, when it gets no reply and when it gets
 * one: the banner, its Retry button and the spinner on the tapped button. Three tests go through
 * SignInForm, which scripts the sign-in reply and opens the filled form; the sign-up test builds
 * its own TestApp because it needs other routes and another form. Each test taps, lets the app
 * run, then reads nodes and recorded requests. Routes are set before the app starts, since it
 * calls the server while starting.
 */
using Campus.App.Controller.API;
using Campus.App.Notifications;
using Campus.App.Tests.Registration;
using Campus.App.Tests.Support;
using Campus.App.View.Misc;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using Campus.Ui.Rendering;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Feedback;

public sealed class ServerFeedbackTests
{
    /// <summary>
    /// The handler runs for each sign-in POST, so a test can capture a variable and change the next
    /// reply by setting it. The profile route serves the sign-in that succeeds and ends on
    /// sProfile.
    /// </summary>
    private static Task<TestApp> SignInForm(Func<RecordedRequest, ScriptedReply> signIn) => SignInScreen.Open(http =>
    {
        http.Route("GET", "/api/v2/users/self/profile", ScriptedReply.Json(Replies.Student));
        http.Route("POST", "/api/v2/jwts", signIn);
    });

    /// <summary>
    /// Counts attempts, answered or not: dropped calls are recorded too, which is how two failed
    /// tries give 2.
    /// </summary>
    private static int SignIns(TestApp app) => app.Http.Requests.Count(r => r.Method == "POST" && r.PathAndQuery == "/api/v2/jwts");

    [Fact]
    public async Task A_call_that_finds_no_server_shows_the_banner_and_retry_sends_it_again_until_an_answer_hides_it()
    {
        var online = false;
        using var app = await SignInForm(_ => online ? ScriptedReply.Json(Replies.Token) : ScriptedReply.Dropped());
        var h = app.Host;
        Assert.False(h.IsVisible("gServerBanner"));

        h.Tap("r_try_sign_in");
        await app.Idle();
        Assert.True(h.IsVisible("gServerBanner"));
        Assert.Equal("Can't reach the server. Check your connection.", h.TextOf("gServerBannerText"));
        Assert.True(h.IsVisible("rSignIn"));

        // The keyboard reaches Retry too, over whichever screen is open.
        for (var i = 0; i < 10 && h.Tree.Focus.Current?.Node.Name != "gServerBannerRetry"; i++)
        {
            // At most ten Tabs are pressed. If focus never lands on Retry, Enter goes elsewhere
            // and the count of 2 below fails, rather than the loop hanging.
            h.Key(UiKey.Tab);
        }

        h.Key(UiKey.Enter);
        await app.Idle();
        Assert.Equal(2, SignIns(app));
        Assert.True(h.IsVisible("gServerBanner"), "a retry that fails again must keep the banner");

        online = true;
        h.Tap("gServerBannerRetry");
        await app.Idle();
        Assert.Equal(3, SignIns(app));
        Assert.False(h.IsVisible("gServerBanner"));
        Assert.True(h.IsVisible("sProfile"));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public async Task An_error_status_is_an_answer_the_banner_is_in_the_current_language_and_a_reply_hides_it()
    {
        var online = false;
        using var app = await SignInForm(_ => online ? ScriptedReply.Text(401, "{}", "Unauthorized") : ScriptedReply.Dropped());
        var h = app.Host;
        app.App.controller.OnNotification(RegistrationNotifications.r_toggle_lang_changed, null, ["Українська", "uk", ""]);
        h.Tap("r_try_sign_in");
        await app.Idle();
        Assert.Equal("Не вдається зв'язатися із сервером. Перевірте з'єднання.", h.TextOf("gServerBannerText"));

        // A 401 refuses the sign-in but is still a reply, so the banner goes and the call is not
        // listed in Failed.
        online = true;
        h.Tap("r_try_sign_in");
        await app.Idle();
        Assert.False(h.IsVisible("gServerBanner"));
        Assert.Empty(h.Root.Find<RequestWatch>()!.Failed);
    }

    [Fact]
    public async Task The_button_spins_in_place_of_its_caption_while_its_call_is_in_flight_and_taps_still_reach_the_form()
    {
        // The delay keeps the call open while the assertions after the tap run.
        using var app = await SignInForm(_ => new ScriptedReply { Status = 401, ReasonPhrase = "Unauthorized", Delay = TimeSpan.FromSeconds(1) });
        var h = app.Host;
        var busy = h.Find<BusyButtonView>("r_try_sign_in")!;
        var caption = h.Find<UiLabel>("r_try_sign_in")!;
        var colour = caption.Color;

        h.Tap("r_try_sign_in");
        Assert.True(busy.IsBusy);
        Assert.Equal(0, caption.Color.A);
        var rect = h.Node("r_try_sign_in").ScreenRect;
        // Picks the spinner's dots out of everything drawn: borderless rectangles centred in the
        // button and narrower than a quarter of its height. On a button 80 high only those under
        // 20 wide count, so a full-width background does not.
        var dots = h.Draw().Commands.ToArray().Count(c => c.Kind == DrawKind.Rect && c.BorderWidth == 0 && c.Rect.Width < rect.Height / 4 && rect.Contains(c.Rect.Center));
        Assert.Equal(8, dots);

        h.Tap("r_try_sign_in");
        await app.Idle();
        Assert.Equal(2, SignIns(app));
        Assert.False(busy.IsBusy);
        Assert.Equal(colour, caption.Color);
    }

    [Fact]
    public async Task Sign_up_spins_through_its_automatic_sign_in()
    {
        using var app = new TestApp();
        var slow = TimeSpan.FromSeconds(0.6);
        app.Http.Route("GET", "/api/v2/dc/lang", ScriptedReply.Json(Replies.Languages));
        app.Http.Route("POST", "/api/v2/users", new ScriptedReply { Status = 201, Body = System.Text.Encoding.UTF8.GetBytes(Replies.SignedUp), Delay = slow });
        app.Http.Route("POST", "/api/v2/jwts", new ScriptedReply { Status = 200, Body = System.Text.Encoding.UTF8.GetBytes(Replies.Token), Delay = slow });
        app.Http.Route("GET", "/api/v2/users/self/profile", ScriptedReply.Json(Replies.Student));
        app.Start();
        await app.Idle();
        var busy = app.Host.Find<BusyButtonView>("r_try_sign_up")!;
        var watch = app.Host.Root.Find<RequestWatch>()!;
        app.Host.Node("rLang").SetActive(false);
        app.Host.Node("rSignUp").SetActive(true);
        app.Host.Step();
        app.App.controller.OnNotification(RegistrationNotifications.r_toggle_gender_changed, null, ["Female", "female", ""]);
        foreach (var (input, text) in new[] { ("rSignUpFirstName", "Olena"), ("rSignUpLastName", "Koval"), ("rSignUpPhone", "+380 67 123 45 67"), ("rSignUpEmail", "olena@example.com"), ("rSignUpPassword", "secret"), ("rSignUpConfirmPassword", "secret") })
        {
            app.Host.Find<UiTextInput>(input)!.Text = text;
        }

        app.Host.Find<UiToggle>("rSignUpPrivacy")!.SetIsOn(true, true);
        app.Host.Tap("r_try_sign_up");
        var seen = new List<string>();
        // Bounded at 400 waits of 0.01, 4 seconds in all, against 1.2 seconds for the two slow
        // replies.
        for (var i = 0; i < 400 && !app.Host.IsVisible("sProfile"); i++)
        {
            await app.Host.WaitAsync(0.01);
            var last = app.Http.Requests.LastOrDefault(r => r.Method == "POST")?.PathAndQuery ?? "";
            seen.Add($"{last}:{busy.IsBusy}");
        }

        Assert.Contains("/api/v2/jwts:True", seen);
        // Samples before the first sign-in call must all be busy, including those taken before any
        // POST is recorded, whose path is empty. Later samples may be idle.
        Assert.DoesNotContain(seen.TakeWhile(s => !s.StartsWith("/api/v2/jwts", StringComparison.Ordinal)), s => s.EndsWith(":False", StringComparison.Ordinal));
        await app.Idle();
        Assert.False(busy.IsBusy);
        Assert.Empty(watch.Failed);
    }
}
