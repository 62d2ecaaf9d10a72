using Campus.App.Tests.Schedule;
using Campus.App.Tests.Support;
using Campus.App.View.SProfile;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Net;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Profile;

/// <summary>A star pressed while the server cannot take the mark: it shows at once, is kept, and goes again after
/// the next call the server answers; a refused mark turns the star back.</summary>
public sealed class FavouriteMarkTests
{
    private const string Today = "[{\"id\":11,\"name\":\"Math\",\"time_beg\":\"09:00:00\",\"time_end\":\"10:00:00\",\"students\":[]}]";
    private const string Marked = "{\"lessons\":[{\"lesson_id\":3,\"name\":\"Math\",\"color\":\"#E67E22\",\"schedule_ids\":[11],\"next\":{\"id\":11,\"name\":\"Math\"}}],\"schools\":[]}";

    public static TheoryData<string, Func<ScriptedReply>, bool> Failures => new()
    {
        { "no answer", ScriptedReply.Dropped, true },
        { "storage unavailable", () => ScriptedReply.Json("{\"error\":\"storage_unavailable\"}", 503), true },
        { "refused", () => ScriptedReply.Json("{\"error\":\"not_enrolled\"}", 403), false },
    };

    [Theory, MemberData(nameof(Failures))]
    public async Task A_mark_the_server_did_not_take_is_kept_and_sent_again_unless_refused(string why, Func<ScriptedReply> failure, bool kept)
    {
        using var t = TestApp.SignedIn();
        t.Reply("/users/self/schedule/today", Today);
        t.Reply("/users/self/favourites", "{\"lessons\":[],\"schools\":[]}");
        var puts = 0;
        t.Http.Route("PUT", TestApp.ScriptedRoute + "/users/self/favourites/lesson/11", _ => ++puts == 1 ? failure() : ScriptedReply.Json(Marked));
        await t.OpenToday();
        var star = t.TodayCards[0].Find<SFavouriteStarView>()!;

        star.Node.GetComponent<UiButton>()!.Click();
        Assert.True(star.IsMarked, why);
        await t.Idle();
        Assert.Equal(1, puts);
        Assert.Equal(kept, star.IsMarked);
        Assert.Equal(kept, t.App.controller.sFavouritesController.Pending.ContainsKey(("lesson", 11)));

        // The next call answered with success sends what is still wanted; the server's list then holds it.
        await t.OpenToday();
        Assert.Equal(kept ? 2 : 1, puts);
        Assert.Empty(t.App.controller.sFavouritesController.Pending);
        Assert.Equal(kept, t.TodayCards[0].Find<SFavouriteStarView>()!.IsMarked);
    }
}
