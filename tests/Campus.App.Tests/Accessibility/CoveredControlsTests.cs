/*
 * Drives the started app through splash, bare language screen and open language list, and at each
 * stage checks whether a control carries the Showing state in a freshly built accessibility
 * snapshot.
 */
using Campus.App.Tests.Support;
using Campus.Ui.Accessibility;

namespace Campus.App.Tests.Accessibility;

/// <summary>A reader finds showing only the controls the keyboard reaches: not those under the splash or a panel on top.</summary>
public sealed class CoveredControlsTests
{
    private static bool ShowingToAReader(TestApp t, string node)
    {
        var item = t.Host.Tree.Accessibility.BuildNow().Items.FirstOrDefault(i => i.NodeName == node);
        // A covered control must stay in the tree and only lose Showing, so a missing node fails
        // here instead of passing as hidden.
        Assert.True(item != null, $"{node} is not in the tree");
        return item.Has(AccessibleStates.Showing);
    }

    [Fact]
    public async Task The_language_screen_shows_to_a_reader_only_with_no_splash_and_no_list_over_it()
    {
        using var t = new TestApp().Start();
        // A single frame leaves the splash up; settling first would lose this case.
        t.Frame();
        Assert.True(t.Host.IsVisible("rSplash"));
        Assert.False(ShowingToAReader(t, "r_lang_ok"));

        await t.Settle();
        t.Notify("r_close_dropdown_lang");
        await t.Idle();
        Assert.False(t.Host.IsVisible("rDropLanguage"));
        Assert.True(ShowingToAReader(t, "r_lang_ok"));

        t.Notify("r_open_dropdown_lang");
        await t.Idle();
        Assert.True(t.Host.IsVisible("rDropLanguage"));
        Assert.False(ShowingToAReader(t, "r_lang_ok"));
        // The list's own control still shows, so the button above is hidden by being covered, not
        // because everything is.
        Assert.True(ShowingToAReader(t, "r_close_dropdown_lang"));
    }
}
