/*
 * Checks how the colour scheme and the zoom follow the saved appearance settings. The scheme comes
 * from the student's choice combined with the desktop's preference, and a change of either reaches
 * the tree with a later frame; zoom keys and Ctrl with the wheel change the tree and the saved
 * percentage together. Apart from the table of choices, the tests run a signed-in app and compare
 * its tree with t.Appearance.Current, so a setting that is stored but not applied, or the reverse,
 * fails.
 */
using Campus.App.Controller.Misc;
using Campus.App.Tests.Profile;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using Campus.Ui.Platform.Desktop;
using Campus.Ui.Rendering;
using static Campus.App.Notifications.SProfileNotifications;

namespace Campus.App.Tests.Appearance;

public sealed class AppearanceTests
{
    /// <summary>
    /// System follows the desktop and falls back to light when it has no preference; an explicit
    /// choice wins even where the desktop says the opposite.
    /// </summary>
    public static TheoryData<UiThemeChoice, DesktopColorScheme, UiColorScheme> Choices => new()
    {
        { UiThemeChoice.System, DesktopColorScheme.Dark, UiColorScheme.Dark },
        { UiThemeChoice.System, DesktopColorScheme.Light, UiColorScheme.Light },
        { UiThemeChoice.System, DesktopColorScheme.NoPreference, UiColorScheme.Light },
        { UiThemeChoice.Light, DesktopColorScheme.Dark, UiColorScheme.Light },
        { UiThemeChoice.Dark, DesktopColorScheme.Light, UiColorScheme.Dark },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_choice_and_the_desktop_give_the_scheme(UiThemeChoice choice, DesktopColorScheme desktop, UiColorScheme shown) =>
        Assert.Equal(shown, AppearanceController.SchemeOf(choice, desktop));

    [Fact]
    public async Task Switching_the_theme_sends_nothing_and_loses_no_text_caret_focus_or_panel()
    {
        using var t = await TestApp.SignedInAs();
        t.Notify(s_profile_open_settings_personal);
        await t.Idle();
        // Unsaved typing is the state most easily lost: rebuilding the page to change its colours
        // would drop this text, its caret and the focus.
        Assert.True(t.Host.Type("sSettingsInputName", "Olena K"));
        var input = t.Get<UiTextInput>("sSettingsInputName");
        // Taken before the first scheme change. The request and load counts must stay equal
        // through all three switches, which rules out a reload that happens to restore the same
        // text.
        var (text, caret, focused, shown, requests, loads) = (input.Text, input.CaretPosition, t.Host.Tree.Focus.Current, t.ShownNodes(), t.Http.Requests.Count, t.Host.Tree.LoadCount);
        Assert.True(t.Desktop.Started);

        // The desktop goes dark, then the student picks light and then dark on the settings page.
        t.Desktop.Current = DesktopColorScheme.Dark;
        // The choice is still System here, so the desktop's change alone turns the tree dark at
        // the next frame.
        t.Host.Step();
        Assert.Equal(UiColorScheme.Dark, t.Host.Tree.ColorScheme);
        t.Appearance.Save(t.Appearance.Current with { Theme = UiThemeChoice.Light });
        t.Host.Step();
        Assert.Equal(UiColorScheme.Light, t.Host.Tree.ColorScheme);
        t.Appearance.Save(t.Appearance.Current with { Theme = UiThemeChoice.Dark });
        await t.Idle();

        Assert.Equal(UiColorScheme.Dark, t.Host.Tree.ColorScheme);
        Assert.Contains("Olena K", text, StringComparison.Ordinal);
        Assert.Equal(text, input.Text);
        Assert.Equal(caret, input.CaretPosition);
        Assert.Same(focused, t.Host.Tree.Focus.Current);
        Assert.Equal(shown, t.ShownNodes());
        Assert.Equal(requests, t.Http.Requests.Count);
        Assert.Equal(loads, t.Host.Tree.LoadCount);
    }

    [Fact]
    public async Task The_language_page_chooses_the_theme_and_keeps_the_choice()
    {
        using var t = await TestApp.SignedInAs();
        t.Notify(s_profile_open_settings_lang);
        await t.Idle();
        // With nothing chosen yet, System is the toggle that is on.
        Assert.True(t.Get<UiToggle>("sSettingsThemeSystem").IsOn);

        t.Host.Tap("sSettingsThemeDark");
        await t.Idle();
        Assert.Equal(UiThemeChoice.Dark, t.Appearance.Current.Theme);
        Assert.Equal(UiColorScheme.Dark, t.Host.Tree.ColorScheme);
        // Choosing dark also switches the System toggle off, so the toggles show one choice at a
        // time.
        Assert.False(t.Get<UiToggle>("sSettingsThemeSystem").IsOn);

        t.Host.Tap("sSettingsThemeLight");
        await t.Idle();
        Assert.Equal(UiThemeChoice.Light, t.Appearance.Current.Theme);
        Assert.Equal(UiColorScheme.Light, t.Host.Tree.ColorScheme);
    }

    [Fact]
    public async Task Ctrl_plus_minus_and_0_zoom_in_steps_within_range_and_the_zoom_is_kept()
    {
        using var t = await TestApp.SignedInAs();
        var tree = t.Host.Tree;
        var width = t.Host.Node("sProfile").ScreenRect.Width;

        t.Host.Key(UiKey.Plus, UiModifiers.Control);
        Assert.Equal(1.1f, tree.Zoom);
        Assert.Equal(110, t.Appearance.Current.ZoomPercent);
        t.Host.Step();
        // The window keeps its size, so at 110 percent the page has fewer layout units across. A
        // width that stayed the same would mean the picture was scaled without a new layout.
        Assert.True(t.Host.Node("sProfile").ScreenRect.Width < width, "the layout did not reflow into fewer units");

        // Twelve more steps of 0.1 from 1.1 would reach 2.3; the zoom stops at 2.
        for (var i = 0; i < 12; i++)
        {
            t.Host.Key(UiKey.Plus, UiModifiers.Control);
        }

        Assert.Equal(2f, tree.Zoom);
        t.Host.Key(UiKey.Zero, UiModifiers.Control);
        Assert.Equal(1f, tree.Zoom);
        // From 1 the lower limit of 0.8 is two steps away, so the other ten presses must change
        // nothing.
        for (var i = 0; i < 12; i++)
        {
            t.Host.Key(UiKey.Minus, UiModifiers.Control);
        }

        Assert.Equal(0.8f, tree.Zoom);
        Assert.Equal(80, t.Appearance.Current.ZoomPercent);
        // One notch of the wheel with Ctrl held equals one key step, from 0.8 to 0.9.
        t.Host.Step(null, [UiInputEvent.Scroll(default, 1) with { Modifiers = UiModifiers.Control }]);
        Assert.Equal(0.9f, tree.Zoom);
    }
}
