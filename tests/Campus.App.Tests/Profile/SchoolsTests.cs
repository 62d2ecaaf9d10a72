/*
 * Exercises the schools section: its panels, the entries that open them and the expanders inside
 * them. Some tests raise the notifications directly, which works even while the section is not on
 * screen, and others tap the real buttons to prove that these can be reached. The panels keep
 * their state independently of each other and of the section, so a test that needs a known start
 * closes or opens them itself.
 */
using System.Text.RegularExpressions;
using Campus.App.Notifications;
using Campus.App.Tests.Support;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using static Campus.App.Notifications.SSchoolsNotifications;

namespace Campus.App.Tests.Profile;

public sealed class SchoolsTests
{
    /// <summary>
    /// The order matters: the flags in Sequences are matched to these names by position.
    /// </summary>
    private static readonly string[] Panels = ["sSchoolsMain", "sSchoolsProfile", "sSchoolsLesson", "sSchoolsServices"];

    /// <summary>
    /// Steps to raise, then the expected state of each panel. In the fifth row the profile closes
    /// while the services opened after it stay, and in the last a second close changes nothing. The
    /// main panel stays on throughout.
    /// </summary>
    public static TheoryData<string[], bool[]> Sequences => new()
    {
        { [], [true, false, false, false] },
        { [s_schools_lesson_open], [true, false, true, false] },
        { [s_schools_lesson_open, s_schools_lesson_close], [true, false, false, false] },
        { [s_schools_profile_open, s_schools_service_open], [true, true, false, true] },
        { [s_schools_profile_open, s_schools_service_open, s_schools_profile_close], [true, false, false, true] },
        { [s_schools_service_open, s_schools_service_close, s_schools_service_close], [true, false, false, false] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public async Task Each_notification_touches_only_its_own_panel(string[] steps, bool[] shown)
    {
        using var t = await TestApp.SignedInAs();
        foreach (var step in steps)
        {
            t.Notify(step);
        }

        // ActiveSelf is the panel's own switch. The section is never opened here, so a check of
        // what is on screen would not show it.
        Assert.Equal(shown, Panels.Select(p => t.Host.Node(p).ActiveSelf));
    }

    [Fact]
    public async Task The_buttons_of_the_section_open_and_close_the_panels()
    {
        using var t = await TestApp.SignedInAs();
        var h = t.Host;
        Assert.True(h.Tap("sBMenuToggleSchools").Reaches);
        // The order follows what can be reached: the profile is opened first and closed last, and
        // the lesson and services are each closed before the next tap.
        foreach (var (tap, panel, open) in new[]
        {
            ("s_schools_profile_open", "sSchoolsProfile", true),
            ("s_schools_lesson_open", "sSchoolsLesson", true),
            ("s_schools_lesson_close", "sSchoolsLesson", false),
            ("s_schools_service_open", "sSchoolsServices", true),
            ("s_schools_service_close", "sSchoolsServices", false),
            ("s_schools_profile_close", "sSchoolsProfile", false),
        })
        {
            Assert.True(h.Tap(tap).Reaches, tap);
            Assert.Equal(open, t.Shown(panel));
        }

        // Leaving the section and coming back keeps the panels as they were left.
        t.Notify(s_schools_lesson_open);
        h.Tap("sBMenuToggleProfile");
        h.Tap("sBMenuToggleSchools");
        Assert.True(t.Shown("sSchoolsLesson"));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("uk")]
    public async Task Every_entry_opens_the_panel_of_what_it_names_under_a_badge_with_its_initial(string language)
    {
        using var t = await TestApp.SignedInAs();
        t.Notify(SProfileNotifications.s_toggle_lang_changed, null, language, language);
        t.Host.Tap("sBMenuToggleSchools");
        var panelTitles = new Dictionary<string, string>
        {
            [s_schools_profile_open] = "sSchoolsProfileTitle",
            [s_schools_lesson_open] = "sSchoolsLessonTitle",
            [s_schools_service_open] = "sSchoolsServicesTitle",
        };

        // Entries are named after the notification they raise, numbered when several raise it.
        var entries = t.Host.Node("sSchoolsView").DescendantsAndSelf()
            .Where(n => n.GetComponent<UiButton>() != null && panelTitles.ContainsKey(Regex.Replace(n.Name, "_[0-9]+$", "")))
            .ToList();
        Assert.NotEmpty(entries);
        foreach (var entry in entries)
        {
            var named = t.Host.TextOf(entry.Name + "Title");
            // Every pass starts with the panels closed, so a title left showing by the previous
            // entry cannot pass for this one's. The profile is then opened again, except for the
            // entry whose own job is to open it.
            t.Notify(s_schools_lesson_close);
            t.Notify(s_schools_service_close);
            t.Notify(s_schools_profile_close);
            if (entry.Name != s_schools_profile_open)
            {
                t.Notify(s_schools_profile_open);
            }

            entry.GetComponent<UiButton>()!.Click();

            var title = panelTitles[Regex.Replace(entry.Name, "_[0-9]+$", "")];
            Assert.True(t.Shown(title), $"{entry.Name} opened no panel");
            // The panel must carry the text of the entry that was clicked, which tells apart
            // several entries raising the same notification.
            Assert.Equal(named, t.Host.TextOf(title));
            // The badge may show the first letter of any word in the title, not just the first;
            // splitting at commas and spaces leaves empty pieces, which are dropped.
            var initials = named!.Split(' ', ',').Where(w => w.Length > 0).Select(w => w[..1]);
            Assert.Contains(t.Host.TextOf(entry.Name + "Badge"), initials);
        }
    }

    [Fact]
    public async Task The_opening_hours_wrap_in_ukrainian_rather_than_being_cut()
    {
        using var t = await TestApp.SignedInAs();
        t.Notify(SProfileNotifications.s_toggle_lang_changed, null, "Українська", "uk");
        t.Host.Tap("sBMenuToggleSchools");
        t.Notify(s_schools_profile_open);
        // The rows are hidden until the toggle is on, and the Step that follows lays them out so
        // that their labels can be measured.
        t.Host.Node("sSchoolsHours").GetComponent<UiToggle>()!.SetIsOn(true, true);
        t.Host.Step();

        var labels = t.Host.Node("sSchoolsHours").DescendantsAndSelf().Select(n => n.GetComponent<UiLabel>()).OfType<UiLabel>().ToList();
        Assert.Equal(7, labels.Count);
        // A label without a layout counts as cut, so one that was never laid out fails the test as
        // well.
        Assert.All(labels, l => Assert.False(l.CurrentLayout?.Truncated ?? true, $"'{l.Text}' is cut to '{l.VisibleText}'"));
    }

    [Fact]
    public async Task The_header_expander_hides_its_rows_at_start_and_grows_at_once_when_switched_on()
    {
        using var t = await TestApp.SignedInAs();
        t.Notify(s_schools_profile_open);
        t.Host.Tap("sBMenuToggleSchools");
        var node = t.Host.Node("sSchoolsHours");
        // The first child is the header, which stays visible; the children after it are the rows
        // that the toggle shows and hides.
        var rows = node.Children.Skip(1).ToArray();
        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.False(r.ActiveSelf));
        Assert.True(node.Children[0].ActiveSelf);
        var closed = node.Size.Y;

        node.GetComponent<UiToggle>()!.SetIsOn(true, true);

        Assert.All(rows, r => Assert.True(r.ActiveSelf));
        // No Step runs between the switch and this check, so the new height must be there as soon
        // as the toggle changes.
        Assert.True(node.Size.Y > closed + 200, $"the expander stayed {node.Size.Y} high");
        node.GetComponent<UiToggle>()!.SetIsOn(false, true);
        Assert.Equal(closed, node.Size.Y, 1);
    }

    /// <summary>
    /// Here the toggle governs a separate node of rows instead of its own children, and a button
    /// inside those rows must appear along with them.
    /// </summary>
    [Fact]
    public async Task The_listed_expander_shows_and_hides_exactly_its_listed_nodes()
    {
        using var t = await TestApp.SignedInAs();
        t.Notify(s_schools_lesson_open);
        t.Host.Tap("sBMenuToggleSchools");
        Assert.False(t.Host.Node("sSchoolsLessonTimetableRows").ActiveSelf);

        Assert.True(t.Host.Tap("sSchoolsLessonTimetable").Reaches);
        Assert.True(t.Shown("sSchoolsLessonTimetableRows"));
        Assert.True(t.Shown("s_students_open"));
        Assert.True(t.Host.Tap("sSchoolsLessonTimetable").Reaches);
        Assert.False(t.Shown("sSchoolsLessonTimetableRows"));
    }

    [Fact]
    public async Task A_header_expander_with_its_header_alone_changes_nothing()
    {
        using var t = await TestApp.SignedInAs();
        var node = new Campus.Ui.Core.UiNode("lonely");
        var toggle = node.AddComponent<UiToggle>();
        // The node's one child is the header, so the controller has no rows to switch. Turning the
        // toggle on and off must leave the header active and raise no error.
        node.AddComponent<Campus.App.Controller.SSchools.SLessonInfoScheduleChController>();
        var header = new Campus.Ui.Core.UiNode("header");
        node.AddChild(header);
        t.View.gStudentProfile.AddChild(node);
        t.Host.Step();
        toggle.SetIsOn(true, true);
        toggle.SetIsOn(false, true);
        Assert.True(header.ActiveSelf);
        Assert.Empty(t.Host.Errors);
    }
}
