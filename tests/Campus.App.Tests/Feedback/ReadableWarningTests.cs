/*
 * Checks that warnings are readable: in the chosen language, in the error colour, and beside the
 * input or answer they explain. The settings test saves one faulty field at a time, and the
 * sign-in and sign-up tests script a refusal from the server. Much of the setup skips the pointer
 * and sends the notifications the screens react to, or writes the inputs directly. ReasonOf
 * supplies the reason phrase both for the scripted sign-in reply and for the text expected on
 * screen.
 */
using Campus.App.Controller.SProfile;
using Campus.App.Notifications;
using Campus.App.Tests.Profile;
using Campus.App.Tests.Registration;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Testing;
using static Campus.App.Notifications.SProfileNotifications;

namespace Campus.App.Tests.Feedback;

public sealed class ReadableWarningTests
{
    private static readonly UiColor ErrorColour = UiColor.Parse("#C8323A");

    // language, then the name, phone and e-mail typed; the field that warns and its line's text.
    public static TheoryData<string, string, string, string, string, string> FaultyInputs => new()
    {
        { "en", "Olena", "+380671234567", "olena.example.com", "Email", "Enter a valid e-mail, e.g. name@example.com" },
        { "uk", "Olena", "+380671234567", "olena.example.com", "Email", "Введіть правильну адресу, наприклад name@example.com" },
        { "en", "Olena", "067 12", "olena@example.com", "Number", "Enter the full number, e.g. +380 67 123 4567" },
        { "uk", "", "+380671234567", "olena@example.com", "Name", "Поле не може бути порожнім" },
    };

    /// <summary>
    /// Each row breaks exactly one of the three fields and keeps the others valid, so the test can
    /// also demand that the other two show no warning. "067 12", for example, fails only as too
    /// short a number.
    /// </summary>
    [Theory]
    [MemberData(nameof(FaultyInputs))]
    public async Task A_faulty_setting_says_what_is_wrong_under_its_input_in_the_error_colour(
        string language, string name, string phone, string email, string field, string line)
    {
        using var t = await TestApp.SignedInAs();
        // The language is set before the settings open, and the warning must then come out in it.
        t.Notify(s_toggle_lang_changed, null, language, language);
        t.Notify(s_profile_open_settings_personal);
        var v = t.View;
        (v.sSettingsInputName.Text, v.sSettingsInputNumber.Text, v.sSettingsInputEmail.Text) = (name, phone, email);

        t.Notify(s_settings_profile_save);
        // The save runs at once, but a frame has to pass before the new lines and colours are read
        // from the screen.
        t.Host.Step();

        foreach (var other in new[] { "Name", "Number", "Email" })
        {
            Assert.Equal(other == field, t.Shown("sSettingsError" + other));
            // An input without a fault keeps its neutral outline, so a warning that marked every
            // box would fail here.
            Assert.Equal(other == field ? ErrorColour : UiColor.Parse("#DCE1EA"), t.Get<UiBox>("sSettingsInput" + other + "Box").OutlineColor);
        }

        Assert.Equal(line, t.Host.TextOf("sSettingsError" + field));
        Assert.Equal(ErrorColour, t.Get<UiLabel>("sSettingsError" + field).Color);

        // The fixed placeholder look stays as it was: amber, in English.
        var input = t.Get<UiTextInput>("sSettingsInput" + field);
        Assert.Equal(SEditProfileController.WarningColor, input.PlaceholderColor);
        // Accepts any of the three messages, since the rows cover different fields; what matters
        // is that the text is one of these constants in either language.
        Assert.Contains(input.PlaceholderText, new[] { SEditProfileController.EmptyNameMessage, SEditProfileController.BadPhoneMessage, SEditProfileController.BadEmailMessage });

        (v.sSettingsInputName.Text, v.sSettingsInputNumber.Text, v.sSettingsInputEmail.Text) = ("Olena", "+380671234567", "olena@example.com");
        t.Notify(s_profile_open_settings_personal);
        // Saving again with all three inputs valid must take the earlier warning away.
        t.Notify(s_settings_profile_save);
        Assert.False(t.Shown("sSettingsError" + field));
    }

    // the reply to sign-in (a status, or none), the language, and the sentence above the answer's own text.
    public static TheoryData<int?, string, string?> SignInAnswers => new()
    {
        { 401, "en", "Wrong phone number or password." },
        { 401, "uk", "Неправильний номер телефону або пароль." },
        { 429, "en", "Too many attempts. Try again in a minute." },
        { 429, "uk", "Забагато спроб. Спробуйте ще раз за хвилину." },
        { 409, "en", "An account with this phone number already exists." },
        { 500, "en", "Something went wrong on the server. Try again later." },
        { 503, "uk", "На сервері сталася помилка. Спробуйте пізніше." },
        { null, "en", "The server did not answer. Check your connection and try again." },
        { null, "uk", "Сервер не відповів. Перевірте з'єднання і спробуйте ще раз." },
        { 400, "en", null },
    };

    /// <summary>
    /// A null status stands for a dropped connection. A null sentence means that no explanation is
    /// expected, as for 400, where only the status line appears.
    /// </summary>
    [Theory]
    [MemberData(nameof(SignInAnswers))]
    public async Task A_refused_sign_in_explains_the_answer_above_it_in_the_students_language(int? status, string language, string? sentence)
    {
        using var app = await SignInScreen.Open(http => http.Route("POST", "/api/v2/jwts",
            status is { } s ? ScriptedReply.Text(s, "{}", ReasonOf(s)) : ScriptedReply.Dropped()));
        // The second argument is the language code and the first its caption; the code serves for
        // both, as the caption is not checked here.
        app.Dispatcher.OnNotification(RegistrationNotifications.r_toggle_lang_changed, null, [language, language, ""]);

        app.Host.Tap("r_try_sign_in");
        await app.Idle();

        // Whether the line shows at all is tested first, because its text means something only
        // when a sentence is expected.
        Assert.Equal(sentence != null, app.Shown("rSignInErrorAnswer"));
        if (sentence != null)
        {
            Assert.Equal(sentence, app.Host.TextOf("rSignInErrorAnswer"));
        }

        // The answer's own text stays where it was, under the password; no answer leaves the form as it is.
        Assert.Equal(status != null, app.Shown("rSignInErrorPassword"));
        if (status is { } code)
        {
            // The raw status line, such as "HTTP/1.1 401 Unauthorized", remains in English
            // whatever the language; only the sentence above it is translated.
            Assert.Equal($"HTTP/1.1 {code} {ReasonOf(code)}", app.Host.TextOf("rSignInErrorPassword"));
        }

        // The next attempt starts without the old explanation.
        app.View.rSignInPassword.Text = "";
        app.Host.Tap("r_try_sign_in");
        // Read without Idle, so the old explanation must vanish on the tap itself and not when
        // some later answer arrives.
        Assert.False(app.Shown("rSignInErrorAnswer"));
    }

    [Fact]
    public async Task A_refused_sign_up_explains_the_answer_above_the_privacy_line_and_follows_the_language()
    {
        using var t = new TestApp().Start();
        // Set before the form is sent, so that the sign-up gets a conflict, the case with a
        // sentence of its own about the phone number.
        t.Http.Route("POST", "/api/v2/users", ScriptedReply.Text(409, "{}", "Conflict"));
        t.Frame();
        t.Dispatcher.OnNotification(RegistrationNotifications.r_open_sign_up, null, []);
        var v = t.View;
        (v.rSignUpFirstName.Text, v.rSignUpLastName.Text, v.rSignUpPhone.Text) = ("Olena", "Koval", "+380 67 123 45 67");
        (v.rSignUpEmail.Text, v.rSignUpPassword.Text, v.rSignUpConfirmPassword.Text) = ("olena@example.com", "secret", "secret");
        // The gender is chosen by its notification, with caption and code, instead of through the
        // dropdown. Without it the form would stop at its own check and the scripted answer would
        // not be reached.
        t.Dispatcher.OnNotification(RegistrationNotifications.r_toggle_gender_changed, null, ["Female", "female", null!]);
        v.rSignUpPrivacy.SetIsOn(true, true);

        t.Get<UiButton>("r_try_sign_up").Click();
        await t.Idle();

        Assert.Equal("HTTP/1.1 409 Conflict", v.rSignUpErrorPrivacy.Text);
        Assert.Equal("An account with this phone number already exists.", t.Host.TextOf("rSignUpErrorAnswer"));
        // The language changes while the error is on screen and nothing is sent again, so the app
        // has to translate the refusal it already shows.
        t.Dispatcher.OnNotification(RegistrationNotifications.r_toggle_lang_changed, null, ["Українська", "uk", ""]);
        Assert.Equal("Обліковий запис із цим номером телефону вже існує.", t.Host.TextOf("rSignUpErrorAnswer"));
    }

    /// <summary>
    /// The last arm covers 503. A new status in SignInAnswers needs its own arm, or both the reply
    /// and the expected text would call it "Service Unavailable".
    /// </summary>
    private static string ReasonOf(int status) => status switch
    {
        400 => "Bad Request",
        401 => "Unauthorized",
        409 => "Conflict",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        _ => "Service Unavailable",
    };
}
