/*
 * Checks the registration screens of a running app: the start, the wiring of elements, touch
 * sizes, form errors and oversized input. A test builds its own TestApp and disposes it, so
 * nothing carries over to the next one. Elements are reached by node name or through the view's
 * fields, so renaming a node in the layout breaks tests here. The form tests wait until the app is
 * idle, then switch the language screen off and the wanted screen on by hand instead of navigating
 * there.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Campus.App.Controller.Misc;
using Campus.App.Notifications;
using Campus.App.Tests.Support;
using Campus.App.View;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Registration;

public sealed class LayoutTests
{
    [Fact]
    public async Task The_layout_loads_and_starts_on_the_language_screen_under_the_splash()
    {
        using var app = new TestApp();
        app.Http.Route("GET", "/api/v2/dc/lang", ScriptedReply.Json(Replies.Languages));
        app.Start();
        Assert.Empty(app.Host.Errors);
        // These two checks look at the state before Idle lets time pass; once the app is idle, the
        // splash has gone.
        Assert.True(app.Host.IsVisible("rSplash"));
        Assert.True(app.Host.Node("rLang").ActiveInHierarchy);

        await app.Idle();
        Assert.Empty(app.Host.Errors);
        Assert.False(app.Host.IsVisible("rSplash"));
        Assert.True(app.Host.IsVisible("rLang"));
        Assert.False(app.Host.IsVisible("rDropLanguage"));
        Assert.Equal("English", app.Host.TextOf("rDropLangOut"));
        Assert.Equal("Choose your language", app.Host.TextOf("rLangTitle"));
    }

    [Fact]
    public void Every_text_key_of_the_layout_is_in_every_language_of_the_table()
    {
        using var app = new TestApp().Start();
        var keys = app.Host.Root.FindAll<LocalizationTextController>().Select(c => c.key).Distinct().ToList();
        Assert.NotEmpty(keys);
        using var doc = JsonDocument.Parse(File.ReadAllText(TestApp.ShippedTablePath));
        foreach (var language in doc.RootElement.EnumerateArray())
        {
            var have = language.GetProperty("localization_data").EnumerateArray().Select(e => e.GetProperty("key").GetString()).ToHashSet();
            var missing = keys.Where(k => !have.Contains(k)).ToList();
            Assert.True(missing.Count == 0, $"{language.GetProperty("unique_name").GetString()} lacks {string.Join(", ", missing)}");
        }

        Assert.All(app.Host.Root.FindAll<LocalizationTextController>(), c => Assert.False(string.IsNullOrWhiteSpace(c.common_value), c.key));
    }

    [Fact]
    public void Every_registration_element_the_view_registers_is_wired()
    {
        using var app = new TestApp().Start();
        var view = app.App.view;
        // Reflection picks up a new public field that begins with a lower-case r without an edit
        // here; fields with other prefixes count only if they are named in the list. The result
        // holds field names, so a failure says which ones are null.
        var unwired = typeof(MainView).GetFields()
            .Where(f => f.Name.StartsWith('r') || f.Name is "HiddenLocalizationView" or "sDropFlagOut" or "sLanguageToggle" or "sLanguageToggleLabel")
            .Where(f => f.GetValue(view) == null)
            .Select(f => f.Name);
        Assert.Empty(unwired);
        Assert.Same(view.rSignUpGender, view.rDropGenderOut);
        Assert.NotEmpty(view.studentResViews);
        Assert.Equal("", view.rSignUpGender.Text);
    }

    [Fact]
    public async Task Every_registration_button_raises_the_notification_it_is_named_after_with_itself_as_target()
    {
        using var app = new TestApp().Start();
        await app.Idle();
        var recorderNode = new UiNode("recorder");
        var recorder = (NotificationRecorder)recorderNode.AddComponent(new NotificationRecorder());
        app.Host.Root.AddChild(recorderNode);

        var buttons = app.Host.Root.FindAll<ButtonsView>().ToList();
        // Comparing sorted, distinct names works both ways: a notification without a button fails,
        // and so does a button whose notification is not in the enum. Several buttons may share
        // one.
        Assert.Equal(
            Enum.GetNames<RegistrationNotifications.ButtonNotifications>().Order(StringComparer.Ordinal),
            buttons.Select(b => b.notification.ToString()).Distinct().Order(StringComparer.Ordinal));
        foreach (var view in buttons)
        {
            // Showing the ancestors too makes the button active in the hierarchy before the click.
            // Screens opened here are not closed again for the later buttons.
            for (var n = view.Node; n != null; n = n.Parent)
            {
                n.SetActive(true);
            }

            // The frame lets newly shown elements start up, and the log is cleared only
            // afterwards, so entry 0 is the first notification of the click itself.
            app.Host.Step();
            recorder.Log.Clear();
            view.Node.GetComponent<UiButton>()!.Click();

            var raised = recorder.Log[0];
            // An underscore and a single digit at the end are dropped, which lets several nodes
            // raise one notification: x_2 must raise x, while x_12 would keep its ending.
            Assert.Equal(Regex.Replace(view.Node.Name, "_[0-9]$", ""), raised.Name);
            Assert.Same(view, raised.Target);
            Assert.Empty(raised.Data);
        }
    }

    public static TheoryData<string> Screens => new() { "rLang", "rSinSup", "rRole", "rSignIn", "rSignUp", "rForgotP", "rDropLanguage", "rDropGender" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_of_a_screen_is_a_comfortable_touch_target(string screen)
    {
        using var app = new TestApp().Start();
        var node = app.Host.Node(screen);
        // A screen can sit under hidden parents, and inactive controls are skipped below, so
        // without this the test could pass with nothing measured.
        for (var n = node; n != null; n = n.Parent)
        {
            n.SetActive(true);
        }

        for (var i = 0; i < 5; i++)
        {
            app.Host.Step();
        }

        // Both sides must reach 112, so 112x112 passes and 300x111 is reported. Controls that are
        // hidden within the screen are not measured.
        var small = node.DescendantsAndSelf()
            .Where(n => n.ActiveInHierarchy && n.Components.Any(c => c is UiButton or UiToggle or UiTextInput))
            .Where(n => n.ScreenRect.Height < 112 || n.ScreenRect.Width < 112)
            .Select(n => $"{n.Name} {n.ScreenRect.Width}x{n.ScreenRect.Height}");
        Assert.Empty(small);
        Assert.Empty(app.Host.Errors);
    }

    [Fact]
    public void Passwords_are_masked_and_phones_take_only_phone_characters()
    {
        using var app = new TestApp().Start();
        var view = app.App.view;
        Assert.All([view.rSignInPassword, view.rSignUpPassword, view.rSignUpConfirmPassword], i => Assert.Equal(UiContentType.Password, i.ContentType));
        Assert.All([view.rSignInPhone, view.rSignUpPhone], i => Assert.Equal(UiContentType.Phone, i.ContentType));

        view.gRegistration.SetActive(true);
        view.rSignIn.SetActive(true);
        view.rSignInPhone.InsertText("+38 (067) 123-45-67 ext. x");
        // Spaces are among the accepted characters: of " ext. x" the letters and the dot go and
        // both spaces stay, which gives the two at the end.
        Assert.Equal("+38 (067) 123-45-67  ", view.rSignInPhone.Text);
        view.rSignInPassword.InsertText("secret");
        Assert.Equal("••••••", view.rSignInPassword.DisplayText);
    }

    /// <summary>
    /// A row holds the screen, its button, the texts to enter as "input=text", and the expected
    /// messages as "control:error". Inputs not listed stay as loaded, so the sign-in row fails on
    /// an untouched phone and password.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> FormsWithEveryCheckFailing => new()
    {
        { "rSignIn", "r_try_sign_in", [], ["rSignInPhoneBox:rSignInErrorNumber", "rSignInPasswordBox:rSignInErrorPassword"] },
        { "rForgotP", "r_try_pass_rec", ["rPassRecEmail=name@"], ["rPassRecEmailBox:rPassRecErrorEmail"] },
        {
            "rSignUp",
            "r_try_sign_up",
            ["rSignUpEmail=name@", "rSignUpPhone=067", "rSignUpConfirmPassword=x", "rSignUpDate=31"],
            [
                "rSignUpFirstNameBox:rSignUpErrorFirstName", "rSignUpLastNameBox:rSignUpErrorLastName", "r_open_dropdown_gender:rSignUpErrorGender",
                "rSignUpBirthRow:rSignUpErrorBirth", "rSignUpPhoneBox:rSignUpErrorNumber", "rSignUpEmailBox:rSignUpErrorEmail",
                "rSignUpPasswordBox:rSignUpErrorPassword", "rSignUpConfirmPasswordBox:rSignUpErrorConfirmPassword", "rSignUpPrivacy:rSignUpErrorPrivacy",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(FormsWithEveryCheckFailing))]
    public async Task Every_failed_check_shows_its_message_right_under_its_control_and_sends_nothing(string screen, string button, string[] typed, string[] pairs)
    {
        using var app = new TestApp().Start();
        await app.Idle();
        var h = app.Host;
        // Counted after the app is idle, so that start-up requests are not mistaken for ones sent
        // by the button.
        var requests = app.Http.Requests.Count;
        h.Node("rLang").SetActive(false);
        h.Node(screen).SetActive(true);
        foreach (var entry in typed)
        {
            var (input, text) = (entry[..entry.IndexOf('=', StringComparison.Ordinal)], entry[(entry.IndexOf('=', StringComparison.Ordinal) + 1)..]);
            h.Find<UiTextInput>(input)!.Text = text;
        }

        h.Find<UiButton>(button)!.Click();
        h.Step();
        h.Step();

        foreach (var pair in pairs)
        {
            var (control, error) = (h.Node(pair.Split(':')[0]), h.Node(pair.Split(':')[1]));
            Assert.True(error.ActiveInHierarchy, error.Name + " is not shown");
            Assert.False(string.IsNullOrWhiteSpace(h.TextOf(error.Name)), error.Name + " shows no message");
            // Top of the message minus bottom of the control: with a bottom of 300 and a top of
            // 308 the gap is 8 and passes. A negative gap is an overlap, and 40 is already too
            // far.
            var gap = error.ScreenRect.Y - control.ScreenRect.Bottom;
            Assert.True(gap is >= 0 and < 40, $"{error.Name} is {gap} below {control.Name}");
            // This asks for horizontal overlap, not alignment: a control from 100 to 500 accepts a
            // message starting at 480 but not one starting at 500.
            Assert.True(error.ScreenRect.X < control.ScreenRect.Right && control.ScreenRect.X < error.ScreenRect.Right, $"{error.Name} is not under {control.Name}");
        }

        Assert.Equal(requests, app.Http.Requests.Count);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// The error named is one the form must show with just "x" typed in its last input: sign-in
    /// still lacks a phone number, sign-up lacks a first name, and "x" itself is no e-mail address.
    /// </summary>
    public static TheoryData<string, string, string> LastInputs => new()
    {
        { "rSignIn", "rSignInPassword", "rSignInErrorNumber" },
        { "rSignUp", "rSignUpConfirmPassword", "rSignUpErrorFirstName" },
        { "rForgotP", "rPassRecEmail", "rPassRecErrorEmail" },
    };

    [Theory]
    [MemberData(nameof(LastInputs))]
    public async Task Enter_in_the_last_input_of_a_form_acts_as_its_main_button(string screen, string input, string error)
    {
        using var app = new TestApp().Start();
        await app.Idle();
        app.Host.Node("rLang").SetActive(false);
        app.Host.Node(screen).SetActive(true);
        Assert.True(app.Host.Type(input, "x"));
        app.Host.Key(UiKey.Enter);
        Assert.True(app.Host.IsVisible(error), $"Enter in {input} did not check the form");
    }

    [Fact]
    public async Task Ten_thousand_characters_and_control_characters_in_every_input_break_nothing()
    {
        using var app = new TestApp().Start();
        await app.Idle();
        var h = app.Host;
        h.Services.Clipboard.SetText(new string('7', 10_000) + "\u0000\u0007\u001b[2J\r\n\t\u202e" + new string('й', 10_000));
        foreach (var screen in new[] { "rSignIn", "rSignUp", "rForgotP" })
        {
            h.Node("rLang").SetActive(false);
            h.Node(screen).SetActive(true);
            foreach (var input in h.Node(screen).FindAll<UiTextInput>().Where(i => i.IsActive))
            {
                input.Select();
                h.Key(UiKey.V, UiModifiers.Control);
                h.Step(null, [UiInputEvent.Typed(new string('9', 10_000))]);
                Assert.DoesNotContain(input.Text, c => char.IsControl(c));
                Assert.True(input.CharacterLimit > 0 && input.Text.Length <= input.CharacterLimit, input.Node.Name);
            }

            h.Node(screen).SetActive(false);
        }

        // The loop left the form hidden; it is reopened with its overlong text still in place, to
        // see that pressing the button copes with it.
        h.Node("rSignIn").SetActive(true);
        h.Tap("r_try_sign_in");
        await app.Idle();
        Assert.Empty(h.Errors);
    }
}
