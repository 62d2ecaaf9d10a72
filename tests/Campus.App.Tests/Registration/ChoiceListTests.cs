/*
 * Covers the language and gender lists of the registration screens and the password recovery
 * panel. Most list tests put data straight into the model, call SetLanguages or SetGender, and
 * then inspect the copies made beside a template toggle. Choosing a copy raises a notification
 * that updates the model, the form and the sheet, and the recorder's log shows what was raised.
 * The recovery tests check the address validation and the wording of the panel.
 */
using Campus.App.Data.Registration;
using Campus.App.Notifications;
using Campus.App.Tests.Support;
using Campus.App.View;
using Campus.App.View.SProfile;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Registration;

public sealed class ChoiceListTests
{
    /// <summary>
    /// Ids count from 1 in argument order: Languages("en", "uk") gives id 1 with "Name-en" and id 2
    /// with "Name-uk".
    /// </summary>
    private static LanguageData[] Languages(params string[] codes) =>
        [.. codes.Select((c, i) => new LanguageData { id = i + 1, unique_name = c, name = "Name-" + c, flag = "" })];

    /// <summary>
    /// Copies keep the template's name and sit beside it under the same parent, so they are found
    /// by name with the template itself left out. The result is empty when nothing was built.
    /// </summary>
    private static UiNode[] Clones(UiToggle template) =>
        [.. template.Node.Parent!.Children.Where(n => n != template.Node && n.Name == template.Node.Name)];

    [Fact]
    public void Each_language_becomes_a_registration_and_a_settings_entry_in_list_order()
    {
        using var t = new TestApp().Start();
        t.Model.currentLanguage = "uk";
        t.Model.languageData = Languages("en", "uk", "pl");
        t.App.controller.setRegDataController.SetLanguages();

        var reg = Clones(t.View.rLanguageToggle);
        var settings = Clones(t.View.sLanguageToggle);
        Assert.Equal(["en", "uk", "pl"], reg.Select(n => n.GetComponent<TogglesView>()!.value));
        Assert.Equal(["Name-en", "Name-uk", "Name-pl"], reg.Select(n => n.Find<UiLabel>()!.Text));
        Assert.Equal(["en", "uk", "pl"], settings.Select(n => n.GetComponent<SProfileTogglesView>()!.value));
        // The template's label is left holding the last name in the list, here the third of three.
        Assert.Equal("Name-pl", t.View.rLanguageToggleLabel.Text);
        Assert.Equal("Name-pl", t.View.sLanguageToggleLabel.Text);
        Assert.All(reg.Concat(settings), n => Assert.True(n.ActiveSelf));
        // The template stays off while its copies are on; otherwise it would show up as an extra
        // entry.
        Assert.False(t.View.rLanguageToggle.Node.ActiveSelf);
    }

    [Fact]
    public void The_entry_of_the_current_language_switches_itself_on_once_and_writes_the_cache()
    {
        using var t = new TestApp().Start();
        t.Model.currentLanguage = "uk";
        t.Model.languageData = Languages("en", "uk", "pl");
        t.App.controller.setRegDataController.SetLanguages();

        var raised = t.Recorder.Log.Where(s => s.Name == RegistrationNotifications.r_toggle_lang_changed).ToList();
        // The data is name, code and flag, and the flag is empty in the test data. No frame runs
        // between SetLanguages and this check, so the entry has to announce itself during that
        // call.
        Assert.Equal(["Name-uk", "uk", ""], Assert.Single(raised).Data);
        Assert.Contains("\"user_language\":\"uk\"", File.ReadAllText(t.Folder.CacheFile), StringComparison.Ordinal);
        var reg = Clones(t.View.rLanguageToggle);
        Assert.Equal([false, true, false], reg.Select(n => n.GetComponent<UiToggle>()!.IsOn));

        // Settings entries start only when their page is first shown; then theirs fires too.
        Assert.Empty(t.NamesRaised(SProfileNotifications.s_toggle_lang_changed));
    }

    [Fact]
    public void Turning_an_entry_off_raises_nothing_and_choosing_another_raises_its_own()
    {
        using var t = new TestApp().Start();
        t.Model.currentLanguage = "en";
        t.Model.languageData = Languages("en", "uk");
        t.App.controller.setRegDataController.SetLanguages();
        t.Dispatcher.OnNotification(RegistrationNotifications.r_open_dropdown_lang, null, []);
        // Building the list already made the "en" entry announce itself, so only what is logged
        // from here on counts.
        var before = t.Recorder.Log.Count;

        var uk = Clones(t.View.rLanguageToggle)[1].GetComponent<UiToggle>()!;
        // Switching "uk" on also switches "en" off. The single notification expected below shows
        // that the entry going off stays silent.
        uk.SetIsOn(true, true);

        var after = t.Recorder.Log.Skip(before).Where(s => s.Name == RegistrationNotifications.r_toggle_lang_changed).ToList();
        Assert.Equal(["Name-uk", "uk", ""], Assert.Single(after).Data);
        Assert.Equal("uk", t.Model.currentLanguage);
        Assert.Equal("Name-uk", t.View.rDropLangOut.Text);
        Assert.False(t.Shown("rDropLanguage"));
        Assert.False(Clones(t.View.rLanguageToggle)[0].GetComponent<UiToggle>()!.IsOn);
    }

    [Fact]
    public void A_list_that_could_not_be_read_builds_nothing()
    {
        using var t = new TestApp().Start();
        // Null stands for a list that was not read; both setters must accept it and leave only the
        // template.
        t.Model.languageData = null;
        t.Model.genderList = null;
        t.App.controller.setRegDataController.SetLanguages();
        t.App.controller.setRegDataController.SetGender();
        Assert.Empty(Clones(t.View.rLanguageToggle));
        Assert.Empty(Clones(t.View.rGenderToggle));
    }

    [Fact]
    public void The_language_field_and_sheet_say_the_list_is_loading_until_it_has_arrived()
    {
        using var t = new TestApp();
        // The reply is held back for a minute and the test never waits for it, so the app stays in
        // its loading state until the list is set by hand below.
        t.Http.Route("GET", "/api/v2/dc/lang", new ScriptedReply { Delay = TimeSpan.FromMinutes(1) });
        t.Start();
        t.Dispatcher.OnNotification(RegistrationNotifications.r_open_dropdown_lang, null, []);
        t.Frame();
        Assert.True(t.Shown("rDropLangPending"));
        Assert.True(t.Shown("rLanguageListPending"));
        Assert.Equal("Loading languages…", t.Host.TextOf("rDropLangPending"));

        t.Model.currentLanguage = "uk";
        t.Model.languageData = Languages("en", "uk");
        t.App.controller.setRegDataController.SetLanguages();
        t.Frame();

        Assert.False(t.Shown("rDropLangPending"));
        Assert.False(t.Shown("rLanguageListPending"));
        Assert.Equal("Name-uk", t.View.rDropLangOut.Text);
    }

    [Fact]
    public void A_second_gender_list_appends_a_second_set()
    {
        using var t = new TestApp().Start();
        t.Model.genderList =
        [
            new GenderResData { unique_name = "male", name = "Male" },
            new GenderResData { unique_name = "female", name = "Female" },
        ];
        t.App.controller.setRegDataController.SetGender();
        // SetGender does not remove earlier copies, so two calls with two genders give four
        // entries. A caller that wants one set must call it once.
        t.App.controller.setRegDataController.SetGender();

        Assert.Equal(["male", "female", "male", "female"], Clones(t.View.rGenderToggle).Select(n => n.GetComponent<TogglesView>()!.value));
    }

    [Fact]
    public void Choosing_a_gender_shows_it_on_the_form_and_keeps_the_language()
    {
        using var t = new TestApp().Start();
        t.Model.currentLanguage = "en";
        t.Model.genderList = [new GenderResData { unique_name = "female", name = "Female" }];
        t.App.controller.setRegDataController.SetGender();
        // The sheet is opened first, so finding it hidden at the end proves that the choice closed
        // it.
        t.View.rDropGender.SetActive(true);
        var before = t.Recorder.Log.Count;

        Clones(t.View.rGenderToggle)[0].GetComponent<UiToggle>()!.SetIsOn(true, true);

        var seen = t.Recorder.Log.Skip(before).Single(s => s.Name == RegistrationNotifications.r_toggle_gender_changed);
        // The third value is null because the gender entry carries no flag, whereas a language
        // entry passes its flag text.
        Assert.Equal(new[] { "Female", "female", null }, seen.Data);
        Assert.Equal("female", t.Model.currentGender);
        Assert.Equal("en", t.Model.currentLanguage);
        Assert.Equal("Female", t.View.rSignUpGender.Text);
        Assert.False(t.Shown("rDropGender"));
        // A language choice is kept in the cache file, but a gender choice must not ask for a
        // cache update.
        Assert.DoesNotContain(MainNotifications.app_cache_update, t.Recorder.Names.Skip(before));
    }

    [Theory]
    [InlineData("student@example.com", false)]
    [InlineData("not an address", true)]
    [InlineData("", true)]
    public void Password_recovery_checks_the_address_only(string email, bool error)
    {
        using var t = new TestApp().Start();
        t.View.rForgotP.SetActive(true);
        t.View.rPassRecEmail.Text = email;
        t.Dispatcher.OnNotification(RegistrationNotifications.r_try_pass_rec, null, []);

        Assert.Equal(error, t.View.rPassRecErrorEmail.Node.ActiveSelf);
        if (error)
        {
            Assert.Equal("Enter a valid e-mail, e.g. name@example.com", t.View.rPassRecErrorEmail.Text);
        }
        else
        {
            // An accepted address leaves only a log line as its trace; the panel stays open in
            // both cases.
            Assert.Contains("Password recovered", t.Log.Lines);
        }

        Assert.True(t.Shown("rForgotP"));
    }

    // The panel only checks the address: recovery itself goes through the school.
    [Theory]
    [InlineData("en", new[] { "link", "send", "sent", "we will" }, "school")]
    [InlineData("uk", new[] { "посилання", "надішл", "надісл", "надсил" }, "школ")]
    public async Task The_recovery_panel_promises_no_e_mail_and_points_to_the_school(string language, string[] promises, string school)
    {
        using var app = new TestApp();
        // The cache is written before Start so that the app comes up in the language under test.
        File.WriteAllText(app.Folder.CacheFile, $$"""{"cache_date":"x","user_language":"{{language}}"}""");
        app.Http.Route("GET", "/api/v2/dc/lang", ScriptedReply.Json(Replies.Languages));
        app.Start();
        await app.Idle();
        app.Tap("r_lang_ok");
        app.Tap("r_open_sign_in");
        app.Tap("r_open_pass_rec");
        app.Host.Step();

        // Only labels on active nodes count, so wording that is hidden at this point, such as an
        // error not yet raised, is not examined.
        var texts = app.Host.Node("rForgotP").DescendantsAndSelf()
            .Where(n => n.ActiveInHierarchy)
            .Select(n => n.GetComponent<UiLabel>()?.Text)
            .Where(t => !string.IsNullOrWhiteSpace(t))
            .Select(t => t!)
            .ToList();
        Assert.NotEmpty(texts);
        // The search is for parts of words, so the Ukrainian stems catch inflected forms. It also
        // means a harmless word can fail the test: "consent" contains "sent".
        Assert.All(texts, t => Assert.DoesNotContain(promises, p => t.Contains(p, StringComparison.OrdinalIgnoreCase)));
        Assert.Contains(texts, t => t.Contains(school, StringComparison.OrdinalIgnoreCase));
    }
}
