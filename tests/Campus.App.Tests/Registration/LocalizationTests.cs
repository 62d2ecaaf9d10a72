/*
 * Checks how a label gets its text from the language table. An app is started on a small table or
 * on the shipped one, and AddText hangs a label with a LocalizationTextController into its tree.
 * Then currentLanguage is set on the model and a relabel follows from a direct call, from
 * languageChanged or from the dispatcher's notification. A text with no entry for the language
 * shows its common_value. The last test reads the shipped file alone, without an app.
 */
using System.Text.Json;
using Campus.App.Controller.Misc;
using Campus.App.Notifications;
using Campus.App.Tests.Support;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.Tests.Registration;

public sealed class LocalizationTests
{
    /// <summary>
    /// "uk" occurs twice and only its second block holds "name", so a lookup has to go on past the
    /// first block for the language. "first_name" stands before "name", which catches a match on
    /// just part of a key.
    /// </summary>
    private const string Table = """
        [
          {"unique_name":"en","localization_data":[{"key":"first_name","value":"First name"},{"key":"name","value":"Name"}]},
          {"unique_name":"uk","localization_data":[{"key":"other","value":"Інше"}]},
          {"unique_name":"uk","localization_data":[{"key":"name","value":"Ім'я"}]}
        ]
        """;

    /// <summary>
    /// The "fallback" rows show that a key missing in "uk" is not taken from "en", and that upper
    /// and lower case matter in both language codes and keys.
    /// </summary>
    [Theory]
    [InlineData("en", "name", "Name")]
    [InlineData("en", "first_name", "First name")]
    [InlineData("uk", "name", "Ім'я")]
    [InlineData("uk", "first_name", "fallback")]
    [InlineData("de", "name", "fallback")]
    [InlineData("", "name", "fallback")]
    [InlineData("EN", "name", "fallback")]
    [InlineData("en", "Name", "fallback")]
    public void Text_for_the_current_language(string language, string key, string expected)
    {
        using var t = new TestApp(languageTable: Table).Start();
        var label = AddText(t, key, "fallback");
        t.Model.currentLanguage = language;
        label.Node.GetComponent<LocalizationTextController>()!.ChangeLocalizationValue();
        Assert.Equal(expected, label.Text);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{\"unique_name\":\"en\"}")]
    [InlineData("not json at all")]
    public void A_table_that_is_empty_or_unreadable_leaves_every_text_at_its_common_value(string table)
    {
        using var t = new TestApp(languageTable: table).Start();
        var label = AddText(t, "name", "fallback");
        t.Model.currentLanguage = "en";
        t.Model.languageChanged.Invoke();
        Assert.Equal("fallback", label.Text);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void An_unreadable_resource_is_logged_and_texts_keep_their_common_value()
    {
        using var t = new TestApp(languageTable: "").Start();
        Assert.Null(t.Model.localizationData);
        Assert.NotEmpty(t.Log.Lines);
        Assert.Equal("Choose your language", t.Get<UiLabel>("rLangTitle").Text);
    }

    [Fact]
    public void Only_the_plain_label_is_set_when_an_element_has_a_rich_one_too()
    {
        using var t = new TestApp(languageTable: Table).Start();
        var node = new UiNode("both");
        // The rich label is added first, so code that simply took the first label would fail here.
        var rich = node.AddComponent(new UiLabel { RichText = true, Text = "rich" }) as UiLabel;
        var plain = node.AddComponent(new UiLabel { Text = "plain" }) as UiLabel;
        node.AddComponent(new LocalizationTextController { key = "name", common_value = "x" });
        // Set before the node joins the tree, because joining is what fills the label; no relabel
        // is triggered in this test.
        t.Model.currentLanguage = "en";
        t.Node("screen").AddChild(node);
        Assert.Equal("Name", plain!.Text);
        Assert.Equal("rich", rich!.Text);
    }

    [Fact]
    public void A_language_change_relabels_every_text_that_was_ever_active_hidden_or_shown()
    {
        using var t = new TestApp().Start();

        // The message labels start listening in the first frame, when their view shows them.
        t.Frame();
        t.Model.currentLanguage = "en";
        t.View.rSignIn.SetActive(true);
        var shown = AddText(t, "sign_in_title", "?");
        // Added while active and hidden only afterwards, since a text has to have been active once
        // to be listening.
        var hidden = AddText(t, "field_password", "?");
        hidden.Node.SetActive(false);
        var message = t.View.HiddenLocalizationView.sign_validation_passwords_not_match;

        // The second data entry is the language code, the one that ends up in currentLanguage; the
        // first is the caption.
        t.Dispatcher.OnNotification(RegistrationNotifications.r_toggle_lang_changed, null, ["Українська", "uk", ""]);

        Assert.Equal("uk", t.Model.currentLanguage);
        Assert.Equal("Вхід", shown.Text);
        Assert.Equal("Пароль", hidden.Text);
        Assert.Equal("Паролі не збігаються", message.Text);
        Assert.Equal("Оберіть мову", t.Get<UiLabel>("rLangTitle").Text);
    }

    [Fact]
    public void A_destroyed_text_stops_listening()
    {
        using var t = new TestApp(languageTable: Table).Start();
        var label = AddText(t, "name", "fallback");
        // Counted with the label already listening, so that exactly one listener fewer is the
        // label's own.
        var listeners = t.Model.languageChanged.Count;
        label.Node.Destroy();
        Assert.Equal(listeners - 1, t.Model.languageChanged.Count);
        t.Model.languageChanged.Invoke();
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void The_shipped_table_has_every_key_in_every_language_with_a_text()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(TestApp.ShippedTablePath));
        var languages = doc.RootElement.EnumerateArray()
            .Select(l => (Code: l.GetProperty("unique_name").GetString()!, Entries: l.GetProperty("localization_data").EnumerateArray()
                .Select(e => (Key: e.GetProperty("key").GetString()!, Value: e.GetProperty("value").GetString()!)).ToList()))
            .ToList();
        Assert.Equal(["en", "uk"], languages.Select(l => l.Code));
        var keys = languages[0].Entries.Select(e => e.Key).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        foreach (var (code, entries) in languages)
        {
            // The keys must match the first language in order as well, so the check for duplicates
            // above holds for the other language too.
            Assert.Equal(keys, entries.Select(e => e.Key));
            Assert.All(entries, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), $"{code}/{e.Key} is blank"));
        }

        // The field names of this view serve as keys, so a new public field there needs an entry
        // in the table.
        foreach (var hidden in typeof(Campus.App.View.Misc.HiddenLocalizationView).GetFields())
        {
            Assert.Contains(hidden.Name, keys);
        }
    }

    /// <summary>
    /// The key and common_value are given before the node is attached, as the controller uses them
    /// on joining the tree.
    /// </summary>
    private static UiLabel AddText(TestApp t, string key, string commonValue)
    {
        var node = new UiNode("text-" + key);
        var label = node.AddComponent<UiLabel>();
        node.AddComponent(new LocalizationTextController { key = key, common_value = commonValue });
        t.Node("screen").AddChild(node);
        return label;
    }
}
