/*
 * Follows the language list through a start without the server, from two sides. With a list kept
 * by an earlier run, the app offers that list, and a newer one from the server waits until the
 * open sheet is closed. With no usable list at all, it offers English and Ukrainian and shows a
 * note saying where they come from. Both tests read the choices through Entries, which takes the
 * live siblings of the template toggle in order.
 */
using Campus.App.Controller.Network;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using Campus.Ui.Flows;
using Campus.Ui.Platform.Storage;
using Campus.Ui.Testing;
using static Campus.App.Notifications.SProfileNotifications;

namespace Campus.App.Tests.Offline;

/// <summary>The language choices without the server: the list kept from its last answer, else the app's own languages, said so.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class KeptLanguagesTests
{
    private const string Lang = "/dc/lang";

    /// <summary>
    /// This list and the next share English and Ukrainian and differ in the third entry, so that
    /// entry tells which list is on screen or in the store.
    /// </summary>
    private const string WithPolish = """
        [{"id":1,"unique_name":"en","name":"English","flag":""},{"id":2,"unique_name":"uk","name":"Українська","flag":""},
         {"id":3,"unique_name":"pl","name":"Polski","flag":""}]
        """;

    private const string WithGerman = """
        [{"id":1,"unique_name":"en","name":"English","flag":""},{"id":2,"unique_name":"uk","name":"Українська","flag":""},
         {"id":4,"unique_name":"de","name":"Deutsch","flag":""}]
        """;

    [Fact]
    public async Task A_start_without_the_server_offers_the_kept_list_and_the_servers_next_list_replaces_it_on_screen_and_in_the_store()
    {
        using var folder = KeptCopyTests.SessionFolder();
        // The first run only fills the store. Settled makes sure the list is on disk before this
        // app is disposed and the next one reads it.
        using (var online = TestApp.SignedIn(folder: folder, script: a => a.Reply(Lang, WithPolish)))
        {
            await online.Idle();
            await KeptCopyController.Settled();
        }

        using var t = TestApp.SignedIn(folder: folder, script: a => a.Http.Fallback = ScriptedReply.Dropped());
        await t.Idle();
        t.Notify(s_profile_open_settings_lang);
        Assert.Equal("English", t.Host.TextOf("sDropLangOut"));
        Assert.False(t.Shown("sDropLanguage"));
        Assert.Equal(["English", "Українська", "Polski"], Entries(t.View.sLanguageToggle));
        // A kept list did come from the server, so the note about built-in languages stays off.
        Assert.False(t.Node("sLanguageListOffline").ActiveSelf);

        // The out-of-reach banner stands at the bottom too: the sheet rises above it, each entry reachable.
        Assert.True(t.Host.Tap("s_open_dropdown_lang").Reaches);
        t.Frame();
        Assert.True(t.Host.IsVisible("gServerBanner"));
        var template = t.View.sLanguageToggle.Node;
        // The template sits among its own entries under one parent and is left out of the check.
        // The entry's text is the failure message, so a covered entry is named.
        Assert.All(template.Parent!.Children.Where(c => c != template), entry => Assert.True(UiQuery.PlanTap(t.Tree, entry).Reaches, entry.Find<UiLabel>()!.Text));

        // The server comes back while the student looks at the sheet: it stays as it is until closed.
        t.Reply(Lang, WithGerman);
        // The answers are set before Back is called, because the return of the network is what
        // sends the failed reads again.
        t.Http.Fallback = ScriptedReply.Json("[]");
        t.Http.Route("GET", TestApp.ScriptedRoute + "/ping", _ => TestApp.Json("{\"ok\":true}"));
        t.Network.Back();
        await t.Idle();
        // One request was dropped at the start and one was answered after the return.
        Assert.Equal(2, t.Requests(Lang));
        Assert.True(t.Shown("sDropLanguage"));
        // The answer with German has arrived by now, yet the entries under the student's finger
        // must not change.
        Assert.Equal(["English", "Українська", "Polski"], Entries(t.View.sLanguageToggle));

        Assert.True(t.Host.Tap("s_close_dropdown_lang").Reaches);
        t.Frame();
        // Closing the sheet is what lets the waiting list in: Polish goes and German takes its
        // place.
        Assert.Equal(["English", "Українська", "Deutsch"], Entries(t.View.sLanguageToggle));

        // Opened again, the new entries stand: none of them closes the sheet as it starts.
        Assert.True(t.Host.Tap("s_open_dropdown_lang").Reaches);
        t.Frame();
        Assert.True(t.Shown("sDropLanguage"));
        Assert.True(t.Host.Tap("Deutsch").Reaches);
        // Choosing an entry that came with the replaced list shows that the new toggles are wired
        // up, not merely drawn.
        Assert.Equal("de", t.Model.currentLanguage);
        Assert.Equal("Deutsch", t.Host.TextOf("sDropLangOut"));

        await KeptCopyController.Settled();
        var kept = KeptCopyController.ReadFile(new LocalFileOperations(), KeptCopyTests.StorePath(folder), 7)!;
        Assert.Equal(["en", "uk", "de"], kept.languages.list.Select(l => l.unique_name));
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Each row holds a label for failure messages, whether a user is signed in, the language, the
    /// reply to the list request and the expected note. A dropped connection, an error page and an
    /// empty list must all lead to the same result. Replies are given as functions, so one is made
    /// for each request.
    /// </summary>
    public static TheoryData<string, bool, string, Func<ScriptedReply>, string> FirstStarts => new()
    {
        { "signed out, no answer", false, "en", ScriptedReply.Dropped, "Couldn't get the language list from the server. These are the languages built into the app." },
        { "signed out, an error page", false, "uk", () => ScriptedReply.Text(502, "<html>Bad gateway</html>"), "Не вдалося отримати список мов із сервера. Це мови, вбудовані в застосунок." },
        { "signed in, no answer", true, "uk", ScriptedReply.Dropped, "Не вдалося отримати список мов із сервера. Це мови, вбудовані в застосунок." },
        { "signed in, an empty list", true, "en", () => ScriptedReply.Json("[]"), "Couldn't get the language list from the server. These are the languages built into the app." },
    };

    [Theory, MemberData(nameof(FirstStarts))]
    public async Task With_no_list_kept_or_given_the_sheets_offer_the_apps_own_languages_and_say_so(string why, bool signedIn, string language, Func<ScriptedReply> reply, string note)
    {
        // The app is built but not started here, which leaves room to write the cached language
        // and set the routes before Start.
        using var t = new TestApp(signedIn: signedIn);
        File.WriteAllText(t.Folder.CacheFile, "{\"cache_date\":\"x\",\"user_language\":\"" + language + "\"}");
        t.Http.Fallback = ScriptedReply.Dropped();
        t.Http.Route("GET", TestApp.ScriptedRoute + Lang, _ => reply());
        t.Start();
        await t.Settle();

        var name = language == "uk" ? "Українська" : "English";
        // Both sheets, the signed-out one and the one in settings, get the entries whichever of
        // them the case opens.
        Assert.Equal(["English", "Українська"], Entries(t.View.rLanguageToggle));
        Assert.Equal(["English", "Українська"], Entries(t.View.sLanguageToggle));
        Assert.Equal(language, t.Model.currentLanguage);
        // The nodes of the two sheets differ only in this first letter, so the checks below serve
        // both.
        var prefix = signedIn ? "s" : "r";
        if (signedIn)
        {
            // When signed in, the language drop-down is inside settings, which must be opened
            // before it can be tapped.
            t.Notify(s_profile_open_settings_lang);
            Assert.True(t.Host.Tap("s_open_dropdown_lang").Reaches, why);
        }
        else
        {
            Assert.True(t.Host.Tap("r_open_dropdown_lang").Reaches, why);
        }

        Assert.Equal(name, t.Host.TextOf(prefix + "DropLangOut"));
        Assert.True(t.Shown(prefix + "LanguageListOffline"), why);
        Assert.Equal(note, t.Host.TextOf(prefix + "LanguageListOfflineText"));
        // The request has ended, even if badly, so the list must no longer look as if it were
        // being waited for.
        Assert.False(t.Shown(prefix + "LanguageListPending"), why);
        Assert.Empty(t.Errors);
    }

    // The shown names of a template's entries, in order.
    private static string[] Entries(UiToggle template) =>
        [.. template.Node.Parent!.Children.Where(c => c != template.Node && !c.IsDestroyed).Select(c => c.Find<UiLabel>()!.Text)];
}
