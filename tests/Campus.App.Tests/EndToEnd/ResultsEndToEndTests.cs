/*
 * Signs the demo student in against the companion server and checks that actions on one screen
 * show up on another. One test checks in to a lesson and compares the results before and after;
 * the other stars a lesson and a school and follows both from the favourites list. SignedIn gives
 * each test a new app, but the server belongs to the class fixture, so what one test stores there
 * remains for the next. That is why the results are compared as differences and not as fixed
 * totals.
 */
using Campus.App.Enums;
using Campus.App.Tests.Schedule;
using Campus.App.Tests.Support;
using Campus.App.View.SProfile;
using Campus.App.View.SSchedule;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using static Campus.App.Tests.Schedule.TodayLessonsTests;

namespace Campus.App.Tests.EndToEnd;

/// <summary>The results and the favourites of the demo student through the real layout against the real companion server.</summary>
public sealed class ResultsEndToEndTests(CompanionServer server) : IClassFixture<CompanionServer>
{
    [Fact]
    public async Task A_check_in_made_here_shows_in_the_results_when_they_are_opened_again()
    {
        using var t = await SignedIn();
        await t.TapAndSettle("sBMenuToggleResults");
        Assert.True(t.Host.IsVisible("sResultsWeeksCard"), "the demo student's history shows no weeks");
        Assert.False(t.Host.IsVisible("sResultsEmptyCard"));
        // Kept for the comparison after the check-in. This works because reopening the results
        // puts a new object in the model; if the old one were updated in place, both sides would
        // be equal.
        var before = t.Model.sResultsData;
        Assert.Equal(12, t.Host.Node("sResultsChart").Children.Count(n => n.ActiveSelf));
        Assert.Equal(before.coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(t, "sResultsCoinsValue"));
        Assert.EndsWith("%", Label(t, "sResultsAttendanceValue"), StringComparison.Ordinal);
        // Rows carry the template's name and sit under its parent, so they are counted by name,
        // and inactive nodes are left out.
        Assert.Equal(before.lessons.Count, t.Host.Node("sResultsLessonTemplate").Parent!.Children.Count(n => n.Name == "sResultsLessonTemplate" && n.ActiveSelf));

        // The study hall is open all day: check in to it from today's list.
        await t.TapAndSettle("sBMenuToggleProfile");
        await t.TapAndSettle("sProfileTabLessons");
        // A lesson has a short card followed by its full card, and IndexOf returns the first
        // match, the short one. A missing title gives -1, and the indexer on the next line then
        // throws.
        var index = t.TodayCards.Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)).ToList().IndexOf("Study hall");
        t.TodayCards[index].Find<SScheduleCheckInButtonView>()!.Node.GetComponent<UiButton>()!.Click();
        await t.Idle();
        // The click on the card only raises the question; the check-in goes ahead once it is
        // confirmed.
        await t.TapAndSettle("s_modal_yes");

        await t.TapAndSettle("sBMenuToggleResults");
        var after = t.Model.sResultsData;
        Assert.Equal((before.attended + 1, before.coins + 2), (after.attended, after.coins)); // the study hall's bonus is 2
        // The last week in the list is the current one, so a check-in made today must raise it by
        // one.
        Assert.Equal(before.weeks[^1].attended + 1, after.weeks[^1].attended);
        Assert.Equal(after.coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(t, "sResultsCoinsValue"));
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public async Task A_lesson_and_the_school_marked_with_their_stars_are_listed_and_open_their_card_and_page()
    {
        using var t = await SignedIn();
        await t.TapAndSettle("sProfileTabLessons");
        var index = t.TodayCards.Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)).ToList().IndexOf("Chess club");
        var star = t.TodayCards[index].Find<SFavouriteStarView>()!;
        Assert.False(star.IsMarked);
        star.Node.GetComponent<UiButton>()!.Click();
        await t.Idle();
        Assert.True(star.IsMarked);
        // Both cards show the same lesson, so marking the short one must mark the full one right
        // after it too.
        Assert.True(t.TodayCards[index + 1].Find<SFavouriteStarView>()!.IsMarked, "the full card of the same lesson wears no mark");

        await t.TapAndSettle("sBMenuToggleSchools");
        await t.TapAndSettle("s_schools_profile_openStar");
        Assert.True(t.Host.Node("s_schools_profile_openStar").GetComponent<SFavouriteStarView>()!.IsMarked);
        // The star sits on the school's own tappable entry, so its tap must not also count as a
        // tap on the entry.
        Assert.False(t.Host.IsVisible("sSchoolsProfile"), "the star opened the school as well");

        await t.TapAndSettle("sBMenuToggleProfile");
        t.Host.Scroll("sProfileScroll", 5000);
        // Lets the scroll come to rest, so that the next tap finds the button where it finally
        // lies.
        t.Host.Advance(0.5);
        await t.TapAndSettle("sProfileBtnOpenFavorite");
        Assert.False(t.Host.IsVisible("sProfileFavoritesEmpty"));
        var rows = t.App.controller.sFavouritesController.sProfileFavoritesBuilt;
        // The order is part of the check, and the clicks below rely on it: row 0 is the lesson and
        // row 1 the school.
        Assert.Equal(["Chess club", "Campus Lviv"], rows.Select(r => r.FindNode("title")!.GetComponent<UiLabel>()!.Text).ToArray());
        Assert.StartsWith("Next: ", rows[0].FindNode("line")!.GetComponent<UiLabel>()!.Text, StringComparison.Ordinal);

        rows[0].GetComponent<UiButton>()!.Click();
        await t.Idle();
        Assert.True(t.Host.IsVisible("sProfileFavoriteCard"));
        var cards = t.App.controller.sFavouritesController.sProfileFavoriteCardBuilt;
        // As in today's list, index 1 is the full card; it has to be open already, without a
        // further click.
        Assert.Equal("Chess club", Text(cards[1], SScheduleEnum.sScheduleEnum.lesson_title));
        Assert.True(cards[1].ActiveSelf);
        await t.TapAndSettle("sProfileBtnCloseFavoriteCard");
        Assert.False(t.Host.IsVisible("sProfileFavoriteCard"));

        rows[1].GetComponent<UiButton>()!.Click();
        await t.Idle();
        Assert.True(t.Host.IsVisible("sSchoolsProfile"));
        Assert.False(t.Host.IsVisible("sProfileFavorites"));
        Assert.Empty(t.Host.Errors);
    }

    private static string Label(TestApp t, string node) => t.Host.Node(node).GetComponent<UiLabel>()!.Text;

    /// <summary>
    /// The caller owns the returned app and disposes it with using. The sign-in goes through the
    /// forms, so the session is one the server itself issued.
    /// </summary>
    private async Task<TestApp> SignedIn()
    {
        var t = new TestApp(devRoute: server.ApiRoute, network: new SocketsHttpHandler()).Start();
        await t.SignInThroughForms();
        return t;
    }

}
