/*
 * Checks two show-more mechanisms of the signed-in profile: the info block that grows to reveal
 * the family, and the lesson buttons that swap a short card for a full one. The block is driven by
 * notifications in the theory and by real taps in the family test, with a host step wherever
 * layout has to catch up. The lesson tests build their own nodes through MoreButton and hang them
 * under the live profile, so the views start inside a running app.
 */
using Campus.App.Controller.SProfile;
using Campus.App.Tests.Support;
using Campus.App.View.SProfile;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using static Campus.App.Notifications.SProfileNotifications;

namespace Campus.App.Tests.Profile;

public sealed class ShowMoreTests
{
    /// <summary>
    /// The last step alone decides the result: a second show leaves the height at ExpandedHeight
    /// instead of adding to it, and a hide sent to a block that was never expanded leaves it
    /// collapsed.
    /// </summary>
    public static TheoryData<string[], float, bool> Sequences => new()
    {
        { [s_profile_show_more], SProfileUIController.ExpandedHeight, true },
        { [s_profile_show_more, s_profile_show_more], SProfileUIController.ExpandedHeight, true },
        { [s_profile_hide_more], SProfileUIController.CollapsedHeight, false },
        { [s_profile_show_more, s_profile_hide_more], SProfileUIController.CollapsedHeight, false },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public async Task The_block_and_the_content_take_the_height_set_and_the_content_starts_where_the_block_ends(string[] steps, float height, bool expanded)
    {
        using var t = await TestApp.SignedInAs();
        foreach (var step in steps)
        {
            t.Notify(step);
        }

        var info = t.View.sProfileInfo;
        var content = t.View.sProfileContent;
        // No frame has run since the last notification, so its handler must set both sizes itself.
        // The content's top offset is the negated height, which moves its upper edge down by as
        // much as the block takes.
        Assert.Equal(height, info.Size.Y);
        Assert.Equal(-height, content.OffsetMax.Y);
        Assert.Equal(expanded, t.Shown("sProfileFamilyInfo"));
        Assert.Equal(expanded, t.Shown("sProfileBtnHideMore"));
        Assert.Equal(!expanded, t.Shown("sProfileBtnShowMore"));

        t.Host.Step();
        Assert.Equal(height, info.Size.Y);
        Assert.Equal(-height, content.OffsetMax.Y);
        // Screen rectangles are compared only after the step, since they come from layout. The
        // precision of 2 means two decimal places, which absorbs float rounding.
        Assert.Equal(info.ScreenRect.Bottom, content.ScreenRect.Y, 2);
    }

    [Fact]
    public async Task The_family_lists_the_linked_accounts_when_shown()
    {
        using var t = await TestApp.SignedInAs();
        t.Host.Tap("sProfileBtnShowMore");
        t.Host.Step();
        Assert.Equal("Oksana Koval (Mother)", t.Host.TextOf("sProfileFamilyNames"));
        Assert.False(t.Host.IsVisible("sProfileFamilyEmpty"));
        Assert.True(t.Host.Tap("sProfileBtnHideMore").Reaches);
        Assert.False(t.Shown("sProfileFamilyInfo"));
    }

    [Fact]
    public async Task A_lesson_button_switches_between_the_cards_it_is_given_after_it_started()
    {
        using var t = await TestApp.SignedInAs();
        var parent = t.View.gStudentProfile;
        var lesson = new UiNode("lesson");
        var full = new UiNode("lessonFull");
        full.SetActive(false);
        parent.AddChild(lesson);
        parent.AddChild(full);
        var show = MoreButton(lesson, SProfileLessonMoreView.Type.Show);
        var hide = MoreButton(full, SProfileLessonMoreView.Type.Hide);
        // Both card references are still unset during this step, so the view has to read them when
        // clicked; a copy taken at start would hold null.
        t.Host.Step();
        foreach (var view in new[] { show, hide })
        {
            var more = view.Node.GetComponent<SProfileLessonMoreView>()!;
            more.Lesson = lesson;
            more.LessonFull = full;
        }

        show.Click();
        Assert.Equal((false, true), (lesson.ActiveSelf, full.ActiveSelf));
        hide.Click();
        Assert.Equal((true, false), (lesson.ActiveSelf, full.ActiveSelf));
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public async Task A_lesson_button_of_an_unknown_kind_fails_at_start_and_does_nothing()
    {
        using var t = await TestApp.SignedInAs();
        var lesson = new UiNode("lesson");
        t.View.gStudentProfile.AddChild(lesson);
        // C# lets any number be cast to an enum, so this builds without complaint and the kind is
        // rejected only when the view starts in the next step. The host collects that exception in
        // Errors instead of letting it out of Step.
        var button = MoreButton(lesson, (SProfileLessonMoreView.Type)7);
        t.Host.Step();
        Assert.Contains(t.Host.Errors, e => e.Contains(nameof(ArgumentOutOfRangeException), StringComparison.Ordinal));
        button.Click();
        Assert.True(lesson.ActiveSelf);
    }

    private static UiButton MoreButton(UiNode card, SProfileLessonMoreView.Type type)
    {
        // The kind is set before the node joins the card, because the view checks it at start.
        var node = new UiNode("more");
        var button = node.AddComponent<UiButton>();
        node.AddComponent(new SProfileLessonMoreView { ActionType = type });
        card.AddChild(node);
        return button;
    }
}
