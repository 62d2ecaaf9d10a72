/*
 * Covers what the app does between Start and its first usable screen, depending on the cache file,
 * the session file and the server. The files and replies are put in place before Start, because
 * start-up reads the files and begins its requests straight away. Checks placed right after Start
 * see the state before any answer is handled; those after Settle, Until or Idle see the result of
 * the answers. The recorded notification names show which way the start-up chain went.
 */
using Campus.App.Controller.Registration;
using Campus.App.Notifications;
using Campus.App.Tests.Support;
using Campus.App.View;
using Campus.Ui.Elements;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Registration;

public sealed class StartupTests
{
    [Fact]
    public async Task First_start_shows_the_splash_over_the_language_screen_then_the_current_language_switches_itself_on_once()
    {
        using var t = new TestApp();
        t.Http.Route("GET", "/api/v2/dc/lang", ScriptedReply.Json(Replies.Languages));
        t.Start();

        // The full list is compared in order. With no session the chain ends in registration; a
        // missing cache still counts as loaded and does not stop it.
        Assert.Equal(
            ["app_start", "app_cache_not_exist", "app_cache_loaded", "app_session_not_exist", "start_registration_process"],
            t.Recorder.Names);
        Assert.True(t.Shown("rSplash"));
        Assert.True(t.Shown("rLang"));
        // A first start writes no cache by itself; the file appears only once a language has been
        // applied.
        Assert.False(File.Exists(t.Folder.CacheFile));

        // Both conditions are needed: the list can be in the model before its current language has
        // been switched on.
        await t.Until(() => t.Model.languageData is { Length: 3 } && t.NamesRaised(RegistrationNotifications.r_toggle_lang_changed).Length > 0);
        Assert.True(t.Shown("rSplash"));
        // The splash goes by time, not by the server's answer: it was still up after the list
        // arrived, and one frame of SplashSeconds removes it.
        t.Frame(RegNavigationController.SplashSeconds);
        Assert.False(t.Shown("rSplash"));
        Assert.True(t.Shown("rLang"));

        var changes = t.Recorder.Log.Where(s => s.Name == RegistrationNotifications.r_toggle_lang_changed).ToList();
        // One change and one cache update prove that switching on the current language does not
        // set off a second round.
        var change = Assert.Single(changes);
        Assert.Equal(["English", "en", ""], change.Data);
        Assert.Equal(1, t.Recorder.Names.Count(n => n == MainNotifications.app_cache_update));
        Assert.Contains("\"user_language\":\"en\"", File.ReadAllText(t.Folder.CacheFile), StringComparison.Ordinal);
        Assert.Equal("English", t.View.rDropLangOut.Text);
        Assert.False(t.Shown("rDropLanguage"));
        // The list is requested with "uk" although the language applied is "en", so the header
        // does not follow the current language here.
        Assert.Equal("uk", t.Http.Requests.Single(r => r.Url.EndsWith("/dc/lang", StringComparison.Ordinal)).Header("Accept-Language"));
    }

    [Fact]
    public async Task A_cached_language_labels_the_first_screen_before_the_list_arrives()
    {
        using var t = new TestApp();
        // The date "x" cannot be read as a date, yet the language stored beside it is still used.
        File.WriteAllText(t.Folder.CacheFile, """{"cache_date":"x","user_language":"uk"}""");
        // With the connection dropped, the Ukrainian texts checked below cannot have come from the
        // server.
        t.Http.Route("GET", "/api/v2/dc/lang", ScriptedReply.Dropped());
        t.Start();

        // Under the splash, before any answer (or its absence) is handled, the texts are the cached language's.
        Assert.Empty(t.NamesRaised(RegistrationNotifications.r_toggle_lang_changed));
        Assert.Equal("uk", t.Model.currentLanguage);
        Assert.Equal("Оберіть мову", t.Get<UiLabel>("rLangTitle").Text);

        await t.Settle();
        Assert.Equal("uk", t.Model.currentLanguage);
        Assert.True(t.Shown("rLang"));
        Assert.Equal("Оберіть мову", t.Get<UiLabel>("rLangTitle").Text);
        // The validation messages are read from hidden labels, so these must change language along
        // with the visible ones.
        Assert.Equal("Поле не може бути порожнім", t.View.HiddenLocalizationView.sign_validation_field_cannot_be_empty.Text);
    }

    [Fact]
    public async Task A_stored_session_opens_the_filled_profile_at_once()
    {
        using var t = new TestApp();
        File.WriteAllText(t.Folder.SessionFile, Replies.Token);
        t.Http.Route("GET", "/api/v2/dc/lang", ScriptedReply.Json(Replies.Languages));
        t.Http.Route("GET", "/api/v2/users/self/profile", ScriptedReply.Json(Replies.Student));
        t.Start();

        // A stored session leads straight to the sign-in success without a sign-in request, and
        // registration is never started.
        Assert.Equal(
            ["app_start", "app_cache_not_exist", "app_cache_loaded", "app_session_exist", "r_success_signin_process", "s_profile_today_open"],
            t.Recorder.Names);
        Assert.True(t.Shown("sProfile"));
        Assert.False(t.Shown("gRegistration"));
        // The profile is already open under the splash, before its data has been fetched.
        Assert.True(t.Shown("rSplash"));

        await t.Settle();
        Assert.False(t.Shown("rSplash"));
        Assert.Equal("Olena Koval", t.Get<UiLabel>("sProfileFullName").Text);
        var profileRequest = t.Http.Requests.Single(r => r.PathAndQuery == "/api/v2/users/self/profile");
        Assert.Equal("token-new", profileRequest.Header("Authorization"));
        // Opening from a stored session must leave the file's text as it was.
        Assert.Equal(Replies.Token, File.ReadAllText(t.Folder.SessionFile));
    }

    [Fact]
    public async Task A_token_the_server_rejects_signs_out_to_the_language_screen_keeping_the_language()
    {
        using var t = new TestApp();
        File.WriteAllText(t.Folder.SessionFile, Replies.Token);
        File.WriteAllText(t.Folder.CacheFile, """{"cache_date":"x","user_language":"uk"}""");
        t.Http.Route("GET", "/api/v2/dc/lang", ScriptedReply.Json(Replies.Languages));
        t.Http.Route("GET", "/api/v2/users/self/profile", ScriptedReply.Text(401, "{\"error\":\"token\"}"));
        t.Start();

        // The second load is the sign-out caused by the 401. Waiting for it matters, because the
        // session file is removed as part of that path.
        await t.Until(() => t.Tree.LoadCount == 2);
        Assert.False(File.Exists(t.Folder.SessionFile));
        // Signing out drops the session but not the language choice.
        Assert.Equal("uk", t.Model.currentLanguage);
        Assert.True(t.Shown("rLang"));
        Assert.False(t.Shown("gStudentProfile"));
        Assert.Equal("Оберіть мову", t.Get<UiLabel>("rLangTitle").Text);
        await t.Settle();
        // This name comes with the language list, so it is checked after Settle, while the title
        // above is right before that.
        Assert.Equal("Українська", t.View.rDropLangOut.Text);
    }

    [Fact]
    public void Editor_mode_shows_no_splash_and_resets_nothing_but_the_chain_still_runs()
    {
        using var t = new TestApp(editorMode: true);
        t.Start();
        Assert.False(t.Shown("rSplash"));
        Assert.Contains(RegistrationNotifications.start_registration_process, t.Recorder.Names);
        Assert.True(t.Shown("rLang"));
    }

    [Fact]
    public async Task The_server_being_down_leaves_the_language_screen_usable()
    {
        using var t = new TestApp();
        // The fallback answers requests that have no route, so here each one loses its connection.
        t.Http.Fallback = ScriptedReply.Dropped();
        t.Start();
        await t.Settle();
        Assert.True(t.Shown("rLang"));

        // The app's own languages stand in for the list: the current one is chosen and its sheet closed.
        Assert.False(t.Shown("rDropLanguage"));
        Assert.Equal("English", t.View.rDropLangOut.Text);
        Assert.Empty(t.Errors);

        // The button must lead on to the next screen even though no list came from the server.
        t.Get<UiButton>("r_lang_ok").Click();
        Assert.True(t.Shown("rSinSup"));
        await t.Settle();
        Assert.Empty(t.Errors);
    }

    [Fact]
    public async Task Editor_mode_on_the_real_layout_never_shows_the_splash()
    {
        using var app = new TestApp(editorMode: true);
        app.Http.Route("GET", "/api/v2/dc/lang", ScriptedReply.Json(Replies.Languages));
        app.Start();
        Assert.False(app.Host.IsVisible("rSplash"));
        Assert.True(app.Host.IsVisible("rLang"));

        // The splash is checked again once the app is idle, in case a later step brings it up.
        await app.Idle();
        Assert.False(app.Host.IsVisible("rSplash"));
        Assert.True(app.Host.IsVisible("rLang"));
        Assert.Empty(app.Host.Errors);
    }

    [Fact]
    public async Task A_language_list_that_arrives_after_the_sheet_was_closed_still_applies_the_current_language()
    {
        using var app = new TestApp();
        File.WriteAllText(app.Folder.CacheFile, """{"cache_date":"x","user_language":"uk"}""");
        // Holds the language list back until the test has closed the sheet, with a 20-second limit
        // in the handler so that a failed test still ends.
        using var listMayGo = new ManualResetEventSlim();
        app.Http.Route("GET", "/api/v2/dc/lang", _ =>
        {
            listMayGo.Wait(TimeSpan.FromSeconds(20));
            return ScriptedReply.Json(Replies.Languages);
        });
        app.Start();
        // The extra 0.1 second goes safely past the splash, which would otherwise cover the sheet
        // to be tapped.
        app.Host.Advance(RegNavigationController.SplashSeconds + 0.1);
        Assert.True(app.Host.IsVisible("rDropLanguage"));
        app.Tap("r_close_dropdown_lang");
        Assert.False(app.Host.IsVisible("rDropLanguage"));

        // Without the old file, the cache read below can only have been written when the late list
        // applied the language.
        File.Delete(app.Folder.CacheFile);
        listMayGo.Set();
        await app.Idle();
        Assert.Equal("Українська", app.Host.TextOf("rDropLangOut"));
        Assert.Contains("\"user_language\":\"uk\"", File.ReadAllText(app.Folder.CacheFile), StringComparison.Ordinal);

        app.Tap("r_open_dropdown_lang");
        await app.Idle();
        Assert.True(app.Host.IsVisible("rDropLanguage"));
        // Collects the values of the toggles that are on, passing over children without a
        // TogglesView or with no value. The expected single "uk" fails both when nothing is chosen
        // and when two languages are on together.
        var on = app.Host.Node("rLanguageList").Children
            .Select(n => n.GetComponent<TogglesView>())
            .Where(e => e is { value.Length: > 0 } && e.Node.GetComponent<UiToggle>()!.IsOn)
            .Select(e => e!.value);
        Assert.Equal(["uk"], on);
        Assert.Empty(app.Host.Errors);
    }
}
