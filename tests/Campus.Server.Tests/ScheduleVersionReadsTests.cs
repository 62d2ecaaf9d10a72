using Campus.Server.Data;
using Microsoft.Extensions.DependencyInjection;

namespace Campus.Server.Tests;

/// <summary>The schedule versions of many requests are read together, and still every read sees each change
/// committed before it began: a request never takes the answer of a read that was already under way.</summary>
public sealed class ScheduleVersionReadsTests
{
    public static TheoryData<string> B => Backends.All;

    [Theory, MemberData(nameof(B))]
    public async Task Reads_made_at_once_by_many_students_each_see_every_change_committed_before_them(string backend)
    {
        using var f = new CampusFactory(backend, new TestClock(TestClock.TodayAt(12, 0)));
        var client = f.CreateClient();
        var users = new List<long>();
        for (var i = 0; i < 4; i++)
        {
            users.Add((await Api.NewUserAsync(client)).UserId);
        }
        var store = f.Services.GetRequiredService<ScheduleStore>();
        var db = f.Services.GetRequiredService<Db>();

        async Task<long> Now(string sql, long user)
        {
            await using var c = await db.OpenAsync();
            return await Db.ScalarLongAsync(c, null, sql, ("@u", user)) ?? 0;
        }
        async Task Exec(string sql, long user)
        {
            await using var c = await db.OpenAsync();
            await Db.ExecAsync(c, null, sql, ("@u", user));
        }

        // Each worker moves its student's number (or the shared timetable's) and reads at once, while the
        // others keep reads under way: a read that joined one begun before the change would see an older number.
        var workers = Enumerable.Range(0, 16).Select(w => Task.Run(async () =>
        {
            var user = users[w % users.Count];
            for (var i = 0; i < 40; i++)
            {
                if (w % 4 == 3)
                {
                    await Exec("UPDATE timetable_version SET version = version + 1 WHERE id = 1", user);
                    var timetable = await Now("SELECT version FROM timetable_version WHERE id = 1", user);
                    var read = await store.VersionsAsync(user);
                    Assert.True(read.Timetable >= timetable, $"read {read.Timetable} after the timetable reached {timetable}");
                }
                else
                {
                    await Exec("INSERT INTO user_schedule_version (user_id, version) VALUES (@u, 1) ON CONFLICT (user_id) DO UPDATE SET version = user_schedule_version.version + 1", user);
                    var mine = await Now("SELECT version FROM user_schedule_version WHERE user_id = @u", user);
                    var read = await store.VersionsAsync(user);
                    Assert.True(read.User >= mine, $"student {user} read {read.User} after their number reached {mine}");
                }
            }
        })).ToArray();
        await Task.WhenAll(workers);

        // Quiet again, each student reads exactly their own number, and one with no number yet reads 0.
        foreach (var user in users)
        {
            var read = await store.VersionsAsync(user);
            Assert.Equal(await Now("SELECT version FROM user_schedule_version WHERE user_id = @u", user), read.User);
            Assert.Equal(await Now("SELECT version FROM timetable_version WHERE id = 1", user), read.Timetable);
        }
        Assert.Equal(0, (await store.VersionsAsync(999_999_999)).User);
    }
}
