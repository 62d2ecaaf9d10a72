/*
 * Saves profile edits from the settings window and checks both the screen and what the server
 * hands back after a restart. The long test signs up a new student over HTTP, edits and saves in a
 * first app, then reopens the same folder in a second one, where a save is refused for a taken
 * phone, fails without a server, and succeeds once the server is back. SignIn and Save hold the
 * steps these stages share. The short test plays a saved flow script instead.
 */
using System.Net.Http.Json;
using Campus.App.Tests.Registration;
using Campus.App.Tests.Support;
using Campus.Ui.Flows;

namespace Campus.App.Tests.EndToEnd;

/// <summary>Profile edits saved on the real companion server (a server of this class's own, which it stops and starts).</summary>
public sealed class ProfileSaveEndToEndTests(CompanionServer server) : IClassFixture<CompanionServer>
{
    /// <summary>
    /// Shared by SignUpAsync and SignIn, which must agree on it for the sign-in to work.
    /// </summary>
    private const string Password = "s3cret-pass";

    private async Task<string> SignUpAsync()
    {
        // "38063" and seven random digits give a twelve-digit phone such as 380631234567. The
        // lower bound of 1,000,000 keeps the random part at seven digits without padding. A random
        // number lets the new account sit beside others on the shared server.
        var digits = "38063" + Random.Shared.Next(1_000_000, 9_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var http = new HttpClient();
        var r = await http.PostAsJsonAsync(server.ApiRoute + "/users", new Dictionary<string, string>
        {
            ["gender"] = "female",
            ["users_type"] = "client",
            ["first_name"] = "Olena",
            ["surname"] = "Koval",
            ["patronymic"] = "",
            ["phone"] = digits,
            ["email"] = "olena@example.com",
            ["birthday"] = "2008-3-9",
            ["password"] = Password,
            ["confirm_password"] = Password,
        });
        Assert.True(r.IsSuccessStatusCode, await r.Content.ReadAsStringAsync());
        return digits;
    }

    /// <summary>
    /// Works only for an account still named as SignUpAsync created it, because it checks for
    /// "Olena Koval". It ends on the info tab, where the fields that the test edits are shown.
    /// </summary>
    private static async Task SignIn(TestApp app, string phone)
    {
        await app.Idle();
        app.Tap("r_lang_ok");
        await app.Idle();
        app.Tap("r_open_sign_in");
        app.Host.Type("rSignInPhone", phone);
        app.Host.Type("rSignInPassword", Password);
        app.Tap("r_try_sign_in");
        await app.Idle();
        Assert.Equal("Olena Koval", app.Host.TextOf("sProfileFullName"));
        // Signed in, the profile opens on today's lessons; what is saved shows on the other tab.
        app.Host.Scroll("sProfileScroll", 5000);
        app.Frame(0.5);
        app.Tap("sProfileTabInfo");
        await app.Idle();
    }

    /// <summary>
    /// Needs the profile settings to be open. PageDown and the short frame bring the save button
    /// into view before the tap. The wait ends when IsSaving turns false, which holds for a refused
    /// or failed save as well, so callers must check the outcome themselves.
    /// </summary>
    private static async Task Save(TestApp app)
    {
        app.Host.Key(Campus.Ui.Input.UiKey.PageDown);
        app.Frame(0.3);
        app.Tap("s_settings_profile_save");
        await app.Until(() => !app.Dispatcher.sEditProfileController.IsSaving);
        await app.Idle();
    }

    [Fact]
    public async Task An_edit_is_saved_kept_over_a_restart_refused_for_a_taken_phone_and_saved_once_the_server_is_back()
    {
        var phone = await SignUpAsync();
        using var folder = new TempDataFolder();
        using (var app = new TestApp(server.ApiRoute, network: new SocketsHttpHandler(), folder: folder).Start())
        {
            await SignIn(app, phone);
            app.Tap("s_profile_open_settings_personal");
            app.Retype("sSettingsInputName", "Olena Petrenko");
            var digits = "38063" + Random.Shared.Next(1_000_000, 9_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Formats the digits as the phone field shows them: 380631234567 is cut into 063, 123,
            // 45 and 67 and becomes "+38 (063) 123-45-67".
            app.Retype("sSettingsInputNumber", $"+38 ({digits[2..5]}) {digits[5..8]}-{digits[8..10]}-{digits[10..]}");
            app.Tap("s_profile_open_settings_about");
            app.Retype("sSettingsInputAboutMe", "I like chess and robots.");
            app.Tap("s_settings_about_save");
            app.Tap("sSettingsBtnOpenSocial");
            app.Retype("sSettingsInputLinkedIn", "https://linkedin.com/in/olena-petrenko");
            app.Tap("s_settings_social_save");
            // The about and social pages were confirmed with their own buttons first; the checks
            // below expect this one save to cover them together with the name and phone.
            await Save(app);

            Assert.False(app.Shown("sProfileSettings"));
            Assert.Equal("Olena Petrenko", app.Host.TextOf("sProfileFullName"));
            Assert.Equal("I like chess and robots.", app.Host.TextOf("sProfileAboutMe"));
            // The profile shows the phone as a plus and bare digits, not in the field's format, so
            // the comparison uses the unformatted number.
            Assert.Equal("+" + digits, app.Host.TextOf("sProfilePhone"));
            Assert.True(app.Shown("sProfileLinkedIn"));
            Assert.Empty(app.Errors);
        }

        // A new app on the same folder reopens the stored session, so no sign-in is needed. The
        // first app is gone, and the edits have to come from what was stored.
        using (var again = new TestApp(server.ApiRoute, network: new SocketsHttpHandler(), folder: folder).Start())
        {
            await again.Idle();
            again.Host.Scroll("sProfileScroll", 5000);
            again.Frame(0.5);
            again.Tap("sProfileTabInfo");
            await again.Idle();
            Assert.Equal("Olena Petrenko", again.Host.TextOf("sProfileFullName"));
            Assert.Equal("I like chess and robots.", again.Host.TextOf("sProfileAboutMe"));
            Assert.True(again.Shown("sProfileLinkedIn"));

            // The demo student's phone.
            again.Tap("s_profile_open_settings_personal");
            // Keeps the accepted number as the field shows it, so that it can be typed back after
            // the refusal.
            var own = again.View.sSettingsInputNumber.Text;
            again.Retype("sSettingsInputNumber", "+38 (050) 123-45-67");
            again.Retype("sSettingsInputName", "Olena Taken");
            await Save(again);
            // After a refusal the window stays open with the typed values, while the profile
            // behind it keeps the last saved name.
            Assert.True(again.Shown("sSettingsProfile"));
            Assert.Equal("This phone number belongs to another account.", again.Host.TextOf("sSettingsSaveAnswer"));
            Assert.Equal("+38 (050) 123-45-67", again.View.sSettingsInputNumber.Text);
            Assert.Equal("Olena Taken", again.View.sSettingsInputName.Text);
            Assert.Equal("Olena Petrenko", again.Host.TextOf("sProfileFullName"));

            // No server: the same, with its own line; once it is back, the same edit is saved.
            again.Retype("sSettingsInputNumber", own);
            await server.StopAsync();
            await Save(again);
            Assert.True(again.Shown("sSettingsProfile"));
            Assert.Equal("The changes were not saved: the server did not answer. Save again once you are back online.", again.Host.TextOf("sSettingsSaveAnswer"));
            Assert.Equal("Olena Taken", again.View.sSettingsInputName.Text);
            Assert.Equal(own, again.View.sSettingsInputNumber.Text);

            // Returns only once the server answers, on the same port and data. Nothing is retyped
            // before the save that follows, which shows that the form itself kept the edit.
            await server.StartAsync();
            await Save(again);
            Assert.False(again.Shown("sProfileSettings"));
            Assert.Equal("Olena Taken", again.Host.TextOf("sProfileFullName"));
            Assert.Empty(again.Errors);
        }
    }

    [Fact]
    public async Task The_save_flow_passes_headless()
    {
        // Resolves to docs/screens/flows, a folder beside docs/flows. The theory in
        // FlowEndToEndTests lists only docs/flows itself, so this script is not run there.
        var file = Path.Combine(FlowEndToEndTests.FlowsFolder, "..", "screens", "flows", "profile-save.flow");
        using var app = new TestApp(server.ApiRoute, network: new SocketsHttpHandler()).Start();
        var result = await new FlowRunner { OutputDirectory = Path.Combine(Path.GetTempPath(), "campus-flow-shots") }.RunAsync(app.Host, FlowParser.ParseFile(file));
        Assert.True(result.Passed, result + Environment.NewLine + string.Join(Environment.NewLine, app.Log.Lines.TakeLast(10)));
        Assert.Empty(app.Host.Errors);
    }
}
