using System.Text.Json.Nodes;
using Campus.App.Notifications;
using Campus.App.Tests.Schedule;
using Campus.App.Tests.Support;
using Campus.Ui.Accessibility;
using Campus.Ui.Core;
using Campus.Ui.Input;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Accessibility;

/// <summary>Whatever the keyboard can reach, a screen reader can name: on every panel of the real layout.</summary>
public sealed class AccessibleNamesTests
{
    private const string LanguageList = "[{\"id\":1,\"unique_name\":\"en\",\"lang_id\":2,\"lang_unique_name\":\"ua\",\"name\":\"English\",\"flag\":\"\"},"
        + "{\"id\":2,\"unique_name\":\"uk\",\"lang_id\":2,\"lang_unique_name\":\"ua\",\"name\":\"Українська\",\"flag\":\"\"}]";

    public static TheoryData<bool> SignedIn => new() { false, true };

    /// <summary>The places a signed-in student opens that are pages or sections, not panels of their own.</summary>
    private static readonly (string Where, Func<TestApp, Task> Open)[] Places =
    [
        ("week", t => t.OpenWeek()),
        ("settings language page", OpenSettingsLanguage),
        ("calendar feed", async t =>
        {
            await OpenSettingsLanguage(t);
            await t.TapAndSettle("sSettingsBtnOpenCalendar");
        }),
        ("settings personal data", t => Open(t, SProfileNotifications.s_profile_open_settings_personal)),
        ("settings about", t => Open(t, SProfileNotifications.s_profile_open_settings_about)),
        ("settings social links", t => Open(t, SProfileNotifications.s_profile_open_settings_social)),
        ("schools", t => t.TapAndSettle("sBMenuToggleSchools")),
        ("results", t => t.TapAndSettle("sBMenuToggleResults")),
    ];

    [Theory]
    [MemberData(nameof(SignedIn))]
    public async Task Every_focusable_element_of_every_panel_has_a_name_and_a_role(bool signedIn)
    {
        using var t = signedIn ? TestApp.SignedIn() : new TestApp().Start();
        if (signedIn)
        {
            t.Reply("/users/self/schedule/today", Lessons.Today(Lesson(11, "Math", with: ("links", (JsonNode?)new JsonArray("https://zoom.us/j/1"))), Lesson(12, "Art")));
            t.Reply("/users/self/schedule/week/current", Week("2026-12-21", Lesson(2, "Chess", "2026-12-22T00:00:00"), Lesson(3, "Art", "2026-12-23T00:00:00")));
            await t.OpenToday();
        }
        else
        {
            await t.Idle();
        }

        var missing = new List<string>();
        // The screen as it opened first, then every panel opened in turn over it.
        var scopes = t.Host.Root.FindAll<FocusScope>().Where(s => !s.Overlay).Select(s => s.Node).ToList();
        foreach (var panel in scopes.Prepend(t.Host.Root))
        {
            var shown = new List<UiNode>();
            for (var n = panel; n != null; n = n.Parent)
            {
                if (!n.ActiveSelf)
                {
                    n.SetActive(true);
                    shown.Add(n);
                }
            }

            t.Host.Step();
            missing.AddRange(Unnamed(t, panel.Name));
            foreach (var n in shown)
            {
                n.SetActive(false);
            }

            t.Host.Step();
        }

        // Then the pages and sections, opened as the student opens them.
        if (signedIn)
        {
            foreach (var (where, open) in Places)
            {
                await open(t);
                t.Host.Step();
                missing.AddRange(Unnamed(t, where));
                t.App.Notify(SProfileNotifications.s_profile_close_settings, null, []);
                await t.Idle();
            }
        }

        Assert.True(scopes.Count > 5, "the layout's panels were not found");
        Assert.Empty(missing.Distinct());
    }

    public static TheoryData<string, string, AccessibleRole, string, string, string?, bool> Told => new()
    {
        // A picker reads as its caption and the value chosen.
        { "language screen", "r_open_dropdown_lang", AccessibleRole.PushButton, "English", "", "Interface language", false },
        // Nothing picked and no list from the server: the field shows the language in use from the app's own list.
        { "settings language page", "s_open_dropdown_lang", AccessibleRole.PushButton, "English", "", "Interface language", false },
        { "settings, English chosen", "s_open_dropdown_lang", AccessibleRole.PushButton, "English", "", "Interface language", false },
        // An icon that clears a field is named by its tooltip.
        { "settings personal data", "sSettingsIconClearEmail", AccessibleRole.PushButton, "Clear", "", null, false },
        // A row of choices that turns no page.
        { "settings language page", "sSettingsReminders", AccessibleRole.Panel, "Reminders", "", "Reminders", false },
        { "settings language page", "sSettingsReminders10", AccessibleRole.RadioButton, "10 min", "", null, false },
        { "settings language page", "sSettingsThemeDark", AccessibleRole.RadioButton, "Dark", "", null, false },
        // The words on a button are its name, the tooltip its description; a glyph is named by its tooltip.
        { "week", "sScheduleBtnToday", AccessibleRole.PushButton, "Today", "Back to today (T)", null, false },
        { "week", "sScheduleBtnExport", AccessibleRole.PushButton, "Export week", "Save this week as a calendar file", null, false },
        { "week", "sScheduleNextWeek1", AccessibleRole.PushButton, "Next week", "", null, false },
        // The dot under a day says it has lessons; today's column says it is today.
        { "week", "sScheduleDayTemplate", AccessibleRole.PageTab, "Mon, 21", "", null, false },
        { "week", "sScheduleDayTemplate", AccessibleRole.PageTab, "Tue, 22, Has lessons", "", null, false },
        { "week", "sScheduleDayTemplate", AccessibleRole.PageTab, "Wed, 23, Has lessons, Today", "", null, false },
        // What the feed's buttons did is said as it changes.
        { "calendar feed", "sSettingsCalendarStatus", AccessibleRole.Label, "Can't get the address from the server. Try again later.", "", null, true },
    };

    [Theory]
    [MemberData(nameof(Told))]
    public async Task A_reader_is_told_what_the_element_is_and_says(string where, string node, AccessibleRole role, string name, string description, string? caption, bool live)
    {
        using var t = where == "language screen" ? new TestApp() : TestApp.SignedIn();
        t.Reply("/dc/lang", LanguageList);
        if (where == "language screen")
        {
            t.Start();
            await t.Settle();
            t.Notify("r_close_dropdown_lang");
            await t.Idle();
        }
        else
        {
            t.Reply("/users/self/schedule/week/current", Week("2026-12-21", Lesson(2, "Chess", "2026-12-22T00:00:00"), Lesson(3, "Art", "2026-12-23T00:00:00")));
            await (where == "settings, English chosen" ? ChooseEnglish(t) : Places.Single(p => p.Where == where).Open(t));
        }

        t.Host.Step();
        var snapshot = t.Host.Tree.Accessibility.BuildNow();
        var items = snapshot.Items.Where(i => i.NodeName == node && i.Has(AccessibleStates.Showing)).ToList();
        var item = items.FirstOrDefault(i => i.Name == name);
        Assert.True(item != null, $"{where}/{node}: no '{name}' among {string.Join(" | ", items.Select(i => $"'{i.Name}'"))}");
        Assert.Equal(role, item.Role);
        Assert.Equal(description, item.Description);
        Assert.Equal(caption, snapshot.Get(item.LabelledBy)?.Name);
        if (caption != null)
        {
            Assert.Contains(item.Id, snapshot.Get(item.LabelledBy)!.LabelFor);
        }

        Assert.Equal(live, item.Live);
    }

    /// <summary>The settings' picker shows a language once one is chosen from its list.</summary>
    private static async Task ChooseEnglish(TestApp t)
    {
        await OpenSettingsLanguage(t);
        t.App.Notify(SProfileNotifications.s_toggle_lang_changed, null, ["English", "en"]);
        await t.Idle();
    }

    private static async Task OpenSettingsLanguage(TestApp t)
    {
        await Open(t, SProfileNotifications.s_profile_open_settings_lang);
        t.App.Notify(SProfileNotifications.s_close_dropdown_lang, null, []);
        await t.Idle();
    }

    private static async Task Open(TestApp t, string notification)
    {
        t.App.Notify(notification, null, []);
        await t.Idle();
    }

    private static IEnumerable<string> Unnamed(TestApp t, string where)
    {
        var snapshot = t.Host.Tree.Accessibility.BuildNow();
        var byNode = snapshot.Items.Where(i => i.Id != AccessibleSnapshot.FrameId).ToDictionary(i => i.Id);
        foreach (var element in t.Host.Tree.Focus.Order())
        {
            var item = byNode.GetValueOrDefault(element.Node.InstanceId);
            if (item == null || item.Role == AccessibleRole.None || string.IsNullOrWhiteSpace(item.Name))
            {
                yield return $"{where}/{element.Node.Name}: {(item == null ? "not in the tree" : $"{item.Role} '{item.Name}'")}";
            }
        }
    }
}
