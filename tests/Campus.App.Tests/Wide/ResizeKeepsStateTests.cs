/*
 * Drives the whole app in the headless host through portrait, wide and portrait sizes and checks
 * that nothing the student had open is lost. The theory brings the app into one named state
 * through Enter, takes a text Snapshot, and compares it again after each change of shape. A
 * separate test covers the scroll offset, which the snapshot leaves out. Replies are scripted
 * before the week view is opened, because opening it sends the requests.
 */
using Campus.App.Tests.Schedule;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using Campus.Ui.Layout;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Wide;

/// <summary>
/// A resize across the breakpoint and back, in the middle of each kind of state: the same nodes stay
/// shown, the same pages, week and day, text, caret and focus, and no request is sent again.
/// </summary>
public sealed class ResizeKeepsStateTests
{
    private const string Current = "/users/self/schedule/week/current";

    // Nodes whose being shown is the state a student sees.
    private static readonly string[] Shown =
    [
        "sProfile", "sSchedule", "sSchools", "sResults", "sProfileSettings", "sSettingsProfile", "sSettingsAbout", "sSettingsSocial",
        "sSettingsLang", "sProfileMyQR", "sProfileFavorites", "sProfileModalOK", "sSchoolsMain", "sSchoolsProfile", "sSchoolsLesson",
        "sProfileTodayPage", "sProfileBtnHideMore",
    ];

    /// <summary>
    /// Each name must have a case in Enter: an unknown one would pass through the switch and test
    /// only the start page.
    /// </summary>
    public static TheoryData<string> States => new() { "week and day", "next week", "settings with typed text", "qr", "dialog", "open school", "show more", "favourites" };

    [Theory]
    [MemberData(nameof(States))]
    public async Task A_resize_to_wide_and_back_keeps_the_state(string state)
    {
        using var t = TestApp.SignedIn();
        t.Reply(Current, Week("2026-12-21T00:00:00", Lesson(1, date: "2026-12-23"), Lesson(2, "Second", "2026-12-27")));
        t.Reply("/users/self/schedule/week/next", Week("2026-12-28"));
        t.Reply("/users/self/schedule/week/prev", Week("2026-12-14"));
        t.Host.Resize(540, 960);
        await Enter(t, state);
        await t.Idle();
        // The baseline is taken once the app is idle, so requests sent on entering the state are
        // already counted and any later one shows as a difference.
        var before = Snapshot(t);
        var requests = t.Http.Requests.Count;
        var loads = t.Host.Tree.LoadCount;

        t.Host.Resize(1600, 900);
        t.Host.Step();
        Assert.Equal(LayoutShape.Wide, t.Host.Tree.Shape);
        Assert.Equal(before, Snapshot(t));

        // Two sizes in a row with no step between them, so the state must also survive a size that
        // is replaced at once.
        t.Host.Resize(1366, 768);
        t.Host.Resize(540, 960);
        await t.Idle();

        Assert.Equal(LayoutShape.Portrait, t.Host.Tree.Shape);
        Assert.Equal(before, Snapshot(t));
        Assert.Equal(requests, t.Http.Requests.Count);
        // An unchanged load count shows that the same tree was kept, not a new one brought to an
        // equal state.
        Assert.Equal(loads, t.Host.Tree.LoadCount);
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public async Task A_scrolled_list_keeps_its_place_across_the_breakpoint()
    {
        using var t = TestApp.SignedIn();
        var many = Enumerable.Range(1, 8).Select(i => Lesson(i, "L" + i, "2026-12-23")).ToArray();
        t.Reply(Current, Week("2026-12-21T00:00:00", many));
        await t.OpenWeek();
        t.Host.Step();
        // Week 1 is the current one, which OpenWeek opens on; with Monday the 21st as day 0, the
        // eight lessons of the 23rd are on day 2.
        var scroll = t.Slides(1)[2].Children[0].GetComponent<UiScrollView>()!;
        t.Host.Step(null, [UiInputEvent.Scroll(Campus.Ui.Flows.UiQuery.CenterOf(t.Slides(1)[2]), -4)]);
        t.Host.Advance(1);
        var offset = scroll.Content!.AnchoredPosition.Y;
        Assert.True(offset > 0, "the cards did not scroll");

        t.Host.Resize(1600, 900);
        t.Host.Advance(0.5);
        // Wide the column is narrower and the cards taller: the list keeps at least as far down.
        Assert.True(scroll.Content.AnchoredPosition.Y >= offset - 1, $"{scroll.Content.AnchoredPosition.Y} < {offset}");

        t.Host.Resize(540, 960);
        t.Host.Advance(0.5);
        // Back at the first size the offset must agree to one decimal place, a stricter check than
        // the wide one.
        Assert.Equal(offset, scroll.Content.AnchoredPosition.Y, 1);
    }

    private static async Task Enter(TestApp t, string state)
    {
        switch (state)
        {
            case "week and day":
                await t.OpenWeek();
                t.Host.Key(UiKey.Right);
                break;
            // The wait lets the work started by PageDown end before Left is pressed.
            case "next week":
                await t.OpenWeek();
                t.Host.Key(UiKey.PageDown);
                await t.Idle();
                t.Host.Key(UiKey.Left);
                break;
            case "settings with typed text":
                Tap(t, "s_profile_open_settings_personal");
                await t.Idle();
                Assert.True(t.Host.Type("sSettingsInputCity", "Lviv, Rynok"));
                // With the caret after the typed text, Left puts it before the "k" and Shift+Left
                // selects the "o", so a caret or selection reset to the end would show.
                t.Host.Key(UiKey.Left);
                t.Host.Key(UiKey.Left, UiModifiers.Shift);
                break;
            case "qr":
                Tap(t, "sProfileBtnOpenQR");
                break;
            case "dialog":
                t.View.sProfileModalOK.SetActive(true);
                break;
            case "open school":
                Tap(t, "sBMenuToggleSchools");
                Tap(t, "s_schools_profile_open");
                break;
            case "show more":
                Tap(t, "sProfileBtnShowMore");
                break;
            case "favourites":
                Tap(t, "sProfileBtnOpenFavorite");
                break;
        }

        t.Host.Step();
    }

    /// <summary>
    /// Fails at once when the control is hidden or covered; otherwise the state would not be
    /// entered and the comparison would prove nothing.
    /// </summary>
    private static void Tap(TestApp t, string name)
    {
        var plan = t.Host.Tap(name);
        Assert.True(plan.Reaches, $"{name}: {plan.Problem}");
    }

    /// <summary>
    /// Everything goes into one string, so a failed comparison shows which part changed.
    /// </summary>
    private static string Snapshot(TestApp t)
    {
        var host = t.Host;
        // A name with no node counts as not shown, so a misspelt entry in the list goes unnoticed.
        var shown = string.Join(",", Shown.Where(n => host.Root.FindNode(n) is { ActiveInHierarchy: true }));
        // The week pager comes first, then the day pager of each week, found on the parent of its
        // slides.
        var pagers = string.Join(",", new[] { t.WeekPager }.Concat(t.View.sScheduleView.sScheduleSlideParent.Select(p => p.Parent!.GetComponent<UiPager>()!)).Select(p => p.CurrentPage));
        var days = string.Join(",", t.View.sScheduleView.sScheduleDaysParent.SelectMany(p => p.Children).Select(c => c.GetComponent<UiToggle>()?.IsOn == true ? "1" : "0"));
        var menu = string.Join(",", new[] { "sBMenuToggleProfile", "sBMenuToggleSchedule", "sBMenuToggleSchools", "sBMenuToggleResults" }.Select(n => host.IsOn(n)));
        var focus = host.Tree.Focus.Current is { } f ? f.Node.Name : "-";
        // The city input is read in every state, even with the settings closed, so it must exist
        // in the tree throughout.
        var city = host.Find<UiTextInput>("sSettingsInputCity")!;
        return $"{shown} | pages {pagers} | days {days} | menu {menu} | focus {focus} | city '{city.Text}' caret {city.CaretPosition} selection {city.SelectionStart}-{city.SelectionEnd}";
    }
}
