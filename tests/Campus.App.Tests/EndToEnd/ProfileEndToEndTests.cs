/*
 * Tests that a language chosen in the settings relabels the screen and outlasts both a restart and
 * a sign-out. Two apps run one after the other on the same data folder: the first signs in and
 * switches to Ukrainian, the second reopens the stored session and signs out. The expected texts
 * come from the shipped localisation table through Table, and Unlabelled lists the visible labels
 * that differ from it, so an empty result means that all of them match.
 */
using System.Text.Json;
using Campus.App.Controller.Misc;
using Campus.App.Tests.Registration;
using Campus.App.Tests.Support;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.Tests.EndToEnd;

/// <summary>The signed-in area through the real layout against the real companion server on loopback.</summary>
public sealed class ProfileEndToEndTests(CompanionServer server) : IClassFixture<CompanionServer>
{
    /// <summary>
    /// The folder comes from the caller, because sharing it is what carries the session and the
    /// language from one app to the next.
    /// </summary>
    private TestApp NewApp(TempDataFolder folder) => new(server.ApiRoute, network: new SocketsHttpHandler(), folder: folder);

    /// <summary>
    /// Expects a folder without a session, since it begins at the language screen. It leaves the
    /// profile scrolled to its top, where the settings button used next can be reached.
    /// </summary>
    private static async Task SignInAsDemo(TestApp app)
    {
        var h = app.Host;
        await app.Idle();
        h.Tap("r_lang_ok");
        await app.Idle();
        h.Tap("r_open_sign_in");
        h.Type("rSignInPhone", "+38 (050) 123-45-67");
        h.Type("rSignInPassword", "campus-demo");
        h.Tap("r_try_sign_in");
        await app.Idle();
        // The profile opens scrolled to the lesson under way; its header is back at the top.
        h.Scroll("sProfileScroll", 5000);
        h.Advance(0.5);
        Assert.True(h.IsVisible("sProfile"), "not signed in: " + string.Join(" | ", app.Log.Lines.TakeLast(5)));
        Assert.Equal("Dmytro Demchenko", h.TextOf("sProfileFullName"));
    }

    /// <summary>
    /// Single throws if the language is missing or listed twice, and ToDictionary throws on a
    /// repeated key, so a broken table fails here and not as a puzzling label mismatch. The
    /// dictionary is filled before the document is disposed.
    /// </summary>
    private static Dictionary<string, string> Table(string language)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(TestApp.ShippedTablePath));
        var entries = doc.RootElement.EnumerateArray().Single(l => l.GetProperty("unique_name").GetString() == language).GetProperty("localization_data");
        return entries.EnumerateArray().ToDictionary(e => e.GetProperty("key").GetString()!, e => e.GetProperty("value").GetString()!);
    }

    /// <summary>Every localised text on screen whose label does not read as the table says.</summary>
    private static string[] Unlabelled(UiNode root, Dictionary<string, string> table) =>
        [.. root.FindAll<LocalizationTextController>()
            .Where(c => c.Node.ActiveInHierarchy && table.ContainsKey(c.key))
            .Select(c => (c.key, text: c.Node.GetComponent<UiLabel>()?.Text))
            .Where(x => x.text != table[x.key])
            .Select(x => $"{x.key}: '{x.text}'")];

    [Fact]
    public async Task Switching_the_language_in_the_settings_relabels_every_text_and_survives_a_restart_and_sign_out()
    {
        using var folder = new TempDataFolder();
        var uk = Table("uk");
        using (var app = NewApp(folder).Start())
        {
            await SignInAsDemo(app);
            var h = app.Host;
            Assert.True(h.Tap("s_profile_open_settings_personal").Reaches);
            Assert.True(h.Tap("sSettingsBtnOpenLang").Reaches);
            Assert.Equal("English", h.TextOf("sDropLangOut"));
            Assert.True(h.Tap("s_open_dropdown_lang").Reaches);
            Assert.True(h.Tap("Українська").Reaches);
            await app.Idle();

            // Checked before the save button is tapped: picking the language takes effect at once,
            // on the open settings window too.
            Assert.Equal("uk", app.App.model.currentLanguage);
            Assert.Equal("Українська", h.TextOf("sDropLangOut"));
            Assert.Empty(Unlabelled(h.Root, uk));
            h.Tap("s_settings_lang_save");
            Assert.False(h.IsVisible("sProfileSettings"));
            // Run again because Unlabelled looks only at active nodes: with the settings closed,
            // the profile's own texts are checked without that window.
            Assert.Empty(Unlabelled(h.Root, uk));
            Assert.Equal("Профіль", h.TextOf("sBMenuProfileOnLabel"));
            Assert.Empty(h.Errors);
        }

        // Read after the first app was disposed, so this is what the next start will find.
        Assert.Contains("\"user_language\":\"uk\"", File.ReadAllText(folder.CacheFile), StringComparison.Ordinal);

        using (var again = NewApp(folder).Start())
        {
            var h = again.Host;
            await again.Idle();
            Assert.True(h.IsVisible("sProfile"), "the stored session did not reopen the profile");
            Assert.Equal("uk", again.App.model.currentLanguage);
            // No language is chosen in this run, so matching labels can only come from the stored
            // one.
            Assert.Empty(Unlabelled(h.Root, uk));

            h.Scroll("sProfileScroll", 5000);
            h.Advance(0.5);
            h.Tap("s_profile_open_settings_personal");
            Assert.True(h.Tap("sSignOut").Reaches);
            await again.Idle();

            // Sign-out removes the session file but leaves the cache file, which holds the
            // language. That is why the language screen below appears in Ukrainian and
            // user_language is still "uk".
            Assert.False(File.Exists(folder.SessionFile), "the session file outlived the sign-out");
            Assert.True(h.IsVisible("rLang"), "sign-out did not return to the language screen");
            Assert.False(h.IsVisible("gStudentProfile"));
            Assert.Equal("uk", again.App.model.currentLanguage);
            Assert.Equal(uk["lang_title"], h.TextOf("rLangTitle"));
            Assert.Contains("\"user_language\":\"uk\"", File.ReadAllText(folder.CacheFile), StringComparison.Ordinal);
            Assert.Empty(h.Errors);
        }
    }
}
