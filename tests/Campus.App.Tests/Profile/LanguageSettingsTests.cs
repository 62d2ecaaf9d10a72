/*
 * Checks that choosing a language takes effect at once in the model, the visible labels and the
 * cache file, before anything is saved. Both tests sign in, open the language settings and then
 * compare the dropdown's label, the current language and the JSON on disk.
 */
using Campus.App.Tests.Support;
using static Campus.App.Notifications.SProfileNotifications;

namespace Campus.App.Tests.Profile;

public sealed class LanguageSettingsTests
{
    [Fact]
    public async Task The_current_languages_entry_switches_itself_on_when_the_page_first_shows_and_writes_the_cache()
    {
        using var t = await TestApp.SignedInAs();
        var cache = t.Folder.CacheFile;

        // The registration's entry has written it already at start-up; what counts is the settings' own.
        File.Delete(cache);
        Assert.Equal("", t.Host.TextOf("sDropLangOut"));

        t.Notify(s_profile_open_settings_personal);
        // Opens the language page without choosing anything, so the label and the cache entry
        // checked below come from the current language's own entry switching itself on.
        Assert.True(t.Host.Tap("sSettingsBtnOpenLang").Reaches);

        Assert.Equal("English", t.Host.TextOf("sDropLangOut"));
        Assert.False(t.Shown("sDropLanguage"));
        // The file was deleted above, so finding the entry proves that it was written again.
        Assert.Contains("\"user_language\":\"en\"", File.ReadAllText(cache), StringComparison.Ordinal);
        Assert.Equal("en", t.Model.currentLanguage);
    }

    [Fact]
    public async Task Choosing_a_language_relabels_everything_at_once_and_keeps_it_in_the_cache()
    {
        using var t = await TestApp.SignedInAs();
        var h = t.Host;
        t.Notify(s_profile_open_settings_lang);
        Assert.True(h.Tap("s_open_dropdown_lang").Reaches);
        Assert.True(t.Shown("sDropLanguage"));

        Assert.True(h.Tap("Українська").Reaches);

        Assert.Equal("uk", t.Model.currentLanguage);
        Assert.Equal("Українська", h.TextOf("sDropLangOut"));
        Assert.False(t.Shown("sDropLanguage"));
        Assert.Equal("Налаштування", h.TextOf("sSettingsTitle"));
        // The menu lies outside the settings, so this shows that the change reaches beyond the
        // page where it was made.
        Assert.Equal("Профіль", h.TextOf("sBMenuProfileOnLabel"));
        Assert.Contains("\"user_language\":\"uk\"", File.ReadAllText(t.Folder.CacheFile), StringComparison.Ordinal);

        // The language is in force already: saving only closes the settings.
        t.Notify(s_settings_lang_save);
        Assert.False(t.Shown("sProfileSettings"));
        Assert.Equal("uk", t.Model.currentLanguage);

        // A section never shown before takes the language as it first appears.
        h.Tap("sBMenuToggleSchools");
        // The section is opened only after the change, so its title was not on screen to be
        // relabelled with the others.
        Assert.Equal("Школи", h.TextOf("sSchoolsMainTitle"));
    }
}
