/*
 * Checks which sections, settings pages, panels and dialogs are shown after menu changes,
 * notifications, taps and keys. The tests sign in a student, drive the navigation by
 * TestApp.Notify, by the controller or by taps on the host, and then ask which nodes are shown.
 * Sections follow the menu toggles, settings pages replace one another, and panels and dialogs
 * open and close on their own. Taps also report whether they reach their target, which is how a
 * covered control is found.
 */
using Campus.App.Notifications;
using Campus.App.Tests.Support;
using Campus.App.View.SProfile;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using static Campus.App.Notifications.SProfileNotifications;

namespace Campus.App.Tests.Profile;

public sealed class ProfileNavigationTests
{
    /// <summary>
    /// In the order of the controller's sMenuObjects and sBMenuToggles: the tests match entry and
    /// section by index, so a new section has to be added at the same place in each.
    /// </summary>
    private static readonly string[] Sections = ["sProfile", "sSchedule", "sSchools", "sResults"];
    private static readonly string[] Pages = ["sSettingsLang", "sSettingsProfile", "sSettingsAbout", "sSettingsSocial"];

    public static TheoryData<bool[], bool[]> MenuStates => new()
    {
        { [true, false, false, false], [true, false, false, false] },
        { [false, true, false, false], [false, true, false, false] },
        { [false, false, true, false], [false, false, true, false] },
        { [false, false, false, true], [false, false, false, true] },
        { [false, false, false, false], [false, false, false, false] },
    };

    [Theory]
    [MemberData(nameof(MenuStates))]
    public async Task The_menu_shows_the_section_of_each_entry_that_is_on(bool[] on, bool[] shown)
    {
        using var t = await TestApp.SignedInAs();
        var nav = t.App.controller.sProfileNavigationController;
        for (var k = 0; k < on.Length; k++)
        {
            // Straight on the toggles: the group would not let all four be off.
            nav.sBMenuToggles[k].SetIsOn(on[k], false);
        }

        // Sent once, after all four toggles are set, so the menu is judged on the whole
        // combination and not on a state in between.
        t.Notify(s_menu_changed);

        Assert.Equal(shown, Sections.Select(t.Shown));
    }

    [Fact]
    public async Task The_menu_arrays_pair_each_entry_with_its_section()
    {
        using var t = await TestApp.SignedInAs();
        var nav = t.App.controller.sProfileNavigationController;
        Assert.Equal(Sections, nav.sMenuObjects.Select(n => n.Name));
        Assert.Equal(["sBMenuToggleProfile", "sBMenuToggleSchedule", "sBMenuToggleSchools", "sBMenuToggleResults"], nav.sBMenuToggles.Select(x => x.Node.Name));
    }

    [Fact]
    public async Task Rapid_taps_on_the_menu_leave_exactly_the_last_entrys_section_shown()
    {
        using var t = await TestApp.SignedInAs();
        // Ends with the same entry twice: the second tap must leave it on instead of switching it
        // off and leaving no section shown.
        string[] taps = ["sBMenuToggleSchools", "sBMenuToggleResults", "sBMenuToggleSchools", "sBMenuToggleSchedule", "sBMenuToggleProfile", "sBMenuToggleResults", "sBMenuToggleResults"];
        foreach (var entry in taps)
        {
            Assert.True(t.Host.Tap(entry).Reaches, entry);
        }

        Assert.Equal(["sResults"], Sections.Where(t.Shown));
        Assert.Equal([false, false, false, true], t.App.controller.sProfileNavigationController.sBMenuToggles.Select(x => x.IsOn));
        Assert.Empty(t.Host.Errors);
    }

    /// <summary>
    /// Opening a page replaces the one before it, while closing or saving the about or social page
    /// leads to personal data, whichever page was open earlier. The last case opens the language
    /// page twice and must not toggle it away.
    /// </summary>
    public static TheoryData<string[], string> PageHistories => new()
    {
        { [s_profile_open_settings_social, s_profile_open_settings_about], "sSettingsAbout" },
        { [s_profile_open_settings_about, s_profile_close_settings_about], "sSettingsProfile" },
        { [s_profile_open_settings_personal, s_profile_open_settings_about, s_settings_about_save], "sSettingsProfile" },
        { [s_profile_open_settings_social, s_profile_close_settings_social], "sSettingsProfile" },
        { [s_profile_open_settings_social, s_settings_social_save], "sSettingsProfile" },
        { [s_profile_open_settings_about, s_profile_open_settings_lang], "sSettingsLang" },
        { [s_profile_open_settings_lang, s_profile_open_settings_lang], "sSettingsLang" },
    };

    [Theory]
    [MemberData(nameof(PageHistories))]
    public async Task The_settings_show_one_page_after_any_history(string[] steps, string page)
    {
        using var t = await TestApp.SignedInAs();
        foreach (var step in steps)
        {
            t.Notify(step);
        }

        Assert.True(t.Shown("sProfileSettings"));
        // Compares the full list of shown pages, so a second page left open fails as well as a
        // wrong one.
        Assert.Equal([page], Pages.Where(t.Shown));
    }

    [Fact]
    public async Task Closing_or_saving_the_language_page_closes_the_settings_and_keeps_their_last_page()
    {
        using var t = await TestApp.SignedInAs();
        t.Notify(s_profile_open_settings_lang);
        t.Notify(s_settings_lang_save);
        Assert.False(t.Shown("sProfileSettings"));
        // ActiveSelf is read because the settings around the page are closed: the page keeps its
        // own state and is hidden only through its parent.
        Assert.True(t.Host.Node("sSettingsLang").ActiveSelf);

        t.Notify(s_profile_open_settings_personal);
        t.Notify(s_profile_close_settings);
        Assert.False(t.Shown("sProfileSettings"));
    }

    public static TheoryData<string, string, string> Panels => new()
    {
        { s_profile_open_favorite, s_profile_close_favorite, "sProfileFavorites" },
        { s_profile_open_qr, s_profile_close_qr, "sProfileMyQR" },
        { s_students_open, s_students_close, "sProfileLessonStudents" },
        { s_open_dropdown_lang, s_close_dropdown_lang, "sDropLanguage" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public async Task A_panel_opened_twice_is_one_panel_and_one_close_hides_it(string open, string close, string panel)
    {
        using var t = await TestApp.SignedInAs();
        // The language dropdown belongs to this page, and its current entry switches itself on
        // when the page first shows. Getting that over with before the panel is opened keeps it
        // out of the checks.
        t.Notify(s_profile_open_settings_lang);
        t.Host.Step();
        t.Notify(open);
        t.Notify(open);
        Assert.True(t.Host.Node(panel).ActiveSelf);
        // Searches the whole tree by name, so a second copy made by the second opening would be
        // found.
        Assert.Single(t.Host.Root.DescendantsAndSelf(), n => n.Name == panel);

        t.Notify(close);
        // One close is enough after two openings, so openings are not counted.
        Assert.False(t.Host.Node(panel).ActiveSelf);
    }

    [Fact]
    public async Task The_dialogs_open_from_the_controller_and_close_by_their_buttons()
    {
        using var t = await TestApp.SignedInAs();
        var nav = t.App.controller.sProfileNavigationController;
        nav.SOpenModalYesNo();
        // Opened twice on purpose: a single "no" must still close it.
        nav.SOpenModalYesNo();
        Assert.True(t.Shown("sProfileModalYesNo"));
        var plan = t.Host.Tap("s_modal_no");
        // The plan's Problem is used as the failure message, so a blocked tap says what was wrong.
        Assert.True(plan.Reaches, plan.Problem);
        Assert.False(t.Shown("sProfileModalYesNo"));

        nav.SOpenModalOk();
        Assert.True(t.Shown("sProfileModalOK"));

        // The dialog takes every press: the menu below it is covered.
        Assert.False(t.Host.Tap("sBMenuToggleSchools").Reaches);
        Assert.True(t.Shown("sProfile"));
        Assert.True(t.Host.Tap("s_modal_ok").Reaches);
        Assert.False(t.Shown("sProfileModalOK"));
    }

    /// <summary>
    /// The flag says whether a check-in may have been posted by then: Escape counts as "no", so
    /// none may.
    /// </summary>
    [Theory]
    [InlineData(UiKey.Escape, false)]
    public async Task Escape_answers_the_question_no_and_closes_the_notice(UiKey key, bool checkedIn)
    {
        using var t = await TestApp.SignedInAs();
        // Gives the question a lesson to check in to, so that a "yes" would have something to send
        // and the missing post means something.
        t.Model.SScheduleCurrentCheckInTodResData.id = 42;
        t.App.controller.sProfileNavigationController.SOpenModalYesNo();
        t.Host.Step();

        t.Host.Key(key);
        await t.Idle();

        Assert.False(t.Shown("sProfileModalYesNo"));
        Assert.Equal(checkedIn, t.Http.Requests.Any(r => r.Method == "POST"));

        t.App.controller.sProfileNavigationController.SOpenModalOk();
        t.Host.Step();
        t.Host.Key(key);
        Assert.False(t.Shown("sProfileModalOK"));
    }

    [Fact]
    public async Task Yes_sends_the_check_in_and_closes_the_question_at_once()
    {
        using var t = await TestApp.SignedInAs();
        t.Model.SScheduleCurrentCheckInTodResData.id = 42;
        t.Notify(s_modal_check_in_init);
        await t.Idle();
        // Preparing the check-in only reads its state, by a single GET for lesson 42; nothing is
        // posted until the question is answered.
        Assert.Equal(["GET /api/v2/users/self/checkin?schedule_id=42"], t.Requested("/users/self/checkin"));

        t.App.controller.sProfileNavigationController.SOpenModalYesNo();
        t.Host.Tap("s_modal_yes");
        // Checked before the requests are awaited: the dialog must not stay open until the server
        // answers.
        Assert.False(t.Shown("sProfileModalYesNo"));
        await t.Idle();
        Assert.Contains(t.Http.Requests, r => r.Method == "POST" && r.PathAndQuery.StartsWith("/api/v2/users/self/checkin", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(ButtonNotifications.s_profile_open_notifications)]
    [InlineData(ButtonNotifications.s_profile_close_notifications)]
    [InlineData(ButtonNotifications.s_profile_open_settings_notifications)]
    public async Task A_button_for_the_notifications_panel_changes_nothing(ButtonNotifications value)
    {
        using var t = await TestApp.SignedInAs();
        var button = AddButton(t, value);
        // Taken after the button is added, since the button is itself a shown node and would
        // otherwise count as a change.
        var before = t.ShownNodes();

        button.Click();
        t.Host.Step();

        Assert.Equal(before, t.ShownNodes());
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public async Task Clear_input_from_a_plain_button_clears_nothing_but_from_the_icon_clears_its_input()
    {
        using var t = await TestApp.SignedInAs();
        t.Notify(s_profile_open_settings_personal);
        t.Host.Step();
        Assert.Equal("Olena Koval", t.View.sSettingsInputName.Text);

        // This button carries only the notification and is tied to no input, so there is nothing
        // for it to clear, while the icon tapped below belongs to the name input.
        AddButton(t, ButtonNotifications.s_settings_clear_input).Click();
        Assert.Equal("Olena Koval", t.View.sSettingsInputName.Text);

        Assert.True(t.Host.Tap("sSettingsIconClearName").Reaches);
        Assert.Equal("", t.View.sSettingsInputName.Text);
        // Clearing also puts the focus in the input, ready for new text, and the phone beside it
        // must stay untouched.
        Assert.True(t.View.sSettingsInputName.IsFocused);
        Assert.Equal("+380671234567", t.View.sSettingsInputNumber.Text);
    }

    /// <summary>
    /// Builds a button that sends the given notification, placed inside the student profile. The
    /// notification is set before the view is attached, and a step is run so that the new node
    /// takes part in the tree before the caller clicks it.
    /// </summary>
    private static UiButton AddButton(TestApp t, ButtonNotifications value)
    {
        var node = new UiNode("extraButton");
        var button = node.AddComponent<UiButton>();
        node.AddComponent(new SProfileButtonsView { notification = value });
        t.View.gStudentProfile.AddChild(node);
        t.Host.Step();
        return button;
    }
}
