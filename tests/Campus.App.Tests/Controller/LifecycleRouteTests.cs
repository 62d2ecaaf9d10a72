/*
 * Checks what each notification name sets off in the running app. Notify hands a name to the
 * active controllers, and the tests read the outcome from the recorder's log, the model, and the
 * cache and session files on disk. Files written before Start play the part of an earlier run.
 * Start raises a chain of its own beginning with app_start, so tests that count notifications
 * clear the log or note its length first. A reload brings a new recorder, so app.Recorder has to
 * be read again after the frame that carries it out.
 */
using System.Globalization;
using Campus.App.Notifications;
using Campus.App.Tests.Support;
using Campus.Ui.Platform.Net;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Controller;

public sealed class LifecycleRouteTests
{
    private static readonly string[] None = [];

    [Fact]
    public void The_cache_is_written_for_the_string_of_the_field_not_for_the_field_name()
    {
        using var app = new TestApp().Start();
        app.Model.currentLanguage = "uk";

        // The field app_cache_update holds the string "app_update_cache". Raising the field's name
        // as text therefore matches no route and no file appears; raising its value writes the
        // file.
        app.App.Notify("app_cache_update", app.Dispatcher, None);
        Assert.False(File.Exists(app.Folder.CacheFile));

        app.App.Notify(MainNotifications.app_cache_update, app.Dispatcher, None);
        Assert.Equal("app_update_cache", MainNotifications.app_cache_update);
        Assert.True(File.Exists(app.Folder.CacheFile));
        Assert.EndsWith("\"user_language\":\"uk\"}", File.ReadAllText(app.Folder.CacheFile));
    }

    [Fact]
    public void Destroying_the_cache_has_no_route()
    {
        using var app = new TestApp();
        // Written before Start so that start-up loads it: the "uk" checked at the end comes from
        // here and must outlast the notification.
        File.WriteAllText(app.Folder.CacheFile, """{"cache_date":"x","user_language":"uk"}""");
        app.Start();

        app.App.Notify(MainNotifications.app_cache_destroy, app.Dispatcher, None);

        Assert.True(File.Exists(app.Folder.CacheFile));
        Assert.Equal("uk", app.Model.currentLanguage);
    }

    [Fact]
    public void Destroying_the_session_deletes_its_file_and_a_second_time_does_nothing()
    {
        using var app = new TestApp();
        File.WriteAllText(app.Folder.SessionFile, """{"access_token":"t"}""");
        app.Start();

        app.App.Notify(MainNotifications.app_session_destroy, app.Dispatcher, None);
        Assert.False(File.Exists(app.Folder.SessionFile));

        // The file is already gone by now, and the route has to take that without reporting an
        // error.
        app.App.Notify(MainNotifications.app_session_destroy, app.Dispatcher, None);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// The near misses differ by case, a trailing space or a trailing NUL, so names must match
    /// character for character. The NUL row matters because a culture-aware comparison can ignore
    /// that character.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("APP_START")]
    [InlineData("app_start ")]
    [InlineData("app_update_cache\u0000")]
    public void A_name_that_is_not_known_exactly_changes_nothing(string? name)
    {
        using var app = new TestApp().Start();
        var before = app.Recorder.Log.Count;

        app.App.Notify(name, app.Dispatcher, None);

        // The recorder logs even an unknown name, hence one more entry. A route that had run and
        // raised something further would have added more.
        Assert.Equal(before + 1, app.Recorder.Log.Count);
        Assert.False(File.Exists(app.Folder.CacheFile));
        // The one app_start is the one from Start, so "APP_START" and "app_start " did not start
        // the app over.
        Assert.Single(app.Recorder.Names, MainNotifications.app_start);
    }

    [Fact]
    public void Signing_out_deletes_the_session_and_the_reload_starts_over_in_the_stored_language()
    {
        using var app = new TestApp();
        File.WriteAllText(app.Folder.CacheFile, """{"cache_date":"x","user_language":"uk"}""");
        File.WriteAllText(app.Folder.SessionFile, """{"access_token":"t"}""");
        app.Start();
        // Drops what start-up logged, so the single app_session_destroy found below can only come
        // from the sign-out.
        app.Recorder.Log.Clear();

        app.App.Notify(SProfileNotifications.s_profile_sign_out, null, None);

        var destroy = Assert.Single(app.Recorder.Log, s => s.Name == MainNotifications.app_session_destroy);
        // The sign-out was raised with a null target, yet the notification it leads to must name
        // the dispatcher.
        Assert.Same(app.Dispatcher, destroy.Target);
        Assert.Empty(destroy.Data);
        Assert.False(File.Exists(app.Folder.SessionFile));
        Assert.True(File.Exists(app.Folder.CacheFile));

        var before = app.Recorder;
        // The reload waits for the next frame and does not run inside Notify. The file checks
        // above therefore see the state between the sign-out and the restart.
        app.Frame();

        Assert.NotSame(before, app.Recorder);
        Assert.Equal(
            [
                MainNotifications.app_start,
                MainNotifications.app_cache_exist,
                MainNotifications.app_cache_loaded,
                MainNotifications.app_session_not_exist,
                RegistrationNotifications.start_registration_process,
            ],
            app.Recorder.Names.Take(5));
        // The cache file survived the sign-out, so the language comes back from it, while the
        // missing session file leaves the token empty.
        Assert.Equal("uk", app.Model.currentLanguage);
        Assert.Equal("", app.Model.signInResData.access_token);
    }

    [Fact]
    public void Signing_out_tells_the_server_without_waiting_for_its_answer()
    {
        using var app = new TestApp();
        File.WriteAllText(app.Folder.SessionFile, """{"jti":"j","access_token":"access-1","refresh_token":"refresh-1","user_id":7}""");
        app.Start();
        // A server that takes its time: the sign-out is over long before.
        app.Http.Route("POST", app.Model.devRoute + "/auth/sign-out", new ScriptedReply { Status = 204, Delay = TimeSpan.FromSeconds(5) });

        app.App.Notify(SProfileNotifications.s_profile_sign_out, null, None);
        app.Frame();

        Assert.False(File.Exists(app.Folder.SessionFile));
        Assert.Equal("", app.Model.signInResData.access_token);
        // The request is sent apart from the sign-out and may be recorded later than the checks
        // above, hence the polling. It must still carry access-1 and refresh-1 although the
        // model's token is already empty, so the sign-out has to take both before it clears them.
        var sent = Assert.Single(SpinUntil(() => app.Http.Requests.Where(r => r.PathAndQuery.EndsWith("/auth/sign-out", StringComparison.Ordinal)).ToList()));
        Assert.Equal("POST", sent.Method);
        Assert.Equal("access-1", sent.Header("Authorization"));
        Assert.Equal("""{"refresh_token":"refresh-1"}""", sent.BodyText);
    }

    /// <summary>
    /// Reads again every 10 ms until something turns up, for about 5 seconds at most. On running
    /// out of time it returns the empty list and does not throw, which leaves the failure to the
    /// caller's assertion.
    /// </summary>
    private static List<T> SpinUntil<T>(Func<List<T>> read)
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        var found = read();
        while (found.Count == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            found = read();
        }

        return found;
    }

    [Fact]
    public void A_name_raised_twice_runs_its_route_twice()
    {
        using var app = new TestApp().Start();
        app.Recorder.Log.Clear();

        // With no session file, each app_cache_loaded leads on to start_registration_process.
        // Counting that last name shows the whole route ran twice and repeats are not merged.
        app.App.Notify(MainNotifications.app_cache_loaded, null, None);
        app.App.Notify(MainNotifications.app_cache_loaded, null, None);

        Assert.Equal(2, app.Recorder.Names.Count(n => n == RegistrationNotifications.start_registration_process));
    }

    [Fact]
    public void A_notification_raised_inside_a_route_is_handled_before_the_route_goes_on()
    {
        using var app = new TestApp();
        File.WriteAllText(app.Folder.CacheFile, """{"cache_date":"x","user_language":"uk"}""");
        app.Start();
        app.Recorder.Log.Clear();
        // Emptied so that a "uk" seen afterwards must have been loaded from the file again during
        // the call.
        app.Model.currentLanguage = "";

        // The route of app_start loads the cache, which raises three notifications of its own; the
        // whole chain, session loading included, runs inside this one call.
        app.App.Notify(MainNotifications.app_start, app.Dispatcher, None);

        // No frame runs between Notify and this check, and the whole log is compared, so the chain
        // must be complete and in order when Notify returns.
        Assert.Equal(
            [
                MainNotifications.app_start,
                MainNotifications.app_cache_exist,
                MainNotifications.app_cache_loaded,
                MainNotifications.app_session_not_exist,
                RegistrationNotifications.start_registration_process,
            ],
            app.Recorder.Names);
        // Entry 2 is app_cache_loaded, with the language as it stood at that moment: the model has
        // to be filled before the notification goes out.
        Assert.Equal("uk", app.Recorder.Log[2].CurrentLanguage);
    }

    [Fact]
    public void Only_active_dispatchers_receive_notifications()
    {
        using var app = new TestApp().Start();
        // Switching the node off takes the recorder out of the receivers. The dispatcher stays
        // active, so the cache file is still written although nothing is logged.
        app.Recorder.Node.SetActive(false);
        var before = app.Recorder.Log.Count;

        app.App.Notify(MainNotifications.app_cache_update, null, None);

        Assert.Equal(before, app.Recorder.Log.Count);
        Assert.True(File.Exists(app.Folder.CacheFile));
        Assert.Equal([app.Dispatcher], app.App.GetAllControllers());
    }

    [Fact]
    public void Saving_the_cache_makes_a_new_record_dated_today_at_midnight_in_the_device_culture()
    {
        // The culture belongs to the thread, which other tests may use next, so the finally block
        // puts it back even when an assertion fails.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // The start fixes the app's own culture; the device's is set over it afterwards.
            using var app = new TestApp(today: new DateTime(2026, 12, 23, 17, 45, 12)).Start();
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            app.Model.currentLanguage = "uk";
            var first = app.Model.cacheData;

            app.App.Notify(MainNotifications.app_cache_update, null, None);
            var saved = app.Model.cacheData;
            app.App.Notify(MainNotifications.app_cache_update, null, None);

            // Each save replaces the record in the model, so a reference held across a save no
            // longer points at the current one.
            Assert.NotSame(first, saved);
            Assert.NotSame(saved, app.Model.cacheData);
            // The app's day is set to 17:45:12, but only the date is kept, so the time reads
            // 00:00:00. The dotted form comes from de-DE.
            Assert.Equal("23.12.2026 00:00:00", app.Model.cacheData.cache_date);
            Assert.Equal(
                """{"cache_date":"23.12.2026 00:00:00","user_language":"uk"}""",
                File.ReadAllText(app.Folder.CacheFile));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
