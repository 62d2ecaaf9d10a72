/*
 * Drives the real UI layout with taps and typing while HTTP goes through a live handler to a
 * companion server that the class fixture shares between the tests. Each test starts its own app
 * through NewApp and uses Idle to let requests finish before it reads the screen. SignUp fills in
 * the registration form for a fresh phone from NewPhone. A TempDataFolder holds the session and
 * cache files, so a test can restart an app over them or seed them before the start. The last test
 * skips the UI and compares the server's language list with the shipped table.
 */
using Campus.App.Tests.Registration;
using Campus.App.Tests.Support;

namespace Campus.App.Tests.EndToEnd;

/// <summary>The registration journeys through the real layout against the real companion server on loopback.</summary>
public sealed class RegistrationEndToEndTests(CompanionServer server) : IClassFixture<CompanionServer>
{
    /// <summary>
    /// Feeds the last digits of NewPhone and is static because xUnit builds a new class instance
    /// for each test. With process id 51234 the first number is 1000000 + 234000 + 1, giving
    /// +380671234001. The process part keeps most separate runs apart on one server, and the sum
    /// stays at seven digits for any realistic count.
    /// </summary>
    private static int _phones;

    // Each journey signs up its own student, so the tests do not depend on one another.
    private static string NewPhone() =>
        "+38067" + (1_000_000 + (Environment.ProcessId % 1000 * 1000) + Interlocked.Increment(ref _phones)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Passing the same folder to two apps in turn is how a test imitates a restart; the real
    /// handler is what lets requests leave the process.
    /// </summary>
    private TestApp NewApp(TempDataFolder? folder = null) => new(server.ApiRoute, network: new SocketsHttpHandler(), folder: folder);

    /// <summary>
    /// Needs a started app with no stored session, since it expects the language screen with
    /// English preselected. It waits for the reply but does not check the outcome, so the caller
    /// can report the form's errors in its own assertion.
    /// </summary>
    private static async Task SignUp(TestApp app, string phone)
    {
        var h = app.Host;
        await app.Idle();
        Assert.True(h.IsVisible("rLang"), "the first screen is not the language screen");
        Assert.Equal("English", h.TextOf("rDropLangOut"));
        h.Tap("r_lang_ok");
        await app.Idle();
        Assert.True(h.IsVisible("rSinSup"));
        h.Tap("r_open_choose_role");
        h.Tap("r_open_sign_up");
        Assert.True(h.IsVisible("rSignUp"));

        h.Type("rSignUpFirstName", "Olena");
        h.Type("rSignUpLastName", "Koval");
        h.Tap("r_open_dropdown_gender");
        Assert.True(h.IsVisible("rDropGender"));
        // Options are picked by their caption. The choice must both close the list and land in the
        // gender field, or the submit below would test an incomplete form.
        h.Tap("Female");
        Assert.False(h.IsVisible("rDropGender"));
        Assert.Equal("Female", h.TextOf("rSignUpGender"));
        h.Type("rSignUpDate", "9");
        h.Type("rSignUpMonth", "3");
        h.Type("rSignUpYear", "2008");
        h.Type("rSignUpPhone", phone);
        h.Type("rSignUpEmail", "olena@example.com");
        h.Type("rSignUpPassword", "s3cret-pass");
        h.Type("rSignUpConfirmPassword", "s3cret-pass");
        // The tap flips the toggle, so its state is checked before submitting; a missed tap would
        // otherwise show up only as a refused form.
        h.Tap("rSignUpPrivacy");
        Assert.True(h.IsOn("rSignUpPrivacy"));
        h.Tap("r_try_sign_up");
        await app.Idle();
    }

    [Fact]
    public async Task A_newcomer_signs_up_is_signed_in_and_sees_the_profile_from_the_server_then_restarts_into_it()
    {
        // Declared outside both app scopes so that the files outlive the first app; the second one
        // finds its session there.
        using var folder = new TempDataFolder();
        var phone = NewPhone();
        using (var app = NewApp(folder).Start())
        {
            await SignUp(app, phone);
            var h = app.Host;
            Assert.Empty(h.Errors);
            // Gathers the error lines that are active on the form. Together with the app log they
            // go into the failure message, which tells why the profile did not open.
            var errors = h.Root.DescendantsAndSelf().Where(n => n.Name.StartsWith("rSignUpError", StringComparison.Ordinal) && n.ActiveSelf).Select(n => n.Name + ": " + h.TextOf(n.Name));
            Assert.True(h.IsVisible("sProfile"), "the profile is not shown: " + string.Join(" | ", errors.Concat(app.Log.Lines)));
            Assert.False(h.IsVisible("gRegistration"));
            Assert.Equal("Olena Koval", h.TextOf("sProfileFullName"));
            Assert.Equal("0", h.TextOf("sProfileBalance"));
            Assert.True(File.Exists(folder.SessionFile));
            Assert.Contains("\"user_language\":\"en\"", File.ReadAllText(folder.CacheFile), StringComparison.Ordinal);
        }

        using (var again = NewApp(folder).Start())
        {
            // Checked before Idle on purpose: the profile has to open from the stored session
            // alone, without waiting for the server.
            Assert.True(again.Host.Node("sProfile").ActiveInHierarchy, "a stored session did not open the profile at once");
            Assert.False(again.Host.Node("rLang").ActiveInHierarchy);
            await again.Idle();
            Assert.True(again.Host.IsVisible("sProfile"));
            Assert.Equal("Olena Koval", again.Host.TextOf("sProfileFullName"));
            Assert.Empty(again.Host.Errors);
        }
    }

    [Fact]
    public async Task The_demo_student_signs_in_with_any_spelling_of_the_phone_and_sees_the_balance()
    {
        using var app = NewApp().Start();
        var h = app.Host;
        await app.Idle();
        h.Tap("r_lang_ok");
        h.Tap("r_open_sign_in");
        // Punctuation and spaces are part of the case: the later sign-in succeeds with this text
        // still in the field, so the formatting must not matter.
        h.Type("rSignInPhone", "+38 (050) 123-45-67");
        h.Type("rSignInPassword", "wrong");
        h.Key(Campus.Ui.Input.UiKey.Enter);
        await app.Idle();
        Assert.True(h.IsVisible("rSignInErrorPassword"));
        Assert.Contains("Unauthorized", h.TextOf("rSignInErrorPassword"), StringComparison.Ordinal);

        h.Tap("rSignInPassword");
        // Selects the rejected password so that the typing replaces it instead of adding to it.
        h.Key(Campus.Ui.Input.UiKey.A, Campus.Ui.Input.UiModifiers.Control);
        h.Type("rSignInPassword", "campus-demo");
        h.Tap("r_try_sign_in");
        await app.Idle();
        Assert.True(h.IsVisible("sProfile"));
        Assert.Equal("Dmytro Demchenko", h.TextOf("sProfileFullName"));
        Assert.Equal("320.5", h.TextOf("sProfileBalance"));
        // The fill is the balance divided by 1000, so 320.5 gives 0.3205; the last argument
        // compares to three decimals.
        Assert.Equal(0.3205f, h.Find<Campus.Ui.Elements.UiImage>("sProfileBalanceGauge")!.FillAmount, 3);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public async Task A_token_the_server_rejects_signs_out_to_the_language_screen_with_the_language_kept()
    {
        using var folder = new TempDataFolder();
        // Both files must exist before Start, because the app reads them while it opens.
        File.WriteAllText(folder.SessionFile, """{"jti":"x","access_token":"not-a-token","refresh_token":"","user_id":1}""");
        File.WriteAllText(folder.CacheFile, """{"cache_date":"x","user_language":"uk"}""");
        using var app = NewApp(folder).Start();
        // The bad token is not noticed yet: the stored session opens the profile first, and the
        // server's refusal arrives during the Idle below.
        Assert.True(app.Host.Node("sProfile").ActiveInHierarchy);

        await app.Idle();
        var h = app.Host;
        // One load is the start itself, so a count of two or more proves that the sign-out
        // reloaded the app.
        Assert.True(app.Host.Tree.LoadCount >= 2, "the app was not reloaded");
        Assert.False(File.Exists(folder.SessionFile));
        Assert.True(h.IsVisible("rLang"));
        Assert.False(h.IsVisible("gStudentProfile"));
        // The language comes from the seeded cache file, which has to survive the sign-out that
        // removes the session file.
        Assert.Equal("uk", app.App.model.currentLanguage);
        Assert.Equal("Оберіть мову", h.TextOf("rLangTitle"));
        Assert.Equal("Українська", h.TextOf("rDropLangOut"));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public async Task Choosing_a_language_relabels_the_screens_and_the_server_answers_in_it()
    {
        using var app = NewApp().Start();
        var h = app.Host;
        await app.Idle();
        h.Tap("r_open_dropdown_lang");
        h.Tap("Українська");
        Assert.Equal("Оберіть мову", h.TextOf("rLangTitle"));
        Assert.Equal("Продовжити", h.TextOf("r_lang_ok"));
        h.Tap("r_lang_ok");
        await app.Idle();
        h.Tap("r_open_choose_role");
        h.Tap("r_open_sign_up");
        h.Tap("r_open_dropdown_gender");
        Assert.True(h.IsVisible("Жіноча"));
        h.Tap("r_close_dropdown_gender");
        h.Tap("r_try_sign_up");
        // Read straight after the tap with no Idle between, so the message has to come from the
        // form's own check of the empty fields.
        Assert.Equal("Поле не може бути порожнім", h.TextOf("rSignUpErrorFirstName"));

        // The relabelled hint is not a chosen gender.
        Assert.Equal("Стать", h.TextOf("rSignUpGenderPlaceholder"));
        Assert.Equal("Будь ласка, оберіть стать", h.TextOf("rSignUpErrorGender"));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public async Task The_language_table_speaks_every_language_the_server_lists()
    {
        using var http = new HttpClient();
        var body = await http.GetStringAsync(server.ApiRoute + "/dc/lang");
        using var listed = System.Text.Json.JsonDocument.Parse(body);
        using var table = System.Text.Json.JsonDocument.Parse(File.ReadAllText(TestApp.ShippedTablePath));
        var have = table.RootElement.EnumerateArray().Select(l => l.GetProperty("unique_name").GetString()).ToHashSet();
        var codes = listed.RootElement.EnumerateArray().Select(l => l.GetProperty("unique_name").GetString()).ToList();
        // Assert.All passes on an empty list, so without this line an empty answer would look like
        // full coverage.
        Assert.NotEmpty(codes);
        // Checks one direction only: the table may hold languages the server does not list, but
        // not the reverse.
        Assert.All(codes, c => Assert.Contains(c, have));
    }
}
