/*
 * Drives the registration screens by keyboard: Tab order, Escape as the way back, and arrows,
 * Space and Enter in the choice lists. OpenOn starts the app with a scripted language list and
 * switches the wanted screens on directly, skipping the usual navigation. Tests then send keys
 * through the host and read the focus with Focused, or a sheet's choices with Entries.
 */
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Registration;

public sealed class KeyboardTests
{
    /// <summary>
    /// The language screen is hidden first so that only the named screens are open; a test that
    /// wants it names it again. The closing step lets layout and focus settle. The caller owns the
    /// returned app and must dispose it.
    /// </summary>
    private static async Task<TestApp> OpenOn(params string[] screens)
    {
        var app = new TestApp();
        app.Http.Route("GET", "/api/v2/dc/lang", ScriptedReply.Json(Replies.Languages));
        app.Start();
        await app.Idle();
        app.Host.Node("rLang").SetActive(false);
        foreach (var screen in screens)
        {
            app.Host.Node(screen).SetActive(true);
        }

        app.Host.Step();
        return app;
    }

    private static string? Focused(TestApp app) => app.Host.Tree.Focus.Current?.Node.Name;

    [Fact]
    public async Task Tab_on_the_sign_up_form_visits_every_field_the_gender_field_the_terms_box_and_the_main_button_in_visual_order()
    {
        using var app = await OpenOn("rSignUp");
        // The first field has the focus as soon as the form opens, which is why the expected order
        // starts with the second.
        Assert.Equal("rSignUpFirstName", Focused(app));

        // The order ends with the first name again, so the loop also proves that Tab wraps round
        // from the back button.
        string[] expected =
        [
            "rSignUpLastName", "rSignUpSurname", "r_open_dropdown_gender", "rSignUpDate", "rSignUpMonth", "rSignUpYear",
            "rSignUpPhone", "rSignUpEmail", "rSignUpPassword", "rSignUpConfirmPassword", "rSignUpPrivacy", "r_try_sign_up",
            "r_open_sign_in_2", "r_back_sign_up", "rSignUpFirstName",
        ];
        var view = app.Host.Node("rSignUpScroll").ScreenRect;
        foreach (var name in expected)
        {
            app.Host.Key(UiKey.Tab);
            Assert.Equal(name, Focused(app));
            var r = app.Host.Node(name).ScreenRect;
            // Scrolling has to follow the focus. Only the top and bottom edges are compared, as
            // the form scrolls vertically.
            Assert.True(r.Y >= view.Y && r.Bottom <= view.Bottom, $"{name} is focused out of sight at {r}");
        }

        // The focus now rests on the last expected name, so that one is skipped: Shift+Tab goes
        // first to r_back_sign_up and ends at rSignUpLastName.
        foreach (var name in expected.Reverse().Skip(1))
        {
            app.Host.Key(UiKey.Tab, UiModifiers.Shift);
            Assert.Equal(name, Focused(app));
        }
    }

    /// <summary>
    /// Where two screens are open, the second is a sheet over the first and only the sheet may
    /// close. Where one is open, the screen shown after was never switched on by the test, so going
    /// back has to activate it.
    /// </summary>
    public static TheoryData<string[], string, string, string> WaysBack => new()
    {
        // open, key or button, what closes, what is shown after
        { ["rLang", "rDropLanguage"], "Escape", "rDropLanguage", "rLang" },
        { ["rSignUp", "rDropGender"], "Escape", "rDropGender", "rSignUp" },
        { ["rSignIn", "rForgotP"], "Escape", "rForgotP", "rSignIn" },
        { ["rSignIn", "rForgotP"], "r_close_pass_rec_3", "rForgotP", "rSignIn" },
        { ["rRole"], "Escape", "rRole", "rSinSup" },
        { ["rRole"], "r_back_role", "rRole", "rSinSup" },
        { ["rSignIn"], "Escape", "rSignIn", "rSinSup" },
        { ["rSignIn"], "r_back_sign_in", "rSignIn", "rSinSup" },
        { ["rSignUp"], "Escape", "rSignUp", "rRole" },
        { ["rSignUp"], "r_back_sign_up", "rSignUp", "rRole" },
    };

    [Theory]
    [MemberData(nameof(WaysBack))]
    public async Task Escape_closes_the_topmost_sheet_or_goes_back_the_way_the_back_button_does(string[] open, string how, string closes, string shown)
    {
        using var app = await OpenOn(open);
        // The value is either the word Escape or the node name of a button to tap.
        if (how == "Escape")
        {
            app.Host.Key(UiKey.Escape);
        }
        else
        {
            var tap = app.Host.Tap(how);
            Assert.True(tap.Reaches, tap.Problem);
            app.Host.Step();
        }

        Assert.False(app.Host.IsVisible(closes), $"{closes} is still shown");
        Assert.True(app.Host.IsVisible(shown), $"{shown} is not shown");
        Assert.Empty(app.Host.Errors);
    }

    [Fact]
    public async Task A_back_button_shows_the_pointer_over_it_on_its_caption()
    {
        using var app = await OpenOn("rSignIn");
        var caption = app.Host.Node("r_back_sign_in").FindNode("caption")!.GetComponent<UiLabel>()!;
        Assert.Equal(0, caption.StateLightness);
        // The pointer is placed over the centre of the button, yet the change is read from its
        // child label, so the button must pass its hover state on to the caption.
        app.Host.Step(null, [UiInputEvent.Move(Campus.Ui.Flows.UiQuery.CenterOf(app.Host.Node("r_back_sign_in")))]);
        Assert.NotEqual(0, caption.StateLightness);
    }

    [Theory]
    [InlineData("rLang")]
    [InlineData("rSinSup")]
    public async Task Escape_on_a_screen_without_a_way_back_changes_nothing_and_never_quits(string screen)
    {
        using var app = await OpenOn(screen);
        // Visibility alone would miss a layout that was loaded afresh and shows the same screen
        // again, so the load count and the pending reload are compared too.
        var loads = app.Host.Tree.LoadCount;
        app.Host.Key(UiKey.Escape);
        app.Host.Step();
        Assert.True(app.Host.IsVisible(screen));
        Assert.Equal(loads, app.Host.Tree.LoadCount);
        Assert.False(app.Host.Tree.ReloadPending);
    }

    [Fact]
    public async Task In_a_list_arrows_move_the_focus_and_space_chooses_the_entry_and_closes_it()
    {
        using var app = await OpenOn("rLang", "rDropLanguage");
        // The active filter drops the hidden template, which has the same name as its copies.
        var entries = app.Host.Root.FindAll<UiToggle>().Where(t => t.IsActive && t.Node.Name == "rLanguageToggle").ToList();
        Assert.True(entries.Count >= 2, "the list has fewer than two entries");

        app.Host.Key(UiKey.Up);
        Assert.Same(entries[0], app.Host.Tree.Focus.Current);
        app.Host.Key(UiKey.Down);
        Assert.Same(entries[1], app.Host.Tree.Focus.Current);
        app.Host.Key(UiKey.Space);

        Assert.True(entries[1].IsOn);
        Assert.False(app.Host.IsVisible("rDropLanguage"));
        Assert.Equal(app.Host.TextOf("rDropLangOut"), entries[1].Node.Find<UiLabel>()!.Text);
        // With the sheet closed, Tab must carry on in the screen beneath and reach the field that
        // opens the list.
        app.Host.Key(UiKey.Tab);
        Assert.Equal("r_open_dropdown_lang", Focused(app));
    }

    [Theory]
    [InlineData("rLang", "r_open_dropdown_lang", "rDropLanguage")]
    [InlineData("rSignUp", "r_open_dropdown_gender", "rDropGender")]
    public async Task A_list_opened_with_enter_focuses_its_current_entry_so_the_arrows_move_at_once(string screen, string opener, string sheet)
    {
        using var app = await OpenOn(screen);
        // The genders are fetched before the sheet opens, so entries are there to take the focus.
        // The language case runs this too but does not depend on it.
        app.Http.Route("GET", "/api/v2/dc/gender", ScriptedReply.Json(Replies.Genders));
        app.App.controller.apiHandlerController.APIGetGender();
        await app.Idle();
        // The limit of 40 presses keeps a lost opener from looping for ever; the focus check below
        // then reports it.
        for (var i = 0; i < 40 && Focused(app) != opener; i++)
        {
            app.Host.Key(UiKey.Tab);
        }

        // Open, step to the next entry and choose it with Space; the list closes, Enter opens it again on that entry.
        UiToggle? chosen = null;
        // If the list opens on entry 0, the first pass moves down and chooses entry 1. The second
        // pass must open on entry 1 and moves up to entry 0. It also checks that closing gave the
        // focus back to the opener.
        foreach (var key in new[] { UiKey.Down, UiKey.Up })
        {
            Assert.Equal(opener, Focused(app));
            app.Host.Key(UiKey.Enter);
            app.Host.Step();
            Assert.True(app.Host.IsVisible(sheet), $"{sheet} did not open");
            var entries = Entries(app, sheet);
            Assert.True(entries.Count >= 2, "the list has too few entries");
            // The entry expected to have the focus is the one chosen in the last pass, else the
            // one switched on, else the first.
            var current = chosen ?? entries.FirstOrDefault(e => e.IsOn) ?? entries[0];
            Assert.Same(current, app.Host.Tree.Focus.Current);

            app.Host.Key(key);
            chosen = entries[entries.IndexOf(current) + (key == UiKey.Down ? 1 : -1)];
            Assert.Same(chosen, app.Host.Tree.Focus.Current);
            app.Host.Key(UiKey.Space);
            app.Host.Step();
            Assert.False(app.Host.IsVisible(sheet), $"{sheet} did not close");
        }
    }

    [Fact]
    public async Task A_list_opened_before_its_entries_arrive_focuses_the_first_once_they_are_built()
    {
        using var app = await OpenOn("rSignUp");
        // The 300 ms delay leaves time to open the sheet while it is still empty.
        app.Http.Route("GET", "/api/v2/dc/gender", new ScriptedReply
        {
            Body = System.Text.Encoding.UTF8.GetBytes(Replies.Genders),
            Headers = [new("Content-Type", "application/json; charset=utf-8")],
            Delay = TimeSpan.FromMilliseconds(300),
        });
        for (var i = 0; i < 40 && Focused(app) != "r_open_dropdown_gender"; i++)
        {
            app.Host.Key(UiKey.Tab);
        }

        app.App.controller.apiHandlerController.APIGetGender();
        app.Host.Key(UiKey.Enter);
        app.Host.Step();
        Assert.True(app.Host.IsVisible("rDropGender"));
        Assert.Empty(Entries(app, "rDropGender"));

        await app.Idle();
        var entries = Entries(app, "rDropGender");
        Assert.NotEmpty(entries);
        // No key was pressed since the sheet opened, so the arrival of the entries must itself
        // move the focus to the first one.
        Assert.Same(entries[0], app.Host.Tree.Focus.Current);
        app.Host.Key(UiKey.Down);
        Assert.Same(entries[1], app.Host.Tree.Focus.Current);
    }

    /// <summary>
    /// Counts only active toggles that belong to a group, so a sheet whose entries are not built
    /// yet gives an empty list.
    /// </summary>
    private static List<UiToggle> Entries(TestApp app, string sheet) =>
        [.. app.Host.Node(sheet).FindAll<UiToggle>().Where(t => t.IsActive && t.Group != null)];
}
