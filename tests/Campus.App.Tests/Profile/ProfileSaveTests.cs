/*
 * Runs the signed-in app against a scripted server and follows an edit of the student's own
 * profile from the settings inputs to the PATCH and back. The tests raise the settings' own
 * notifications, wait on Idle for the traffic to finish, then compare the request sent, the labels
 * of the profile and the text left in the inputs. Echo plays a server that accepts the edit, and
 * TypeEdit makes the edit that the accepted and the refused case share. The rest covers a fetch
 * during editing, saves that overlap, a refused token and the choice of the reason shown.
 */
using System.Text;
using System.Text.Json;
using Campus.App.Controller.SProfile;
using Campus.App.Tests.Support;
using Campus.App.View.Misc;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Net;
using Campus.Ui.Testing;
using static Campus.App.Notifications.SProfileNotifications;

namespace Campus.App.Tests.Profile;

/// <summary>What Save does after the checks pass: the edit goes to the server, the profile shows the answer's
/// record, and a refusal or no answer opens the settings again with what was typed and why.</summary>
public sealed class ProfileSaveTests
{
    private const string Self = TestApp.Api + "/users/self";

    /// <summary>The scripted server's answer to an edit: the profile with the edit's name, about me and links.</summary>
    private static ScriptedReply Echo(RecordedRequest r)
    {
        // The reply is built from the request's own body, so a field the app leaves out makes
        // GetProperty throw instead of passing unnoticed.
        using var body = JsonDocument.Parse(r.Body);
        string F(string k) => body.RootElement.GetProperty(k).GetString()!;
        // Most fields come back exactly as sent, but the phone is reduced to a plus and its
        // digits, so "+380 50 123 45 67" returns as "+380501234567". That difference lets a test
        // tell the answer's record from the typed text.
        var record = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["id"] = 7,
            ["full_name"] = F("full_name"),
            ["email"] = F("email"),
            ["about_me"] = F("about_me"),
            ["phone"] = "+" + new string([.. F("phone").Where(char.IsAsciiDigit)]),
            ["linkedin"] = F("linkedin"),
            ["facebook"] = F("facebook"),
            ["twitter"] = F("twitter"),
            ["instagram"] = F("instagram"),
            ["balance"] = new { value = 320.5, max_value = 1000 },
            ["linked_users"] = Array.Empty<object>(),
        });
        return ScriptedReply.Json(record);
    }

    /// <summary>
    /// Goes through the about and social panels before saving the personal data. Only the last
    /// notification leads to a PATCH, which carries the text of all three panels. The caller opens
    /// the personal settings first.
    /// </summary>
    private static void TypeEdit(TestApp t, string name)
    {
        t.Notify(s_profile_open_settings_about);
        t.View.sSettingsInputAboutMe.Text = "I like chess";
        t.Notify(s_settings_about_save);
        t.Notify(s_profile_open_settings_social);
        // The spaces around the link are deliberate: they are gone from the request, yet must
        // still be in the input when the save is refused.
        t.View.sSettingsInputLinkedIn.Text = " https://linkedin.example/olena ";
        t.Notify(s_settings_social_save);
        t.View.sSettingsInputName.Text = name;
        t.Notify(s_settings_profile_save);
    }

    [Fact]
    public async Task A_saved_edit_sends_every_typed_field_and_the_profile_shows_the_answer()
    {
        using var t = await TestApp.SignedInAs();
        // The profile opens on today's lessons; the answer shows on the personal information tab.
        Assert.True(t.Host.Tap("sProfileTabInfo").Reaches);
        // Lets the fetch started by the tab finish, so that it cannot mix with the edit.
        await t.Idle();
        t.Http.Route("PATCH", Self, Echo);
        t.Notify(s_profile_open_settings_personal);
        TypeEdit(t, "Olena Petrenko");
        // Checked before Idle: the settings close as soon as Save is raised, without waiting for
        // the server's answer.
        Assert.False(t.Shown("sProfileSettings"));
        await t.Idle();

        // Single also proves that saving the about and social panels sent no PATCH of their own.
        var sent = Assert.Single(t.Http.Requests, r => r.Method == "PATCH");
        Assert.Equal("https://campus.test/api/v2/users/self", sent.Url);
        Assert.Equal(["Authorization", "Accept", "Accept-Language", "Content-Type"], sent.Headers.Select(h => h.Key));
        // The body is compared as text, so the order of the fields counts too. Fields nobody typed
        // in are sent as well: the empty links as empty strings, and Instagram with the value it
        // already had.
        Assert.Equal("""{"full_name":"Olena Petrenko","phone":"+380671234567","email":"olena@example.com","about_me":"I like chess","linkedin":"https://linkedin.example/olena","facebook":"","twitter":"","instagram":"https://instagram.example/olena"}""",
            Encoding.UTF8.GetString(sent.Body!));
        Assert.Equal("Olena Petrenko", t.Host.TextOf("sProfileFullName"));
        Assert.Equal("I like chess", t.Host.TextOf("sProfileAboutMe"));
        Assert.True(t.Shown("sProfileLinkedIn"));
        // The input was typed with spaces around the link and now holds the trimmed one, so it was
        // refilled after the save.
        Assert.Equal("https://linkedin.example/olena", t.View.sSettingsInputLinkedIn.Text);
        Assert.False(t.Shown("sProfileSettings"));
        Assert.False(t.Host.Node("sSettingsSaveAnswer").ActiveInHierarchy);
        Assert.Empty(t.Host.Errors);
    }

    // The answer to the edit, and the line the settings open again with.
    public static TheoryData<ScriptedReply, string> Refusals => new()
    {
        { ScriptedReply.Json("""{"error":"phone_taken","message":"x","field":"phone"}""", 409), "This phone number belongs to another account." },
        { ScriptedReply.Json("""{"error":"email_taken","message":"x","field":"email"}""", 409), "This e-mail address belongs to another account." },
        { ScriptedReply.Json("""{"error":"validation_failed","message":"x","field":"full_name"}""", 400), "The server did not accept this name." },
        { ScriptedReply.Json("""{"error":"too_long","message":"x","field":"twitter"}""", 400), "The server did not accept one of the social links." },
        { ScriptedReply.Json("""{"error":"storage_unavailable","message":"x"}""", 503), "The changes were not saved. Try again later." },
        { ScriptedReply.Text(502, "<html>bad gateway</html>"), "The changes were not saved. Try again later." },
        { ScriptedReply.Json("not a record"), "The changes were not saved. Try again later." },
        { new ScriptedReply { DropConnection = true }, "The changes were not saved: the server did not answer. Save again once you are back online." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_or_unanswered_edit_reopens_the_personal_data_with_the_typed_text_and_why(ScriptedReply reply, string line)
    {
        using var t = await TestApp.SignedInAs();
        // The queued reply is used up by the first PATCH and the route answers after that, so the
        // first save is refused and the second accepted. A request made between Enqueue and the
        // save would take the refusal instead.
        t.Http.Route("PATCH", Self, Echo);
        t.Http.Enqueue(reply);
        t.Notify(s_profile_open_settings_personal);
        t.View.sSettingsInputNumber.Text = "+380 50 123 45 67";
        TypeEdit(t, "Olena Petrenko");
        await t.Idle();

        Assert.True(t.Shown("sProfileSettings"));
        Assert.True(t.Shown("sSettingsProfile"));
        Assert.Equal(line, t.Host.TextOf("sSettingsSaveAnswer"));
        Assert.True(t.Shown("sSettingsSaveAnswer"));
        var v = t.View;
        // The inputs keep the text exactly as typed, with the spaces in the phone and around the
        // link, although the request carries the link trimmed.
        Assert.Equal(["Olena Petrenko", "+380 50 123 45 67", "I like chess", " https://linkedin.example/olena "],
            new[] { v.sSettingsInputName, v.sSettingsInputNumber, v.sSettingsInputAboutMe, v.sSettingsInputLinkedIn }.Select(i => i.Text));
        // The profile still shows the name from before the edit, as no record came back to replace
        // it.
        Assert.Equal("Olena Koval", t.Host.TextOf("sProfileFullName"));
        // Not the banner's to send again: the student saves once more.
        Assert.Empty(t.Tree.Root.Find<Campus.App.Controller.API.RequestWatch>()!.Failed);

        // Saving again, now accepted: the line goes and the profile shows the edit.
        t.Notify(s_settings_profile_save);
        await t.Idle();
        Assert.False(t.Host.Node("sSettingsSaveAnswer").ActiveInHierarchy);
        Assert.Equal("Olena Petrenko", t.Host.TextOf("sProfileFullName"));
        // The refill comes from the accepted record, so the typed spaces in the phone are gone.
        Assert.Equal("+380501234567", t.View.sSettingsInputNumber.Text);
    }

    [Fact]
    public async Task A_fetch_of_the_record_keeps_what_the_student_is_editing_and_refills_the_rest()
    {
        using var t = await TestApp.SignedInAs();
        t.Notify(s_profile_open_settings_personal);
        t.View.sSettingsInputName.Text = "Olena Typed";
        // The next fetch brings a new name and a new e-mail at once. Only the name was being
        // edited, so its input must stay while the e-mail's input follows the server; the
        // profile's labels take both.
        t.Http.Enqueue(ScriptedReply.Json(TestApp.Student.Replace("olena@example.com", "olena@new.example", StringComparison.Ordinal).Replace("Olena Koval", "Olena Server", StringComparison.Ordinal)));
        t.Notify(s_profile_info_open);
        await t.Idle();

        Assert.Equal("Olena Typed", t.View.sSettingsInputName.Text);
        Assert.Equal("olena@new.example", t.View.sSettingsInputEmail.Text);
        Assert.Equal("Olena Server", t.Host.TextOf("sProfileFullName"));
        Assert.Equal("olena@new.example", t.Host.TextOf("sProfileEmail"));
    }

    [Fact]
    public async Task Saves_made_while_one_is_in_flight_send_the_newest_values_once_and_the_profile_shows_busy()
    {
        using var t = await TestApp.SignedInAs();
        // The delay keeps the first PATCH unanswered while the loop below saves twice more.
        t.Http.Route("PATCH", Self, r =>
        {
            var echo = Echo(r);
            return new ScriptedReply { Body = echo.Body, Headers = echo.Headers, Delay = TimeSpan.FromMilliseconds(400) };
        });
        var busy = t.Get<BusyButtonView>("s_profile_open_settings_personal");
        foreach (var name in new[] { "First Edit", "Second Edit", "Third Edit" })
        {
            t.Notify(s_profile_open_settings_personal);
            t.View.sSettingsInputName.Text = name;
            t.Notify(s_settings_profile_save);
            // Nothing is awaited inside the loop, so this sees the busy state right after each
            // save, with the gear hidden for as long as it lasts.
            Assert.True(busy.IsBusy);
            Assert.False(t.Shown("sProfileGear"));
        }

        await t.Idle();

        var sent = t.Http.Requests.Where(r => r.Method == "PATCH").Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("full_name").GetString()!).ToArray();
        // The first save goes out at once. The second waits and is replaced by the third, so two
        // requests carry three saves and "Second Edit" is never sent.
        Assert.Equal(["First Edit", "Third Edit"], sent);
        Assert.Equal("Third Edit", t.Host.TextOf("sProfileFullName"));
        Assert.False(busy.IsBusy);
        Assert.True(t.Shown("sProfileGear"));
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public async Task A_refused_token_signs_out_without_reopening_the_settings()
    {
        using var t = await TestApp.SignedInAs();
        // A 401 ends the session, unlike the refusals above, which bring the settings back with a
        // reason.
        t.Http.Route("PATCH", Self, ScriptedReply.Text(401, "{}", "Unauthorized"));
        t.Notify(s_profile_open_settings_personal);
        t.Notify(s_settings_profile_save);
        await t.Idle();
        // The sign-out reloads the whole UI: the fresh one opens on registration, without the session.
        Assert.False(File.Exists(t.Folder.SessionFile));
        Assert.False(t.Host.IsVisible("gStudentProfile"));
        Assert.Empty(t.Host.Errors);
    }

    /// <summary>
    /// With 409 the field decides, and an empty body falls back to the phone. With 400 a known
    /// field gives its own reason, while an unknown one such as "id" gives the general failure, as
    /// does 413.
    /// </summary>
    [Theory]
    [InlineData(409, """{"error":"email_taken","field":"email"}""", ProfileSaveAnswer.EmailTaken)]
    [InlineData(409, "", ProfileSaveAnswer.PhoneTaken)]
    [InlineData(400, """{"error":"validation_failed","field":"about_me"}""", ProfileSaveAnswer.BadAbout)]
    [InlineData(400, """{"error":"unknown_field","field":"id"}""", ProfileSaveAnswer.Failed)]
    [InlineData(413, """{"error":"body_too_large"}""", ProfileSaveAnswer.Failed)]
    public void The_reason_follows_the_status_and_the_field_named(long status, string body, string key) =>
        Assert.Equal(key, ProfileSaveAnswer.For(status, body));
}
