/*
 * Checks the editing of the student's own data: validation on saving the personal page, the
 * counter of the about text, and the return from the sub-pages. Text goes into the inputs, mostly
 * straight through the view, and a save notification runs the controller's checks. The outcome is
 * read from the clear icons, the placeholders and which pages are shown. A faulty input is marked
 * by its icon and placeholder together and keeps the settings open.
 */
using Campus.App.Controller.SProfile;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using static Campus.App.Notifications.SProfileNotifications;

namespace Campus.App.Tests.Profile;

public sealed class EditProfileTests
{
    /// <summary>
    /// The phone and the e-mail are also those of the signed-in student, as the test of the
    /// starting data compares them, so they must change together with that student.
    /// </summary>
    private const string Phone = "+380671234567";
    private const string Email = "olena@example.com";

    // name, phone, e-mail typed; then which inputs warn, the phone left in its input, and whether the settings stay open.
    public static TheoryData<string, string, string, bool[], string, bool> Saves => new()
    {
        { "Olena", Phone, Email, [false, false, false], Phone, false },
        { "", Phone, Email, [true, false, false], Phone, true },
        { "   ", Phone, Email, [true, false, false], Phone, true },
        { "Olena", "+3806712345", Email, [false, true, false], "", true },
        { "Olena", Phone, "olena.example.com", [false, false, true], Phone, true },
        { "", "12", "no", [true, true, true], "", true },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public async Task Saving_personal_data_marks_every_faulty_input_and_closes_only_when_all_pass(
        string name, string phone, string email, bool[] warned, string phoneAfter, bool staysOpen)
    {
        using var t = await TestApp.SignedInAs();
        t.Notify(s_profile_open_settings_personal);
        var v = t.View;
        v.sSettingsInputName.Text = name;
        v.sSettingsInputNumber.Text = phone;
        v.sSettingsInputEmail.Text = email;

        t.Notify(s_settings_profile_save);

        var inputs = new[] { v.sSettingsInputName, v.sSettingsInputNumber, v.sSettingsInputEmail };
        var icons = new[] { v.sSettingsIconClearName, v.sSettingsIconClearNumber, v.sSettingsIconClearEmail };
        string[] messages = [SEditProfileController.EmptyNameMessage, SEditProfileController.BadPhoneMessage, SEditProfileController.BadEmailMessage];
        // One index ties together the input, its icon, its message and the expected flag, so the
        // arrays above must keep the order name, phone, e-mail.
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(warned[i] ? t.Model.sProfileIconWarning : t.Model.sProfileIconClearInput, icons[i].Texture);
            Assert.Equal(warned[i] ? messages[i] : SEditProfileController.NormalPlaceholder, inputs[i].PlaceholderText);
            // The message is set smaller than the normal placeholder, 36 against 42.
            Assert.Equal(warned[i] ? 36 : 42, inputs[i].PlaceholderFontSize);
            Assert.Equal(warned[i] ? SEditProfileController.WarningColor : SEditProfileController.NormalColor, inputs[i].PlaceholderColor);
        }

        // Only a faulty phone is emptied: "+3806712345" leaves "". A faulty name or e-mail stays
        // as typed, as the next two checks require, so "   " and "olena.example.com" are still
        // there after the save.
        Assert.Equal(phoneAfter, v.sSettingsInputNumber.Text);
        Assert.Equal(name, v.sSettingsInputName.Text);
        Assert.Equal(email, v.sSettingsInputEmail.Text);
        Assert.Equal(staysOpen, t.Shown("sProfileSettings"));
    }

    [Fact]
    public async Task A_warning_stays_until_a_later_save_finds_the_input_acceptable()
    {
        using var t = await TestApp.SignedInAs();
        t.Notify(s_profile_open_settings_personal);
        var v = t.View;
        v.sSettingsInputName.Text = "";
        t.Notify(s_settings_profile_save);
        // The name is still empty at this second save, so both warnings must stand side by side.
        v.sSettingsInputEmail.Text = "broken";
        t.Notify(s_settings_profile_save);
        Assert.Same(t.Model.sProfileIconWarning, v.sSettingsIconClearName.Texture);
        Assert.Same(t.Model.sProfileIconWarning, v.sSettingsIconClearEmail.Texture);

        v.sSettingsInputName.Text = "Olena";
        v.sSettingsInputEmail.Text = "olena@example.com";
        t.Notify(s_settings_profile_save);
        // The settings close on this save, but the icon must be reset as well, or the old warning
        // would be there when the page opens again.
        Assert.Same(t.Model.sProfileIconClearInput, v.sSettingsIconClearName.Texture);
        Assert.False(t.Shown("sProfileSettings"));
    }

    [Fact]
    public async Task The_inputs_start_with_the_students_data_and_a_clear_picture()
    {
        using var t = await TestApp.SignedInAs();
        t.Notify(s_profile_open_settings_personal);
        t.Host.Step();
        var v = t.View;
        Assert.Equal(["Olena Koval", Phone, Email, "Ukraine, Lviv"], new[] { v.sSettingsInputName, v.sSettingsInputNumber, v.sSettingsInputEmail, v.sSettingsInputCity }.Select(i => i.Text));
        Assert.NotNull(t.Model.sProfileIconClearInput);
        // The other tests tell a warning from a clear icon by comparing textures, which proves
        // something only if the two differ.
        Assert.NotSame(t.Model.sProfileIconClearInput, t.Model.sProfileIconWarning);
        Assert.Same(t.Model.sProfileIconClearInput, v.sSettingsIconClearName.Texture);
    }

    /// <summary>
    /// The counter is the limit minus the length: 500 - 120 gives 380, and 500 - 500 gives 0. With
    /// a limit of 0 the text is not cut, so 120 letters give -120, and the minus is shown instead
    /// of being raised to 0.
    /// </summary>
    [Theory]
    [InlineData(500, 120, "380")]
    [InlineData(500, 500, "0")]
    [InlineData(0, 120, "-120")]
    public async Task The_counter_shows_what_is_left_of_the_limit_unclamped(int limit, int length, string counter)
    {
        using var t = await TestApp.SignedInAs();
        t.Notify(s_profile_open_settings_about);
        var about = t.View.sSettingsInputAboutMe;
        // Set before the text, so that the text is taken and counted under the new limit.
        about.CharacterLimit = limit;
        about.Text = new string('a', length);
        Assert.Equal(counter, t.View.sSettingsAboutMeCounter.Text);
    }

    [Fact]
    public async Task The_counter_counts_code_units_as_typed()
    {
        using var t = await TestApp.SignedInAs();
        t.Notify(s_profile_open_settings_about);
        t.Host.Step();
        t.View.sSettingsInputAboutMe.Text = "";
        // Typed through the host instead of assigned, so the counter is checked along the way a
        // student's keys take.
        Assert.True(t.Host.Type("sSettingsInputAboutMe", "Привіт 🙂"));
        // Length counts UTF-16 units: six letters, a space and two for the emoji make 9, so 491 is
        // left of 500.
        Assert.Equal((500 - "Привіт 🙂".Length).ToString(System.Globalization.CultureInfo.InvariantCulture), t.View.sSettingsAboutMeCounter.Text);
    }

    [Theory]
    [InlineData(s_profile_open_settings_about, s_settings_about_save, "sSettingsInputAboutMe")]
    [InlineData(s_profile_open_settings_social, s_settings_social_save, "sSettingsInputInstagram")]
    public async Task Saving_a_sub_page_returns_to_personal_data_and_keeps_the_text(string open, string save, string input)
    {
        using var t = await TestApp.SignedInAs();
        t.Notify(open);
        t.Get<UiTextInput>(input).Text = "kept text";
        t.Notify(save);
        Assert.True(t.Shown("sSettingsProfile"));
        // The input's page is hidden now, yet the input still exists, so its text can be read
        // below.
        Assert.False(t.Host.Node(input).ActiveInHierarchy);
        Assert.Equal("kept text", t.Get<UiTextInput>(input).Text);
    }
}
