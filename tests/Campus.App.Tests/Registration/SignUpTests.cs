/*
 * Covers the sign-up form: its checks, when messages appear and go, the request record, and the
 * chain from sign-up through sign-in to the profile. Most tests start from OpenFilledSignUp, whose
 * form passes the checks, and change one thing before Tap, so the outcome can be put down to that
 * change. Answers are either handed straight to TrySignUp or scripted as replies, which must be
 * routed before the tap. A tap that passes raises the start notification, and counting it shows
 * whether a request went out.
 */
using Campus.App.Data.Registration;
using Campus.App.Notifications;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Registration;

public sealed class SignUpTests
{
    /// <summary>
    /// The birthday inputs are left untouched, and the request then carries 1990-01-01. A new
    /// required field must be filled here too, or the tests that expect a passing tap will fail.
    /// The caller disposes the returned app.
    /// </summary>
    private static TestApp OpenFilledSignUp()
    {
        var t = new TestApp().Start();
        t.Dispatcher.OnNotification(RegistrationNotifications.r_open_sign_up, null, []);
        var v = t.View;
        v.rSignUpFirstName.Text = "Olena";
        v.rSignUpLastName.Text = "Koval";
        v.rSignUpSurname.Text = "";
        v.rSignUpPhone.Text = "+380 67 123 45 67";
        v.rSignUpEmail.Text = "olena@example.com";
        v.rSignUpPassword.Text = "secret";
        v.rSignUpConfirmPassword.Text = "secret";
        // The gender is chosen by notification, not by clicking a toggle. The second element,
        // "female", is the value that ends up in the request.
        t.Dispatcher.OnNotification(RegistrationNotifications.r_toggle_gender_changed, null, ["Female", "female", null!]);
        v.rSignUpPrivacy.SetIsOn(true, true);
        return t;
    }

    private static void Tap(TestApp t) => t.Get<UiButton>("r_try_sign_up").Click();

    /// <summary>
    /// A valid date is sent as year-month-day with the digits as typed: 9, 3, 2008 becomes
    /// 2008-3-9, while 09, 03, 2008 becomes 2008-03-09. The date must exist, so 29 February 2000
    /// passes and 30 February 2008 fails. A year of two or five digits fails, even when its value
    /// would be a real year, as with 02008.
    /// </summary>
    [Theory]
    [InlineData("", "", "", true, "1990-01-01")]
    [InlineData("9", "3", "2008", true, "2008-3-9")]
    [InlineData("09", "03", "2008", true, "2008-03-09")]
    [InlineData("29", "2", "2000", true, "2000-2-29")]
    [InlineData("30", "2", "2008", false, null)]
    [InlineData("31", "12", "08", false, null)]
    [InlineData("", "5", "", false, null)]
    [InlineData("13", "13", "2008", false, null)]
    [InlineData(" ", "", "", false, null)]
    [InlineData("1", "1", "02008", false, null)]
    public void Birthday_rules(string day, string month, string year, bool valid, string? sent)
    {
        using var t = OpenFilledSignUp();

        // The rule itself, whatever limit the layout gives the inputs (the year's stops a fifth digit).
        t.View.rSignUpYear.CharacterLimit = 0;
        t.View.rSignUpDate.Text = day;
        t.View.rSignUpMonth.Text = month;
        t.View.rSignUpYear.Text = year;
        Tap(t);

        // The label and the start notification must always disagree: a bad date shows the message
        // and sends nothing, a good one does the reverse.
        Assert.Equal(!valid, t.View.rSignUpErrorBirth.Node.ActiveSelf);
        Assert.Equal(valid ? 1 : 0, t.NamesRaised(RegistrationNotifications.r_start_signup_process).Length);
        // Only the invalid rows have no date to send, so the other branch is where the message is
        // checked.
        if (sent != null)
        {
            Assert.Equal(sent, t.Model.signUpReqData.birthday);
        }
        else
        {
            Assert.Equal("Enter a real date: day, month and a four-digit year", t.View.rSignUpErrorBirth.Text);
        }
    }

    /// <summary>
    /// Each row names the label, the change that breaks the form and the message expected. The
    /// password row changes the confirmation as well, because two different values would also bring
    /// up the mismatch message and spoil the single-label check. The "secreT" row shows that the
    /// comparison minds letter case.
    /// </summary>
    public static TheoryData<string, Action<TestApp>, string> BrokenFields => new()
    {
        { "rSignUpErrorEmail", t => t.View.rSignUpEmail.Text = "olena", "Enter a valid e-mail, e.g. name@example.com" },
        { "rSignUpErrorNumber", t => t.View.rSignUpPhone.Text = "067", "Enter the full number, e.g. +380 67 123 4567" },
        { "rSignUpErrorConfirmPassword", t => t.View.rSignUpConfirmPassword.Text = "secreT", "Passwords do not match" },
        { "rSignUpErrorFirstName", t => t.View.rSignUpFirstName.Text = "  ", "This field cannot be empty" },
        { "rSignUpErrorLastName", t => t.View.rSignUpLastName.Text = "", "This field cannot be empty" },
        { "rSignUpErrorPassword", t => (t.View.rSignUpPassword.Text, t.View.rSignUpConfirmPassword.Text) = ("  ", "  "), "This field cannot be empty" },
        { "rSignUpErrorPrivacy", t => t.View.rSignUpPrivacy.SetIsOn(false, true), "Please accept the terms to continue" },
    };

    [Theory]
    [MemberData(nameof(BrokenFields))]
    public void Each_check_shows_its_own_message_under_its_field_and_nothing_is_sent(string errorLabel, Action<TestApp> breakIt, string message)
    {
        using var t = OpenFilledSignUp();
        breakIt(t);
        Tap(t);

        // Gathers the active error labels from the whole tree, so the comparison with a one-item
        // list also fails when some other check complains.
        var shown = t.Tree.Root.DescendantsAndSelf().Where(n => n.Name.StartsWith("rSignUpError", StringComparison.Ordinal) && n.ActiveSelf).Select(n => n.Name);
        Assert.Equal([errorLabel], shown);
        Assert.Equal(message, t.Get<UiLabel>(errorLabel).Text);
        Assert.Empty(t.NamesRaised(RegistrationNotifications.r_start_signup_process));
    }

    // the error label, how the field is broken, and how it is put right.
    public static TheoryData<string, Action<TestApp>, Action<TestApp>> FieldsPutRight => new()
    {
        { "rSignUpErrorEmail", t => t.View.rSignUpEmail.Text = "olena", t => t.View.rSignUpEmail.Text = "olena@example.com" },
        { "rSignUpErrorNumber", t => t.View.rSignUpPhone.Text = "067", t => t.View.rSignUpPhone.Text = "+380 67 123 45 67" },
        { "rSignUpErrorPassword", t => (t.View.rSignUpPassword.Text, t.View.rSignUpConfirmPassword.Text) = ("", ""), t => (t.View.rSignUpPassword.Text, t.View.rSignUpConfirmPassword.Text) = ("s", "s") },
        { "rSignUpErrorConfirmPassword", t => t.View.rSignUpConfirmPassword.Text = "secreT", t => t.View.rSignUpConfirmPassword.Text = "secret" },
        { "rSignUpErrorFirstName", t => t.View.rSignUpFirstName.Text = " ", t => t.View.rSignUpFirstName.Text = "Olena" },
        { "rSignUpErrorLastName", t => t.View.rSignUpLastName.Text = "", t => t.View.rSignUpLastName.Text = "Koval" },
        { "rSignUpErrorBirth", t => t.View.rSignUpMonth.Text = "13", t => t.View.rSignUpMonth.Text = "" },
        { "rSignUpErrorPrivacy", t => t.View.rSignUpPrivacy.SetIsOn(false, true), t => t.View.rSignUpPrivacy.SetIsOn(true, true) },
    };

    /// <summary>
    /// The order matters: break, tap to bring up the message, repair, then let a frame pass.
    /// Without the tap there would be no message to remove.
    /// </summary>
    [Theory]
    [MemberData(nameof(FieldsPutRight))]
    public void A_message_goes_as_soon_as_its_field_is_right_and_a_new_fault_waits_for_the_tap(string errorLabel, Action<TestApp> breakIt, Action<TestApp> putRight)
    {
        using var t = OpenFilledSignUp();
        breakIt(t);
        Tap(t);
        Assert.True(t.Shown(errorLabel));

        // Puts a new fault in the e-mail next to the one being repaired. In the e-mail row the
        // repair that follows overwrites it, so this line must stay before putRight; in the other
        // rows the address stays wrong without a message.
        t.View.rSignUpEmail.Text = errorLabel == "rSignUpErrorEmail" ? "still wrong" : "now wrong";
        putRight(t);
        // The messages are read only after a frame, which gives the form its chance to look at the
        // fields again.
        t.Frame();

        Assert.False(t.Shown(errorLabel), $"{errorLabel} stayed after its field was put right");
        Assert.False(t.Shown("rSignUpErrorEmail"), "a new fault was shown before the tap");
    }

    /// <summary>
    /// Compares two kinds of message: one from the form's own check, which goes when the field is
    /// right, and one from the server, which no field can put right.
    /// </summary>
    [Fact]
    public void The_gender_message_goes_once_a_gender_is_chosen_and_a_servers_refusal_stays()
    {
        using var t = new TestApp().Start();
        t.Dispatcher.OnNotification(RegistrationNotifications.r_open_sign_up, null, []);
        Tap(t);
        Assert.True(t.Shown("rSignUpErrorGender"));
        t.Dispatcher.OnNotification(RegistrationNotifications.r_toggle_gender_changed, null, ["Female", "female", null!]);
        t.Frame();
        Assert.False(t.Shown("rSignUpErrorGender"));

        // Written by hand to stand for a server's refusal, which uses the same label as the
        // consent message. With the consent on, that label must still stay, so the form has to
        // tell the two texts apart.
        t.View.rSignUpErrorPrivacy.Text = "HTTP/1.1 409 Conflict";
        t.View.rSignUpErrorPrivacy.Node.SetActive(true);
        t.View.rSignUpPrivacy.SetIsOn(true, true);
        t.Frame();
        Assert.True(t.Shown("rSignUpErrorPrivacy"));
    }

    [Fact]
    public void Empty_password_and_confirmation_fail_only_the_emptiness_check()
    {
        using var t = OpenFilledSignUp();
        t.View.rSignUpPassword.Text = "";
        t.View.rSignUpConfirmPassword.Text = "";
        Tap(t);
        Assert.True(t.View.rSignUpErrorPassword.Node.ActiveSelf);
        // The two inputs equal each other, so a mismatch message here would only repeat the same
        // fault.
        Assert.False(t.View.rSignUpErrorConfirmPassword.Node.ActiveSelf);
    }

    [Fact]
    public void Without_a_chosen_gender_the_form_asks_for_one()
    {
        using var t = new TestApp().Start();
        t.Dispatcher.OnNotification(RegistrationNotifications.r_open_sign_up, null, []);
        // The other fields are not filled in either, so this test looks at the gender label alone
        // and does not claim it is the only one shown.
        Tap(t);
        Assert.True(t.View.rSignUpErrorGender.Node.ActiveSelf);
        Assert.Equal("Please choose your gender", t.View.rSignUpErrorGender.Text);
    }

    [Fact]
    public void A_passing_form_builds_the_request_record()
    {
        using var t = OpenFilledSignUp();
        t.View.rSignUpSurname.Text = "Ivanivna";
        Tap(t);

        var r = t.Model.signUpReqData;
        // The names cross over: the last-name input "Koval" goes into surname, and the surname
        // input "Ivanivna" goes into patronymic. The phone keeps its plus and spaces here, unlike
        // the login sent at sign-in. The users_type value "client" is not set by anything this
        // test types.
        Assert.Equal(
            ("female", "client", "Olena", "Koval", "Ivanivna", "+380 67 123 45 67", "olena@example.com", "1990-01-01", "secret", "secret"),
            (r.gender, r.users_type, r.first_name, r.surname, r.patronymic, r.phone, r.email, r.birthday, r.password, r.confirm_password));
    }

    [Fact]
    public void A_false_answer_shows_under_the_privacy_consent_even_when_it_is_on()
    {
        using var t = OpenFilledSignUp();
        // The second element of the answer is shown word for word, under a consent that is
        // switched on and so has no message of its own.
        t.App.controller.signUpController.TrySignUp(["False", "HTTP/1.1 409 Conflict"]);
        Assert.True(t.View.rSignUpErrorPrivacy.Node.ActiveSelf);
        Assert.Equal("HTTP/1.1 409 Conflict", t.View.rSignUpErrorPrivacy.Text);
        Assert.Empty(t.NamesRaised(RegistrationNotifications.r_success_signup_process));
    }

    [Fact]
    public void A_true_answer_after_the_consent_was_withdrawn_raises_nothing_until_the_next_passing_tap()
    {
        using var t = OpenFilledSignUp();
        t.View.rSignUpPrivacy.SetIsOn(false, true);
        // The success arrives while the form no longer passes. It is kept without being raised,
        // and no consent message appears, because no one has tapped.
        t.App.controller.signUpController.TrySignUp(["True", Replies.SignedUp]);
        Assert.False(t.View.rSignUpErrorPrivacy.Node.ActiveSelf);
        Assert.Empty(t.NamesRaised(RegistrationNotifications.r_success_signup_process));

        t.View.rSignUpPrivacy.SetIsOn(true, true);
        Tap(t);
        Assert.Single(t.NamesRaised(RegistrationNotifications.r_success_signup_process));
        // The passing tap used the remembered success; a start here would mean the same person was
        // sent to the server twice.
        Assert.Empty(t.NamesRaised(RegistrationNotifications.r_start_signup_process));
    }

    [Fact]
    public async Task A_refusal_shows_under_the_privacy_consent_and_a_dead_server_leaves_the_form_as_it_was()
    {
        using var t = OpenFilledSignUp();
        var calls = 0;
        // The first post is refused with 409 and later ones lose the connection.
        t.Http.Route("POST", "/api/v2/users", _ => ++calls == 1 ? ScriptedReply.Text(409, "{\"error\":\"phone taken\"}") : ScriptedReply.Dropped());
        Tap(t);
        await t.Settle();
        Assert.True(t.View.rSignUpErrorPrivacy.Node.ActiveSelf);
        Assert.Contains("Conflict", t.View.rSignUpErrorPrivacy.Text, StringComparison.Ordinal);
        Assert.True(t.Shown("rSignUp"));

        // A changed name gives the last checks something to recognise: "Olha" must survive the
        // failed request.
        t.View.rSignUpFirstName.Text = "Olha";
        Tap(t);
        await t.Settle();
        // The second call proves that a refusal is not remembered; the next tap asks the server
        // again.
        Assert.Equal(2, calls);
        Assert.True(t.Shown("rSignUp"));
        Assert.Equal("Olha", t.View.rSignUpFirstName.Text);
        // The second tap cleared the refusal, and the lost connection adds only a log line, not a
        // message.
        Assert.False(t.View.rSignUpErrorPrivacy.Node.ActiveSelf);
        Assert.Contains(t.Log.Lines, l => l.StartsWith("Sign Up Error: ", StringComparison.Ordinal));
        Assert.Empty(t.NamesRaised(RegistrationNotifications.r_success_signup_process));
        Assert.False(File.Exists(t.Folder.SessionFile));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public async Task Signing_up_signs_in_with_the_phone_without_plus_and_opens_the_profile()
    {
        using var t = OpenFilledSignUp();
        // Two plus signs show that all of them are removed for the login, while the space and
        // hyphens stay: "380 67-123-45-67".
        t.View.rSignUpPhone.Text = "++380 67-123-45-67";
        t.Http.Route("POST", "/api/v2/users", ScriptedReply.Json(Replies.SignedUp, 201));
        t.Http.Route("POST", "/api/v2/jwts", ScriptedReply.Json(Replies.Token));
        t.Http.Route("GET", "/api/v2/users/self/profile", ScriptedReply.Json(Replies.Student));
        Tap(t);
        await t.Settle();

        // Single fails if signing up led to more than one sign-in request.
        var signIn = t.Http.Requests.Single(r => r.PathAndQuery == "/api/v2/jwts");
        Assert.Equal("""{"login":"380 67-123-45-67","password":"secret"}""", signIn.BodyText);
        Assert.Single(t.NamesRaised(RegistrationNotifications.r_success_signin_process));
        Assert.True(t.Shown("sProfile"));
        Assert.Equal("Olena Koval", t.Get<UiLabel>("sProfileFullName").Text);
        // The password is part of the sign-in body, so this guards against log lines that print a
        // request as it was sent.
        Assert.DoesNotContain(t.Log.Lines, l => l.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_refused_sign_in_after_sign_up_keeps_the_session_the_model_held_and_fetches_the_profile_with_it()
    {
        using var t = OpenFilledSignUp();
        // Places a session in the model before the tap, so that the checks can tell whether the
        // refused sign-in replaced it.
        t.Model.signInResData = new SignInResData { access_token = "token-before", jti = "j-0" };
        t.Http.Route("POST", "/api/v2/users", ScriptedReply.Json(Replies.SignedUp, 201));
        t.Http.Route("POST", "/api/v2/jwts", ScriptedReply.Text(401, "{}"));
        // A 500 is used on purpose: a 401 here would sign the user out, as the next test shows,
        // and the session file could not be examined.
        t.Http.Route("GET", "/api/v2/users/self/profile", ScriptedReply.Text(500, "{}"));
        Tap(t);
        await t.Settle();

        // The success is raised although the sign-in was refused, since the account itself was
        // created.
        Assert.Single(t.NamesRaised(RegistrationNotifications.r_success_signin_process));
        Assert.True(t.Shown("sProfile"));
        Assert.Contains("\"access_token\":\"token-before\"", File.ReadAllText(t.Folder.SessionFile), StringComparison.Ordinal);
        // The header carries the bare token with no scheme word in front of it.
        Assert.Equal("token-before", t.Http.Requests.Single(r => r.PathAndQuery == "/api/v2/users/self/profile").Header("Authorization"));
    }

    [Fact]
    public async Task A_sign_in_after_sign_up_that_is_refused_still_opens_the_signed_in_area_once()
    {
        using var t = OpenFilledSignUp();
        t.Http.Route("POST", "/api/v2/users", ScriptedReply.Json(Replies.SignedUp, 201));
        t.Http.Route("POST", "/api/v2/jwts", ScriptedReply.Text(401, "{}"));
        t.Http.Route("GET", "/api/v2/users/self/profile", ScriptedReply.Text(401, "{}"));
        Tap(t);
        // The first load comes from starting the app, the second from the sign-out that the
        // profile's 401 causes. The app then ends on the language screen.
        await t.Until(() => t.Tree.LoadCount == 2);
        Assert.False(t.Shown("gStudentProfile"));
        Assert.True(t.Shown("rLang"));
    }
}
