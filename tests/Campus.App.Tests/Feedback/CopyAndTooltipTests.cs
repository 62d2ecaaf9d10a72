/*
 * Checks copying from read-only fields and the tooltips for cut texts and icon buttons, using
 * scripted replies instead of a server. Profile signs in and opens the contacts tab with a name
 * the test chooses, while the button test starts already signed in. The tests move the pointer
 * with input events and advance the host's clock themselves, because a tooltip depends on how long
 * the pointer has rested.
 */
using Campus.App.Tests.Registration;
using Campus.App.Tests.Support;
using Campus.App.View.Misc;
using Campus.Ui.Elements;
using Campus.Ui.Flows;
using Campus.Ui.Input;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Feedback;

public sealed class CopyAndTooltipTests
{
    /// <summary>
    /// Has to be wider than the name label on the profile; a shorter name would not be cut, and
    /// there would be no tooltip to test.
    /// </summary>
    private const string LongName = "Oleksandra-Anastasiia Kovalenko-Shevchenko-Ivanenko";

    /// <summary>
    /// Puts fullName into the scripted profile by replacing the sample name in the reply, then
    /// signs in. The routes are set before the tap, since the sign-in asks for the token and then
    /// the profile. The caller disposes the app.
    /// </summary>
    private static async Task<TestApp> Profile(string fullName)
    {
        var app = await SignInScreen.Open(http =>
        {
            http.Route("POST", "/api/v2/jwts", ScriptedReply.Json(Replies.Token));
            http.Route("GET", "/api/v2/users/self/profile", ScriptedReply.Json(Replies.Student.Replace("Olena Koval", fullName, StringComparison.Ordinal)));
        });
        app.Host.Tap("r_try_sign_in");
        await app.Idle();
        Assert.True(app.Host.IsVisible("sProfile"));
        // Signed in, the profile opens on today's lessons; the contacts are on the other tab.
        Assert.True(app.Host.Tap("sProfileTabInfo").Reaches);
        await app.Idle();
        return app;
    }

    [Theory]
    [InlineData("sProfilePhone", "+380671234567")]
    [InlineData("sProfileEmail", "olena@example.com")]
    public async Task The_phone_and_the_e_mail_can_be_selected_and_copied_but_not_changed(string field, string shown)
    {
        using var app = await Profile("Olena Koval");
        var h = app.Host;

        // The contacts lie below the information block: bring them up from under the bottom menu.
        h.Scroll("sProfileScroll", -600);
        // Gives the scroll time to settle, so that the tap below hits the field and not the place
        // it has just left.
        h.Advance(0.5);
        h.Tap(field);
        h.Key(UiKey.A, UiModifiers.Control);
        h.Key(UiKey.C, UiModifiers.Control);
        // Everything is still selected here, so in an editable field the typed letter would
        // replace the text and Backspace would then empty it. The unchanged text shows that the
        // field ignores both.
        h.Step(null, [UiInputEvent.Typed("x"), UiInputEvent.KeyPress(UiKey.Backspace)]);

        Assert.Equal(shown, h.Services.Clipboard.GetText());
        Assert.Equal(shown, h.TextOf(field));
    }

    [Fact]
    public async Task A_name_cut_with_an_ellipsis_shows_in_full_while_the_pointer_rests_on_it()
    {
        using var app = await Profile(LongName);
        var h = app.Host;
        var tooltip = h.Root.Find<TooltipView>()!;
        Assert.EndsWith("…", h.Find<UiLabel>("sProfileFullName")!.VisibleText, StringComparison.Ordinal);

        var over = UiQuery.CenterOf(h.Node("sProfileFullName"));
        h.Step(null, [UiInputEvent.Move(over)]);
        h.Advance(0.2);
        Assert.False(h.IsVisible("gTooltipBubble"), "the tooltip came before the pointer rested");
        // Adds to the 0.2 above: the bubble must be absent after 0.2 seconds of rest and present
        // after 0.7.
        h.Advance(0.5);

        Assert.True(h.IsVisible("gTooltipBubble"));
        Assert.Equal(LongName, h.TextOf("gTooltipText"));
        // VisibleText is what remains after cutting, so the equality shows that the bubble does
        // not shorten the name as well.
        Assert.Equal(LongName, h.Find<UiLabel>("gTooltipText")!.VisibleText);
        var bubble = h.Node("gTooltipBubble").ScreenRect;
        // The bubble must stay within the 1080 units of screen width and start at or below the
        // name's lower edge, as Y grows downwards.
        Assert.True(bubble.X >= 0 && bubble.Right <= 1080 && bubble.Y >= h.Node("sProfileFullName").ScreenRect.Bottom, $"the bubble lies at {bubble}");

        h.Step(null, [UiInputEvent.Move(over + new System.Numerics.Vector2(0, 300))]);
        // Leaving hides the bubble within the same step; only showing it has a delay.
        Assert.False(h.IsVisible("gTooltipBubble"));
        Assert.Null(tooltip.ShownFor);
    }

    [Fact]
    public async Task A_text_that_fits_gets_no_tooltip()
    {
        using var app = await Profile("Olena Koval");
        app.Host.Step(null, [UiInputEvent.Move(UiQuery.CenterOf(app.Host.Node("sProfileFullName")))]);
        // Longer than the 0.7 seconds that bring up a tooltip in the other tests, so its absence
        // is not just a matter of looking too early.
        app.Host.Advance(1);
        Assert.False(app.Host.IsVisible("gTooltipBubble"));
    }

    /// <summary>
    /// The first value says how to reach the button: empty means it is on the opening screen,
    /// "week" opens the schedule, and anything else names a button to tap first.
    /// </summary>
    [Theory]
    [InlineData("", "sProfileBtnOpenQR", "My QR code", "Мій QR-код")]
    [InlineData("", "sProfileBtnOpenFavorite", "Favourites", "Обране")]
    [InlineData("", "s_profile_open_settings_personal", "Settings", "Налаштування")]
    [InlineData("sProfileBtnOpenQR", "sProfileBtnCloseQR", "Close", "Закрити")]
    [InlineData("week", "sScheduleNextWeek1", "Next week", "Наступний тиждень")]
    [InlineData("week", "sSchedulePrevDay1", "Previous day", "Попередній день")]
    public async Task An_icon_only_button_names_itself_in_a_tooltip_in_the_language_chosen(string open, string button, string english, string ukrainian)
    {
        using var t = TestApp.SignedIn();
        if (open == "week")
        {
            // The reply has to be in place before OpenWeek, which requests it.
            t.Reply("/users/self/schedule/week/current", Schedule.Lessons.Week("2026-12-21T00:00:00"));
            await t.OpenWeek();
        }
        else if (open.Length > 0)
        {
            Assert.True(t.Host.Tap(open).Reaches);
        }

        await t.Idle();
        foreach (var (language, name) in new[] { ("en", english), ("uk", ukrainian) })
        {
            t.Model.currentLanguage = language;
            // Moving to the corner first takes the pointer off the button, so the next move enters
            // it anew and the tooltip is made again in the language just set.
            t.Host.Step(null, [UiInputEvent.Move(new System.Numerics.Vector2(1, 1))]);
            t.Host.Step(null, [UiInputEvent.Move(UiQuery.CenterOf(t.Host.Node(button)))]);
            t.Host.Advance(0.7);

            Assert.True(t.Host.IsVisible("gTooltipBubble"), $"no tooltip over {button}");
            Assert.Equal(name, t.Host.TextOf("gTooltipText"));
        }
    }
}
