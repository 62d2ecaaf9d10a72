/*
 * Puts hostile text through the settings inputs: very long, with control characters, emoji,
 * right-to-left script, line breaks and broken surrogates. For each text the test opens three
 * settings pages in turn, fills their active inputs and checks the filtering, the limit and the
 * layout, then saves the personal and about pages with that text still in them.
 */
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using static Campus.App.Notifications.SProfileNotifications;

namespace Campus.App.Tests.Profile;

public sealed class BadSettingsInputTests
{
    /// <summary>
    /// The last text is 40 high surrogates followed by 40 low ones: only the two in the middle form
    /// a valid pair, and 39 on each side stand alone.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        new string('x', 10_000),
        "\u0000\u0001\u0007\b\t\r\n\u001b[31m\u007f\u2028" + new string('a', 500),
        string.Concat(Enumerable.Repeat("🙂👩‍👩‍👧🇺🇦", 400)),
        "\u202eمرحبا بالعالم\u202c שלום " + new string('\u05D0', 300),
        "first line\nsecond line\r\nthird",
        new string('\uD83D', 40) + new string('\uDE00', 40),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public async Task Any_text_in_every_settings_input_breaks_neither_the_pages_nor_the_checks(string text)
    {
        using var t = await TestApp.SignedInAs();
        var h = t.Host;
        foreach (var open in new[] { s_profile_open_settings_personal, s_profile_open_settings_about, s_profile_open_settings_social })
        {
            t.Notify(open);
            h.Step();
            var inputs = h.Node("sProfileSettings").FindAll<UiTextInput>().Where(i => i.IsActive).ToList();
            Assert.NotEmpty(inputs);
            // Measured before typing, so the comparison after the step shows whether any text
            // resized or moved an input.
            var boxes = inputs.Select(i => i.Node.ScreenRect).ToList();
            foreach (var input in inputs)
            {
                // Emptied first, so that the student's own data does not use up part of the limit.
                input.Text = "";
                input.InsertText(text);
                // Only a multi-line input keeps line breaks; nothing keeps any other control character.
                Assert.DoesNotContain(input.Text, c => char.IsControl(c) && !(input.Multiline && c == '\n'));
                // A limit of 0 means no limit.
                Assert.True(input.CharacterLimit == 0 || input.Text.Length <= input.CharacterLimit);
            }

            h.Step();
            Assert.Equal(boxes, inputs.Select(i => i.Node.ScreenRect));
        }

        t.Notify(s_profile_open_settings_personal);
        t.Notify(s_settings_profile_save);
        t.Notify(s_profile_open_settings_about);
        t.Notify(s_settings_about_save);
        h.Step();
        // The faulty personal data keeps the settings open, and saving the about page leads back
        // to personal data.
        Assert.True(t.Shown("sSettingsProfile"));
        Assert.Empty(h.Errors);
    }
}
