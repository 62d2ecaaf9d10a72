/*
 * Checks which notifications start-up raises, in what order and with what state, when the data
 * folder holds no files, readable files or unreadable ones. A test builds a TestApp, writes the
 * cache and session files its case needs, calls Start and then reads what app.Recorder kept. The
 * files must be in place before Start, because that call runs the sequence under test. The last
 * two tests count app_start instead: over further frames, after a reload, and when the
 * dispatcher's node is hidden and shown.
 */
using Campus.App.Notifications;
using Campus.App.Tests.Support;

namespace Campus.App.Tests.Controller;

public sealed class StartupSequenceTests
{
    /// <summary>
    /// A complete stored session. The values are distinct so that the sign-in test can tell them
    /// apart: it expects token-a as the access token and 42 as the user id.
    /// </summary>
    private const string Session = """{"jti":"j-1","access_token":"token-a","refresh_token":"token-r","user_id":42}""";

    [Fact]
    public void Without_files_the_language_is_the_default_and_registration_starts()
    {
        using var app = new TestApp().Start();

        // Comparing the whole list fixes the order and also fails on an extra or repeated
        // notification, which a check for single names would let through.
        Assert.Equal(
            [
                MainNotifications.app_start,
                MainNotifications.app_cache_not_exist,
                MainNotifications.app_cache_loaded,
                MainNotifications.app_session_not_exist,
                RegistrationNotifications.start_registration_process,
            ],
            app.Recorder.Names);
        Assert.Equal("en", app.Model.currentLanguage);
        // The recorder's entry holds the language as it was when app_cache_loaded was raised,
        // whereas the line above reads the model after start-up. Both are needed: a default set
        // too late would pass the first check only.
        Assert.Equal("en", app.Recorder.Log.Single(s => s.Name == MainNotifications.app_cache_loaded).CurrentLanguage);
        // Starting alone must not create either file, or the next start would take the "exist"
        // branch.
        Assert.False(File.Exists(app.Folder.CacheFile));
        Assert.False(File.Exists(app.Folder.SessionFile));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void A_cache_file_sets_the_language_before_the_cache_counts_as_loaded()
    {
        // Start is called separately here, unlike in the test above, so that the cache file can be
        // written between building the app and starting it.
        using var app = new TestApp();
        File.WriteAllText(app.Folder.CacheFile, """{"cache_date":"x","user_language":"uk"}""");
        app.Start();

        Assert.Equal(
            [
                MainNotifications.app_start,
                MainNotifications.app_cache_exist,
                MainNotifications.app_cache_loaded,
                MainNotifications.app_session_not_exist,
                RegistrationNotifications.start_registration_process,
            ],
            app.Recorder.Names);
        var exist = app.Recorder.Log.Single(s => s.Name == MainNotifications.app_cache_exist);
        var loaded = app.Recorder.Log.Single(s => s.Name == MainNotifications.app_cache_loaded);
        Assert.Equal("uk", exist.CacheData.user_language);
        // Same compares references: both notifications must carry the one object that was read
        // from the file, not two equal ones.
        Assert.Same(exist.CacheData, loaded.CacheData);
        Assert.Equal("uk", loaded.CurrentLanguage);
        Assert.Equal("uk", app.Model.currentLanguage);
    }

    [Fact]
    public void A_session_file_opens_the_signed_in_area_with_the_stored_tokens()
    {
        using var app = new TestApp();
        File.WriteAllText(app.Folder.CacheFile, """{"cache_date":"x","user_language":"ru"}""");
        File.WriteAllText(app.Folder.SessionFile, Session);
        app.Start();

        Assert.Equal(
            [
                MainNotifications.app_start,
                MainNotifications.app_cache_exist,
                MainNotifications.app_cache_loaded,
                MainNotifications.app_session_exist,
                RegistrationNotifications.r_success_signin_process,
                SProfileNotifications.s_profile_today_open, // the profile opens on today's lessons
            ],
            app.Recorder.Names);
        // Single throws unless the notification was raised exactly once, so this line also guards
        // against a double sign-in.
        var signIn = app.Recorder.Log.Single(s => s.Name == RegistrationNotifications.r_success_signin_process);
        Assert.Same(app.Dispatcher, signIn.Target);
        Assert.Equal("token-a", signIn.Session.access_token);
        Assert.Equal(42, app.Model.signInResData.user_id);
        Assert.Equal("ru", app.Model.currentLanguage);
    }

    [Fact]
    public void Every_lifecycle_notification_names_its_raiser_and_carries_nothing()
    {
        using var app = new TestApp().Start();

        // The indexes below rest on the order for a start without files: 0 app_start, 1
        // app_cache_not_exist, 2 app_cache_loaded, 3 app_session_not_exist, 4
        // start_registration_process. A notification added to the sequence shifts them.
        var log = app.Recorder.Log;
        Assert.All(log, s => Assert.Empty(s.Data));
        Assert.Same(app.Dispatcher, log[0].Target);
        Assert.IsType<Campus.App.Controller.Network.CacheController>(log[1].Target);
        Assert.IsType<Campus.App.Controller.Network.CacheController>(log[2].Target);
        Assert.IsType<Campus.App.Controller.Network.SessionController>(log[3].Target);
        Assert.Null(log[4].Target);
    }

    [Fact]
    public void A_session_with_empty_tokens_still_counts()
    {
        using var app = new TestApp();
        // The file parses and has all its fields, only with empty strings and a zero id. What
        // decides between the two notifications is that a session could be read, not what its
        // tokens hold.
        File.WriteAllText(app.Folder.SessionFile, """{"jti":"","access_token":"","refresh_token":"","user_id":0}""");
        app.Start();

        Assert.Contains(MainNotifications.app_session_exist, app.Recorder.Names);
        Assert.DoesNotContain(MainNotifications.app_session_not_exist, app.Recorder.Names);
    }

    /// <summary>
    /// Each text is written to both files in turn. The cases cover blank text, JSON that is cut
    /// off, plain words, valid JSON of the wrong shape ("[1,2]"), wrong value types with a trailing
    /// character, and control characters.
    /// </summary>
    public static TheoryData<string> Garbage => new()
    {
        "",
        "   ",
        "{\"user_language\":\"uk\"",
        "not json",
        "[1,2]",
        "{\"user_id\":\"forty-two\",\"user_language\":[]}x",
        "\u0000\u0001\u0002",
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Unreadable_files_count_as_absent_and_start_up_goes_on(string text)
    {
        using var app = new TestApp();
        var log = app.Log;
        File.WriteAllText(app.Folder.CacheFile, text);
        File.WriteAllText(app.Folder.SessionFile, text);
        app.Start();

        // The list is the same as for a start without files, which is what "count as absent" means
        // here.
        Assert.Equal(
            [
                MainNotifications.app_start,
                MainNotifications.app_cache_not_exist,
                MainNotifications.app_cache_loaded,
                MainNotifications.app_session_not_exist,
                RegistrationNotifications.start_registration_process,
            ],
            app.Recorder.Names);
        Assert.Equal("en", app.Model.currentLanguage);
        // (The check-in window's read, sent at start, may log its own line too.)
        var lines = log.Lines.Where(l => l.Contains(" file ignored", StringComparison.Ordinal)).ToList();
        // One line for each of the two files, the cache first because it is read before the
        // session. The filter on " file ignored" keeps other log lines out of the count.
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("Cache file ignored", lines[0]);
        Assert.StartsWith("Session file ignored", lines[1]);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void The_start_is_raised_once_per_load_and_again_after_a_reload()
    {
        using var app = new TestApp().Start();
        for (var i = 0; i < 5; i++)
        {
            app.Frame();
        }

        Assert.Single(app.Recorder.Names, MainNotifications.app_start);
        // Held so that the check after the reload can tell the new recorder from this one.
        var first = app.Recorder;

        app.Tree.RequestReload();
        app.Frame();

        // Without this check the next line would prove nothing: had no reload happened, the old
        // recorder would still hold its single app_start and pass.
        Assert.NotSame(first, app.Recorder);
        Assert.Single(app.Recorder.Names, MainNotifications.app_start);
    }

    [Fact]
    public void Showing_the_dispatcher_again_does_not_start_the_app_again()
    {
        using var app = new TestApp().Start();
        var dispatcherNode = app.Dispatcher.Node;

        // Switching the node off and on repeats its activation, so a start tied to activation
        // alone would raise app_start a second time.
        dispatcherNode.SetActive(false);
        dispatcherNode.SetActive(true);

        Assert.Single(app.Recorder.Names, MainNotifications.app_start);
    }
}
