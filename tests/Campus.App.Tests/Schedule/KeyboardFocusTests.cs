/*
 * Checks keyboard focus on the today list and the week schedule by pressing keys through t.Host
 * and reading the tree's focus state. Tests of the today list start from Today, which scripts two
 * lessons and a check-in question, while the week tests script their own week. TabTo brings the
 * focus to a node the way a user would, and Card finds a lesson card or a named part of it.
 * Expected neighbours come from Focus.Order(), read before a panel opens, and are compared with
 * where Tab lands after it closes.
 */
using System.Text.Json.Nodes;
using Campus.App.Tests.Support;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Schedule;

/// <summary>The keyboard on the signed-in screens: where the focus goes back to, what Tab visits and what the arrows do.</summary>
public sealed class KeyboardFocusTests
{
    private const string TodayPath = "/users/self/schedule/today";
    private const string CheckIn = "/users/self/checkin";

    /// <summary>
    /// Lesson 11 has a link, so its full card has a fullZoom to visit, and its check-in answers
    /// with a yes-no question, which is what opens the modal in the Panels cases. The caller
    /// disposes the app.
    /// </summary>
    private static async Task<TestApp> Today()
    {
        var t = TestApp.SignedIn();
        var link = ("links", (JsonNode?)new JsonArray("https://zoom.us/j/1"));
        // The class name is needed here, as a plain Today would mean this method and not the reply
        // builder.
        t.Reply(TodayPath, Lessons.Today(Lesson(11, "Math", with: link), Lesson(12, "Art", with: ("time_beg", "13:00:00"))));
        t.Reply(CheckIn + "?schedule_id=11", new JsonObject { ["type"] = "checkin", ["dialog"] = "yes-no", ["message"] = "Check in?", ["service_name"] = "Math" }.ToJsonString());
        await t.OpenToday();
        t.Host.Step();
        return t;
    }

    /// <summary>
    /// Null when nothing has the focus, which is why callers use a null-conditional access.
    /// </summary>
    private static UiComponent? Current(TestApp t) => t.Host.Tree.Focus.Current;

    /// <summary>Tabs until the element on <paramref name="node"/> has the focus.</summary>
    private static void TabTo(TestApp t, UiNode node)
    {
        // The limit of 80 presses makes a node that Tab can't reach fail the assertion below
        // instead of looping forever.
        for (var i = 0; i < 80 && Current(t)?.Node != node; i++)
        {
            t.Host.Key(UiKey.Tab);
        }

        Assert.Same(node, Current(t)?.Node);
    }

    /// <summary>
    /// Each lesson takes two indexes, short then full: 0 and 1 are lesson 11, and 2 is the short
    /// card of lesson 12. An empty part returns the card itself.
    /// </summary>
    private static UiNode Card(TestApp t, int index, string part = "") =>
        part.Length == 0 ? t.TodayCards[index] : t.TodayCards[index].DescendantsAndSelf().First(n => n.Name == part);

    public static TheoryData<string, string, string> Panels => new()
    {
        // what opens it, what it opens, how it is closed (a key or the element pressed with Enter)
        { "sProfileBtnOpenQR", "sProfileMyQR", "Escape" },
        { "sProfileBtnOpenQR", "sProfileMyQR", "sProfileBtnCloseQR" },
        { "sProfileBtnOpenFavorite", "sProfileFavorites", "Escape" },
        { "sProfileBtnOpenFavorite", "sProfileFavorites", "sProfileBtnCloseFavorite" },
        { "s_profile_open_settings_personal", "sProfileSettings", "Escape" },
        { "s_profile_open_settings_personal", "sProfileSettings", "sProfileBtnCloseSettings" },
        { "card 0", "card 1", "card 1 fullHead" },
        { "card 0 shortCheckInButton", "sProfileModalYesNo", "Escape" },
        { "card 0 shortCheckInButton", "sProfileModalYesNo", "s_modal_no" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public async Task Closing_what_a_control_opened_gives_the_focus_back_to_that_control(string opener, string opened, string close)
    {
        using var t = await Today();
        // Turns a case's text into a node: "card 1 fullHead" gives Card(t, 1, "fullHead"), "card
        // 0" a whole card, and a single word a node of that name. It looks the node up afresh at
        // each call.
        UiNode Named(string name) => name.Split(' ') switch
        {
            ["card", var i] => Card(t, int.Parse(i, System.Globalization.CultureInfo.InvariantCulture)),
            ["card", var i, var part] => Card(t, int.Parse(i, System.Globalization.CultureInfo.InvariantCulture), part),
            _ => t.Host.Node(name),
        };

        var from = Named(opener);
        TabTo(t, from);
        // Taken before Enter is pressed, while the opener is still in the Tab order with its usual
        // neighbour.
        var after = t.Host.Tree.Focus.Order().SkipWhile(c => c.Node != from).Skip(1).First();
        t.Host.Key(UiKey.Enter);
        await t.Idle();
        Assert.True(Named(opened).ActiveInHierarchy, $"{opened} did not open");

        if (close == "Escape")
        {
            t.Host.Key(UiKey.Escape);
        }
        else
        {
            // The close control is reached by Tab as well, so the focus has really left the opener
            // before it must come back.
            TabTo(t, Named(close));
            t.Host.Key(UiKey.Enter);
        }

        await t.Idle();
        Assert.False(Named(opened).ActiveInHierarchy, $"{opened} did not close");
        Assert.Same(from, Current(t)?.Node);
        Assert.True(t.Host.Tree.Focus.RingVisible);
        // One more Tab shows that the order continues from the opener and doesn't restart at the
        // top.
        t.Host.Key(UiKey.Tab);
        Assert.Same(after, Current(t));
    }

    [Fact]
    public async Task After_a_click_opens_and_escape_closes_a_panel_tab_goes_on_from_the_control_clicked()
    {
        using var t = await Today();
        // Today's list opened scrolled to the lesson under way; the header is back at the top.
        t.Host.Scroll("sProfileScroll", 5000);
        t.Host.Advance(0.5);
        // Read before the panel opens, so it holds the order expected once the panel has closed.
        var order = t.Host.Tree.Focus.Order();
        var qr = t.Host.Node("sProfileBtnOpenQR");
        Assert.True(t.Host.Tap("sProfileBtnOpenQR").Reaches);
        t.Host.Step();
        t.Host.Key(UiKey.Escape);
        t.Host.Step();

        t.Host.Key(UiKey.Tab);
        Assert.Same(order.SkipWhile(c => c.Node != qr).Skip(1).First(), Current(t));
    }

    [Fact]
    public async Task Tab_reads_each_card_then_its_own_buttons_and_the_bottom_menu_after_the_section()
    {
        using var t = await Today();
        // Opens the first lesson, so the reading order below has parts of its full card, index 1,
        // and not its short card, index 0.
        Card(t, 0).GetComponent<UiButton>()!.Click();
        t.Host.Step();

        var names = t.Host.Tree.Focus.Order().Select(c => c.Node).ToList();
        int At(UiNode n) => names.IndexOf(n);
        UiNode[] reading =
        [
            t.Host.Node("sProfileTabInfo"),
            Card(t, 1, "fullHead"), Card(t, 1, "fullCheckInButton"), Card(t, 1, "fullZoom"),
            Card(t, 2), Card(t, 2, "shortCheckInButton"),
            t.Host.Node("sBMenuToggleProfile"), t.Host.Node("sBMenuToggleResults"),
        ];
        // IndexOf gives -1 for a missing node, and positions such as -1, 4, 7 would still pass the
        // ascending check below, so presence is checked first.
        Assert.All(reading, n => Assert.True(At(n) >= 0, $"{n.Name} is not in the Tab order"));
        Assert.Equal(reading.Select(At).Order(), reading.Select(At));
        Assert.Equal(names.Count - 1, At(t.Host.Node("sBMenuToggleResults")));
    }

    [Fact]
    public async Task On_the_week_tab_visits_only_the_page_shown()
    {
        using var t = TestApp.SignedIn();
        t.Reply("/users/self/schedule/week/current", Week("2026-12-21T00:00:00", Lesson(1, date: "2026-12-22"), Lesson(2, date: "2026-12-23")));
        await t.OpenWeek();
        t.Host.Step();

        var order = t.Host.Tree.Focus.Order().Select(c => c.Node.Name).ToList();
        // The suffix is the week page, and 1 is the one shown.
        Assert.Contains("sScheduleNextWeek1", order);
        Assert.DoesNotContain("sScheduleNextWeek0", order);
        Assert.DoesNotContain("sScheduleNextWeek2", order);
        // The lessons fall on Tuesday and Wednesday, so a single short card in the order means the
        // other day's card is left out.
        Assert.Single(order, n => n == "sProfileTodayTemplateShort");
    }

    [Theory]
    [InlineData(UiKey.Right, 3)]
    [InlineData(UiKey.Left, 1)]
    public async Task On_the_week_the_arrows_page_the_days_and_leave_the_focus_on_the_bottom_menu(UiKey key, int day)
    {
        using var t = TestApp.SignedIn();
        t.Reply("/users/self/schedule/week/current", Week("2026-12-21T00:00:00"));
        await t.OpenWeek();
        t.Host.Step();
        var menu = t.Host.Node("sBMenuToggleSchedule");
        // The focus is put on the menu first, because the arrows must turn the day from 2 without
        // moving the focus or changing the screen.
        TabTo(t, menu);

        t.Host.Key(key);
        await t.Idle();

        Assert.Equal(day, WeekScheduleTests.DayPager(t, 1).CurrentPage);
        Assert.Same(menu, Current(t)?.Node);
        Assert.True(t.View.sSchedule.ActiveSelf);
    }
}
