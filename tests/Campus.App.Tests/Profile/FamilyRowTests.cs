/*
 * Checks that the family row in the expanded profile grows with the names and moves what lies
 * under it. The signed-in student's family is swapped in the profile JSON, "show more" expands the
 * block, and the positions of the names, the row, the "show less" button and the content below are
 * compared. At the end a tap on "show less" must reach the button and collapse the block.
 */
using System.Numerics;
using Campus.App.Controller.SProfile;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using Campus.Ui.Flows;
using Campus.Ui.Input;
using static Campus.App.Notifications.SProfileNotifications;

namespace Campus.App.Tests.Profile;

public sealed class FamilyRowTests
{
    /// <summary>
    /// Has to match the family in TestApp.Student character for character. Replace changes nothing
    /// when it finds no match, and the case of four members would then run with the student's own
    /// family.
    /// </summary>
    private const string OneMember = """[{"linked_users_id":8,"linked_users_full_name":"Oksana Koval","link_type_name":"Mother"}]""";

    private const string FourMembers =
        """[{"linked_users_id":8,"linked_users_full_name":"Oksana Demchenko-Kovalenko","link_type_name":"Mother"},"""
        + """{"linked_users_id":9,"linked_users_full_name":"Sofia Demchenko","link_type_name":"Sister"},"""
        + """{"linked_users_id":10,"linked_users_full_name":"Bohdan Demchenko-Kovalenko","link_type_name":"Brother"},"""
        + """{"linked_users_id":11,"linked_users_full_name":"Mariia Kovalenko","link_type_name":"Grandmother"}]""";

    public static TheoryData<string, int> Families => new()
    {
        { OneMember, 1 },
        { FourMembers, 4 },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public async Task The_family_row_wraps_to_every_line_it_needs_and_pushes_show_less_down(string family, int minLines)
    {
        using var t = await TestApp.SignedInAs(TestApp.Student.Replace(OneMember, family, StringComparison.Ordinal));
        t.Notify(s_profile_show_more);
        t.Host.Step();
        t.Host.Step();

        var names = t.Get<UiLabel>("sProfileFamilyNames");
        var layout = names.CurrentLayout!;
        Assert.False(layout.Truncated, "the names are cut: " + layout.VisibleText);
        // A lower bound, since a long name may wrap and take more than one line.
        Assert.True(layout.LineCount >= minLines, $"{layout.LineCount} lines: {layout.VisibleText} in {names.Node.Width}");
        var row = t.Host.Node("sProfileFamilyInfo").ScreenRect;
        var less = t.Host.Node("sProfileBtnHideMore").ScreenRect;
        Assert.True(names.Node.ScreenRect.Bottom <= row.Bottom + 0.5f && less.Y >= row.Bottom, $"row {row}, show less {less}");
        var info = t.View.sProfileInfo;
        Assert.Equal(less.Bottom, info.ScreenRect.Bottom, 1);
        Assert.Equal(info.ScreenRect.Bottom, t.View.sProfileContent.ScreenRect.Y, 1);
        // The content hangs from its top offset, so it must be lowered by exactly the height of
        // the block above.
        Assert.Equal(-info.Size.Y, t.View.sProfileContent.OffsetMax.Y);
        // A family that needs one line must leave the block at its standard expanded height; only
        // extra lines may add to it.
        if (minLines == 1)
        {
            Assert.Equal(SProfileUIController.ExpandedHeight, info.Size.Y);
        }

        // Nothing is cut, so resting on the names shows no tooltip over the button.
        t.Host.Step(null, [UiInputEvent.Move(UiQuery.CenterOf(names.Node) + new Vector2(0, 10))]);
        // Gives a tooltip a full second to appear before its absence is checked.
        t.Host.Advance(1);
        var bubble = t.Host.Node("gTooltipBubble");
        // A visible tooltip is allowed as long as it does not lie over the button.
        Assert.False(bubble.ActiveInHierarchy && bubble.ScreenRect.Overlaps(less), $"the tooltip {bubble.ScreenRect} covers show less {less}");
        Assert.True(t.Host.Tap("sProfileBtnHideMore").Reaches);
        Assert.Equal(SProfileUIController.CollapsedHeight, info.Size.Y);
    }
}
