using Campus.Server.Api;
using Campus.Server.Data;

namespace Campus.Server.Tests;

/// <summary>The kept schedule replies stay within their byte budget, dropping the least recently used first,
/// and are served only under the stamp they were built with.</summary>
public sealed class ScheduleReplyCacheTests
{
    private static readonly ScheduleReplyCache.Stamp S1 = new(1, new ScheduleStore.Versions(1, 1, 0));

    private static ScheduleReplyCache.Key K(int user, string baseUrl = "http://localhost") =>
        new(user, "en", new DateOnly(2026, 12, 21), new DateOnly(2026, 12, 27), false, baseUrl);

    private static byte[] Reply(int n) => new byte[n];

    /// <summary>What one entry of a 1,000-byte reply under K(user) costs the budget.</summary>
    private static long EntrySize()
    {
        var c = new ScheduleReplyCache(new CampusSettings());
        c.Put(K(1), S1, Reply(1000));
        return c.Bytes;
    }

    [Fact]
    public void Past_the_budget_the_least_recently_used_replies_go_and_the_rest_stay_served()
    {
        var size = EntrySize();
        var cache = new ScheduleReplyCache(new CampusSettings { ScheduleCacheBytes = size * 10 });
        for (var u = 1; u <= 10; u++)
        {
            cache.Put(K(u), S1, Reply(1000));
        }

        Assert.Equal(10, cache.Count);
        Assert.Equal(size * 10, cache.Bytes);

        // User 1 reads again, so the oldest unused are 2, 3, ...
        Assert.NotNull(cache.Get(K(1), S1));
        cache.Put(K(11), S1, Reply(1000));

        Assert.True(cache.Bytes <= size * 10, $"{cache.Bytes} bytes held, budget {size * 10}");
        Assert.Equal(cache.Count * size, cache.Bytes);
        Assert.NotNull(cache.Get(K(1), S1));
        Assert.NotNull(cache.Get(K(11), S1));
        Assert.Null(cache.Get(K(2), S1));
        Assert.Null(cache.Get(K(3), S1));
        // Room is made for more than one addition at a time, but what stays is still served.
        Assert.InRange(cache.Count, 5, 9);
        Assert.NotNull(cache.Get(K(10), S1));
    }

    [Fact]
    public void A_key_holds_one_reply_and_only_its_own_stamp_gets_it()
    {
        var size = EntrySize();
        var cache = new ScheduleReplyCache(new CampusSettings());
        var later = S1 with { Versions = S1.Versions with { User = 1 } };
        cache.Put(K(1), S1, Reply(1000));
        var newer = Reply(1000);
        cache.Put(K(1), later, newer);

        Assert.Equal(1, cache.Count);
        Assert.Equal(size, cache.Bytes);
        Assert.Same(newer, cache.Get(K(1), later));
        Assert.Null(cache.Get(K(1), S1));
        Assert.Null(cache.Get(K(1), S1 with { Catalog = 2, Versions = later.Versions }));
        Assert.Null(cache.Get(K(1, "http://127.0.0.1:5080"), later));
    }

    [Theory]
    [InlineData(0, 10)]      // a budget of 0 keeps nothing
    [InlineData(5_000, 6_000)] // a reply larger than the whole budget is not kept
    public void A_reply_that_does_not_fit_is_not_kept_and_drops_the_keys_older_one(long budget, int replyBytes)
    {
        var cache = new ScheduleReplyCache(new CampusSettings { ScheduleCacheBytes = budget });
        if (budget > 0)
        {
            cache.Put(K(1), S1, Reply(100));
        }

        cache.Put(K(1), S1 with { Catalog = 2 }, Reply(replyBytes));
        Assert.Equal(0, cache.Count);
        Assert.Equal(0, cache.Bytes);
        Assert.Null(cache.Get(K(1), S1));
    }
}
